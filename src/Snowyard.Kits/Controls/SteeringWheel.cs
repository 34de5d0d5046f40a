using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Kits.Controls;

/// <summary>
/// An on-screen steering wheel: grab it and drag round; the angle turned (clockwise is right) over
/// <see cref="MaxAngle"/> is the steer, -1..1. Let go and it spins back to the centre at
/// <see cref="ReturnSpeed"/>. The steer keys set the steer directly (raw) while the wheel is shown. The UI
/// draws no rotated images, so a marker on the rim shows the angle.
/// </summary>
public sealed class SteeringWheel : BoundControl, IPointerHandler
{
    private bool _dragging;
    private float _lastPointerAngle;
    private bool _keySteer;

    public SteeringWheel() : base(BindingNames.Steer) { }

    public float Radius { get; set; } = 140f;

    /// <summary>Degrees either way that read full lock.</summary>
    public float MaxAngle { get; set; } = 180f;

    /// <summary>Degrees per second the wheel spins back once let go.</summary>
    public float ReturnSpeed { get; set; } = 540f;

    /// <summary>The rim marker (<see cref="Create"/> sets it).</summary>
    public RectTransform? Marker { get; set; }

    /// <summary>Wheel angle in degrees, clockwise positive.</summary>
    public float Angle { get; private set; }

    /// <summary>This frame's steer, -1 (left) to 1 (right).</summary>
    public float Steer { get; private set; }

    public bool IsDragging => _dragging;

    /// <summary>Grabs the wheel at a window position; false when that is outside the wheel.</summary>
    public bool Grab(Vector2 screenPosition, Vector2 screenSize)
    {
        var centre = UiLayout.ScreenRect(GameObject, screenSize).Center;
        float radius = Radius * CanvasScale(screenSize);
        if (Vector2.DistanceSquared(screenPosition, centre) > radius * radius) return false;
        _dragging = true;
        _lastPointerAngle = PointerAngle(screenPosition, centre);
        return true;
    }

    /// <summary>Turns the grabbed wheel by how far round the centre the pointer has moved.</summary>
    public void DragTo(Vector2 screenPosition, Vector2 screenSize)
    {
        if (!_dragging) return;
        var centre = UiLayout.ScreenRect(GameObject, screenSize).Center;
        if (Vector2.DistanceSquared(screenPosition, centre) < 1f) return; // no angle at the very centre
        float a = PointerAngle(screenPosition, centre);
        // The shortest way round, so crossing the bottom of the wheel does not jump a full turn.
        float delta = MathUtil.SignedAngle(a - _lastPointerAngle);
        _lastPointerAngle = a;
        Angle = Math.Clamp(Angle + delta, -MaxAngle, MaxAngle);
    }

    public void Release() => _dragging = false;

    void IPointerHandler.OnPointerDown(PointerEventData e) => Grab(e.Position, e.ScreenSize);
    void IPointerHandler.OnDrag(PointerEventData e) => DragTo(e.Position, e.ScreenSize);
    void IPointerHandler.OnPointerUp(PointerEventData e) => Release();

    protected override void ReleasePointer()
    {
        Release();
        Angle = 0f;
        Steer = 0f;
    }

    /// <summary>Clockwise from straight up, degrees; the screen's y runs down.</summary>
    private static float PointerAngle(Vector2 p, Vector2 centre) =>
        MathF.Atan2(p.X - centre.X, centre.Y - p.Y) * MathUtil.Rad2Deg;

    protected override void OnSample(InputState input)
    {
        float keys = CurrentBinding.ReadAxis(input);
        if (!_dragging && keys != 0f)
        {
            _keySteer = true;
            Angle = keys * MaxAngle;
        }
        else if (!_dragging)
        {
            if (_keySteer) Angle = 0f; // keys are raw: let go of the key, the steer is straight at once
            else Angle = MathUtil.MoveTowards(Angle, 0f, ReturnSpeed * Host.Clock.UnscaledDeltaTime);
            _keySteer = false;
        }
        else _keySteer = false;
        Steer = MaxAngle > 0f ? Math.Clamp(Angle / MaxAngle, -1f, 1f) : 0f;
        if (Marker is not null)
        {
            float r = Angle * MathUtil.Deg2Rad;
            Marker.AnchoredPosition = new Vector2(MathF.Sin(r), MathF.Cos(r)) * (Radius * 0.78f);
        }
    }

    internal override void Contribute(TouchControlSet set) { }

    /// <summary>A wheel widget centred at <paramref name="anchor"/> + <paramref name="position"/> (reference pixels).</summary>
    public static SteeringWheel Create(Transform parent, string name, Vector2 anchor, Vector2 position, float radius)
    {
        var go = new GameObject(name, parent);
        Ui.Rect(go).At(anchor, position, new Vector2(radius * 2f, radius * 2f), new Vector2(0.5f, 0.5f));
        go.AddComponent<Image>(i => { i.Round = true; i.Color = new Color(0.06f, 0.08f, 0.12f, 0.55f); });
        var hub = new GameObject("Hub", go.Transform);
        Ui.Rect(hub).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(radius * 0.7f, radius * 0.7f));
        hub.AddComponent<Image>(i => { i.Round = true; i.Color = new Color(0.95f, 0.97f, 1f, 0.35f); i.RaycastTarget = false; });
        var marker = new GameObject("Marker", go.Transform);
        Ui.Rect(marker).At(new Vector2(0.5f, 0.5f), new Vector2(0f, radius * 0.78f), new Vector2(radius * 0.3f, radius * 0.3f));
        marker.AddComponent<Image>(i => { i.Round = true; i.Color = new Color(1f, 0.8f, 0.2f, 0.9f); i.RaycastTarget = false; });
        var wheel = go.AddComponent<SteeringWheel>(w =>
        {
            w.Radius = radius;
            w.Marker = marker.GetComponent<RectTransform>();
        });
        TouchControls.Ensure(UiLayout.CanvasOf(go)?.GameObject ?? parent.GameObject);
        return wheel;
    }
}
