using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>
/// No level is won by one held key: on every level, W held from the moment Play is pressed — alone, or with A or
/// D held with it the whole time, as a player would hold them — ends in anything but a win. Each case plays to
/// its result dialog or the clock, or until the machine is back where it was at least a few seconds before, at
/// the same heading and speed and with nothing more done: with the keys unchanged, it only repeats itself from
/// there (standing still, or going round the same circle). The cases are dealt to
/// <see cref="Parts"/> classes, which run side by side.
/// </summary>
public abstract class HeldKeyTests : IDisposable
{
    public const int Parts = 8;

    private GamePlayRun? _run;

    public void Dispose() => _run?.Dispose();

    /// <summary>What is held with W: nothing, A (steer left) or D (steer right).</summary>
    public static readonly string[] Steers = ["W", "W+A", "W+D"];

    /// <summary>Every level with every steer, case <paramref name="part"/>, <paramref name="part"/> + Parts, ….</summary>
    public static TheoryData<int, string> Part(int part)
    {
        var d = new TheoryData<int, string>();
        int n = 0;
        for (int level = 0; level < LevelTable.LevelCount; level++)
            foreach (var s in Steers)
                if (n++ % Parts == part) d.Add(level, s);
        return d;
    }

    private readonly record struct Pose(double Time, Vector2 At, float Heading, float Speed, long Done);

    /// <summary>Plays <paramref name="level"/> with W, and A or D with it as <paramref name="held"/> says, and fails on a win.</summary>
    protected void Check(int level, string held)
    {
        var run = _run = new GamePlayRun(level);
        var input = run.Host.Input;
        run.Play();
        float limit = LevelTable.Shared[level]!.TimeLimit;
        var poses = new List<Pose>();
        string outcome = "the clock ran out";
        double start = run.Host.Clock.Time;
        for (int frame = 0; ; frame++)
        {
            // A hint card over the view is closed as a player closes it; the keys stay held.
            if (run.Scene.Find("StartOk") is { ActiveInHierarchy: true }) run.Tap("StartOk");
            input.SetKey(KeyCode.W, true);
            input.SetKey(KeyCode.A, held == "W+A");
            input.SetKey(KeyCode.D, held == "W+D");
            run.Step();
            if (run.Scene.Find("successPanel") is not null) { outcome = "won"; break; }
            if (run.Scene.Find("failedPanel") is not null) { outcome = "failed"; break; }
            double t = run.Host.Clock.Time - start;
            if (t > limit + TimeController.FailDelay + 5) break;
            if (frame % 15 != 0) continue;
            var machine = ExcavatorManager.instance?.currentplayer;
            var objectives = ObjectiveHandler.instance;
            if (machine is null || objectives is null) continue;
            var p = machine.Transform.Position;
            var f = machine.Transform.Forward;
            var now = new Pose(t, new Vector2(p.X, p.Z), MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg,
                machine.GetComponent<VehicleController>()?.Speed ?? 0, objectives.Progress * 10000L + objectives.Enemies);
            if (poses.Any(e => now.Time - e.Time >= 6 && e.Done == now.Done && Vector2.Distance(e.At, now.At) < 1f
                && MathF.Abs(MathUtil.SignedAngle(e.Heading - now.Heading)) < 8 && MathF.Abs(e.Speed - now.Speed) < 1.5f))
            {
                outcome = $"repeating itself at {now.At} after {now.Time:0} s";
                break;
            }
            if (poses.Count > 0 && poses[^1].Done != now.Done) poses.Clear(); // something was done: earlier poses are another state
            poses.Add(now);
        }
        Assert.True(outcome != "won", $"level {level}: holding {held} from the start wins the level");
        Assert.Empty(run.Errors);
    }
}

public sealed class HeldKeyTests0 : HeldKeyTests
{
    public static TheoryData<int, string> Cases => Part(0);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_is_not_won_by_holding_W_alone_or_with_one_steady_steer(int level, string held) => Check(level, held);
}

public sealed class HeldKeyTests1 : HeldKeyTests
{
    public static TheoryData<int, string> Cases => Part(1);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_is_not_won_by_holding_W_alone_or_with_one_steady_steer(int level, string held) => Check(level, held);
}

public sealed class HeldKeyTests2 : HeldKeyTests
{
    public static TheoryData<int, string> Cases => Part(2);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_is_not_won_by_holding_W_alone_or_with_one_steady_steer(int level, string held) => Check(level, held);
}

public sealed class HeldKeyTests3 : HeldKeyTests
{
    public static TheoryData<int, string> Cases => Part(3);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_is_not_won_by_holding_W_alone_or_with_one_steady_steer(int level, string held) => Check(level, held);
}

public sealed class HeldKeyTests4 : HeldKeyTests
{
    public static TheoryData<int, string> Cases => Part(4);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_is_not_won_by_holding_W_alone_or_with_one_steady_steer(int level, string held) => Check(level, held);
}

public sealed class HeldKeyTests5 : HeldKeyTests
{
    public static TheoryData<int, string> Cases => Part(5);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_is_not_won_by_holding_W_alone_or_with_one_steady_steer(int level, string held) => Check(level, held);
}

public sealed class HeldKeyTests6 : HeldKeyTests
{
    public static TheoryData<int, string> Cases => Part(6);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_is_not_won_by_holding_W_alone_or_with_one_steady_steer(int level, string held) => Check(level, held);
}

public sealed class HeldKeyTests7 : HeldKeyTests
{
    public static TheoryData<int, string> Cases => Part(7);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_is_not_won_by_holding_W_alone_or_with_one_steady_steer(int level, string held) => Check(level, held);
}
