namespace Snowyard.Engine;

/// <summary>The build list of scenes and loading by name or position.</summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<SceneDefinition> _build = new();
    private SceneLoad? _pendingImmediate;
    private SceneLoad? _background;

    internal SceneManager(GameHost host)
    {
        _host = host;
        ActiveScene = new Scene("(none)", -1) { Host = host };
        ActiveScene.GetSystem<UiEvents>();
    }

    public Scene ActiveScene { get; private set; }
    public int SceneCountInBuild => _build.Count;
    public IReadOnlyList<SceneDefinition> BuildList => _build;

    /// <summary>Fires on the main thread right after a new scene went live.</summary>
    public event Action<Scene>? SceneLoaded;

    public void AddToBuild(SceneDefinition definition) => _build.Add(definition);

    public int IndexOf(string name)
    {
        for (int i = 0; i < _build.Count; i++)
            if (string.Equals(_build[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>Replaces the current scene when the current frame ends (letter case of the name is ignored).</summary>
    public void LoadScene(string name) => LoadScene(Require(name));

    public void LoadScene(int buildIndex)
    {
        var def = Definition(buildIndex);
        // The newest request wins: a background build still under way is dropped.
        _background = null;
        _pendingImmediate = new SceneLoad(def, buildIndex);
        ActiveScene.IsBeingReplaced = true;
    }

    /// <summary>Builds the scene off the main thread; the live scene is untouched until activation.</summary>
    public SceneLoad LoadSceneAsync(string name) => LoadSceneAsync(Require(name));

    public SceneLoad LoadSceneAsync(int buildIndex)
    {
        var def = Definition(buildIndex);
        var load = new SceneLoad(def, buildIndex);
        // Behind the gate the build waits, unstarted, until ReleaseBackgroundBuild runs it. The physics shapes are
        // built with the scene, so the frame it goes live in stays short.
        load.Task = GateBackgroundBuilds
            ? new Task<Scene>(() => BuildAndPrepare(def, buildIndex))
            : Task.Run(() => BuildAndPrepare(def, buildIndex));
        // The newest request wins: an earlier immediate load or background build is dropped.
        _pendingImmediate = null;
        _background = load;
        ActiveScene.IsBeingReplaced = true;
        return load;
    }

    /// <summary>
    /// While set, background builds do not start on their own: each waits until
    /// <see cref="ReleaseBackgroundBuild"/> runs it, so a test steps a load frame by frame, never racing it.
    /// </summary>
    public bool GateBackgroundBuilds { get; set; }

    /// <summary>Runs the gated background build to its end on the calling thread; false when none is waiting.</summary>
    public bool ReleaseBackgroundBuild()
    {
        if (_background?.Task is not { Status: TaskStatus.Created } task) return false;
        task.RunSynchronously(TaskScheduler.Default);
        return true;
    }

    private int Require(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"No scene named \"{name}\" in the build list.", nameof(name));
        return i;
    }

    private SceneDefinition Definition(int index)
    {
        if (index < 0 || index >= _build.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene at build position {index} (the build has {_build.Count}).");
        return _build[index];
    }

    private Scene BuildAndPrepare(SceneDefinition def, int index)
    {
        // On the worker this host is the current one while it builds, so the builders' facades (saved settings,
        // the game's per-host state) are this host's and no other's.
        var was = GameHost.Swap(_host);
        try
        {
            var scene = BuildDetached(def, index);
            PhysicsWorld.Prepare(scene);
            return scene;
        }
        finally { GameHost.Swap(was); }
    }

    private static Scene BuildDetached(SceneDefinition def, int index)
    {
        var scene = new Scene(def.Name, index);
        var previous = Scene.Building;
        Scene.Building = scene;
        try { def.Build(scene); }
        finally { Scene.Building = previous; }
        return scene;
    }

    /// <summary>Step 1 of a frame: a requested load takes effect.</summary>
    internal void ApplyPending()
    {
        if (_pendingImmediate is { } immediate)
        {
            _pendingImmediate = null;
            Scene built;
            try { built = BuildDetached(immediate.Definition, immediate.Index); }
            catch (Exception e)
            {
                _host.Log.Error($"Scene \"{immediate.Definition.Name}\" failed to build: {e.Message}");
                if (_host.RethrowExceptions) throw;
                return;
            }
            Activate(built);
            immediate.Progress = 1f;
            immediate.IsDone = true;
            return;
        }

        if (_background is not { } bg || bg.Task is null) return;
        if (!bg.Task.IsCompleted) { bg.Progress = 0f; return; }
        if (bg.Task.IsFaulted)
        {
            _background = null;
            _host.Log.Error($"Scene \"{bg.SceneName}\" failed to build: {bg.Task.Exception?.GetBaseException().Message}");
            if (_host.RethrowExceptions) throw bg.Task.Exception!.GetBaseException();
            return;
        }
        bg.Progress = 0.9f;
        // Activation allowed during the last frame: the scene goes live now, at the start of this one.
        if (!bg.AllowSceneActivation) return;
        _background = null;
        Activate(bg.Task.Result);
        bg.Progress = 1f;
        bg.IsDone = true;
    }

    /// <summary>End of a frame: a finished background build shows 0.9 until it is activated.</summary>
    internal void UpdateBackgroundProgress()
    {
        if (_background is { Task.IsCompletedSuccessfully: true } bg) bg.Progress = 0.9f;
    }

    /// <summary>True while a background build is still running (tests wait on it).</summary>
    public bool IsBuildingInBackground => _background is { Task.IsCompleted: false };

    /// <summary>True while a scene load has been asked for and has not gone live yet.</summary>
    public bool IsLoadPending => _pendingImmediate is not null || _background is not null;

    /// <summary>Blocks until the background build (if any) has finished building; it still activates on a frame.</summary>
    public void WaitForBackgroundBuild(TimeSpan timeout)
    {
        if (_background?.Task is not { } task) return;
        if (task.Status == TaskStatus.Created) throw new InvalidOperationException("The background build is held at the gate; release it with ReleaseBackgroundBuild.");
        task.Wait(timeout);
    }

    private void Activate(Scene next)
    {
        var old = ActiveScene;
        old.IsUnloading = true;
        _host.Settings.BeginSave(); // written by the store's worker; the frame does not wait for the disk
        _host.Delayed.DropScene(old);
        _host.Routines.DropScene(old);
        _host.Lifecycle.DestroyScene(old);
        old.DisposeSystems();
        old.Host = null;

        next.Host = _host;
        ActiveScene = next;
        next.GetSystem<UiEvents>(); // every live scene takes pointer input
        foreach (var root in next.RootObjects.ToArray()) _host.Lifecycle.Wake(root);
        _host.Log.Info($"Scene \"{next.Name}\" loaded");
        SceneLoaded?.Invoke(next);
    }

    /// <summary>Drops the current scene at shutdown: every object is disabled and destroyed.</summary>
    internal void UnloadAll()
    {
        var old = ActiveScene;
        old.IsUnloading = true;
        _host.Delayed.DropScene(old);
        _host.Routines.DropScene(old);
        _host.Lifecycle.DestroyScene(old);
        old.DisposeSystems();
    }
}
