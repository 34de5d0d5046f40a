using System.Globalization;
using System.Text;
using System.Text.Json;
using Snowyard.Desktop.Cli;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Cli;

/// <summary>
/// Every move between scenes, made the way a player makes it: the headless game with an input script that
/// presses the real buttons, and the state dump read afterwards.
/// </summary>
public sealed class TransitionTests : IDisposable
{
    private readonly ScriptedRuns _runs = new("snowyard-flow-");


    public void Dispose()
    {
        _runs.Dispose();
    }

    private sealed record Outcome(string Scene, int Level, int Tank1, string[] Log, JsonElement Root)
    {
        public int Loads(string scene) => Log.Count(l => l == $"Scene \"{scene}\" loaded");

        public bool Shown(string name) => Root.TryGetProperty("objects", out var objects) &&
            objects.EnumerateArray().Any(o => o.GetProperty("name").GetString() == name && o.GetProperty("activeInHierarchy").GetBoolean());
    }

    /// <summary>Runs the game headless with a script and fresh saved settings; returns where it ended.</summary>
    private Outcome Play(string script, double seconds, params string[] args)
    {
        var root = _runs.Play(script, seconds, args);
        var log = root.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()!).ToArray();
        int tank1 = root.GetProperty("settings").TryGetProperty("Tank1", out var t) ? t.GetInt32() : 0;
        return new Outcome(root.GetProperty("scene").GetProperty("name").GetString()!, root.GetProperty("globals").GetProperty("CurrLevelIndex").GetInt32(),
            tank1, log, root);
    }

    private static string Clicks(string name, double from, double to, double every)
    {
        var sb = new StringBuilder();
        for (double t = from; t <= to + 1e-9; t += every) sb.Append(CultureInfo.InvariantCulture, $"{t:0.00} click {name}\n");
        return sb.ToString();
    }

    [Fact]
    public void The_game_opens_on_the_start_up_scene_which_hands_on_to_the_main_menu()
    {
        // Consent given on an earlier run: the splash alone, then the main menu six seconds later.
        var o = Play("", 6.3, "--set", "ConsentAd=1");
        Assert.Equal(GameScenes.MainMenu, o.Scene);
        Assert.Equal(1, o.Loads(GameScenes.Splash));
        Assert.True(o.Shown("play"));
    }

    [Theory]
    [InlineData("play", 0.4, "MainMenu", "ModeSelection", null)]
    [InlineData("ContinueBtn", 5.1, "MainMenu", "MainMenu", "Loading")]   // the loading panel holds for five seconds
    [InlineData("ContinueBtn", 5.4, "MainMenu", "ModeSelection", null)]
    [InlineData("button_back", 0.4, "ModeSelection", "MainMenu", null)]
    public void Menu_buttons_move_by_build_position(string button, double seconds, string from, string to, string? panel)
    {
        var o = Play($"0.2 click {button}\n", seconds, "--scene", from);
        Assert.Equal(to, o.Scene);
        if (panel is not null) Assert.True(o.Shown(panel));
    }

    [Fact]
    public void Play_then_a_level_entry_reaches_the_level_no_sooner_than_ten_seconds_after_the_pick_behind_the_loading_panel()
    {
        const string script = "0.2 click play\n0.6 click Level14\n";
        var waiting = Play(script, 10.5, "--scene", "MainMenu", "--set", "Tank1=14");
        Assert.Equal(GameScenes.ModeSelection, waiting.Scene);
        Assert.True(waiting.Shown("loading"));
        Assert.False(waiting.Shown("button_back"));
        Assert.Equal(13, waiting.Level);
        var arrived = Play(script, 11, "--scene", "MainMenu", "--set", "Tank1=14");
        Assert.Equal(GameScenes.GamePlay, arrived.Scene);
        Assert.Equal(13, arrived.Level);
        Assert.Equal(1, arrived.Loads(GameScenes.GamePlay));
    }

    [Fact]
    public void With_three_levels_open_only_the_first_three_entries_respond()
    {
        var locked = Play("0.2 click Level4\n", 12, "--scene", "2", "--set", "Tank1=3");
        Assert.Equal(GameScenes.ModeSelection, locked.Scene);
        Assert.False(locked.Shown("loading"));
        var open = Play("0.2 click Level3\n", 12, "--scene", "2", "--set", "Tank1=3");
        Assert.Equal(GameScenes.GamePlay, open.Scene);
        Assert.Equal(2, open.Level);
    }

    [Fact]
    public void The_selection_stores_one_over_a_saved_zero()
    {
        var o = Play("", 0.2, "--scene", "2", "--set", "Tank1=0");
        Assert.Equal(1, o.Tank1);
    }

    [Theory]
    [InlineData("MainMenuBtn", "MainMenu", 1)]
    [InlineData("RestartBtn", "GamePlay", 2)]
    public void The_pause_panel_leads_to_the_main_menu_or_restarts_the_level(string button, string scene, int gamePlayLoads)
    {
        string script = "4.2 click PlayButton\n5.0 key Escape down\n5.1 key Escape up\n5.5 click " + button + "\n";
        var o = Play(script, 6.5, "--level", "3");
        Assert.Equal(scene, o.Scene);
        Assert.Equal(gamePlayLoads, o.Loads(GameScenes.GamePlay));
        Assert.Equal(3, o.Level);
    }

    [Fact]
    public void The_failure_dialogs_reset_level_button_loads_the_level_again_at_once()
    {
        // Level index 0 allows its limit from the press of play; the failure dialog opens five seconds after the time is up.
        int limit = LevelTable.Shared[0]!.TimeLimit;
        var o = Play("4.2 click PlayButton\n" + Clicks("ResetLevelBtn", limit + 10, limit + 14, 0.5), limit + 15, "--level", "0");
        Assert.Equal(GameScenes.GamePlay, o.Scene);
        Assert.Equal(2, o.Loads(GameScenes.GamePlay));
        Assert.Contains("Restet", o.Log);
        Assert.False(o.Shown("failedPanel"));
    }

    public static TheoryData<int, string, int> NextCases() => new()
    {
        { LevelTable.LastLevel - 1, "GamePlay", LevelTable.LastLevel },
        { LevelTable.LastLevel, "ModeSelection", 0 }, // after the last level the next button returns to the selection
    };

    [Theory]
    [MemberData(nameof(NextCases))]
    public void The_next_level_button_reloads_the_level_after_or_returns_to_the_selection(int level, string scene, int next)
    {
        // The demonstration driver wins in about a third of a level's limit (on the forklift levels' courses that is
        // four minutes), and the success dialog follows 1.5 s after the job: the button is pressed until half the limit.
        double until = 5 + LevelTable.Shared[level]!.TimeLimit / 2.0;
        var o = Play(Clicks("ContinueBtn", 5, until, 0.5), until + 1, "--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay");
        Assert.Contains("Next Press", o.Log);
        Assert.Equal(scene, o.Scene);
        Assert.Equal(next, o.Level);
        if (level == LevelTable.LastLevel) Assert.Equal(LevelTable.LevelCount + 1, o.Tank1);
    }
}
