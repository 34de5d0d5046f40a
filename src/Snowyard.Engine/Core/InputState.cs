using System.Numerics;

namespace Snowyard.Engine;

public sealed class InputState
{
    private const int KeySlots = 512;
    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _heldBefore = new bool[KeySlots];
    private readonly bool[] _frameHeld = new bool[KeySlots];
    // Changes of each key's state set since the last frame took one (0, 1 or more; the states alternate).
    private readonly int[] _changes = new int[KeySlots];
    private int _pointerChanges;
    private readonly Dictionary<string, float> _axes = new();
    private readonly Dictionary<string, float> _frameAxes = new();
    private bool _pointerHeld, _pointerHeldBefore, _framePointerHeld;
    private Vector2 _pointer, _framePointer;
    private float _scroll, _frameScroll;

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition => _framePointer;
    public bool PointerHeld => _framePointerHeld;
    public bool PointerPressed => _framePointerHeld && !_pointerHeldBefore;
    public bool PointerReleased => !_framePointerHeld && _pointerHeldBefore;
    public float ScrollDelta => _frameScroll;

    /// <summary>The window size the pointer position refers to.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>
    /// Told of every change set from outside the frame (devices, scripts, drivers), in order; what on-screen
    /// controls write into the frame is theirs and is not reported. Null when nobody listens.
    /// </summary>
    public IInputObserver? Observer { get; set; }

    public void SetKey(KeyCode key, bool held)
    {
        int s = Slot(key);
        if (_held[s] != held)
        {
            _changes[s]++;
            Observer?.KeyChanged(key, held);
        }
        _held[s] = held;
    }

    /// <summary>Sets a named axis; a value that is not a finite number (from a broken device or file) counts as 0.</summary>
    public void SetAxis(string name, float value)
    {
        value = float.IsFinite(value) ? value : 0f;
        if (Observer is { } o && !(_axes.TryGetValue(name, out float old) && old == value)) o.AxisChanged(name, value);
        _axes[name] = value;
    }

    /// <summary>Sets the pointer; a position that is not finite leaves it where it was.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        SetPointerPosition(position);
        SetPointerHeld(held);
    }

    public void SetPointerPosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        if (position != _pointer) Observer?.PointerChanged(position, _pointerHeld, moved: true);
        _pointer = position;
    }

    public void SetPointerHeld(bool held)
    {
        if (_pointerHeld != held)
        {
            _pointerChanges++;
            Observer?.PointerChanged(_pointer, held, moved: false);
        }
        _pointerHeld = held;
    }
    public void AddScroll(float delta) => _scroll += delta;

    public bool GetKey(KeyCode key) => _frameHeld[Slot(key)];
    public bool GetKeyDown(KeyCode key) { int s = Slot(key); return _frameHeld[s] && !_heldBefore[s]; }
    public bool GetKeyUp(KeyCode key) { int s = Slot(key); return !_frameHeld[s] && _heldBefore[s]; }

    /// <summary>Raw axis value as last set, 0 for an axis never set.</summary>
    public float GetAxisRaw(string name) => _frameAxes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>
    /// Sets an axis for the rest of this frame and the frames after, as an on-screen control does.
    /// </summary>
    public void SetFrameAxis(string name, float value)
    {
        _axes[name] = value;
        _frameAxes[name] = value;
    }

    /// <summary>
    /// Holds or releases a key for the rest of this frame and the frames after, as an on-screen button
    /// emulating a key does; pressed and released this frame follow from the previous frame as usual.
    /// </summary>
    public void SetFrameKey(KeyCode key, bool held)
    {
        int s = Slot(key);
        _held[s] = held;
        _frameHeld[s] = held;
        _changes[s] = 0;
    }

    /// <summary>
    /// Uses up this frame's press of a key: readers later in the frame see it held, not pressed (a card that
    /// closes on Escape keeps the panel behind it from going back as well).
    /// </summary>
    public void ConsumeKeyDown(KeyCode key)
    {
        int s = Slot(key);
        _heldBefore[s] = _frameHeld[s];
    }

    /// <summary>Latches what was set since the last frame; called by the host at the start of a frame.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_frameHeld, _heldBefore, KeySlots);
        for (int s = 0; s < KeySlots; s++)
        {
            int n = _changes[s];
            if (n == 0) continue;
            // This frame takes the first change; one more (the net effect of the rest) waits for the next.
            _frameHeld[s] = !_frameHeld[s];
            _changes[s] = (n - 1) & 1;
        }
        _pointerHeldBefore = _framePointerHeld;
        if (_pointerChanges > 0)
        {
            _framePointerHeld = !_framePointerHeld;
            _pointerChanges = (_pointerChanges - 1) & 1;
        }
        _framePointer = _pointer;
        _frameScroll = _scroll;
        _scroll = 0f;
        foreach (var (k, v) in _axes) _frameAxes[k] = v;
    }

    private static int Slot(KeyCode key)
    {
        int k = (int)key;
        return k is >= 0 and < KeySlots ? k : 0;
    }
}
