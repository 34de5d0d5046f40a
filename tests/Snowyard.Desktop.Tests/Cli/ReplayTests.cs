using System.Text.Json;
using System.Text.RegularExpressions;
using Snowyard.Desktop.Cli;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Cli;

/// <summary>Recorded play replayed headless: the same result, progress and poses; a script that no longer fits says where.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Each run has a host of its own, so it starts from a fresh installation's blackboard, as a new process would.
    private JsonElement Run(string name, params string[] args)
    {
        string dump = Path.Combine(_dir, name + ".json");
        var err = new StringWriter();
        int code = Launcher.Run(args.Concat(new[] { "--headless", "--data-dir", Path.Combine(_dir, name), "--dump", dump, "--dump-objects" }).ToArray(), new StringWriter(), err);
        Assert.True(code == 0, err.ToString());
        return JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
    }

    private static string Frames(string script) => Regex.Match(script, @"--frames (\d+)").Groups[1].Value;

    private static IEnumerable<string> Log(JsonElement dump) => dump.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()!);

    [Theory]
    [InlineData(13)] // dig and load
    [InlineData(7)]  // a driving route
    [InlineData(20)] // forklift
    public void A_recorded_autoplay_replays_headless_to_the_same_result_progress_and_poses(int level)
    {
        string rec = Path.Combine(_dir, "play.txt");
        var played = Run("played", "--level", level.ToString(), "--autoplay", "--record", rec);
        string script = File.ReadAllText(rec);
        Assert.Contains($"--level {level} ", script);
        Assert.Contains("end success", script);
        Assert.Contains("click PlayButton", script);
        Assert.Matches(@"\n[0-9.]+ key W down\n|\n[0-9.]+ axis ", script);

        var replayed = Run("replayed", "--level", level.ToString(), "--input", rec, "--frames", Frames(script));
        Assert.Equal(played.GetProperty("frame").GetInt64(), replayed.GetProperty("frame").GetInt64());
        Assert.Equal(played.GetProperty("settings").GetRawText(), replayed.GetProperty("settings").GetRawText());
        Assert.Equal(played.GetProperty("globals").GetRawText(), replayed.GetProperty("globals").GetRawText());
        Assert.Equal(1, SettingsCount(replayed, BestTimes.StarsKey(level)));
        // Every object: where it is, how it is turned, whether it is shown (the success dialog among them).
        var a = played.GetProperty("objects").EnumerateArray().Select(o => o.GetRawText()).ToList();
        var b = replayed.GetProperty("objects").EnumerateArray().Select(o => o.GetRawText()).ToList();
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++) Assert.Equal(a[i], b[i]);
        Assert.Contains(replayed.GetProperty("objects").EnumerateArray(),
            o => o.GetProperty("name").GetString() == "successPanel" && o.GetProperty("activeSelf").GetBoolean());
        Assert.Contains("Replay kept to the recording.", Log(replayed));
    }

    private static int SettingsCount(JsonElement dump, string key) => dump.GetProperty("settings").TryGetProperty(key, out _) ? 1 : 0;

    [Fact]
    public void A_recording_that_no_longer_fits_its_level_plays_to_its_end_and_says_where_it_diverged()
    {
        string rec = Path.Combine(_dir, "play.txt");
        Run("played", "--level", "7", "--autoplay", "--record", rec);
        string script = File.ReadAllText(rec);

        // The level has changed since: here another course (level 9) stands in for it.
        var replayed = Run("replayed", "--level", "9", "--input", rec, "--frames", Frames(script));
        Assert.Equal(long.Parse(Frames(script)), replayed.GetProperty("frame").GetInt64());
        var diverged = Log(replayed).Where(l => l.StartsWith("Replay diverged at ", StringComparison.Ordinal)).ToList();
        var only = Assert.Single(diverged);
        Assert.Matches(@"^Replay diverged at [0-9.]+ s \(script line \d+\): ", only);
        Assert.DoesNotContain("Replay kept to the recording.", Log(replayed));
    }

    [Fact]
    public void Recording_a_replay_gives_the_same_script_back()
    {
        string first = Path.Combine(_dir, "first.txt"), second = Path.Combine(_dir, "second.txt");
        Run("played", "--level", "20", "--autoplay", "--record", first);
        string script = File.ReadAllText(first);
        Run("replayed", "--level", "20", "--input", first, "--frames", Frames(script), "--record", second);
        Assert.Equal(script, File.ReadAllText(second));
    }
}
