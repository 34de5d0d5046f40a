using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>
/// Puts a machine model on the physics and the vehicle kit: a rigid body on its root, a box collider on
/// its collider object, ray-cast wheels (suspension anchors above the modelled wheels) and the engine sound hook.
/// </summary>
public static class MachineRigging
{
    private const float Suspension = 0.3f;

    /// <summary>
    /// A machine's build: mass (kg), collider, top speed (km/h), tracks or wheels, wheel radius (m) and the
    /// pull of its engine as an acceleration on flat ground (m/s²).
    /// </summary>
    public sealed record Spec(float Mass, Vector3 ColliderCenter, Vector3 ColliderSize, float MaxSpeed, bool Tracked,
        float WheelRadius, float Acceleration)
    {
        /// <summary>The fastest the machine can go whatever a level's cap (km/h); null is <see cref="MaxSpeed"/>.</summary>
        public float? TopSpeed { get; init; }

        /// <summary>Steers with its rear wheels and drives its front ones (a counterbalance forklift).</summary>
        public bool RearSteer { get; init; }

        /// <summary>Drives every wheel (a wheel loader), not only one axle.</summary>
        public bool AllWheelDrive { get; init; }

        /// <summary>
        /// Steers by bending at the hitch between its front and rear frames (a wheel loader): every wheel turns
        /// with its frame, and <see cref="SteerLock"/> is the largest angle between the frames.
        /// </summary>
        public bool Articulated { get; init; }

        /// <summary>Steering lock of the steered wheels (of the frames, for an articulated machine), degrees.</summary>
        public float SteerLock { get; init; } = 30f;
    }

    public static VehicleController Rig(MachineModels.Machine m, Spec spec)
    {
        var root = m.Root;
        root.AddComponent<RigidBody>(b =>
        {
            b.Mass = spec.Mass;
            b.CenterOfMass = new Vector3(0, 0.6f, 0);
            b.AngularDrag = 0.5f;
        });
        // Parking spots and finish areas know a machine by this tag; checkpoints by the object's name.
        m.ColliderObject.Tag = "Player";
        m.ColliderObject.Transform.LocalPosition = spec.ColliderCenter;
        m.ColliderObject.AddComponent<BoxCollider>(c => { c.Size = spec.ColliderSize; c.Friction = 0.6f; });

        var vehicle = root.AddComponent<VehicleController>(v =>
        {
            v.MaxSpeed = spec.MaxSpeed;
            v.TopSpeed = spec.TopSpeed ?? spec.MaxSpeed;
            v.SkidSteer = spec.Tracked;
            v.GroundGrip = GroundSurfaces.Instance;
            // A diesel through an automatic gearbox: full pull off the line, half of it left at top speed;
            // the tracks' hydrostatic drive pulls flat.
            v.PullAtTopSpeed = spec.Tracked ? 1f : 0.5f;
            v.Gears = spec.Tracked ? 1 : 5;
            v.EngineTorque = spec.Mass * spec.Acceleration * spec.WheelRadius;
            // About 0.6 g on the machine's weight shared over its wheels (daN·m a wheel).
            v.BrakeTorque = spec.Mass * 6f * spec.WheelRadius / Math.Max(1, m.WheelAnchors.Count) / VehicleController.BrakeTorqueUnit;
        });
        vehicle.MaxSteerAngle = spec.SteerLock;
        if (spec.Articulated)
            vehicle.Articulation = new ArticulatedSteering(new Vector3(0, 0, m.FrontFrame?.LocalPosition.Z ?? 0f), m.FrontFrame, m.RearFrame);
        int n = m.WheelAnchors.Count;
        // Each axle's springs carry its share of the weight (the lever rule about the centre of mass), so the
        // machine stands level on its wheels at rest.
        float comZ = 0f, frontZ = 0f, rearZ = 0f;
        int fronts = 0, rears = 0;
        foreach (var visual in m.WheelAnchors)
        {
            if (visual.LocalPosition.Z > 0) { frontZ += visual.LocalPosition.Z; fronts++; }
            else { rearZ += visual.LocalPosition.Z; rears++; }
        }
        float frontShare = 0.5f;
        if (fronts > 0 && rears > 0)
        {
            frontZ /= fronts;
            rearZ /= rears;
            frontShare = Math.Clamp((comZ - rearZ) / MathF.Max(0.01f, frontZ - rearZ), 0.1f, 0.9f);
        }
        float weight = spec.Mass * 9.81f;
        foreach (var visual in m.WheelAnchors)
        {
            // The suspension's top mount sits half a stroke above the modelled wheel centre.
            var mount = new GameObject(visual.GameObject.Name + " Mount", m.Wheels);
            mount.Transform.LocalPosition = visual.LocalPosition + new Vector3(0, Suspension * 0.5f, 0);
            bool front = visual.LocalPosition.Z > 0;
            bool steered = !spec.Tracked && (spec.Articulated || (spec.RearSteer ? !front : front));
            bool powered = spec.Tracked || spec.AllWheelDrive || (spec.RearSteer ? front : !front);
            // A modelled wheel stands on the ground at rest, so the height of its centre is its own radius (the
            // forklift's front tyres are larger than its rear ones).
            float radius = !spec.Tracked && visual.LocalPosition.Y > 0.1f ? visual.LocalPosition.Y : spec.WheelRadius;
            var w = vehicle.AddWheel(mount.Transform, powered, steered, radius);
            float perWheel = fronts > 0 && rears > 0
                ? weight * (front ? frontShare / fronts : (1f - frontShare) / rears)
                : weight / Math.Max(1, n);
            w.SuspensionDistance = Suspension;
            w.Spring = perWheel / (Suspension * 0.5f);
            w.Damper = 2f * MathF.Sqrt(w.Spring * perWheel / 9.81f) * 0.6f;
            w.Grip = 1f; // the ground's own grip (GroundSurfaces) decides
            if (!spec.Tracked) w.Visual = visual;
        }
        root.AddComponent<EngineSound>();
        return vehicle;
    }

    /// <summary>A trigger volume on a part that moves with it (a bucket turned by its rig).</summary>
    public static BoxCollider Trigger(Transform part, string name, Vector3 center, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(name, part) { Tag = tag };
        go.Transform.LocalPosition = center;
        return go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
    }
}
