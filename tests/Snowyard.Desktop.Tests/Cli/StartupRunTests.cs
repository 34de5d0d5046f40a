using System.Text.Json;
using Snowyard.Desktop.Cli;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Cli;

/// <summary>Headless runs of the start-up scene and the ads journal, as a script would check them.</summary>
public sealed class StartupRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-startup-").FullName;

    // Each run has a host of its own: a fresh blackboard and privacy text, as a new process would have.
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private JsonElement Run(string name, string data, params string[] args)
    {
        string dump = Path.Combine(_dir, name + ".json");
        var err = new StringWriter();
        int code = Launcher.Run(args.Concat(new[] { "--headless", "--data-dir", Path.Combine(_dir, data), "--dump", dump }).ToArray(), new StringWriter(), err);
        Assert.True(code == 0, err.ToString());
        return JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
    }

    private string Script(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static string Scene(JsonElement dump) => dump.GetProperty("scene").GetProperty("name").GetString()!;

    [Fact]
    public void A_first_run_that_ticks_and_agrees_reaches_the_menu_six_seconds_later_and_a_second_run_six_seconds_after_start()
    {
        string consent = Script("consent.txt", "1.0 click tickbutton\n1.5 click consentokbutton\n");
        var before = Run("first-before", "a", "--input", consent, "--seconds", "7.45");
        Assert.Equal(GameScenes.Splash, Scene(before));
        Assert.Equal(1, before.GetProperty("settings").GetProperty("ConsentAd").GetInt32());
        var first = Run("first", "b", "--input", consent, "--seconds", "7.55");
        Assert.Equal(GameScenes.MainMenu, Scene(first));
        Assert.DoesNotContain(first.GetProperty("log").EnumerateArray(), l => l.GetProperty("text").GetString()!.StartsWith("Input script"));

        var second = Run("second", "b", "--seconds", "5.95", "--dump-objects");
        Assert.Equal(GameScenes.Splash, Scene(second));
        Assert.DoesNotContain(second.GetProperty("objects").EnumerateArray(),
            o => o.GetProperty("name").GetString() == "consentad_untickpanel" && o.GetProperty("activeInHierarchy").GetBoolean());
        Assert.Equal(GameScenes.MainMenu, Scene(Run("second-after", "b", "--seconds", "6.05")));
    }

    [Fact]
    public void The_dump_journal_shows_the_pause_placements_of_a_level()
    {
        string pause = Script("pause.txt", "1.0 click PlayButton\n3.0 key Escape down\n3.1 key Escape up\n");
        var dump = Run("pause", "c", "--level", "13", "--input", pause, "--seconds", "3.5");
        var ads = dump.GetProperty("ads").EnumerateArray()
            .Select(a => (Op: a.GetProperty("operation").GetString(), Placement: a.GetProperty("placement").ValueKind == JsonValueKind.Null ? (int?)null : a.GetProperty("placement").GetInt32(),
                Time: a.GetProperty("time").GetDouble()))
            .ToList();
        Assert.Equal("initialize", ads[0].Op);
        Assert.Contains(ads, a => a.Op == "showBanner" && a.Placement == AdPlacements.Gameplay && a.Time < 1.1);
        var paused = ads.Where(a => a.Time >= 3.0).Select(a => (a.Op, a.Placement)).ToList();
        Assert.Equal(new (string?, int?)[] { ("isInterstitialReady", 6), ("showInterstitial", 6), ("loadInterstitial", null), ("showBanner", 6) }, paused);
        Assert.True(ads.Zip(ads.Skip(1)).All(p => p.First.Time <= p.Second.Time), "the journal is in time order");
    }
}
