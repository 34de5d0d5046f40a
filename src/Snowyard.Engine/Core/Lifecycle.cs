namespace Snowyard.Engine;

/// <summary>
/// Keeps the per-phase call lists and runs the life-cycle callbacks. Lists only grow at the start of a
/// frame, so anything created or enabled during a frame joins the next frame's order.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameHost _host;
    private readonly List<Behaviour> _fixed = new();
    private readonly List<Behaviour> _update = new();
    private readonly List<Behaviour> _late = new();
    private readonly List<Behaviour> _quit = new();
    private readonly List<Behaviour> _pendingJoin = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<Behaviour> _joining = new();
    private readonly List<Behaviour> _merged = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private long _sequence;
    private int _suspended;
    private bool _listsDirty;

    public Lifecycle(GameHost host) => _host = host;

    public void Suspend() => _suspended++;
    public void Resume() => _suspended--;

    private bool IsLive(GameObject go) => go.Scene.Host == _host && _suspended == 0;

    public void OnBehaviourAdded(Behaviour b)
    {
        if (IsLive(b.GameObject) && b.GameObject.ActiveInHierarchy) WakeBehaviour(b);
    }

    /// <summary>Wakes a whole tree that was built with callbacks held back (scene load, prefab).</summary>
    public void Wake(GameObject root)
    {
        var t = root.Transform;
        if (!root.ActiveInHierarchy || root.IsDestroyed) return;
        var copy = Snapshot(root.Components, out int count);
        for (int i = 0; i < count; i++)
            if (copy[i] is Behaviour b && !b.Awoken && !b.IsDestroyed) WakeBehaviour(b);
        Release(copy, count);
        for (int i = 0; i < t.ChildCount; i++) Wake(t.GetChild(i).GameObject);
    }

    private void WakeBehaviour(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            // Scenes built in the background have no host yet, so the order is fixed on waking.
            b.Sequence = ++_sequence;
            b.Callbacks = CallbackDiscovery.For(b.GetType());
            _pendingJoin.Add(b);
            Guard(b, "Awake", static x => x.Awake());
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.LiveEnabled) return;
        b.LiveEnabled = true;
        Guard(b, "OnEnable", static x => x.OnEnable());
        // A flag, not a search of the list: waking a scene stays linear in its behaviours.
        if (!b.Started && !b.PendingStart)
        {
            b.PendingStart = true;
            _pendingStart.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        if (!b.LiveEnabled) return;
        b.LiveEnabled = false;
        _host.Routines.StopAll(b);
        Guard(b, "OnDisable", static x => x.OnDisable());
    }

    public void OnActivationChanged(GameObject go, bool active)
    {
        if (go.Scene.Host != _host) return;
        if (active)
        {
            if (_suspended > 0) return;
            // The callbacks may add or remove components: they run over a copy (a pooled one, as objects are
            // shown and hidden during play).
            var copy = Snapshot(go.Components, out int count);
            for (int i = 0; i < count; i++)
                if (copy[i] is Behaviour b && !b.IsDestroyed) WakeBehaviour(b);
            Release(copy, count);
        }
        else
        {
            var copy = Snapshot(go.Components, out int count);
            for (int i = 0; i < count; i++)
                if (copy[i] is Behaviour b) Disable(b);
            Release(copy, count);
        }
    }

    public void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!IsLive(b.GameObject) || !b.GameObject.ActiveInHierarchy || b.IsDestroyed) return;
        if (b.Enabled) WakeBehaviour(b);
        else Disable(b);
    }

    /// <summary>Step 2: new behaviours join the call lists; those enabled since last frame get Start.</summary>
    public void JoinAndStart()
    {
        if (_pendingJoin.Count > 0)
        {
            // The joining behaviours are in waking order; each list takes them in with one sort of the newcomers
            // and one merge, so a whole scene joins in n log n, not in n per behaviour.
            foreach (var b in _pendingJoin)
                if (!b.IsDestroyed && (b.Callbacks & CallbackMask.ApplicationQuit) != 0) _quit.Add(b);
            Join(_fixed, CallbackMask.FixedUpdate);
            Join(_update, CallbackMask.Update);
            Join(_late, CallbackMask.LateUpdate);
            _pendingJoin.Clear();
        }

        if (_pendingStart.Count == 0) return;
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var b in _startBatch) b.PendingStart = false;
        foreach (var b in _startBatch)
        {
            if (b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            Guard(b, "Start", static x => x.Start());
        }
        _startBatch.Clear();
    }

    private void Join(List<Behaviour> list, CallbackMask phase)
    {
        _joining.Clear();
        foreach (var b in _pendingJoin)
            if (!b.IsDestroyed && (b.Callbacks & phase) != 0) _joining.Add(b);
        if (_joining.Count == 0) return;
        SortByOrder(_joining);
        // The list is sorted already: merge the sorted newcomers into it, the list's own first on a tie (they
        // cannot tie: sequences are unique).
        _merged.Clear();
        int i = 0, j = 0;
        while (i < list.Count && j < _joining.Count)
            _merged.Add(Compare(list[i], _joining[j]) <= 0 ? list[i++] : _joining[j++]);
        while (i < list.Count) _merged.Add(list[i++]);
        while (j < _joining.Count) _merged.Add(_joining[j++]);
        list.Clear();
        list.AddRange(_merged);
        _merged.Clear();
        _joining.Clear();
    }

    private static readonly Comparison<Behaviour> ByOrder = Compare;

    private static void SortByOrder(List<Behaviour> list)
    {
        // Sequences are unique, so the order is total and the unstable sort gives the same result every run.
        if (list.Count > 1) list.Sort(ByOrder);
    }

    private static int Compare(Behaviour a, Behaviour b)
    {
        int c = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    public void RunFixedUpdate() => Run(_fixed, CallbackMask.FixedUpdate);
    public void RunUpdate() => Run(_update, CallbackMask.Update);
    public void RunLateUpdate() => Run(_late, CallbackMask.LateUpdate);

    private void Run(List<Behaviour> list, CallbackMask phase)
    {
        // Index loop on purpose: the list does not change during a frame and foreach would allocate nothing
        // either, but a callback may throw and we want to go on with the rest.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.LiveEnabled || b.IsDestroyed) continue;
            try
            {
                switch (phase)
                {
                    case CallbackMask.FixedUpdate: b.FixedUpdate(); break;
                    case CallbackMask.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(b, phase.ToString(), e);
            }
        }
    }

    public void RunApplicationQuit()
    {
        foreach (var b in _quit.ToArray())
            if (!b.IsDestroyed && b.Awoken) Guard(b, "OnApplicationQuit", static x => x.OnApplicationQuit());
    }

    public void RequestDestroy(GameObject go)
    {
        if (go.PendingDestroy || go.IsDestroyed) return;
        go.PendingDestroy = true;
        _destroyObjects.Add(go);
    }

    public void RequestDestroy(Component c)
    {
        if (c.PendingDestroy || c.IsDestroyed) return;
        c.PendingDestroy = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Step 7: deferred destruction.</summary>
    public void EndOfFrame()
    {
        if (_destroyComponents.Count > 0)
        {
            var batch = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in batch)
            {
                if (c.IsDestroyed) continue;
                DestroyComponent(c);
                c.GameObject.RemoveComponentNow(c);
            }
        }
        if (_destroyObjects.Count > 0)
        {
            var batch = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var go in batch) DestroyTree(go, detach: true);
        }
        if (_listsDirty) Compact();
    }

    /// <summary>Disables and destroys a whole scene's objects (scene unload).</summary>
    public void DestroyScene(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) DestroyTree(root, detach: false);
        _pendingJoin.RemoveAll(b => b.GameObject.Scene == scene);
        foreach (var b in _pendingStart)
            if (b.GameObject.Scene == scene) b.PendingStart = false;
        _pendingStart.RemoveAll(b => b.GameObject.Scene == scene);
        _destroyObjects.RemoveAll(g => g.Scene == scene);
        _destroyComponents.RemoveAll(c => c.GameObject.Scene == scene);
        Compact();
    }

    private void DestroyTree(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.Transform.Children.ToArray()) DestroyTree(child.GameObject, detach: false);
        foreach (var c in go.Components.ToArray()) DestroyComponent(c);
        go.IsDestroyed = true;
        if (detach)
        {
            if (go.Transform.Parent is null) go.Scene.RemoveRoot(go);
            else go.Transform.SetParent(null, worldPositionStays: true);
            go.Scene.RemoveRoot(go);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Disable(b);
            if (b.Awoken) Guard(b, "OnDestroy", static x => x.OnDestroy());
            _host.Routines.StopAll(b);
            _listsDirty = true;
        }
        c.IsDestroyed = true;
    }

    private void Compact()
    {
        _fixed.RemoveAll(b => b.IsDestroyed);
        _update.RemoveAll(b => b.IsDestroyed);
        _late.RemoveAll(b => b.IsDestroyed);
        _quit.RemoveAll(b => b.IsDestroyed);
        _listsDirty = false;
    }

    internal static T[] Snapshot<T>(IReadOnlyList<T> list, out int count) where T : class
    {
        count = list.Count;
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        for (int i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    internal static void Release<T>(T[] copy, int count) where T : class
    {
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    /// <summary>Calls a callback of a behaviour; the callbacks are static lambdas, so a call allocates nothing.</summary>
    private void Guard(Behaviour b, string what, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { ReportException(b, what, e); }
    }

    /// <summary>The errors already logged, by callback, component, error and the place it was thrown.</summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>
    /// Logs a callback's error with its stack the first time it happens; the same error from the same place
    /// again (a callback that fails every frame) is not logged again.
    /// </summary>
    internal void ReportException(Behaviour b, string what, Exception e)
    {
        string headline = $"{what} of {b}: {e.GetType().Name}: {e.Message}";
        string stack = e.StackTrace ?? "";
        int firstFrameEnd = stack.IndexOf('\n');
        if (_reported.Add(headline + "|" + (firstFrameEnd < 0 ? stack : stack[..firstFrameEnd])))
        {
            _host.Log.Error(headline);
            // The stack, and any inner error with its own, one log line each (the headline said the first line).
            string[] lines = e.ToString().Split('\n');
            for (int i = 1; i < lines.Length; i++)
                if (lines[i].TrimEnd('\r') is { Length: > 0 } text) _host.Log.Error(text);
        }
        if (_host.RethrowExceptions) throw new ComponentException($"{what} of {b} failed", e);
    }
}
