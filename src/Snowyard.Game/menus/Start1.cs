using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>Places a copy of the prepared environment where this object stands, as soon as the scene is made.</summary>
public sealed class Start1 : Behaviour
{
    public Prefab? Envirement;

    /// <summary>The copy placed at wake-up.</summary>
    public GameObject? Placed { get; private set; }

    protected override void Awake()
    {
        if (Envirement is null) return;
        Placed = GameObject.Instantiate(Envirement, Transform.Position, Transform.Rotation);
    }
}
