using Snowyard.Engine;

namespace Snowyard.Kits.Controls;

/// <summary>
/// The driving-controls canvas: turns the shown widgets of the current style (and the keys and gamepad
/// bound to them) into a <see cref="DrivingCommand"/> each frame, before game components run.
/// </summary>
/// <remarks>
/// Each style's widgets live under their own child object, and only the selected style's object is active.
/// The keys act exactly where the widgets they stand for are shown: W/Up the throttle, S/Down the brake
/// (which reverses once stopped; that is the vehicle's business), A/D or Left/Right the steer, Space the
/// handbrake, C the camera. With the canvas object inactive nothing here runs and <see cref="Command"/> is
/// zero. <see cref="DrivingCommand.CameraChangePressed"/> is true for the whole of the frame the camera
/// button or key went down in (FixedUpdate and Update alike), so read it once a frame.
/// </remarks>
public sealed class DrivingControls : Behaviour
{
    public const int StyleCount = 4;

    private readonly StyleWidgets[] _styles = new StyleWidgets[StyleCount];
    private long _computedFrame = -1;
    private int _style;

    public override int ExecutionOrder => -100;

    /// <summary>The style objects, in style order; found as children "Style 0".."Style 3" when not set.</summary>
    public GameObject?[] StyleRoots { get; } = new GameObject?[StyleCount];

    /// <summary>Shown with every style; found as the children "Handbrake" and "Camera" when not set.</summary>
    public HoldButton? HandbrakeButton { get; set; }
    public HoldButton? CameraButton { get; set; }

    public DrivingCommand Command { get; private set; }

    public int Style => _style;

    protected override void Awake()
    {
        for (int i = 0; i < StyleCount; i++)
        {
            StyleRoots[i] ??= Transform.Find($"Style {i}")?.GameObject;
            var root = StyleRoots[i]?.Transform;
            if (root is null) continue;
            _styles[i] = new StyleWidgets(
                Find<HoldButton>(root, "Throttle"), Find<HoldButton>(root, "Brake"),
                Find<HoldButton>(root, "Left"), Find<HoldButton>(root, "Right"),
                Find<TiltSteer>(root, "Tilt"), Find<SteeringWheel>(root, "Wheel"), Find<TouchStick>(root, "Stick"));
        }
        HandbrakeButton ??= Find<HoldButton>(Transform, "Handbrake");
        CameraButton ??= Find<HoldButton>(Transform, "Camera");
        ShowStyle(_style);
    }

    private static T? Find<T>(Transform root, string name) where T : class => root.Find(name)?.GameObject.GetComponent<T>();

    /// <summary>Shows that style's widgets and hides the others'.</summary>
    public void ShowStyle(int style)
    {
        _style = Math.Clamp(style, 0, StyleCount - 1);
        for (int i = 0; i < StyleCount; i++) StyleRoots[i]?.SetActive(i == _style);
    }

    protected override void FixedUpdate() => Compute();

    protected override void Update() => Compute();

    protected override void OnDisable()
    {
        Command = DrivingCommand.None;
        _computedFrame = -1;
    }

    private void Compute()
    {
        long frame = Host.Clock.FrameCount;
        if (_computedFrame == frame) return;
        _computedFrame = frame;

        var w = _styles[_style];
        float throttle = 0f, brake = 0f, steer = 0f;
        switch ((DrivingStyle)_style)
        {
            case DrivingStyle.Buttons:
                steer = Amount(w.Right) - Amount(w.Left);
                break;
            case DrivingStyle.Tilt:
                if (Shown(w.Tilt)) { w.Tilt!.Sample(); steer = w.Tilt.Steer; }
                break;
            case DrivingStyle.Wheel:
                if (Shown(w.Wheel)) { w.Wheel!.Sample(); steer = w.Wheel.Steer; }
                break;
            case DrivingStyle.Joystick:
                if (Shown(w.Stick))
                {
                    w.Stick!.Sample();
                    var v = w.Stick.Value;
                    steer = v.X;
                    throttle = MathF.Max(0f, v.Y);
                    brake = MathF.Max(0f, -v.Y);
                }
                break;
        }
        // The stick style has no pedals; the others do.
        throttle = MathF.Max(throttle, Amount(w.Throttle));
        brake = MathF.Max(brake, Amount(w.Brake));

        bool handbrake = Shown(HandbrakeButton) && Sampled(HandbrakeButton!).IsHeld;
        bool camera = Shown(CameraButton) && Sampled(CameraButton!).PressedThisFrame;
        Command = new DrivingCommand(MathUtil.Clamp01(throttle), MathUtil.Clamp01(brake), Math.Clamp(steer, -1f, 1f), handbrake, camera);
    }

    private static bool Shown(Behaviour? b) => b is not null && b.IsActiveAndEnabled;

    private static HoldButton Sampled(HoldButton b)
    {
        b.Sample();
        return b;
    }

    private static float Amount(HoldButton? b) => Shown(b) ? Sampled(b!).Amount : 0f;

    private readonly record struct StyleWidgets(
        HoldButton? Throttle, HoldButton? Brake, HoldButton? Left, HoldButton? Right,
        TiltSteer? Tilt, SteeringWheel? Wheel, TouchStick? Stick);
}
