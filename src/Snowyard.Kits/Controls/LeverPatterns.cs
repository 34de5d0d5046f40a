namespace Snowyard.Kits.Controls;

/// <summary>Which stick works which joint of an excavator.</summary>
public enum LeverPattern
{
    /// <summary>The game's own layout: left stick swing and boom, right stick arm, the bucket on buttons and triggers.</summary>
    Classic = 0,

    /// <summary>The ISO pattern: left stick swing and arm, right stick boom and bucket.</summary>
    Iso = 1,

    /// <summary>The SAE pattern: left stick swing and boom, right stick arm and bucket.</summary>
    Sae = 2,
}

/// <summary>The four joints an excavator's levers work.</summary>
public enum ExcavatorJoint { Swing, Boom, Arm, Bucket }

/// <summary>
/// One direction of a lever: the joint it works, with a scale from the lever's reading (right and forward
/// positive) to the joint's own axis (-1: pushing forward runs the joint the other way), and the binding
/// whose keys and gamepad axis push the lever.
/// </summary>
public sealed record LeverDirection(ExcavatorJoint Joint, float Scale, string Binding, string Negative, string Positive);

/// <summary>A lever pattern: what each stick direction does (null: nothing).</summary>
public sealed record LeverLayout(LeverPattern Pattern, string Title, LeverDirection? LeftX, LeverDirection? LeftY, LeverDirection? RightX, LeverDirection? RightY)
{
    public IEnumerable<LeverDirection> Directions
    {
        get
        {
            if (LeftX is not null) yield return LeftX;
            if (LeftY is not null) yield return LeftY;
            if (RightX is not null) yield return RightX;
            if (RightY is not null) yield return RightY;
        }
    }

    /// <summary>The lever direction that works a joint, if any does.</summary>
    public LeverDirection? Of(ExcavatorJoint joint) => Directions.FirstOrDefault(d => d.Joint == joint);
}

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
