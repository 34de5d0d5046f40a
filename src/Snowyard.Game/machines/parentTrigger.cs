using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// On an object the wheel loader carries (the snow box it pushes): the first time the active machine really
/// moves backwards, the object is let go where it is and <see cref="backmesh"/> appears in its place. The
/// loader's bucket (<see cref="Digger"/>) may take it back, which arms this again.
/// </summary>
public sealed class parentTrigger : Behaviour
{
    /// <summary>The loader whose controller decides whether this works at all.</summary>
    public GameObject? WheelLoader;

    /// <summary>Shown when the object is let go.</summary>
    public GameObject? backmesh;

    /// <summary>Last speed read (km/h, truncated) and drive direction (-1 reversing) of the active machine.</summary>
    public int speed, direction;

    /// <summary>Whether the loader's controller took the player's driving when the level began.</summary>
    public bool controable;

    /// <summary>True once the object has been let go.</summary>
    public bool nullparent;

    protected override void Start()
    {
        controable = WheelLoader is not null && VehicleKit.Controller(WheelLoader)?.CanControl == true;
    }

    protected override void FixedUpdate()
    {
        if (nullparent || !controable) return;
        if (VehicleKit.ActivePlayerVehicle() is not { } vehicle) return;
        speed = (int)vehicle.Speed;
        direction = vehicle.Direction;
        if (direction != -1 || speed < 1) return;
        nullparent = true;
        Transform.SetParent(null, worldPositionStays: true);
        backmesh?.SetActive(true);
    }
}
