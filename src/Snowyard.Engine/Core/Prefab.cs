
namespace Snowyard.Engine;

/// <summary>A prefab: a builder that makes an object tree. <see cref="GameObject.Instantiate"/> places a fresh copy.</summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build() => _build();
}
