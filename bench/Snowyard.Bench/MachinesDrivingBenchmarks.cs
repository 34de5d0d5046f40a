using BenchmarkDotNet.Attributes;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Bench;

/// <summary>
/// Every machine of a level driving at once: level 3's excavator, dump truck and wheel loader each circle at full
/// lock on their springs (the loader on the player's keys, the other two on their pedals and steering), and one
/// frame of exactly one physics step is timed — the machines' wheel casts, spring and tyre forces, the load
/// centres, the step and its reports, with the rest of the frame's game logic.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MachinesDrivingBenchmarks
{
    private const int Level = 3;
    private const float Step = 0.02f;

    private GameHost _host = null!;
    private TimeController _timer = null!;
    private VehicleController[] _others = [];
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("snowyard-bench-machines-").FullName;
        VehicleSceneManager.RegisterPlayerVehicle(null);
        _host = new GameHost(new GameHostOptions { DataFolder = _data });
        GlobalScripts.CurrLevelIndex = Level;
        GameScenes.Register(_host);
        _host.Scenes.LoadScene(GameScenes.GamePlayPosition);
        _host.Run(4f, 1f / 60f);
        var play = _host.Scenes.ActiveScene.Find("PlayButton") ?? throw new InvalidOperationException("no play button");
        if (!UiEvents.Click(play)) throw new InvalidOperationException("the play button cannot be clicked");
        _host.Run(3f, 1f / 60f);
        var scene = _host.Scenes.ActiveScene;
        _timer = scene.FindObjectOfType<TimeController>() ?? throw new InvalidOperationException("no level clock");
        var m = ExcavatorManager.instance ?? throw new InvalidOperationException("no level set-up");
        _others = [m.Excavator.GetComponent<VehicleController>()!, m.truck.GetComponent<VehicleController>()!];
        foreach (var v in _others) v.CanControl = true;
        _host.Input.SetKey(KeyCode.W, true);
        _host.Input.SetKey(KeyCode.D, true);
        for (int i = 0; i < 300; i++) Frame();
        var loader = m.Loader!.GetComponent<VehicleController>()!;
        foreach (var v in new[] { loader, _others[0], _others[1] })
            if (v.Speed < 3f || v.Wheels.Exists(w => !w.IsGrounded))
                throw new InvalidOperationException($"{v.Name} is not driving ({v.Speed:F1} km/h)");
        if (_host.Clock.TimeScale != 1f || scene.Find("failedPanel") is not null)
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

    private void Frame()
    {
        if (_timer.timeToCompleteLevel < 30f) _timer.timeToCompleteLevel = 130f;
        for (int i = 0; i < _others.Length; i++)
        {
            var v = _others[i];
            v.Input = new VehicleInput(v.Speed < 8f ? 1f : 0f, 0f, 1f);
        }
        _host.Step(Step);
    }

    [Benchmark(Description = "Level 3: a frame of one physics step, all three machines driving")]
    public void AllMachinesDriving() => Frame();
}
