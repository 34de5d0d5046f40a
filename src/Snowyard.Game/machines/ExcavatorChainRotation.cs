using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Scrolls the link texture of one crawler track while the active player vehicle moves: the offset grows with
/// the vehicle's speed times the game time and moves in steps of 0.05 of the texture, opposite to the drive
/// direction. A machine whose controller refused the player's control when the level began keeps its tracks
/// still for the whole level.
/// </summary>
public sealed class ExcavatorChainRotation : Behaviour
{
    /// <summary>The machine whose controller decides whether the track runs at all.</summary>
    public GameObject? Excavator;

    /// <summary>Last read speed of the active vehicle, truncated towards zero.</summary>
    public int speed;

    /// <summary>Last read drive direction of the active vehicle (−1 reversing).</summary>
    public int direction;

    /// <summary>The offset before it is put in steps.</summary>
    public float temp;

    public float mult;

    /// <summary>The offset on the track's texture.</summary>
    public float roundtemp;

    /// <summary>Whether <see cref="Excavator"/> accepted the player's control before the first frame.</summary>
    public bool controable;

    private MeshRenderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        controable = Excavator is not null && VehicleKit.Controller(Excavator) is { CanControl: true };
    }

    protected override void FixedUpdate()
    {
        if (!controable || VehicleKit.ActivePlayerVehicle() is not { } vehicle) return;
        speed = (int)vehicle.Speed;
        direction = vehicle.Direction;
        if (speed < 1) return;
        temp = -direction * 0.1f * speed * Time.SinceStart;
        mult = 10f;
        roundtemp = MathF.Round(temp * mult, MidpointRounding.ToEven) / mult * 0.5f;
        if (_renderer is not null) _renderer.Material.TextureOffset = new Vector2(0, roundtemp);
    }
}
