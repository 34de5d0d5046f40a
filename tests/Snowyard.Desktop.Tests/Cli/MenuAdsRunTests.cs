using System.Globalization;
using System.Text.Json;
using Snowyard.Desktop.Cli;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Cli;

/// <summary>
/// The menus' ad placements and privacy panel as a player meets them: the headless game with an input script
/// that presses the real buttons, and the dump's "ads" journal and objects read afterwards.
/// </summary>
public sealed class MenuAdsRunTests : IDisposable
{
    private readonly ScriptedRuns _runs = new("snowyard-menuads-");

    public void Dispose()
    {
        _runs.Dispose();
    }

    private sealed record Request(string Op, int? Placement, double Time);

    private sealed record Outcome(string Scene, List<Request> Ads, JsonElement Root)
    {
        public bool Shown(string name) => Root.GetProperty("objects").EnumerateArray()
            .Any(o => o.GetProperty("name").GetString() == name && o.GetProperty("activeInHierarchy").GetBoolean());

        public int Count(string name) => Root.GetProperty("objects").EnumerateArray().Count(o => o.GetProperty("name").GetString() == name);

        /// <summary>The requests made in [from, to) of unscaled time, as (operation, placement).</summary>
        public (string, int?)[] Between(double from, double to) =>
            Ads.Where(a => a.Time >= from && a.Time < to).Select(a => (a.Op, a.Placement)).ToArray();
    }

    private Outcome Play(string script, double seconds, params string[] args)
    {
        var root = _runs.Play(script, seconds, args);
        var ads = root.GetProperty("ads").EnumerateArray().Select(a => new Request(a.GetProperty("operation").GetString()!,
            a.GetProperty("placement").ValueKind == JsonValueKind.Null ? null : a.GetProperty("placement").GetInt32(),
            a.GetProperty("time").GetDouble())).ToList();
        return new Outcome(root.GetProperty("scene").GetProperty("name").GetString()!, ads, root);
    }

    [Fact]
    public void The_main_menu_asks_for_its_banner_and_the_exit_question_for_its_own_placement_while_it_shows()
    {
        // Loads are ready 1.5 s after they are asked for: by 2 s the exit interstitial is ready.
        var o = Play("2.0 click exitbt\n3.0 click ButtonNo\n", 3.5, "--scene", "MainMenu");
        Assert.Equal(GameScenes.MainMenu, o.Scene);
        var opening = o.Between(0, 1.9);
        Assert.Contains(("initialize", (int?)null), opening);
        // The first showing of the menu in a run: its banner and no interstitial.
        Assert.Contains(("showBanner", (int?)AdPlacements.MainMenu), opening);
        Assert.DoesNotContain(opening, r => r.Item1 is "isInterstitialReady" or "showInterstitial");
        Assert.Equal(new (string, int?)[]
        {
            ("hideBanner", AdPlacements.MainMenu), ("isInterstitialReady", AdPlacements.AppExit), ("showInterstitial", AdPlacements.AppExit),
            ("loadInterstitial", null), ("showBanner", AdPlacements.AppExit),
        }, o.Between(2.0, 2.9));
        Assert.Equal(new (string, int?)[] { ("hideBanner", AdPlacements.AppExit), ("showBanner", AdPlacements.Gameplay) }, o.Between(3.0, 3.5));
        Assert.False(o.Shown("dialogexit"));
    }

    [Fact]
    public void Coming_back_from_a_level_the_main_menu_shows_its_interstitial_before_the_banner()
    {
        // The run starts on the menu (first showing: banner only), plays a level and comes back from its pause panel.
        const string script = "0.3 click play\n1.0 click Level1\n15.0 click PlayButton\n16.0 key Escape down\n16.1 key Escape up\n16.5 click MainMenuBtn\n";
        var o = Play(script, 17.5, "--scene", "MainMenu", "--set", "Tank1=3");
        Assert.Equal(GameScenes.MainMenu, o.Scene);
        Assert.DoesNotContain(o.Between(0, 0.3), r => r.Item2 == AdPlacements.MainMenu && r.Item1 != "showBanner");
        var back = o.Between(16.5, 17.5).Where(r => r.Item2 == AdPlacements.MainMenu).ToArray();
        Assert.Equal(("isInterstitialReady", (int?)AdPlacements.MainMenu), back[0]);
        Assert.Equal(("showBanner", (int?)AdPlacements.MainMenu), back[^1]);
        // The interstitial was asked for, so the menu's hook knew the run came back from a game (the flag itself
        // lives in the run's host, which ends with the run).
    }

    [Fact]
    public void The_selection_asks_for_its_placement_and_the_loading_panel_for_the_loading_banner()
    {
        var o = Play("1.0 click Level2\n", 2.0, "--scene", "ModeSelection", "--set", "Tank1=3");
        Assert.Equal(GameScenes.ModeSelection, o.Scene);
        Assert.True(o.Shown("loading"));
        var opening = o.Between(0, 0.9);
        Assert.Contains(("isInterstitialReady", (int?)AdPlacements.SelectionScene), opening);
        Assert.Contains(("showBanner", (int?)AdPlacements.SelectionScene), opening);
        Assert.Equal(new (string, int?)[] { ("showBanner", AdPlacements.LoadingScene1) }, o.Between(1.0, 2.0).Where(r => r.Item1.EndsWith("Banner", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_privacy_panel_opens_from_the_main_menu_and_closes_by_its_cross()
    {
        var open = Play("0.5 click privacyButton\n", 1.0, "--scene", "MainMenu");
        Assert.True(open.Shown("scrollview"));
        Assert.True(open.Shown("crossbt"));
        Assert.False(open.Shown("privacyButton"));
        Assert.Equal(1, open.Count("privacyButton"));
        Assert.Contains(("hideBanner", (int?)AdPlacements.MainMenu), open.Between(0.5, 1.0));

        var closed = Play("0.5 click privacyButton\n1.0 click crossbt\n", 1.5, "--scene", "MainMenu");
        Assert.False(closed.Shown("scrollview"));
        Assert.True(closed.Shown("privacyButton"));
        Assert.Equal(new (string, int?)[] { ("showBanner", AdPlacements.MainMenu) }, closed.Between(1.0, 1.5));
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("JoystickButton1")]
    public void Escape_or_b_closes_the_privacy_panel_without_asking_to_exit(string key)
    {
        var o = Play($"0.5 click privacyButton\n1.0 key {key} down\n1.1 key {key} up\n", 1.5, "--scene", "MainMenu");
        Assert.False(o.Shown("scrollview"));
        Assert.True(o.Shown("privacyButton"));
        Assert.False(o.Shown("dialogexit"));
        Assert.True(o.Shown("play"));
    }

    [Fact]
    public void The_store_buttons_are_on_the_main_menu_once_each()
    {
        var o = Play("", 0.3, "--scene", "MainMenu");
        foreach (var name in new[] { "Rateus", "moregames", "OtherGame1", "OtherGame2", "OtherGame3", "OtherGame4", "privacyButton" })
        {
            Assert.True(o.Shown(name), name);
            Assert.Equal(1, o.Count(name));
        }
    }
}
