using BenchmarkDotNet.Attributes;
using Snowyard.Game;

namespace Snowyard.Bench;

/// <summary>Reading and checking every level file, as the game does once at start and --check-levels does.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelTableBenchmarks
{
    [Benchmark]
    public int LoadAndCheckAllLevels()
    {
        var table = LevelTable.Load(LevelTable.DefaultFolder);
        if (table.Problems.Count > 0) throw new InvalidOperationException(table.Problems[0].ToString());
        return table.Problems.Count;
    }
}
