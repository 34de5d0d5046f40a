using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Game.Tests.GamePlay;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.Flow;

/// <summary>
/// A restart and the next level in the real gameplay scene: the level to come is built in the background, stepped
/// by the test through the gate, while the old level stands frozen under the shade and the bar.
/// </summary>
public sealed class LevelLoadingTests : IDisposable
{
    private GamePlayRun? _run;

    // Each run has a host of its own: a fresh blackboard and no player vehicle yet.
    public void Dispose() => _run?.Dispose();

    private GamePlayRun Start(int level) => _run = new GamePlayRun(level, h => h.Scenes.GateBackgroundBuilds = true);

    private static float Bar(GamePlayRun run) => run.Component<Slider>("loadingslider").Value;

    /// <summary>
    /// While the build waits at the gate: the old scene stays live and frozen, the bar waits short of the end,
    /// and the dialogs are out of reach. Then the build is let through and the bar runs full, and the new
    /// scene goes live on the frame after, with the clock running.
    /// </summary>
    private static void LoadsBehindTheBar(GamePlayRun run, Scene old, Func<bool> asked)
    {
        var loading = run.Object("levelLoading");
        Assert.True(loading.ActiveInHierarchy);
        var machine = ExcavatorManager.instance!.currentplayer!;
        var pose = machine.Transform.Position;
        float clock = Time.SinceStart;
        for (int i = 0; i < 90; i++) run.Step();
        Assert.Same(old, run.Scene);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(clock, Time.SinceStart);
        Assert.Equal(pose, machine.Transform.Position);
        Assert.Equal(LevelLoading.WaitAt, Bar(run), 3);
        Assert.Equal("<size=35>90%</size>", run.Component<Text>("loadingtext").Content);
        foreach (var panel in new[] { "successPanel", "failedPanel", "pausedPanel" })
            Assert.False(run.Object(panel).ActiveInHierarchy);
        // Every key that could ask again does nothing now.
        foreach (var key in new[] { KeyCode.Return, KeyCode.R, KeyCode.M, KeyCode.Escape }) run.Press(key);
        Assert.True(asked());

        Assert.True(run.Host.Scenes.ReleaseBackgroundBuild());
        int frames = 0;
        while (ReferenceEquals(run.Scene, old) && frames++ < 60) run.Step();
        Assert.NotSame(old, run.Scene);
        Assert.InRange(frames, 2, 12); // the bar runs the last tenth in unscaled time first
        Assert.Equal(GameScenes.GamePlay, run.Scene.Name);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(run.Object("levelLoading").ActiveSelf);
        Assert.False(run.Host.Scenes.IsLoadPending);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_restart_from_the_pause_panel_builds_the_level_again_behind_the_bar_with_the_old_one_frozen()
    {
        var run = Start(13);
        run.Play();
        run.Run(1f);
        var old = run.Scene;
        var oldManager = GameManager1.instance;
        run.Press(KeyCode.Escape);
        Assert.True(run.Object("pausedPanel").ActiveSelf);
        run.Press(KeyCode.R);
        Assert.True(run.Host.Scenes.IsBuildingInBackground);
        LoadsBehindTheBar(run, old, () => run.Host.Log.Count("Loading level 13 in the background") == 1);
        Assert.NotSame(oldManager, GameManager1.instance);
        Assert.Equal(13, GlobalScripts.CurrLevelIndex);
        run.WaitForPlay();
        Assert.True(run.Object("PlayButton").ActiveInHierarchy); // the level starts over, as after the selection
    }

    [Fact]
    public void Reset_level_on_the_failure_dialog_builds_the_level_again_behind_the_bar()
    {
        var run = Start(13);
        run.Play();
        run.Run(1f);
        var old = run.Scene;
        GameDialogs.instance!.Dia_Failed();
        run.Step();
        run.Tap("ResetLevelBtn");
        Assert.Equal(1, run.Host.Log.Count("Restet"));
        LoadsBehindTheBar(run, old, () => run.Host.Log.Count("Restet") == 1 && run.Host.Log.Count("Loading level 13 in the background") == 1);
        Assert.Equal(13, GlobalScripts.CurrLevelIndex);
    }

    [Fact]
    public void The_next_level_is_built_behind_the_bar_and_a_second_press_does_not_skip_one()
    {
        var run = Start(13);
        run.Play();
        run.Run(1f);
        int tween = GlobalScripts.tweenCheck;
        var old = run.Scene;
        GameDialogs.instance!.Dia_Success();
        run.Step();
        Assert.True(run.Object("successPanel").ActiveSelf);
        run.Press(KeyCode.Return); // Next level
        Assert.Equal(14, GlobalScripts.CurrLevelIndex);
        Assert.Equal("Level 15 · " + MissionTexts.MachineOf(14), run.Component<Text>("LevelTitle").Content);
        LoadsBehindTheBar(run, old, () => GlobalScripts.CurrLevelIndex == 14 && GlobalScripts.tweenCheck == tween + 1);
        Assert.Equal(14, GlobalScripts.CurrLevelIndex);
        run.WaitForPlay();
        Assert.True(run.Object("PlayButton").ActiveInHierarchy);
    }
}
