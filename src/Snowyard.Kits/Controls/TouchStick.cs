using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Kits.Controls;

/// <summary>
/// An on-screen stick: a round image with a knob that follows the finger. Dragging inside the circle gives
/// two values in -1..1 (right and up positive), clamped to the circle; on release it snaps back to 0. The
/// X and Y values drive lists of named axes, each with a scale, so one stick can turn several joints.
/// The stick's keyboard/gamepad bindings act only while it is shown.
/// </summary>
public sealed class TouchStick : TouchControl, IPointerHandler
{
    private Vector2 _pointer;
    private bool _dragging;
    private InputBinding? _xBinding, _yBinding;
    private bool _xLooked, _yLooked; // looked up by name (not set in code), so looked up again when the keys change

    /// <summary>Radius of the circle in reference pixels: a drag this far from the centre reads 1.</summary>
    public float Radius { get; set; } = 90f;

    public List<AxisOutput> XOutputs { get; } = new();
    public List<AxisOutput> YOutputs { get; } = new();

    /// <summary>Binding-file entries for the two directions; by default the first output axis of each.</summary>
    public string? XBindingName { get; set; }
    public string? YBindingName { get; set; }

    /// <summary>
    /// When set, the Y binding is made of two button bindings, one for each way (the driving stick takes
    /// brake for down and throttle for up); wins over <see cref="YBindingName"/>.
    /// </summary>
    public (string Negative, string Positive)? YBindingPair { get; set; }

    /// <summary>Bindings set in code win over the binding file.</summary>
    public InputBinding? XBinding { get => _xBinding; set { _xBinding = value; _xLooked = false; } }
    public InputBinding? YBinding { get => _yBinding; set { _yBinding = value; _yLooked = false; } }

    /// <summary>The knob image moved with the value (<see cref="Create"/> sets it).</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>This frame's value: the drag plus the keys and gamepad, clamped to -1..1 on each axis.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>The drag alone, clamped to the unit circle.</summary>
    public Vector2 PointerValue => _pointer;

    public bool IsDragging => _dragging;

    public TouchStick OutputX(string axis, float scale = 1f) { XOutputs.Add(new AxisOutput(axis, scale)); return this; }
    public TouchStick OutputY(string axis, float scale = 1f) { YOutputs.Add(new AxisOutput(axis, scale)); return this; }

    /// <summary>Starts or continues a drag at a window position (origin top left).</summary>
    public void DragTo(Vector2 screenPosition, Vector2 screenSize)
    {
        var rect = UiLayout.ScreenRect(GameObject, screenSize);
        float radius = Radius * CanvasScale(screenSize);
        if (radius <= 0f) return;
        var d = (screenPosition - rect.Center) / radius;
        d.Y = -d.Y; // screens count y down, the stick counts up as positive
        float len = d.Length();
        _pointer = len > 1f ? d / len : d;
        _dragging = true;
    }

    /// <summary>Lets go: the drag value snaps back to 0.</summary>
    public void Release()
    {
        _dragging = false;
        _pointer = Vector2.Zero;
    }

    /// <summary>True when a window position lies within the stick's circle.</summary>
    public bool Contains(Vector2 screenPosition, Vector2 screenSize)
    {
        var rect = UiLayout.ScreenRect(GameObject, screenSize);
        float radius = Radius * CanvasScale(screenSize);
        return Vector2.DistanceSquared(screenPosition, rect.Center) <= radius * radius;
    }

    // The hit test is by rectangle; a press in its corners, outside the circle, is not the stick's.
    void IPointerHandler.OnPointerDown(PointerEventData e)
    {
        if (Contains(e.Position, e.ScreenSize)) DragTo(e.Position, e.ScreenSize);
    }

    void IPointerHandler.OnDrag(PointerEventData e)
    {
        if (_dragging) DragTo(e.Position, e.ScreenSize);
    }

    void IPointerHandler.OnPointerUp(PointerEventData e) => Release();

    protected override void ReleasePointer() => Release();

    protected internal override void OnBindingsReplaced()
    {
        if (_xLooked) { _xBinding = null; _xLooked = false; }
        if (_yLooked) { _yBinding = null; _yLooked = false; }
    }

    protected override void OnSample(InputState input)
    {
        if (_xBinding is null)
        {
            _xBinding = Lookup(XBindingName ?? (XOutputs.Count > 0 ? XOutputs[0].Axis : null));
            _xLooked = true;
        }
        if (_yBinding is null)
        {
            _yBinding = YBindingPair is { } pair
                ? InputBinding.Pair(Lookup(pair.Negative), Lookup(pair.Positive))
                : Lookup(YBindingName ?? (YOutputs.Count > 0 ? YOutputs[0].Axis : null));
            _yLooked = true;
        }
        var v = _pointer + new Vector2(_xBinding.ReadAxis(input), _yBinding.ReadAxis(input));
        Value = Vector2.Clamp(v, -Vector2.One, Vector2.One);
        if (Knob is not null)
        {
            // Keys move the knob too, so the player sees what the keyboard is doing.
            var shown = Value.Length() > 1f ? Vector2.Normalize(Value) : Value;
            Knob.AnchoredPosition = shown * Radius;
        }
    }

    internal override void Contribute(TouchControlSet set)
    {
        // At rest the stick says nothing, so another source (an input script, the front end) may set the axes.
        var v = Value;
        if (_dragging || v.X != 0f)
            for (int i = 0; i < XOutputs.Count; i++) set.AddAxis(XOutputs[i].Axis, v.X * XOutputs[i].Scale);
        if (_dragging || v.Y != 0f)
            for (int i = 0; i < YOutputs.Count; i++) set.AddAxis(YOutputs[i].Axis, v.Y * YOutputs[i].Scale);
    }

    /// <summary>
    /// A stick widget under <paramref name="parent"/> (inside a canvas): a round background of
    /// <paramref name="radius"/> at <paramref name="anchor"/> + <paramref name="position"/> (reference pixels,
    /// y up) with a knob child. Makes sure the scene has a <see cref="TouchControls"/> to apply it.
    /// </summary>
    public static TouchStick Create(Transform parent, string name, Vector2 anchor, Vector2 position, float radius)
    {
        var go = new GameObject(name, parent);
        Ui.Rect(go).At(anchor, position, new Vector2(radius * 2f, radius * 2f), new Vector2(0.5f, 0.5f));
        go.AddComponent<Image>(i => { i.Round = true; i.Color = new Color(0.06f, 0.08f, 0.12f, 0.5f); });
        var knob = new GameObject("Knob", go.Transform);
        float k = radius * 0.9f;
        Ui.Rect(knob).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(k, k));
        knob.AddComponent<Image>(i => { i.Round = true; i.Color = new Color(0.95f, 0.97f, 1f, 0.8f); i.RaycastTarget = false; });
        var stick = go.AddComponent<TouchStick>(s =>
        {
            s.Radius = radius;
            s.Knob = knob.GetComponent<RectTransform>();
        });
        TouchControls.Ensure(UiLayout.CanvasOf(go)?.GameObject ?? parent.GameObject);
        return stick;
    }
}
