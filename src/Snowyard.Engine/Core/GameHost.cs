namespace Snowyard.Engine;

/// <summary>
/// Runs frames. The window, the headless runner and the tests all drive the game through <see cref="Step"/>,
/// so each sees exactly the same frame order.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static GameHost? _current;
    private readonly Dictionary<Type, object> _services = new();
    private bool _quit;
    private bool _quitRequested;

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        DataFolder = options.DataFolder;
        RethrowExceptions = options.RethrowExceptions;
        Log = new DiagnosticLog(options.DataFolder);
        if (options.FirstLogLine is { } first) Log.Info(first);
        Settings = new SettingsStore(options.DataFolder, Log);
        Lifecycle = new Lifecycle(this);
        Delayed = new DelayedCalls(this);
        Routines = new Routines(this);
        Scenes = new SceneManager(this);
        _current = this;
    }

    /// <summary>The host components talk to through the static facades (Time, Input, Log, SavedSettings).</summary>
    public static GameHost Current => _current ?? throw new InvalidOperationException("No game host has been created.");

    internal static GameHost? CurrentOrNull => _current;

    public string? DataFolder { get; }
    public bool RethrowExceptions { get; }
    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public SceneManager Scenes { get; }
    public DiagnosticLog Log { get; }
    public SettingsStore Settings { get; }
    internal Lifecycle Lifecycle { get; }
    internal DelayedCalls Delayed { get; }
    internal Routines Routines { get; }

    /// <summary>Number of delayed calls waiting (for diagnostics and tests).</summary>
    public int PendingDelayedCalls => Delayed.PendingCount;
    public int RunningRoutines => Routines.Count;

    /// <summary>Services a front end plugs in (audio backend, device services, …).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Makes this host the current one (when several exist, as in tests).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame of <paramref name="dt"/> seconds of real time.</summary>
    public void Step(float dt)
    {
        if (_quit) return;
        _current = this;
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        var clock = Clock;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = dt;
        clock.UnscaledTime += dt;
        float capped = MathF.Min(dt, clock.MaximumDeltaTime);
        clock.DeltaTime = capped * clock.TimeScale;
        clock.Time += clock.DeltaTime;
        Input.BeginFrame();

        // 1. A load requested last frame takes effect.
        Scenes.ApplyPending();
        var scene = Scenes.ActiveScene;

        // 2. New behaviours join; those enabled since last frame start.
        Lifecycle.JoinAndStart();
        var systems = scene.Systems;
        for (int i = 0; i < systems.Count; i++) systems[i].BeginFrame();

        // 3. Fixed steps of scaled time.
        if (clock.TimeScale > 0f)
        {
            clock.FixedAccumulator += clock.DeltaTime;
            float step = clock.FixedDeltaTime;
            // A little slack so 0.02 + 0.02 + ... does not drop a step to rounding.
            while (clock.FixedAccumulator >= step - 1e-6)
            {
                clock.FixedAccumulator -= step;
                clock.InFixedStep = true;
                try
                {
                    Lifecycle.RunFixedUpdate();
                    for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(step);
                }
                finally { clock.InFixedStep = false; }
            }
        }

        // 4. Per-frame callbacks.
        Lifecycle.RunUpdate();

        // 5. Delayed calls and routines.
        Delayed.RunDue();
        Routines.Resume();

        // 6. Late per-frame callbacks.
        Lifecycle.RunLateUpdate();

        // 7. End of frame.
        Lifecycle.EndOfFrame();
        Scenes.UpdateBackgroundProgress();
        Settings.Tick(clock.UnscaledTime);
        if (_quitRequested) Quit();
    }

    /// <summary>Asks the application to end when the current frame has finished (the window then closes).</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    public bool HasQuit => _quit;

    /// <summary>Application quit: quit callbacks, then the scene is torn down and settings are flushed.</summary>
    public void Quit()
    {
        if (_quit) return;
        _current = this;
        Lifecycle.RunApplicationQuit();
        Scenes.UnloadAll();
        _quit = true;
        Settings.Flush();
        Log.Flush();
    }

    public void Dispose()
    {
        Quit();
        Settings.Dispose();
        Log.Dispose();
        if (_current == this) _current = null;
    }
}
