using System.Numerics;

namespace Snowyard.Engine;

/// <summary>
/// The poses a simulated body had before and after the last physics step. Physics steps run at their own rate,
/// not at the frame rate, so whoever draws a body (or follows it with a camera) places it between the two by the
/// share of a step that has passed since (<see cref="Time.FixedInterpolation"/>), and sees it glide instead of
/// moving in step-sized jumps.
/// </summary>
public sealed partial class RigidBody
{
    private Vector3 _stepFrom, _stepTo;
    private Quaternion _stepFromRotation = Quaternion.Identity, _stepToRotation = Quaternion.Identity;
    private bool _stepped;
    private int _stepVersion = int.MinValue;

    /// <summary>Called by the physics world as it writes a step's pose to the transform.</summary>
    internal void RecordStep(Vector3 fromPosition, Quaternion fromRotation, Vector3 toPosition, Quaternion toRotation, int version)
    {
        _stepFrom = fromPosition;
        _stepFromRotation = fromRotation;
        _stepTo = toPosition;
        _stepToRotation = toRotation;
        _stepped = true;
        _stepVersion = version;
    }

    /// <summary>Called for a body that did not move in a step (asleep): it stays where it is.</summary>
    internal void HoldStep()
    {
        if (!_stepped) return;
        _stepFrom = _stepTo;
        _stepFromRotation = _stepToRotation;
    }

    /// <summary>
    /// The pose to draw the body at, <paramref name="t"/> (0 to 1) of the way through the last step. False when
    /// there is nothing to blend: no step yet, a kinematic body, or a transform moved since the step (a teleport
    /// is drawn where it went).
    /// </summary>
    public bool TryGetInterpolatedPose(float t, out Vector3 position, out Quaternion rotation)
    {
        if (!_stepped || IsKinematic || Transform.Version != _stepVersion)
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }
        t = Math.Clamp(t, 0f, 1f);
        position = Vector3.Lerp(_stepFrom, _stepTo, t);
        rotation = Quaternion.Slerp(_stepFromRotation, _stepToRotation, t);
        return true;
    }

    /// <summary>
    /// The drawn pose of <paramref name="transform"/>'s body, if it is a simulated body, for this frame;
    /// otherwise the transform's own pose.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) DrawnPose(Transform transform)
    {
        var body = transform.GameObject.GetComponent<RigidBody>();
        if (body is not null && body.IsActiveAndEnabled && body.TryGetInterpolatedPose(Time.FixedInterpolation, out var p, out var r)) return (p, r);
        return (transform.Position, transform.Rotation);
    }
}
