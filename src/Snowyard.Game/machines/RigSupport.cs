using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The edge latch the machine components write blackboard flags through: the flag is written once when the
/// condition starts to hold and once when it stops, and left alone in between, so another component may
/// clear it meanwhile without the latch setting it again.
/// </summary>
internal static class EdgeLatch
{
    /// <summary>A latch that is true waits for the condition to start; false waits for it to stop.</summary>
    public static void Write(bool condition, ref bool latch, ref bool flag)
    {
        if (condition && latch)
        {
            flag = true;
            latch = false;
        }
        else if (!condition && !latch)
        {
            flag = false;
            latch = true;
        }
    }
}

/// <summary>
/// The joints' turn speeds are given in degrees per frame at 60 frames per second; a frame moves a joint by
/// that speed times this factor, so the joints keep their speed at any frame rate.
/// </summary>
internal static class RigPace
{
    public const float ReferenceFrameRate = 60f;

    /// <summary>How many 60 Hz frames this frame's scaled time is worth.</summary>
    public static float Frames => Time.DeltaTime * ReferenceFrameRate;
}

/// <summary>Drives a rig object and its pivot towards their target local rotations.</summary>
internal static class RigRotation
{
    public static void Apply(Transform rig, Transform? pivot, Quaternion rigTarget, Quaternion pivotTarget, float turnSmoothing)
    {
        if (turnSmoothing > 0f)
        {
            float t = turnSmoothing * Time.DeltaTime;
            if (pivot is not null) pivot.LocalRotation = MathUtil.Slerp(pivot.LocalRotation, pivotTarget, t);
            rig.LocalRotation = MathUtil.Slerp(rig.LocalRotation, rigTarget, t);
        }
        else
        {
            if (pivot is not null) pivot.LocalRotation = pivotTarget;
            rig.LocalRotation = rigTarget;
        }
    }
}
