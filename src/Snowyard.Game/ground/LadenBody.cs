using Snowyard.Engine;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>
/// On a machine that carries a load (the dump truck): its body's mass follows what its bed holds, from
/// <see cref="EmptyMass"/> with nothing in it to <see cref="LadenMass"/> with the bed full. The mass is set only
/// when the load changes, so a body's mass is not worked out again every step. The brakes, sized for the machine's
/// weight, grow with it, so a laden truck stops in the distance an empty one does.
/// </summary>
public sealed class LadenBody : Behaviour
{
    /// <summary>The body whose mass follows the load.</summary>
    public RigidBody? Body;

    /// <summary>The machine's controller, whose brakes follow the mass (if assigned).</summary>
    public VehicleController? Vehicle;

    /// <summary>How full the bed is, 0 to 1 (the ledger's volume over the bed's capacity).</summary>
    public Func<double>? Fill;

    /// <summary>The machine's mass empty and with a full bed, kg.</summary>
    public float EmptyMass, LadenMass;

    /// <summary>The mass for a bed this full, kg.</summary>
    public float MassAt(double fill) => EmptyMass + (LadenMass - EmptyMass) * (float)Math.Clamp(fill, 0, 1);

    protected override void FixedUpdate()
    {
        if (Body is null || Fill is null || LadenMass <= 0) return;
        float mass = MassAt(Fill());
        if (MathF.Abs(Body.Mass - mass) <= 1f) return;
        Body.Mass = mass;
        if (Vehicle is not null && EmptyMass > 0) Vehicle.BrakeLoadScale = mass / EmptyMass;
    }
}
