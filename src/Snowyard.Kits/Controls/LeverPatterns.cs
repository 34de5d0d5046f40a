namespace Snowyard.Kits.Controls;

/// <summary>
/// The excavator's lever patterns. The game's own layout keeps the named-axis bindings it always had; the
/// two standard patterns read the two levers ("Left lever X/Y", "Right lever X/Y": W/A/S/D with the left
/// stick, the arrows with the right stick), pushing forward swings out (arm out, boom down) as on a real
/// machine, and the bucket curls with the right lever to the left.
/// </summary>
public static class LeverPatterns
{
    public const string LeftLeverX = "Left lever X";
    public const string LeftLeverY = "Left lever Y";
    public const string RightLeverX = "Right lever X";
    public const string RightLeverY = "Right lever Y";

    public const int Count = 3;

    public static readonly LeverLayout Classic = new(LeverPattern.Classic, "Classic",
        new LeverDirection(ExcavatorJoint.Swing, 1f, ControlAxes.MouseX, "swing left", "swing right"),
        new LeverDirection(ExcavatorJoint.Boom, 1f, ControlAxes.MouseY, "lower the boom", "raise the boom"),
        null,
        new LeverDirection(ExcavatorJoint.Arm, 1f, ControlAxes.JoystickMoveY, "reach the arm out", "pull the arm in"));

    public static readonly LeverLayout Iso = new(LeverPattern.Iso, "ISO",
        new LeverDirection(ExcavatorJoint.Swing, 1f, LeftLeverX, "swing left", "swing right"),
        new LeverDirection(ExcavatorJoint.Arm, -1f, LeftLeverY, "pull the arm in", "reach the arm out"),
        new LeverDirection(ExcavatorJoint.Bucket, 1f, RightLeverX, "curl the bucket", "open the bucket"),
        new LeverDirection(ExcavatorJoint.Boom, -1f, RightLeverY, "raise the boom", "lower the boom"));

    public static readonly LeverLayout Sae = new(LeverPattern.Sae, "SAE",
        new LeverDirection(ExcavatorJoint.Swing, 1f, LeftLeverX, "swing left", "swing right"),
        new LeverDirection(ExcavatorJoint.Boom, -1f, LeftLeverY, "raise the boom", "lower the boom"),
        new LeverDirection(ExcavatorJoint.Bucket, 1f, RightLeverX, "curl the bucket", "open the bucket"),
        new LeverDirection(ExcavatorJoint.Arm, -1f, RightLeverY, "pull the arm in", "reach the arm out"));

    public static LeverLayout Of(LeverPattern p) => p switch
    {
        LeverPattern.Iso => Iso,
        LeverPattern.Sae => Sae,
        _ => Classic,
    };

    /// <summary>The named axes a joint is read from ("Mouse X" and "Joystick Move X" both swing: cab and arm rig turn together).</summary>
    public static string[] AxesOf(ExcavatorJoint joint) => joint switch
    {
        ExcavatorJoint.Swing => [ControlAxes.MouseX, ControlAxes.JoystickMoveX],
        ExcavatorJoint.Boom => [ControlAxes.MouseY],
        ExcavatorJoint.Arm => [ControlAxes.JoystickMoveY],
        _ => [ControlAxes.Horizontal],
    };

    /// <summary>Sets a stick's two directions to a pattern's levers; a direction the pattern leaves free drives nothing.</summary>
    public static void Apply(TouchStick stick, LeverDirection? x, LeverDirection? y)
    {
        stick.XOutputs.Clear();
        stick.YOutputs.Clear();
        if (x is not null)
            foreach (var a in AxesOf(x.Joint)) stick.OutputX(a, x.Scale);
        if (y is not null)
            foreach (var a in AxesOf(y.Joint)) stick.OutputY(a, y.Scale);
        stick.XBindingName = x?.Binding ?? "";
        stick.YBindingName = y?.Binding ?? "";
        stick.OnBindingsReplaced();
    }
}
