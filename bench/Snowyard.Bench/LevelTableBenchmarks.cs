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

    [GlobalSetup]
    public void Setup()
    {
        var table = LevelTable.Load(LevelTable.DefaultFolder);
        if (table.Problems.Count > 0) throw new InvalidOperationException(table.Problems[0].ToString());
        _levels = Enumerable.Range(0, LevelTable.LevelCount).Select(i => table[i]!).ToArray();
    }

    [Benchmark]
    public int LoadAndCheckAllLevels()
    {
        var table = LevelTable.Load(LevelTable.DefaultFolder);
        if (table.Problems.Count > 0) throw new InvalidOperationException(table.Problems[0].ToString());
        return table.Problems.Count;
    }

    [Benchmark]
    public int LayoutCheckOfAllLevels()
    {
        var problems = new List<LevelProblem>();
        for (int i = 0; i < _levels.Length; i++) LevelLayout.Check(LevelTable.FileName(i), _levels[i], problems);
        return problems.Count;
    }
}
