using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Kits.Vehicles;

/// <summary>
/// Steering by bending the machine at a hinge between its front and rear frames (a wheel loader). The body the
/// physics drives is the frames' mean: at an articulation angle γ the front frame stands at +γ/2 and the rear
/// frame at −γ/2 about the hinge, each carrying its own axle, so both axles run in one track and the wheels keep
/// in line with their frames. The controller's steering lock is the largest articulation angle.
/// </summary>
public sealed class ArticulatedSteering
{
    private Vector3[]? _rest;

    /// <param name="hinge">The hinge's place in the machine's own frame (its x and y are used for the pivot only).</param>
    /// <param name="frontFrame">What turns with the front frame (the look, the arm and its bucket): a node on the hinge's upright axis.</param>
    /// <param name="rearFrame">What turns with the rear frame (engine, cab): a node on the hinge's upright axis.</param>
    public ArticulatedSteering(Vector3 hinge, Transform? frontFrame, Transform? rearFrame)
    {
        Hinge = hinge;
        FrontFrame = frontFrame;
        RearFrame = rearFrame;
    }

    public Vector3 Hinge { get; }
    public Transform? FrontFrame { get; }
    public Transform? RearFrame { get; }

    /// <summary>The front frame's yaw relative to the rear frame in the last step, degrees (positive: bent to the right).</summary>
    public float Angle { get; private set; }

    /// <summary>Whether a wheel (by its mount's resting place in the machine's frame) rides on the front frame.</summary>
    public bool OnFront(Vector3 restLocal) => restLocal.Z > Hinge.Z;

    /// <summary>
    /// Bends the machine to <paramref name="angle"/> degrees: turns the frames about the hinge and moves each
    /// wheel's mount (kept in the wheels' holder, which sits unturned at the machine's origin) with its frame.
    /// </summary>
    internal void Pose(List<VehicleWheel> wheels, float angle)
    {
        if (_rest is null || _rest.Length != wheels.Count)
        {
            _rest = new Vector3[wheels.Count];
            for (int i = 0; i < wheels.Count; i++) _rest[i] = wheels[i].Anchor.LocalPosition;
        }
        Angle = angle;
        float half = angle * 0.5f * MathUtil.Deg2Rad;
        var front = Quaternion.CreateFromAxisAngle(Vector3.UnitY, half);
        var rear = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -half);
        var pivot = new Vector3(0f, 0f, Hinge.Z);
        for (int i = 0; i < wheels.Count; i++)
        {
            var rest = _rest[i];
            wheels[i].Anchor.LocalPosition = pivot + Vector3.Transform(rest - pivot, OnFront(rest) ? front : rear);
        }
        Turn(FrontFrame, front);
        Turn(RearFrame, rear);
    }

    /// <summary>A wheel's steer angle relative to the body: half the articulation, toward the bend on the front frame.</summary>
    internal float WheelAngle(int index, float angle) =>
        _rest is not null && index < _rest.Length && !OnFront(_rest[index]) ? -angle * 0.5f : angle * 0.5f;

    /// <summary>A frame's node stands on the hinge's upright axis; it turns there.</summary>
    private static void Turn(Transform? frame, Quaternion yaw)
    {
        if (frame is not null) frame.LocalRotation = yaw;
    }
}
