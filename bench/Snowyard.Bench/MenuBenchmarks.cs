using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Bench;

/// <summary>One headless frame of the main menu and of the level selection (nothing pressed), in steady state.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class MenuBenchmarks
{
    private const float Frame = 1f / 60f;
    private GameHost? _host;

    [Params(GameScenes.MainMenuPosition, GameScenes.ModeSelectionPosition)]
    public int Scene;

    [GlobalSetup]
    public void Setup()
    {
        VehicleSceneManager.RegisterPlayerVehicle(null);
        _host = new GameHost();
        _host.Settings.SetInt(SavedKeys.Tank1, 14);
        GameScenes.Register(_host);
        _host.Scenes.LoadScene(Scene);
        _host.Run(2f, Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Description = "Menu scene: one headless frame (1/60 s)")]
    public void MenuFrame() => _host!.Step(Frame);
}

/// <summary>
/// The main thread while the gameplay scene loads behind the selection's bar: a frame while the worker
/// builds, the frame the built scene goes live in, and the level's first frame after it. The longest of
/// these is the longest frame of a load.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class LoadingBenchmarks
{
    private const float Frame = 1f / 60f;
    private GameHost? _host;
    private MissionOneSelection? _selection;

    private void Pick()
    {
        _host?.Dispose();
        VehicleSceneManager.RegisterPlayerVehicle(null);
        _host = new GameHost();
        GlobalScripts.CurrLevelIndex = 0;
        _host.Settings.SetInt(SavedKeys.Tank1, LevelTable.LevelCount);
        GameScenes.Register(_host);
        _host.Scenes.LoadScene(GameScenes.ModeSelectionPosition);
        _host.Run(0.5f, Frame);
        _selection = _host.Scenes.ActiveScene.FindObjectOfType<MissionOneSelection>()!;
        _selection.levels(13);
        _host.Step(Frame); // the panel shows; the next frame starts the build
    }

    private void UntilActivationAllowed()
    {
        while (_selection!.CurrentLoad is not { AllowSceneActivation: true })
        {
            if (_host!.Scenes.IsBuildingInBackground) _host.Scenes.WaitForBackgroundBuild(TimeSpan.FromMinutes(1));
            _host.Step(Frame);
        }
    }

    [IterationSetup(Target = nameof(FrameWhileBuilding))]
    public void SetupBuilding()
    {
        Pick();
        _host!.Step(Frame); // the build is under way on the worker now
    }

    [Benchmark(Description = "Selection frame while the gameplay scene builds on the worker")]
    public void FrameWhileBuilding() => _host!.Step(Frame);

    [IterationSetup(Target = nameof(ActivationFrame))]
    public void SetupActivation()
    {
        Pick();
        UntilActivationAllowed();
    }

    [Benchmark(Description = "The frame the built gameplay scene goes live in")]
    public void ActivationFrame() => _host!.Step(Frame);

    [IterationSetup(Target = nameof(FirstLevelFrame))]
    public void SetupFirstFrame()
    {
        Pick();
        UntilActivationAllowed();
        _host!.Step(Frame);
    }

    [Benchmark(Description = "The level's first frame after it went live (its components start)")]
    public void FirstLevelFrame() => _host!.Step(Frame);

    [IterationCleanup]
    public void IterationCleanup()
    {
        if (_host?.Scenes.ActiveScene.Name != GameScenes.GamePlay && _selection?.CurrentLoad is { AllowSceneActivation: true })
            throw new InvalidOperationException("the load did not go live");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        VehicleSceneManager.RegisterPlayerVehicle(null);
    }
}
