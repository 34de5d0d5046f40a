using System.Collections.Concurrent;
using System.Text.Json;
using Snowyard.Desktop.Cli;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Autoplay;

/// <summary>
/// Every level the demonstration driver plays from the command line, played to its end once for all the tests
/// that look at such a play (the drive, course, forklift and loading-level checks), each run on a headless host
/// of its own and all of them side by side. Every run is the same command: the level, --autoplay, the progress
/// the level needs, a coin total of 30 and a dump with the objects.
/// </summary>
public sealed class LevelPlays : IDisposable
{
    public const int StartCoins = 30;

    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-plays-").FullName;
    private readonly ConcurrentDictionary<int, Lazy<Play>> _plays = new();

    /// <summary>One play: the exit code, and the dump (log, settings, objects, time) once the run ended.</summary>
    public sealed record Play(int Code, JsonElement Root)
    {
        public IEnumerable<string> Log => Root.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()!);

        public bool Shown(string name) => Root.GetProperty("objects").EnumerateArray().Any(o =>
            o.GetProperty("name").GetString() == name && o.GetProperty("activeInHierarchy").GetBoolean());
    }

    /// <summary>The levels some test reads a play of.</summary>
    public static IEnumerable<int> Played() => Enumerable.Range(0, LevelTable.LevelCount).Where(i => LevelTable.Shared[i] is { } f
        && (f.Kind is not (LevelKind.DigLoad or LevelKind.Tip) || i is 14 or 17 or 18 || f.Route.Length + f.Pickups.Length > 0));

    public LevelPlays()
    {
        // Side by side: hosts on different threads share nothing, so the plays take as long as the longest few. Half
        // the machine is left to the other tests (the window tests draw on the processor).
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.ForEach(Played(), options, level => _ = Of(level));
    }

    /// <summary>The play of a level (played now if it was not among the levels played at the start).</summary>
    public Play Of(int level) => _plays.GetOrAdd(level, l => new Lazy<Play>(() => Run(l))).Value;

    private Play Run(int level)
    {
        string dump = Path.Combine(_dir, $"level{level}.json");
        int code = Launcher.Run(new[] { "--headless", "--level", level.ToString(), "--autoplay", "--set", $"Tank1={level + 1}",
            "--set", $"coinsreward={StartCoins}", "--data-dir", Path.Combine(_dir, $"data{level}"), "--dump", dump, "--dump-objects" },
            TextWriter.Null, TextWriter.Null);
        using var doc = code == 0 ? JsonDocument.Parse(File.ReadAllText(dump)) : JsonDocument.Parse("{}");
        return new Play(code, doc.RootElement.Clone());
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The test classes that read the shared plays.</summary>
[CollectionDefinition(Name)]
public sealed class LevelPlaysCollection : ICollectionFixture<LevelPlays>
{
    public const string Name = "Level plays";
}
