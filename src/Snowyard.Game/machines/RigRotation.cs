using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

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
