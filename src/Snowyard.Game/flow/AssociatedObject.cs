using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>A scene object that belongs to an objective.</summary>
public sealed class AssociatedObject
{
    /// <summary>Hide <see cref="AObject"/> when the objective after this one begins.</summary>
    public bool DisableOnNext;
    public GameObject AObject = null!;

    public AssociatedObject() { }

    public AssociatedObject(GameObject aObject, bool disableOnNext = false)
    {
        AObject = aObject;
        DisableOnNext = disableOnNext;
    }
}
