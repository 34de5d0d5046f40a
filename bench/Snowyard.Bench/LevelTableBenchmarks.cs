using BenchmarkDotNet.Attributes;
using Snowyard.Game;

namespace Snowyard.Bench;

/// <summary>
/// Reading and checking every level file, as the game does once at start and --check-levels does: the whole
/// check (format, limits and layout) and the layout check on its own.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelTableBenchmarks
{
    private LevelFile[] _levels = [];
    private string _coinFolder = "";
    private string _coinText = "";

    [GlobalSetup]
    public void Setup()
    {
        var table = LevelTable.Load(LevelTable.DefaultFolder);
        if (table.Problems.Count > 0) throw new InvalidOperationException(table.Problems[0].ToString());
        _levels = Enumerable.Range(0, LevelTable.LevelCount).Select(i => table[i]!).ToArray();

        // The game's own levels with level 7 given ten thousand coins (a file over the size cap), and the same
        // text handed to the reader straight (over the count cap).
        _coinFolder = Directory.CreateTempSubdirectory("snowyard-bench-coins-").FullName;
        foreach (var f in Directory.EnumerateFiles(LevelTable.DefaultFolder, "*.json")) File.Copy(f, Path.Combine(_coinFolder, Path.GetFileName(f)));
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(_coinFolder, LevelTable.FileName(7))))!.AsObject();
        var coins = new System.Text.Json.Nodes.JsonArray();
        for (int i = 0; i < 10_000; i++) coins.Add(new System.Text.Json.Nodes.JsonObject { ["x"] = i % 40 - 20, ["z"] = i % 30 - 15 });
        json["pickups"] = coins;
        _coinText = json.ToJsonString();
        File.WriteAllText(Path.Combine(_coinFolder, LevelTable.FileName(7)), _coinText);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_coinFolder, recursive: true);

    [Benchmark]
    public int LoadAndCheckAllLevels()
    {
        var table = LevelTable.Load(LevelTable.DefaultFolder);
        if (table.Problems.Count > 0) throw new InvalidOperationException(table.Problems[0].ToString());
        return table.Problems.Count;
    }

    /// <summary>All levels, one of them with ten thousand coins: refused unread by its size.</summary>
    [Benchmark]
    public int LoadWithALevelOfTenThousandCoins()
    {
        var table = LevelTable.Load(_coinFolder);
        if (table[7] is not null || table.Problems.Count != 1) throw new InvalidOperationException("the coin level was not refused");
        return table.Problems.Count;
    }

    /// <summary>The ten-thousand-coin text read straight: refused by the count cap before a coin is read.</summary>
    [Benchmark]
    public int ParseTenThousandCoins()
    {
        var problems = new List<LevelProblem>();
        if (LevelTable.Parse(LevelTable.FileName(7), _coinText, problems) is not null) throw new InvalidOperationException("the coins were read");
        return problems.Count;
    }

    [Benchmark]
    public int LayoutCheckOfAllLevels()
    {
        var problems = new List<LevelProblem>();
        for (int i = 0; i < _levels.Length; i++) LevelLayout.Check(LevelTable.FileName(i), _levels[i], problems);
        return problems.Count;
    }
}
