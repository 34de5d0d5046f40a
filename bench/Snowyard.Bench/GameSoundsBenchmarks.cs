using BenchmarkDotNet.Attributes;
using Snowyard.Game;

namespace Snowyard.Bench;

/// <summary>Start-up cost of synthesising every game sound (the game does this once per process).</summary>
[MemoryDiagnoser]
public class GameSoundsBenchmarks
{
    [Benchmark]
    public int BuildAllSounds() => GameSounds.Build().Count;
}
