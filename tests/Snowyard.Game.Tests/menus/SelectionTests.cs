using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Menus;

public sealed class SelectionTests : IDisposable
{
    private MenuRun? _run;

    private MenuRun Open(Action<GameHost>? before = null, Action<GameHost>? register = null) =>
        _run = new MenuRun(GameScenes.ModeSelectionPosition, before, register: register);

    private static Action<GameHost> Progress(int tank1) => h => h.Settings.SetInt(SavedKeys.Tank1, tank1);

    public void Dispose() => _run?.Dispose();

    private static bool Responds(MenuRun run, int entry) => run.Object($"Level{entry}").GetComponent<Button>()!.Interactable;
    private static bool Locked(MenuRun run, int entry) => run.Find($"Level{entry}")!.Transform.GetChild(0).GameObject.ActiveSelf;
    private static bool Marked(MenuRun run, int entry) => run.Find($"Level{entry}")!.Transform.GetChild(1).GameObject.ActiveSelf;
    private static int N => LevelTable.LevelCount;

    private static int[] Flares(MenuRun run) => Enumerable.Range(1, 7).Where(i => run.Find($"flare{i}")!.ActiveSelf).ToArray();

    [Fact]
    public void A_fresh_install_stores_one_and_opens_only_the_first_entry_with_its_marker_and_the_first_highlight()
    {
        var run = Open();
        run.Step();
        Assert.Equal(1, run.Host.Settings.GetInt(SavedKeys.Tank1));
        Assert.True(Responds(run, 1));
        Assert.False(Locked(run, 1));
        Assert.True(Marked(run, 1));
        for (int i = 2; i <= N; i++)
        {
            Assert.False(Responds(run, i), $"Level{i}");
            Assert.True(Locked(run, i), $"Level{i}");
            Assert.False(Marked(run, i), $"Level{i}");
        }
        Assert.Equal(new[] { 1 }, Flares(run));
        Assert.Contains(run.Host.Log.Lines, l => l.Text == "Open Tanks1 Level: 0");
    }

    // The highlight bands are the design's thresholds of progress (0-39, 40-79, … 240-279, then none); the open
    // entries and the marker follow the number of levels.
    public static TheoryData<int, int, int, int, int[]> ProgressCases() => new()
    {
        { 3, 3, 3, 3, [1] },
        { N, N, N, N, [1 + N / Mode_selection.ProgressPerFlare] },
        { N + 1, N + 1, N, N, [1 + (N + 1) / Mode_selection.ProgressPerFlare] }, // every level won: all open, the marker on the last
        { 208, 208, N, N, [6] },   // the cap starts above 208
        { 209, 209, N, N, [6] },
        { 279, 209, N, N, [7] },   // the highlight reads the progress before the list caps it
        { 280, 209, N, N, [] },    // 280 and over: the highlights stay as placed
        { 500, 209, N, N, [] },
        { -4, 1, 1, 1, [1] },
    };

    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void Progress_opens_the_entries_puts_the_marker_and_picks_the_highlight(int tank1, int stored, int open, int marker, int[] flares)
    {
        var run = Open(Progress(tank1));
        run.Step();
        Assert.Equal(stored, run.Host.Settings.GetInt(SavedKeys.Tank1));
        var selection = run.Component<MissionOneSelection>("MissionOneSelection");
        Assert.Equal(stored, selection.levelOpen);
        for (int i = 1; i <= N; i++)
        {
            Assert.Equal(i <= open, Responds(run, i));
            Assert.Equal(i > open, Locked(run, i));
            Assert.Equal(i == marker, Marked(run, i));
        }
        Assert.Equal(flares, Flares(run));
    }

    [Fact]
    public void Progress_above_the_cap_becomes_209_and_resets_tweencheck()
    {
        var run = Open(h => { h.Settings.SetInt(SavedKeys.Tank1, 500); GlobalScripts.tweenCheck = 7; });
        Assert.Equal(209, run.Host.Settings.GetInt(SavedKeys.Tank1));
        Assert.Equal(0, GlobalScripts.tweenCheck);
        Assert.Equal(0, run.Component<MissionOneSelection>("MissionOneSelection").Index);
    }

    [Fact]
    public void With_three_levels_open_only_the_first_three_respond_to_a_press()
    {
        var run = Open(Progress(3));
        run.Tap("Level4");
        run.Run(0.5f);
        Assert.False(run.Object("MissionOneSelection").GetComponent<MissionOneSelection>()!.IsLoading);
        Assert.Equal(0, run.Clicks);
        run.Tap("Level3");
        Assert.True(run.Component<MissionOneSelection>("MissionOneSelection").IsLoading);
        Assert.Equal(2, GlobalScripts.CurrLevelIndex);
    }

    [Theory]
    [InlineData(-5, 1, "was -5; progress starts from the first level")]
    [InlineData(int.MinValue, 1, "progress starts from the first level")]
    [InlineData(500, 209, "was 500; kept as 209")]
    [InlineData(0, 1, null)]     // a fresh install, not damage
    [InlineData(41, 41, null)]   // every level won
    [InlineData(209, 209, null)] // the cap itself
    public void Progress_the_game_never_stores_is_mended_with_one_log_line(int saved, int stored, string? says)
    {
        var run = Open(Progress(saved));
        run.Step();
        Assert.Equal(stored, run.Host.Settings.GetInt(SavedKeys.Tank1));
        if (says is null) Assert.DoesNotContain(run.Warnings, w => w.Contains("Tank1"));
        else Assert.Single(run.Warnings, w => w.Contains("Tank1") && w.Contains(says));
    }

    [Theory]
    [InlineData("abc", 1, "not a number")]
    [InlineData(" 12 ", 12, "kept as the number 12")]
    public void Progress_saved_as_text_is_mended_with_one_log_line(string saved, int stored, string says)
    {
        var run = Open(h => h.Settings.SetString(SavedKeys.Tank1, saved));
        run.Step();
        Assert.Equal(stored, run.Host.Settings.GetInt(SavedKeys.Tank1));
        Assert.Single(run.Warnings, w => w.Contains("Tank1") && w.Contains(says));
        Assert.Equal(stored, Enumerable.Range(1, N).Count(i => Responds(run, i)));
    }

    [Theory]
    [InlineData(0)] // one past the last entry
    [InlineData(-1)]
    [InlineData(9999)]
    public void A_tweencheck_outside_the_entries_is_taken_as_zero_with_one_log_line(int pastLast)
    {
        int tween = pastLast == 0 ? N : pastLast;
        var run = Open(h => GlobalScripts.tweenCheck = tween);
        run.Step();
        Assert.Equal(0, GlobalScripts.tweenCheck);
        Assert.Single(run.Warnings, w => w.Contains("tweenCheck"));
    }

    [Fact]
    public void The_back_button_returns_to_the_main_menu()
    {
        var run = Open();
        run.Tap("button_back");
        run.Step();
        Assert.Equal(GameScenes.MainMenu, run.SceneName);
        Assert.Equal(GameScenes.MainMenuPosition, run.Scene.BuildIndex);
        Assert.Equal(1, run.Clicks);
    }

    [Fact]
    public void The_snow_intro_control_stores_zero_under_snowscene()
    {
        var run = Open(h => h.Settings.SetInt(SavedKeys.snowscene, 1));
        run.Tap("cutscenepref");
        Assert.Equal(0, run.Host.Settings.GetInt(SavedKeys.snowscene));
        Assert.Equal(GameScenes.ModeSelection, run.SceneName);
    }

    public static TheoryData<int, int> Entries() => new() { { 1, 0 }, { 14, 13 }, { N, N - 1 } };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_level_entry_opens_that_level_behind_the_loading_bar(int entry, int index)
    {
        var run = Open(Progress(N + 1));
        run.Tap($"Level{entry}");
        run.Run(9.5f);
        Assert.Equal(GameScenes.ModeSelection, run.SceneName);
        run.Run(1f);
        Assert.Equal(GameScenes.GamePlay, run.SceneName);
        Assert.Equal(index, GlobalScripts.CurrLevelIndex);
        Assert.Equal(index, ExcavatorManager.instance!.Currlevel);
    }

    [Fact]
    public void A_two_second_load_keeps_the_panel_until_the_bar_is_full_and_the_text_climbs_by_whole_percents()
    {
        using var gate = new ManualResetEventSlim(false);
        var run = Open(Progress(20), SlowGamePlay(gate));
        run.WaitForBuilds = false;
        run.Tap("Level14");
        var selection = run.Component<MissionOneSelection>("MissionOneSelection");
        Assert.True(run.Object("loading").ActiveSelf);
        Assert.False(run.Find("back")!.ActiveSelf);
        Assert.False(run.Find("button_back")!.ActiveSelf);

        var texts = new List<string>();
        var text = run.Find("loadingtext")!.GetComponent<Text>()!;
        float pickedAt = (float)run.Host.Clock.UnscaledTime;
        bool released = false;
        while (run.SceneName == GameScenes.ModeSelection && run.Host.Clock.UnscaledTime - pickedAt < 15)
        {
            if (!released && run.Host.Clock.UnscaledTime - pickedAt >= 2)
            {
                gate.Set();
                run.Host.Scenes.WaitForBackgroundBuild(TimeSpan.FromMinutes(1));
                released = true;
            }
            run.Step();
            if (run.SceneName == GameScenes.ModeSelection)
            {
                if (text.Content.Length > 0 && (texts.Count == 0 || texts[^1] != text.Content)) texts.Add(text.Content);
                Assert.True(run.Find("loading")!.ActiveSelf);
            }
        }
        float activeAfter = (float)run.Host.Clock.UnscaledTime - pickedAt;
        Assert.Equal(GameScenes.GamePlay, run.SceneName);
        Assert.InRange(activeAfter, 10f, 10.2f);
        Assert.Equal("<size=35>0%</size>", texts[0]);
        Assert.Equal("<size=35>100%</size>", texts[^1]);
        Assert.Equal(Enumerable.Range(0, 101).Select(p => $"<size=35>{p}%</size>"), texts);
        Assert.Equal(13, GlobalScripts.CurrLevelIndex);
        Assert.Contains(run.Host.Log.Lines, l => l.Text == "Pro :0");
    }

    [Fact]
    public void A_second_pick_while_loading_takes_over_and_one_gameplay_scene_goes_live_when_the_bar_is_full()
    {
        var run = Open(Progress(20));
        run.Tap("Level5");
        run.Run(3f);
        var selection = run.Component<MissionOneSelection>("MissionOneSelection");
        selection.levels(8); // the entries are hidden now; the handler is called as a second binding would
        run.Run(6.5f);
        Assert.Equal(GameScenes.ModeSelection, run.SceneName);
        run.Run(1f);
        Assert.Equal(GameScenes.GamePlay, run.SceneName);
        Assert.Equal(1, run.Loads(GameScenes.GamePlay));
        Assert.Equal(8, ExcavatorManager.instance!.Currlevel);
        run.Run(1f);
        Assert.Equal(1, run.Loads(GameScenes.GamePlay));
    }

    private static Action<GameHost> SlowGamePlay(ManualResetEventSlim gate) => host =>
    {
        host.Scenes.AddToBuild(new SceneDefinition(GameScenes.Splash, _ => { }));
        host.Scenes.AddToBuild(new SceneDefinition(GameScenes.MainMenu, MainMenuScene.Build));
        host.Scenes.AddToBuild(new SceneDefinition(GameScenes.ModeSelection, SelectionScene.Build));
        host.Scenes.AddToBuild(new SceneDefinition(GameScenes.GamePlay, _ =>
        {
            gate.Wait(TimeSpan.FromMinutes(1));
            new GameObject("Stand-in level");
        }));
    };
}
