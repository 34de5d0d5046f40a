using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Kits.Controls;

/// <summary>
/// An on-screen button that acts while held: it drives a named axis with <see cref="AxisValue"/> and/or
/// holds an emulated key; let go, the axis returns to 0 and the key is released. Sliding the finger off lets go; sliding back on presses again. Its
/// keyboard/gamepad binding acts only while it is shown. With neither axis nor key it is a plain held
/// switch that other components read through <see cref="IsHeld"/> and <see cref="Amount"/>.
/// </summary>
public sealed class HoldButton : BoundControl, IPointerHandler
{
    private bool _pointerHeld;
    private bool _pointerDown;
    // A press counts once the button has been seen up: a key already down when it is shown is no press.
    private bool _heldBefore = true;
    // Toggling: the state a press switched on, and whether the finger, key or button was down last frame.
    private bool _latched;
    private bool _pressedBefore = true;
    private Image? _image;

    /// <summary>
    /// Whether the player's choice to toggle the held controls (<see cref="HeldControlMode"/>) applies to this
    /// button: one press switches it on, the next off.
    /// </summary>
    public bool MayToggle { get; set; }

    /// <summary>True while a press has switched a toggling button on.</summary>
    public bool Latched => _latched;

    /// <summary>The axis driven while held, or null.</summary>
    public string? Axis { get; set; }

    public float AxisValue { get; set; } = 1f;

    /// <summary>The key held while the button is, or None.</summary>
    public KeyCode EmulatedKey { get; set; }

    /// <summary>Which part of the named binding presses the button: the steer-left button takes a steer axis's negative half.</summary>
    public BindingHalf BindingHalf { get; set; }

    // Dark and see-through at rest, deep amber while held: the white label reads on snow, earth and sky.
    public Color NormalColor { get; set; } = new(0.06f, 0.08f, 0.12f, 0.68f);
    public Color HeldColor { get; set; } = new(0.55f, 0.33f, 0.02f, 0.92f);

    /// <summary>How far it is pressed this frame, 0..1: 1 by finger or key, a gamepad trigger in between.</summary>
    public float Amount { get; private set; }

    public bool IsHeld => Amount >= 0.5f;

    /// <summary>True in the frame the button went from up to held.</summary>
    public bool PressedThisFrame { get; private set; }

    public bool PointerHeld => _pointerHeld;

    protected override void Awake() => _image = GetComponent<Image>();

    /// <summary>Presses the button as a finger would.</summary>
    public void Press()
    {
        _pointerDown = true;
        _pointerHeld = true;
    }

    public void Release()
    {
        _pointerDown = false;
        _pointerHeld = false;
    }

    void IPointerHandler.OnPointerDown(PointerEventData e) => Press();

    void IPointerHandler.OnDrag(PointerEventData e)
    {
        if (_pointerDown) _pointerHeld = UiLayout.ScreenRect(GameObject, e.ScreenSize).Contains(e.Position);
    }

    void IPointerHandler.OnPointerUp(PointerEventData e) => Release();

    protected override void ReleasePointer()
    {
        Release();
        _heldBefore = true;
        _latched = false;
        _pressedBefore = true;
        Amount = 0f;
        PressedThisFrame = false;
        if (_image is not null) _image.Color = NormalColor;
    }

    protected override void OnSample(InputState input)
    {
        float pressed = _pointerHeld ? 1f : MathUtil.Clamp01(CurrentBinding.ReadAxis(input));
        bool down = pressed >= 0.5f;
        if (MayToggle && Host.GetService<HeldControlMode>() is { Toggle: true })
        {
            if (down && !_pressedBefore) _latched = !_latched;
            Amount = _latched ? 1f : 0f;
        }
        else
        {
            _latched = false;
            Amount = pressed;
        }
        _pressedBefore = down;
        bool held = IsHeld;
        PressedThisFrame = held && !_heldBefore;
        _heldBefore = held;
        if (_image is not null) _image.Color = held ? HeldColor : NormalColor;
    }

    /// <summary>The entry <see cref="BoundControl.BindingName"/> names, by default the axis name, else the emulated key's name.</summary>
    protected override InputBinding LookUpBinding()
    {
        var b = Lookup(BindingName ?? Axis ?? (EmulatedKey != KeyCode.None ? EmulatedKey.ToString() : null));
        return BindingHalf switch
        {
            BindingHalf.Positive => b.PositiveHalf(),
            BindingHalf.Negative => b.NegativeHalf(),
            _ => b,
        };
    }

    internal override void Contribute(TouchControlSet set)
    {
        if (!IsHeld) return; // up, it leaves the axis and key to others
        if (Axis is not null) set.AddAxis(Axis, AxisValue);
        if (EmulatedKey != KeyCode.None) set.HoldKey(EmulatedKey);
    }

    /// <summary>
    /// A hold button under <paramref name="parent"/> (inside a canvas): a rounded image with a label,
    /// anchored at <paramref name="anchor"/> with the pivot there too. Makes sure the scene has a
    /// <see cref="TouchControls"/> to apply it.
    /// </summary>
    public static HoldButton Create(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        int fontSize = 30)
    {
        var go = new GameObject(name, parent);
        Ui.Rect(go).At(anchor, position, size);
        go.AddComponent<Image>(i => { i.CornerRadius = MathF.Min(size.X, size.Y) * 0.2f; i.Color = new Color(0.06f, 0.08f, 0.12f, 0.68f); });
        if (label.Length > 0) Ui.Label(go.Transform, "Label", label, fontSize, Color.White);
        var button = go.AddComponent<HoldButton>();
        TouchControls.Ensure(UiLayout.CanvasOf(go)?.GameObject ?? parent.GameObject);
        return button;
    }
}
