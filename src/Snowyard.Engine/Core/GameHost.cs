namespace Snowyard.Engine;

/// <summary>
/// Runs frames. The window, the headless runner and the tests all drive the game through <see cref="Step"/>,
/// so each sees exactly the same frame order.
/// </summary>
public sealed class GameHost : IDisposable
{
    // The host running on this thread, as SynchronizationContext.Current is the context: set by the constructor,
    // MakeCurrent, each Step and Quit, and by the background build worker while it builds for this host. Two hosts
    // on two threads never see each other through the static facades.
    [ThreadStatic] private static GameHost? _current;
    private static int _slotCount;
    private readonly Dictionary<Type, object> _services = new();
    private object?[] _slots = new object?[8];
    private readonly object _slotLock = new();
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

    /// <summary>
    /// The host running on this thread, which components talk to through the static facades (Time, Input, Log,
    /// SavedSettings, Physics, GameObject.Find…).
    /// </summary>
    public static GameHost Current => _current ?? throw new InvalidOperationException("No game host runs on this thread.");

    /// <summary>The host running on this thread, or null.</summary>
    public static GameHost? CurrentOrNull => _current;

    /// <summary>Makes <paramref name="host"/> current on this thread and returns the one that was.</summary>
    internal static GameHost? Swap(GameHost? host)
    {
        var was = _current;
        _current = host;
        return was;
    }

    /// <summary>A new slot index for <see cref="HostSlot{T}"/>; each slot is made once per process.</summary>
    internal static int AllocateSlot() => Interlocked.Increment(ref _slotCount) - 1;

    internal object? Slot(int index)
    {
        var slots = Volatile.Read(ref _slots);
        return index < slots.Length ? slots[index] : null;
    }

    internal T FillSlot<T>(int index, Func<GameHost, T> create) where T : class
    {
        // Once per host and slot; the lock covers the background build worker asking at the same time.
        lock (_slotLock)
        {
            if (Slot(index) is T made) return made;
            var value = create(this);
            var slots = _slots;
            if (index >= slots.Length)
            {
                var grown = new object?[Math.Max(index + 1, slots.Length * 2)];
                Array.Copy(slots, grown, slots.Length);
                slots = grown;
            }
            slots[index] = value;
            Volatile.Write(ref _slots, slots);
            return value;
        }
    }

    /// <summary>Terrains enabled in this host's scenes, oldest first (<see cref="Terrain.ActiveTerrain"/>).</summary>
    internal List<Terrain> Terrains { get; } = new();

    /// <summary>Enabled cameras of this host (<see cref="Camera.AllCameras"/>).</summary>
    internal List<Camera> Cameras { get; } = new();

    /// <summary>Live particle emitters of this host (<see cref="ParticleEmitter.All"/>).</summary>
    internal List<ParticleEmitter> Particles { get; } = new();

    /// <summary>The master volume and the bus volumes (<see cref="AudioListener"/>).</summary>
    internal float ListenerVolume { get; set; } = 1f;
    internal float[] BusVolumes { get; } = { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f };

    /// <summary>Gravity of the physics worlds this host makes from now on (<see cref="Physics.Gravity"/>).</summary>
    public System.Numerics.Vector3 DefaultGravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether this run is a development build (<see cref="Log.IsDevelopmentBuild"/>).</summary>
    public bool IsDevelopmentBuild { get; set; } = Snowyard.Engine.Log.BuiltForDevelopment;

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
