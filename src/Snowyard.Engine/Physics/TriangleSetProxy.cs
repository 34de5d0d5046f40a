using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Snowyard.Engine;

/// <summary>
/// A static set of world-space triangles in the broad phase (terrain, non-convex meshes). Jitter2 only collides
/// convex shapes, so the world's broad-phase filter collides shapes with the triangles near them itself.
/// </summary>
internal abstract class TriangleSetProxy : IDynamicTreeProxy, IRayCastable
{
    protected TriangleSetProxy(Collider owner) => Owner = owner;

    public Collider Owner { get; }
    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; protected set; }

    /// <summary>First contact id; triangle i uses <c>IdBase + i</c>.</summary>
    public ulong IdBase { get; set; }
    public abstract int TriangleCount { get; }

    /// <summary>Rebuilds world-space data after the owner moved (or on creation).</summary>
    public abstract void Refresh();

    /// <summary>True when the source data changed in a way that needs <see cref="Refresh"/>.</summary>
    public virtual bool NeedsRefresh => false;

    public virtual void OnAttached(PhysicsWorld world) { }
    public virtual void OnDetached() { }

    public abstract void VisitTriangles<TV>(in JBoundingBox box, ref TV visitor) where TV : struct, ITriangleVisitor;

    /// <summary>Nearest hit along a ray (direction need not be unit): lambda, normal, triangle, barycentric (u, v).</summary>
    public abstract bool RayCastDetailed(in JVector origin, in JVector direction, float maxLambda, out float lambda, out JVector normal, out int triangle, out float bu, out float bv);

    /// <summary>True if a point lies under the surface (inside solid ground); triangle sets that are not ground say no.</summary>
    public virtual bool IsBelowSurface(in JVector point) => false;

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        bool hit = RayCastDetailed(origin, direction, float.MaxValue, out lambda, out normal, out _, out _, out _);
        return hit;
    }

    /// <summary>Möller–Trumbore, two-sided. Returns the lambda along the (not necessarily unit) direction.</summary>
    public static bool RayTriangle(in JVector o, in JVector d, in JVector a, in JVector b, in JVector c, out float t, out float u, out float v)
    {
        t = u = v = 0;
        var e1 = b - a;
        var e2 = c - a;
        var dd = d;
        var p = JVector.Cross(dd, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        u = JVector.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = JVector.Cross(s, e1);
        v = JVector.Dot(dd, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = JVector.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
