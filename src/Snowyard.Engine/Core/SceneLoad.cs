namespace Snowyard.Engine;

/// <summary>A background scene load. Progress runs 0 to 0.9 while building, then 1 once the scene is live.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneDefinition definition, int index)
    {
        Definition = definition;
        Index = index;
    }

    internal SceneDefinition Definition { get; }
    internal int Index { get; }
    internal Task<Scene>? Task { get; set; }

    public string SceneName => Definition.Name;

    /// <summary>While false, the load stops at 0.9 and the built scene waits.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
}
