namespace Snowyard.Engine;

/// <summary>The objects of one loaded scene.</summary>
public sealed class Scene
{
    [ThreadStatic] internal static Scene? Building;

    private readonly List<GameObject> _roots = new();
    private readonly Dictionary<Type, ISceneSystem> _systems = new();
    private readonly List<ISceneSystem> _systemOrder = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>
    /// True once another scene load has been asked for while this one is live: the scene plays on until the
    /// new one replaces it, but must not change what outlives it (the time scale, which scene comes next).
    /// </summary>
    public bool IsBeingReplaced { get; internal set; }

    /// <summary>True while the scene is being torn down (its objects get their last OnDisable then).</summary>
    public bool IsUnloading { get; internal set; }

    /// <summary>The host once the scene is live; null while it is being built in the background.</summary>
    public GameHost? Host { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;
    internal IReadOnlyList<ISceneSystem> Systems => _systemOrder;

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>The scene's system of a kind, made on first use.</summary>
    public T GetSystem<T>() where T : class, ISceneSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        _systems[typeof(T)] = made;
        _systemOrder.Add(made);
        return made;
    }

    public T? TryGetSystem<T>() where T : class, ISceneSystem =>
        _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Every object in hierarchy order (parents before children).</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    /// <summary>An active object by name, or by a '/'-separated path from a root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var r in _roots)
            {
                if (r.Name != rootName) continue;
                var t = slash < 0 ? r.Transform : r.Transform.Find(trimmed[(slash + 1)..]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var go in AllObjects())
            if (go.Name == nameOrPath && go.ActiveInHierarchy && !go.IsDestroyed) return go;
        return null;
    }

    /// <summary>Like <see cref="Find"/> but sees inactive objects too.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var go in AllObjects())
            if (go.Name == name && !go.IsDestroyed) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in AllObjects())
            if (go.Tag == tag && go.ActiveInHierarchy && !go.IsDestroyed) return go;
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in AllObjects())
            if (go.Tag == tag && go.ActiveInHierarchy && !go.IsDestroyed) list.Add(go);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects())
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null && (includeInactive || c is not Behaviour b || b.Enabled)) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects())
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            go.GetComponents(list);
        }
        return list;
    }

    internal void DisposeSystems()
    {
        foreach (var s in _systemOrder) s.Dispose();
        _systemOrder.Clear();
        _systems.Clear();
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
