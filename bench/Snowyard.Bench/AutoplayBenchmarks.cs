using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Bench;

/// <summary>
/// The demonstration driver on level 31 headless: 600 frames (ten seconds) of its play, from the press of the
/// play button on, each frame the driver's look at the scene and then the frame itself. Divide by 600 for a frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12)]
public class AutoplayBenchmarks
{
    private const float Frame = 1f / 60f;
    private const int Frames = 600;

    private GameHost? _host;
    private Autoplay _driver = null!;
    private string _data = "";

    [IterationSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("snowyard-bench-autoplay-").FullName;
        _host = new GameHost(new GameHostOptions { DataFolder = _data });
        GlobalScripts.CurrLevelIndex = 31;
        GameScenes.Register(_host);
        _host.Scenes.LoadScene(GameScenes.GamePlayPosition);
        _host.Step(Frame);
        _driver = new Autoplay(_host);
        // Up to the play button and a little way into the drive, so the measured frames are frames of play.
        for (int i = 0; i < 60 * 6; i++)
        {
            _driver.BeforeFrame();
            _host.Step(Frame);
        }
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Description = "Autoplay level 31: 600 headless frames of the driver's play")]
    public bool Level31AutoplayFrames()
    {
        for (int i = 0; i < Frames && !_driver.Finished; i++)
        {
            _driver.BeforeFrame();
            _host!.Step(Frame);
        }
        return _driver.Finished;
    }
}
