using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Kits.Vehicles;

/// <summary>
/// One ray-cast wheel: its anchor is the suspension's top mount (a child transform of the machine); the wheel
/// hangs up to <see cref="SuspensionDistance"/> below it.
/// </summary>
public sealed class VehicleWheel
{
    public VehicleWheel(Transform anchor) => Anchor = anchor;

    public Transform Anchor { get; set; }

    /// <summary>An optional visual that is placed, steered and spun like the wheel.</summary>
    public Transform? Visual { get; set; }

    public float Radius { get; set; } = 0.4f;
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate, N/m.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate, N·s/m.</summary>
    public float Damper { get; set; } = 3500f;

    /// <summary>
    /// How well the tyre or track grips, as a factor on the ground's friction coefficient (1 for an ordinary
    /// tyre; on its own it is the coefficient when the machine has no <see cref="VehicleController.GroundGrip"/>).
    /// </summary>
    public float Grip { get; set; } = 1f;

    public bool Powered { get; set; }
    public bool Steering { get; set; }

    // What the wheel saw in the last physics step.
    public bool IsGrounded { get; internal set; }
    public float Compression { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    public Collider? Ground { get; internal set; }
    public float SteerAngle { get; internal set; }

    /// <summary>Friction coefficient of the ground under the wheel in the last step (1 with no ground look-up).</summary>
    public float SurfaceGrip { get; internal set; } = 1f;

    /// <summary>The game's number of the surface under the wheel in the last step (0 with no ground look-up).</summary>
    public int Surface { get; internal set; }

    /// <summary>Spin angle in degrees (for visuals).</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Wheel speed along its heading, m/s.</summary>
    public float RollingSpeed { get; internal set; }

    /// <summary>
    /// The other wheel of a pivoting axle (a forklift's steer axle), or null: the two share the axle's load
    /// equally, so the axle resists no roll and the machine stands on the triangle of its fixed wheels and the pivot.
    /// </summary>
    public VehicleWheel? PivotPartner { get; set; }

    /// <summary>What the ground pushes up on the wheel with in the last step, N.</summary>
    public float Load { get; internal set; }

    internal float LastCompression;
    internal float SpringLoad;
}
