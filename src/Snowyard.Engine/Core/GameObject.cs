using System.Numerics;

namespace Snowyard.Engine;

/// <summary>A scene object: name, tag, activation, a transform, components, children.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";

    /// <summary>Creates an object in the scene being built on this thread, else in the active scene.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = parent?.GameObject.Scene ?? Scene.Building ?? GameHost.Current.Scenes.ActiveScene;
        if (parent is null) Scene.AddRoot(this);
        else Transform.SetParent(parent, worldPositionStays: false);
        ActiveInHierarchy = _activeSelf && (parent?.GameObject.ActiveInHierarchy ?? true);
    }

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set => _tag = value ?? "Untagged";
    }

    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour b) Scene.Host?.Lifecycle.OnBehaviourAdded(b);
        return component;
    }

    /// <summary>Adds a component and sets its fields before it wakes up.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        configure(c);
        return (T)AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => _tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchyActivation();
    }

    internal void OnParentChanged() => RefreshHierarchyActivation();

    private void RefreshHierarchyActivation()
    {
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        var lifecycle = Scene.Host?.Lifecycle;
        lifecycle?.OnActivationChanged(this, now);
        var children = Lifecycle.Snapshot(Transform.Children, out int count);
        for (int i = 0; i < count; i++) children[i].GameObject.RefreshHierarchyActivation();
        Lifecycle.Release(children, count);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject obj) => obj.Scene.Host?.Lifecycle.RequestDestroy(obj);

    /// <summary>Removes the component at the end of the frame.</summary>
    public static void Destroy(Component component) => component.GameObject.Scene.Host?.Lifecycle.RequestDestroy(component);

    internal void RemoveComponentNow(Component c) => _components.Remove(c);

    /// <summary>An active object by name or '/'-separated path, in the active scene.</summary>
    public static GameObject? Find(string nameOrPath) => GameHost.Current.Scenes.ActiveScene.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => GameHost.Current.Scenes.ActiveScene.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => GameHost.Current.Scenes.ActiveScene.FindAllWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        GameHost.Current.Scenes.ActiveScene.FindObjectOfType<T>(includeInactive);

    /// <summary>Builds a copy of the prefab at a pose; its components wake up with the pose already set.</summary>
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scene.Building ?? GameHost.Current.Scenes.ActiveScene;
        var lifecycle = scene.Host?.Lifecycle;
        lifecycle?.Suspend();
        GameObject root;
        var previous = Scene.Building;
        try
        {
            Scene.Building = scene;
            root = prefab.Build();
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            Scene.Building = previous;
            lifecycle?.Resume();
        }
        lifecycle?.Wake(root);
        return root;
    }

    public override string ToString() => Name;
}
