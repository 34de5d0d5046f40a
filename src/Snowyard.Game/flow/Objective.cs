
namespace Snowyard.Game;

/// <summary>One objective of a level: its kind and the objects shown while it runs.</summary>
public sealed class Objective
{
    public ObjectiveTypes type;
    public AssociatedObject[] AsociatedObjects = Array.Empty<AssociatedObject>();

    public Objective() { }

    public Objective(ObjectiveTypes type, params AssociatedObject[] objects)
    {
        this.type = type;
        AsociatedObjects = objects;
    }
}
