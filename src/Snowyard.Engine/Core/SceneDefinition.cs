namespace Snowyard.Engine;

/// <summary>A scene in the build list: its position, name and the builder that makes its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);
