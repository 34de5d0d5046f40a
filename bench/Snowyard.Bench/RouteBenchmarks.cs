using BenchmarkDotNet.Attributes;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Bench;

/// <summary>
/// The busiest course headless (level 31: the most gates, walls and traffic cars of a single level): one frame of
/// play with the traffic driving, the coins turning and the big truck rolling down its course; and the same frame
/// with a pickup every 40 frames, so the pickup effects and the coin counter's steps are part of the steady state.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RouteBenchmarks
{
    private const float Frame = 1f / 60f;
    private const int Level = 31;

    private GameHost _host = null!;
    private TimeController _timer = null!;
    private GameObject _machine = null!;
    private GameObject _gate = null!;
    private int _frame;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("snowyard-bench-route-").FullName;
        VehicleSceneManager.RegisterPlayerVehicle(null);
        _host = new GameHost(new GameHostOptions { DataFolder = _data });
        GlobalScripts.CurrLevelIndex = Level;
        GameScenes.Register(_host);
        _host.Scenes.LoadScene(GameScenes.GamePlayPosition);
        _host.Run(4f, Frame);
        var play = _host.Scenes.ActiveScene.Find("PlayButton") ?? throw new InvalidOperationException("no play button");
        if (!UiEvents.Click(play)) throw new InvalidOperationException("the play button cannot be clicked");
        _host.Run(3f, Frame);
        var scene = _host.Scenes.ActiveScene;
        _timer = scene.FindObjectOfType<TimeController>() ?? throw new InvalidOperationException("no level clock");
        _machine = ExcavatorManager.instance?.currentplayer ?? throw new InvalidOperationException("no machine");
        _gate = scene.Find("Course/Waypoints/Pickup0") ?? throw new InvalidOperationException("no gate");
        // The machine creeps forward; the measured frames are frames of play.
        _host.Input.SetKey(KeyCode.W, true);
        _host.Run(2f, Frame);
        _host.Input.SetKey(KeyCode.W, false);
        if (_host.Clock.TimeScale != 1f || scene.Find("failedPanel") is not null || scene.Find("successPanel") is not null)
            throw new InvalidOperationException($"level {Level} is not being played after the set-up");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        VehicleSceneManager.RegisterPlayerVehicle(null);
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    internal GameHost Host => _host;

    private void KeepPlaying()
    {
        if (_timer.timeToCompleteLevel < 30f) _timer.timeToCompleteLevel = 130f;
    }

    [Benchmark(Description = "Level 31 course: one headless frame (1/60 s) in play")]
    public void CourseFrame()
    {
        KeepPlaying();
        _host.Step(Frame);
    }

    [Benchmark(Description = "Level 31 course: one headless frame with a pickup every 40 frames")]
    public void CourseFrameWithPickups()
    {
        KeepPlaying();
        if (++_frame % 40 == 0)
        {
            // The gate is shown again round the machine: its volume reports a fresh entry in the next step.
            _gate.SetActive(false);
            _gate.Transform.Position = _machine.Transform.Position;
            _gate.SetActive(true);
        }
        _host.Step(Frame);
    }
}
