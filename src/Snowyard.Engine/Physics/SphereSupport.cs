/*
 * Gives collision queries the farthest point of an origin-centred sphere in a given direction.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Snowyard.Engine;

/// <summary>Support map of a sphere at the origin (overlap queries).</summary>
internal struct SphereSupport : ISupportMappable
{
    public float Radius;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float len = MathF.Sqrt(direction.X * direction.X + direction.Y * direction.Y + direction.Z * direction.Z);
        // Direction need not be unit: (0, 4, 0) with Radius 2 gives (0, 2, 0). The fallback avoids
        // dividing by zero.
        result = len > 1e-12f ? direction * (Radius / len) : new JVector(Radius, 0, 0);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
