using Snowyard.Engine;

namespace Snowyard.Kits.Controls;

/// <summary>The shown controls of a scene and what they wrote last frame.</summary>
internal sealed class TouchControlSet : ISceneSystem
{
    private const int KeySlots = 512;
    private readonly List<TouchControl> _controls = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly List<string> _drivenBefore = new();
    private bool[] _keysNow = new bool[KeySlots];
    private bool[] _keysBefore = new bool[KeySlots];
    private long _appliedFrame = -1;

    public TouchControls? Applier { get; set; }

    public void Add(TouchControl c)
    {
        if (!_controls.Contains(c)) _controls.Add(c);
    }

    public void Remove(TouchControl c) => _controls.Remove(c);

    public void AddAxis(string axis, float value)
    {
        _axes.TryGetValue(axis, out float v);
        _axes[axis] = v + value;
    }

    public void HoldKey(KeyCode key)
    {
        int k = (int)key;
        if (k is > 0 and < KeySlots) _keysNow[k] = true;
    }

    public void Apply(GameHost host)
    {
        long frame = host.Clock.FrameCount;
        if (_appliedFrame == frame) return;
        _appliedFrame = frame;
        var input = host.Input;

        _axes.Clear();
        for (int i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (!c.IsActiveAndEnabled) continue;
            c.Sample();
            c.Contribute(this);
        }

        foreach (var (axis, value) in _axes) input.SetFrameAxis(axis, Math.Clamp(value, -1f, 1f));
        for (int i = 0; i < _drivenBefore.Count; i++)
            if (!_axes.ContainsKey(_drivenBefore[i])) input.SetFrameAxis(_drivenBefore[i], 0f);
        _drivenBefore.Clear();
        foreach (var axis in _axes.Keys) _drivenBefore.Add(axis);

        for (int k = 1; k < KeySlots; k++)
        {
            if (_keysNow[k]) input.SetFrameKey((KeyCode)k, true);
            else if (_keysBefore[k]) input.SetFrameKey((KeyCode)k, false);
        }
        (_keysBefore, _keysNow) = (_keysNow, _keysBefore);
        Array.Clear(_keysNow);
    }
}
