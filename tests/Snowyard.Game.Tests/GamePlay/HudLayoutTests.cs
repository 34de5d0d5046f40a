using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Controls;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>
/// Every state of the play view of every level — before play, each driving style, each operating mode, paused,
/// the result dialogs — at 16:9, 4:3 and 21:9: no two controls on top of each other, no hint over a control,
/// every text inside its box and legible on snow, earth and sky.
/// </summary>
public sealed class HudLayoutTests : IDisposable
{
    private static readonly Vector2[] Screens = { new(1280, 720), new(960, 720), new(1680, 720) };

    private GamePlayRun? _run;

    public HudLayoutTests() => GameState.Reset();

    public void Dispose()
    {
        _run?.Dispose();
        VehicleKit.Controller = _ => null;
        VehicleKit.Camera = _ => null;
        VehicleKit.Follower = _ => null;
        VehicleKit.StyleSelector = _ => null;
        VehicleKit.SetCameraDistance = (_, _) => { };
        VehicleKit.SetPlayerVehicle = _ => { };
        GameState.Reset();
    }

    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < 40; i++) d.Add(i);
        return d;
    }

    private static void CheckAll(GamePlayRun run, string state, List<string> problems)
    {
        foreach (var s in Screens) HudCheck.Check(run.Scene, s, state, problems);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_state_of_the_play_view_is_legible_and_nothing_overlaps(int level)
    {
        var run = _run = new GamePlayRun(level);
        var problems = new List<string>();
        run.WaitForPlay();
        CheckAll(run, "before play", problems);
        run.Play();
        run.Step(3);
        CheckAll(run, "playing", problems);
        if (run.Object("startpanal").ActiveInHierarchy)
        {
            run.Tap("StartOk");
            CheckAll(run, "playing after the start card", problems);
        }
        // The level's opening banner, whenever it shows.
        for (int i = 0; i < 60 * 4 && !run.Object("LevelIntroBanner").ActiveInHierarchy; i++) run.Step();
        CheckAll(run, "with the opening banner", problems);

        var m = ExcavatorManager.instance!;
        var selector = run.Object("RCCCanvas").GetComponentInChildren<ControlStyleSelector>(includeInactive: true)!;
        bool startedDriving = GlobalScripts.OnRCC;
        if (!startedDriving) { m.OnRcc(); run.Step(2); }
        for (int style = 0; style < DrivingControls.StyleCount; style++)
        {
            selector.SetStyle(style);
            run.Step(2);
            CheckAll(run, $"driving with {ControlStyleSelector.NameOf(style)}", problems);
        }
        selector.SetStyle(0);
        if (m.Excavator.ActiveSelf) { m.OnExcavator(); run.Step(2); CheckAll(run, "operating the excavator", problems); }
        if (m.truck.ActiveSelf) { m.OnTruck(); run.Step(2); CheckAll(run, "operating the truck bed", problems); }
        if (m.Loader is { ActiveSelf: true }) { m.OnLoader(); run.Step(2); CheckAll(run, "operating the loader", problems); }
        if (startedDriving) m.OnRcc(); else if (m.currentplayer == m.Excavator) m.OnExcavator();
        run.Step(2);

        run.Tap("PauseBtn");
        Assert.True(run.Object("pausedPanel").ActiveInHierarchy);
        CheckAll(run, "paused", problems);
        run.Tap("ResumeBtn");

        GameDialogs.instance!.Dia_Success();
        run.Step(2);
        CheckAll(run, "level complete", problems);
        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n" + string.Join("\n", problems.Distinct().Take(40)));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(13)]
    public void The_time_up_notice_and_the_failure_dialog_are_legible_and_apart(int level)
    {
        var run = _run = new GamePlayRun(level);
        var problems = new List<string>();
        run.Play();
        run.Component<TimeController>(GamePlayScene.ManagerName).timeToCompleteLevel = 0.5f;
        if (run.Object("startpanal").ActiveInHierarchy) run.Tap("StartOk");
        for (int i = 0; i < 60 * 4 && !run.Object("TimeUpPanel").ActiveInHierarchy; i++) run.Step();
        Assert.True(run.Object("TimeUpPanel").ActiveInHierarchy);
        CheckAll(run, "time up", problems);
        for (int i = 0; i < 60 * 8 && !run.Object("failedPanel").ActiveInHierarchy; i++) run.Step();
        Assert.True(run.Object("failedPanel").ActiveInHierarchy);
        run.Step(2);
        Assert.False(run.Object("TimeUpPanel").ActiveInHierarchy);
        CheckAll(run, "level failed", problems);
        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n" + string.Join("\n", problems.Distinct().Take(40)));
    }

    [Theory]
    [InlineData(14)]
    [InlineData(18)]
    public void On_a_tipping_level_the_bed_button_waits_for_the_tipping_place(int level)
    {
        var run = _run = new GamePlayRun(level);
        run.Play();
        var button = run.Object("TruckUIbtn");
        for (int i = 0; i < 180; i++)
        {
            run.Step();
            Assert.False(button.ActiveInHierarchy, $"\"Operate bed\" showed {i} frames into play, far from the tipping place");
        }
    }
}
