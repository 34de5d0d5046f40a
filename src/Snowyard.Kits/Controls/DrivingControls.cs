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

    /// <summary>The style objects, in style order, as <see cref="SetStyle"/> gave them.</summary>
    public GameObject?[] StyleRoots { get; } = new GameObject?[StyleCount];

    /// <summary>Shown with every style.</summary>
    public HoldButton? HandbrakeButton { get; set; }
    public HoldButton? CameraButton { get; set; }

    public DrivingCommand Command { get; private set; }

    public int Style => _style;

    /// <summary>Gives one style its object (shown only while that style is selected) and the widgets under it.</summary>
    public void SetStyle(int style, GameObject root, StyleWidgets widgets)
    {
        StyleRoots[style] = root;
        _styles[style] = widgets;
    }

    protected override void Awake() => ShowStyle(_style);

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

    /// <summary>The widgets of one style; a style leaves out those it does not have.</summary>
    public readonly record struct StyleWidgets(
        HoldButton? Throttle, HoldButton? Brake, HoldButton? Left = null, HoldButton? Right = null,
        TiltSteer? Tilt = null, SteeringWheel? Wheel = null, TouchStick? Stick = null);
}
