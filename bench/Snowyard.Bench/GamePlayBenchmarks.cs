using BenchmarkDotNet.Attributes;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Bench;

/// <summary>
/// The gameplay scene headless: one frame of level 13 (logic and physics, no drawing) in steady state, and
/// building the scene (its definition run and the first frame that activates it).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GamePlayBenchmarks
{
    private const float Frame = 1f / 60f;

    private GameHost? _frameHost;
    private GameHost? _buildHost;
    private TimeController _timer = null!;
    private string _data = "";

    private static GameHost NewHost(string data)
    {
        VehicleSceneManager.RegisterPlayerVehicle(null);
        var host = new GameHost(new GameHostOptions { DataFolder = data });
        GlobalScripts.CurrLevelIndex = 13;
        GameScenes.Register(host);
        return host;
    }

    private static void Click(GameHost host, string name)
    {
        var go = host.Scenes.ActiveScene.Find(name) ?? throw new InvalidOperationException($"\"{name}\" is not shown");
        if (!UiEvents.Click(go)) throw new InvalidOperationException($"\"{name}\" cannot be clicked");
    }

    private void Begin()
    {
        _data = Directory.CreateTempSubdirectory("snowyard-bench-gameplay-").FullName;
    }

    [GlobalSetup(Target = nameof(Level13Frame))]
    public void SetupFrame()
    {
        Begin();
        var host = _frameHost = NewHost(_data);
        host.Scenes.LoadScene(GameScenes.GamePlayPosition);
        host.Run(4f, Frame); // the play button is usable once the mission statement has had its time
        Click(host, "PlayButton");
        Click(host, "StartOk");
        // A few seconds of play: the camera swing has run, every component has started, lists are compacted.
        host.Run(4f, Frame);
        _timer = host.Scenes.ActiveScene.FindObjectOfType<TimeController>() ?? throw new InvalidOperationException("no level clock");
        // Measure play, not a paused or finished level.
        if (host.Clock.TimeScale != 1f || GlobalScripts.OnRCC || host.Scenes.ActiveScene.Find("failedPanel") is not null)
            throw new InvalidOperationException("level 13 is not being played after the set-up");
    }

    [GlobalSetup(Target = nameof(BuildScene))]
    public void SetupBuild()
    {
        Begin();
        _buildHost = NewHost(_data);
        _buildHost.Scenes.LoadScene(GameScenes.GamePlayPosition);
        _buildHost.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _frameHost?.Dispose();
        _buildHost?.Dispose();
        VehicleSceneManager.RegisterPlayerVehicle(null);
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Description = "GamePlay level 13: one headless frame (1/60 s) in play")]
    public void Level13Frame()
    {
        // The level's five minutes would run out over a long measurement: the clock is wound back, so every
        // measured frame is a frame of play.
        if (_timer.timeToCompleteLevel < 30f) _timer.timeToCompleteLevel = 290f;
        _frameHost!.Step(Frame);
    }

    [Benchmark(Description = "GamePlay level 13: build and activate the scene (LoadScene + first Step)")]
    public void BuildScene()
    {
        _buildHost!.Scenes.LoadScene(GameScenes.GamePlayPosition);
        _buildHost.Step(Frame);
    }
}
