using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Kits.Controls;

/// <summary>One named axis a control drives, with a scale (-1 turns it round).</summary>
public readonly record struct AxisOutput(string Axis, float Scale = 1f);

/// <summary>
/// Base of the on-screen controls. A control takes part while it is shown (its object active in the
/// hierarchy and the component enabled): only then do its pointer input and its keyboard/gamepad binding act.
/// </summary>
public abstract class TouchControl : Behaviour
{
    private long _sampledFrame = -1;
    private ControlBindings? _bindingsSeen;

    protected override void OnEnable() => GameObject.Scene.GetSystem<TouchControlSet>().Add(this);

    protected override void OnDisable()
    {
        GameObject.Scene.GetSystem<TouchControlSet>().Remove(this);
        // A control hidden under the finger must not stay pressed until it is shown again.
        ReleasePointer();
        _sampledFrame = -1;
    }

    /// <summary>Brings the control's state up to date for this frame (once a frame, whoever asks first).</summary>
    public void Sample()
    {
        var host = Host;
        long frame = host.Clock.FrameCount;
        if (_sampledFrame == frame) return;
        _sampledFrame = frame;
        // The player may change the keys while the control is live (from the pause panel): look them up again.
        var bindings = host.GetService<ControlBindings>();
        if (!ReferenceEquals(bindings, _bindingsSeen))
        {
            if (_bindingsSeen is not null) OnBindingsReplaced();
            _bindingsSeen = bindings;
        }
        OnSample(host.Input);
    }

    protected abstract void OnSample(InputState input);

    /// <summary>The host's bindings were replaced: forget the ones looked up from the old set.</summary>
    protected internal virtual void OnBindingsReplaced() { }

    /// <summary>Forgets a press in progress.</summary>
    protected abstract void ReleasePointer();

    /// <summary>Adds this frame's values to the axes and keys it drives, for those it is using now.</summary>
    internal abstract void Contribute(TouchControlSet set);

    /// <summary>A binding from the host's binding file, or none when it has no such entry.</summary>
    protected static InputBinding Lookup(string? name) =>
        name is null ? InputBinding.None : ControlBindings.ForCurrentHost().Get(name) ?? InputBinding.None;

    /// <summary>The scale from reference pixels to window pixels of the canvas this control is on.</summary>
    protected float CanvasScale(Vector2 screenSize) => UiLayout.CanvasOf(GameObject)?.ScaleFor(screenSize) ?? 1f;
}

/// <summary>
/// Applies the shown on-screen controls to the host's input each frame, before game components read it.
/// </summary>
/// <remarks>
/// The rule for who writes an axis or key: a control drives its axes only while it is in use (dragged or
/// pressed, or its key/gamepad binding reads non-zero); the axis then reads the sum of the controls in use
/// on it, clamped to -1..1. In the frame the last of them stops, the axis is set to 0 once; after that it is
/// left alone, so values the front end or an input script sets (InputState.SetAxis) stand while the
/// on-screen controls are at rest. An emulated key is held the same way: held while a control holds it,
/// released once when none does, otherwise untouched. Values are written with
/// <see cref="InputState.SetFrameAxis"/> and <see cref="InputState.SetFrameKey"/> in whichever comes first
/// of this component's FixedUpdate and Update (order -100), so components reading the input in either
/// phase of this frame see them.
/// </remarks>
public sealed class TouchControls : Behaviour
{
    public override int ExecutionOrder => -100;

    protected override void FixedUpdate() => Apply();

    protected override void Update() => Apply();

    private void Apply() => GameObject.Scene.GetSystem<TouchControlSet>().Apply(Host);

    /// <summary>The name of the root object the scene's TouchControls is made on.</summary>
    public const string ObjectName = "TouchControls";

    /// <summary>
    /// The scene of <paramref name="holder"/>'s TouchControls, made if there is none yet. It sits on a root
    /// object of its own: on one control's canvas it would stop applying every other canvas's controls as soon
    /// as that canvas is hidden (the joint controls went dead whenever the driving canvas was off).
    /// </summary>
    public static TouchControls Ensure(GameObject holder)
    {
        var set = holder.Scene.GetSystem<TouchControlSet>();
        if (set.Applier is { IsDestroyed: false } existing) return existing;
        var own = holder.GetComponent<TouchControls>();
        if (own is null)
        {
            var root = new GameObject(ObjectName);
            own = root.AddComponent<TouchControls>();
        }
        set.Applier = own;
        return own;
    }
}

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
