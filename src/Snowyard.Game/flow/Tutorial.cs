using System.Globalization;
using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Step-by-step hints on the first level of each machine: each hint stays until the player has done what it
/// asks (driven some metres, turned, held a control for a moment), never for a time. The skip button ends
/// them; once they are done or skipped, "TutorialDone" + level index is saved as 1 and they are not shown again.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public const string DoneKeyPrefix = "TutorialDone";

    /// <summary>Metres a machine must drive and degrees it must turn for the driving steps.</summary>
    public const float DriveMetres = 4f, TurnDegrees = 20f;

    /// <summary>Scaled seconds a control must be held for a step that asks for it.</summary>
    public const float HoldSeconds = 0.5f;

    public static string DoneKey(int level) => DoneKeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One hint and what the player has to do to move past it. A hold step counts while one of its keys is
    /// held or its axis is pushed (towards <paramref name="Sign"/>, or either way for 0), so the keyboard,
    /// a gamepad and the on-screen sticks all teach the same step.
    /// </summary>
    public sealed record Step(string Key, StepKind Kind, KeyCode[] Keys, string? Axis = null, int Sign = 0)
    {
        /// <summary>The hint in the player's language.</summary>
        public string Text => Strings.Text(Key);
    }

    public enum StepKind { Drive, Turn, Hold, Operate }

    private static readonly KeyCode[] None = Array.Empty<KeyCode>();

    private static Step[] DriveSteps(string drive) => new[]
    {
        new Step(drive, StepKind.Drive, None),
        new Step("tutorial.steer", StepKind.Turn, None),
    };

    /// <summary>The hints of each machine's first level, by the name its level file gives (<c>hints</c>).</summary>
    public static readonly IReadOnlyDictionary<string, Step[]> Levels = new Dictionary<string, Step[]>(StringComparer.Ordinal)
    {
        ["loaderDrive"] = DriveSteps("tutorial.drive_loader"),
        ["flagDrive"] = DriveSteps("tutorial.drive_flag"),
        ["excavatorDrive"] = DriveSteps("tutorial.drive_excavator"),
        ["dig"] = new[]
        {
            new Step("tutorial.press_tab", StepKind.Operate, None),
            new Step("tutorial.lower_boom", StepKind.Hold, None, "Mouse Y", -1),
            new Step("tutorial.swing_cab", StepKind.Hold, None, "Mouse X"),
            new Step("tutorial.curl_bucket", StepKind.Hold, None, "Horizontal", -1),
        },
        ["forklift"] = new[]
        {
            new Step("tutorial.drive_pallet", StepKind.Drive, None),
            // The fork buttons (R and F, Page Up and Page Down) show once the forks are under the pallet.
            new Step("tutorial.lift_pallet", StepKind.Hold, new[] { KeyCode.PageUp }),
            new Step("tutorial.set_down", StepKind.Hold, new[] { KeyCode.PageDown }),
            new Step("tutorial.back_away", StepKind.Drive, None),
        },
    };

    /// <summary>The panel the hint is shown on, its text and its step counter.</summary>
    public GameObject? Panel;
    public Text? HintText;
    public Text? CountText;

    private Step[] steps = Array.Empty<Step>();
    private int level = -1;
    private int current;
    private bool finished;
    private Vector3 from;
    private float fromYaw;
    private bool haveFrom;
    private float held;

    /// <summary>The step shown now (from 0), or -1 when this level has no hints or they are over.</summary>
    public int Current => finished || steps.Length == 0 ? -1 : current;

    protected override void Start()
    {
        level = GlobalScripts.CurrLevelIndex;
        if (LevelTable.Current?.Hints is not { } hints || !Levels.TryGetValue(hints, out var s) || SavedSettings.GetInt(DoneKey(level), 0) == 1)
        {
            finished = true;
            Panel?.SetActive(false);
            return;
        }
        steps = s;
        Show();
    }

    protected override void Update()
    {
        if (finished) return;
        bool playing = GameManager1.instance is { LevelInPlay: true } && GameDialogs.instance is not { ResultShown: true }
            && !TimeController.isTimeOver && Time.TimeScale > 0f;
        if (Panel is not null && Panel.ActiveSelf != playing) Panel.SetActive(playing);
        if (!playing) return;
        if (!Done(steps[current])) return;
        Log.Info($"Tutorial: \"{steps[current].Text}\" done");
        current++;
        haveFrom = false;
        held = 0f;
        if (current >= steps.Length) Finish("done");
        else Show();
    }

    /// <summary>The skip button: no more hints on this level, now or later.</summary>
    public void Skip()
    {
        if (!finished) Finish("skipped");
    }

    private void Finish(string how)
    {
        finished = true;
        SavedSettings.SetInt(DoneKey(level), 1);
        Panel?.SetActive(false);
        Log.Info($"Tutorial of level {level + 1} {how}");
    }

    private void Show()
    {
        if (HintText is not null) HintText.Content = steps[current].Text;
        if (CountText is not null) CountText.Content = (current + 1).ToString(CultureInfo.InvariantCulture) + " / " + steps.Length.ToString(CultureInfo.InvariantCulture);
    }

    private bool Done(Step step)
    {
        var machine = GameManager1.instance?.FollowedMachine?.Invoke();
        switch (step.Kind)
        {
            case StepKind.Operate:
                return !GlobalScripts.OnRCC;
            case StepKind.Hold:
                if (Pushed(step)) held += Time.DeltaTime;
                return held >= HoldSeconds;
        }
        if (machine is null) return false;
        var t = machine.Transform;
        float yaw = Yaw(t.Rotation);
        if (!haveFrom)
        {
            from = t.Position;
            fromYaw = yaw;
            haveFrom = true;
            return false;
        }
        if (step.Kind == StepKind.Drive)
        {
            var d = t.Position - from;
            return new Vector2(d.X, d.Z).Length() >= DriveMetres;
        }
        float turned = MathF.Abs(((yaw - fromYaw) % 360f + 540f) % 360f - 180f);
        return turned >= TurnDegrees;
    }

    /// <summary>Axis push that counts for a hold step.</summary>
    public const float AxisPush = 0.3f;

    private static bool Pushed(Step step)
    {
        foreach (var k in step.Keys) if (Input.GetKey(k)) return true;
        if (step.Axis is null) return false;
        float v = Input.GetAxisRaw(step.Axis);
        return step.Sign == 0 ? MathF.Abs(v) >= AxisPush : v * step.Sign >= AxisPush;
    }

    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
