using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Snowyard.Engine;

internal static class JConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

internal enum ShapeKind { Box, Sphere, Capsule, Hull }

/// <summary>
/// The one shape every primitive collider hands to Jitter2: a box, sphere, capsule or point hull, placed at an
/// offset inside its body. Carrying the collider here lets contacts, ray hits and overlaps find their owner
/// without a lookup, and lets a turned child (a bucket on a rig) move its shape without rebuilding it.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    private JMatrix _rotation = JMatrix.Identity;
    private JVector _offset;
    private JVector _half;
    private float _radius, _halfLength;
    private int _axis = 1;
    private JVector[] _points = [];

    public ColliderShape(Collider owner) => Owner = owner;

    public Collider Owner { get; }
    public ShapeKind Kind { get; private set; }

    /// <summary>
    /// True when a Set call since the last <see cref="TakeGeometryChange"/> gave the shape another size or
    /// kind (its mass and inertia change); setting the same geometry again is no change.
    /// </summary>
    public bool GeometryChanged { get; private set; }

    public bool TakeGeometryChange()
    {
        bool changed = GeometryChanged;
        GeometryChanged = false;
        return changed;
    }

    public void SetBox(Vector3 halfExtents)
    {
        var half = Vector3.Max(halfExtents, new Vector3(1e-4f)).ToJ();
        if (Kind != ShapeKind.Box || half.X != _half.X || half.Y != _half.Y || half.Z != _half.Z) GeometryChanged = true;
        Kind = ShapeKind.Box;
        _half = half;
    }

    public void SetSphere(float radius)
    {
        radius = MathF.Max(radius, 1e-4f);
        if (Kind != ShapeKind.Sphere || radius != _radius) GeometryChanged = true;
        Kind = ShapeKind.Sphere;
        _radius = radius;
    }

    public void SetCapsule(float radius, float halfLength, int axis)
    {
        radius = MathF.Max(radius, 1e-4f);
        halfLength = MathF.Max(halfLength, 0f);
        axis = Math.Clamp(axis, 0, 2);
        if (Kind != ShapeKind.Capsule || radius != _radius || halfLength != _halfLength || axis != _axis) GeometryChanged = true;
        Kind = ShapeKind.Capsule;
        _radius = radius;
        _halfLength = halfLength;
        _axis = axis;
    }

    public void SetHull(Vector3[] points, Vector3 scale)
    {
        if (Kind != ShapeKind.Hull) GeometryChanged = true;
        Kind = ShapeKind.Hull;
        int count = Math.Max(1, points.Length);
        if (_points.Length != count)
        {
            _points = new JVector[count];
            GeometryChanged = true;
        }
        if (points.Length == 0)
        {
            _points[0] = JVector.Zero;
            return;
        }
        for (int i = 0; i < points.Length; i++)
        {
            var p = (points[i] * scale).ToJ();
            if (p.X != _points[i].X || p.Y != _points[i].Y || p.Z != _points[i].Z) GeometryChanged = true;
            _points[i] = p;
        }
    }

    /// <summary>Where the shape sits in its body's frame.</summary>
    public void SetLocalPose(Vector3 offset, Quaternion rotation)
    {
        _offset = offset.ToJ();
        _rotation = JMatrix.CreateFromQuaternion(rotation.ToJ());
    }

    public bool SameLocalPose(Vector3 offset, Quaternion rotation)
    {
        var r = JMatrix.CreateFromQuaternion(rotation.ToJ());
        const float eps = 1e-6f;
        return MathF.Abs(_offset.X - offset.X) < eps && MathF.Abs(_offset.Y - offset.Y) < eps && MathF.Abs(_offset.Z - offset.Z) < eps &&
               MathF.Abs(r.M11 - _rotation.M11) < eps && MathF.Abs(r.M12 - _rotation.M12) < eps && MathF.Abs(r.M13 - _rotation.M13) < eps &&
               MathF.Abs(r.M21 - _rotation.M21) < eps && MathF.Abs(r.M22 - _rotation.M22) < eps && MathF.Abs(r.M23 - _rotation.M23) < eps &&
               MathF.Abs(r.M31 - _rotation.M31) < eps && MathF.Abs(r.M32 - _rotation.M32) < eps && MathF.Abs(r.M33 - _rotation.M33) < eps;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        JVector.TransposedTransform(direction, _rotation, out var d);
        JVector local;
        switch (Kind)
        {
            case ShapeKind.Box:
                local = new JVector(d.X >= 0 ? _half.X : -_half.X, d.Y >= 0 ? _half.Y : -_half.Y, d.Z >= 0 ? _half.Z : -_half.Z);
                break;
            case ShapeKind.Sphere:
            {
                float len = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
                local = len > 1e-12f ? d * (_radius / len) : new JVector(_radius, 0, 0);
                break;
            }
            case ShapeKind.Capsule:
            {
                float len = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
                local = len > 1e-12f ? d * (_radius / len) : new JVector(_radius, 0, 0);
                float along = _axis == 0 ? d.X : _axis == 1 ? d.Y : d.Z;
                float h = along >= 0 ? _halfLength : -_halfLength;
                if (_axis == 0) local.X += h; else if (_axis == 1) local.Y += h; else local.Z += h;
                break;
            }
            default:
            {
                int best = 0;
                float bestDot = float.NegativeInfinity;
                var pts = _points;
                for (int i = 0; i < pts.Length; i++)
                {
                    float dot = pts[i].X * d.X + pts[i].Y * d.Y + pts[i].Z * d.Z;
                    if (dot > bestDot) { bestDot = dot; best = i; }
                }
                local = pts[best];
                break;
            }
        }
        JVector.Transform(local, _rotation, out result);
        result += _offset;
    }

    public override void GetCenter(out JVector point) => point = _offset;
}

/// <summary>Support map of one world-space triangle (terrain cells, mesh faces).</summary>
internal struct TriangleSupport : ISupportMappable
{
    public JVector A, B, C;

    public TriangleSupport(JVector a, JVector b, JVector c) { A = a; B = b; C = c; }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(A, direction), db = JVector.Dot(B, direction), dc = JVector.Dot(C, direction);
        result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
    }

    public void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
}

/// <summary>Support map of a sphere at the origin (overlap queries).</summary>
internal struct SphereSupport : ISupportMappable
{
    public float Radius;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float len = MathF.Sqrt(direction.X * direction.X + direction.Y * direction.Y + direction.Z * direction.Z);
        result = len > 1e-12f ? direction * (Radius / len) : new JVector(Radius, 0, 0);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}

/// <summary>Receives the triangles of a triangle set that lie in a box; return false to stop.</summary>
internal interface ITriangleVisitor
{
    bool Visit(int triangleId, in JVector a, in JVector b, in JVector c);
}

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

/// <summary>The world-space triangles of a non-convex mesh collider (static).</summary>
internal sealed class MeshProxy : TriangleSetProxy
{
    private readonly Mesh _mesh;
    private JVector[] _world = [];
    private int _meshVersion = -1;

    public MeshProxy(MeshCollider owner, Mesh mesh) : base(owner) => _mesh = mesh;

    public Mesh Mesh => _mesh;
    public override int TriangleCount => _mesh.Triangles.Length / 3;

    public override bool NeedsRefresh => _meshVersion != _mesh.Version;

    public override void Refresh()
    {
        _meshVersion = _mesh.Version;
        var m = Owner.Transform.LocalToWorld;
        var verts = _mesh.Vertices;
        if (_world.Length != verts.Length) _world = new JVector[verts.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < verts.Length; i++)
        {
            var w = Vector3.Transform(verts[i], m);
            _world[i] = w.ToJ();
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        if (verts.Length == 0) min = max = Owner.Transform.Position;
        var pad = new Vector3(0.01f);
        WorldBoundingBox = new JBoundingBox((min - pad).ToJ(), (max + pad).ToJ());
    }

    public override void VisitTriangles<TV>(in JBoundingBox box, ref TV visitor)
    {
        var tris = _mesh.Triangles;
        var w = _world;
        for (int i = 0, t = 0; i + 2 < tris.Length; i += 3, t++)
        {
            ref var a = ref w[tris[i]];
            ref var b = ref w[tris[i + 1]];
            ref var c = ref w[tris[i + 2]];
            if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < box.Min.X || MathF.Min(a.X, MathF.Min(b.X, c.X)) > box.Max.X) continue;
            if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < box.Min.Y || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > box.Max.Y) continue;
            if (MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) < box.Min.Z || MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) > box.Max.Z) continue;
            if (!visitor.Visit(t, a, b, c)) return;
        }
    }

    public override bool RayCastDetailed(in JVector origin, in JVector direction, float maxLambda, out float lambda, out JVector normal, out int triangle, out float bu, out float bv)
    {
        lambda = maxLambda;
        normal = JVector.Zero;
        triangle = -1;
        bu = bv = 0;
        var tris = _mesh.Triangles;
        var w = _world;
        for (int i = 0, t = 0; i + 2 < tris.Length; i += 3, t++)
        {
            if (!RayTriangle(origin, direction, w[tris[i]], w[tris[i + 1]], w[tris[i + 2]], out float hit, out float u, out float v)) continue;
            if (hit >= lambda) continue;
            lambda = hit;
            triangle = t;
            bu = u;
            bv = v;
        }
        if (triangle < 0) return false;
        var e1 = w[tris[triangle * 3 + 1]] - w[tris[triangle * 3]];
        var e2 = w[tris[triangle * 3 + 2]] - w[tris[triangle * 3]];
        normal = JVector.Cross(e1, e2);
        var dir = direction;
        if (JVector.Dot(normal, dir) > 0) normal = -normal;
        JVector.NormalizeInPlace(ref normal);
        return true;
    }

    /// <summary>Texture coordinate at barycentric (u, v) of a triangle.</summary>
    public Vector2 TextureCoord(int triangle, float u, float v)
    {
        var uvs = _mesh.Uvs;
        var tris = _mesh.Triangles;
        if (triangle < 0 || triangle * 3 + 2 >= tris.Length || uvs.Length == 0) return Vector2.Zero;
        return uvs[tris[triangle * 3]] * (1f - u - v) + uvs[tris[triangle * 3 + 1]] * u + uvs[tris[triangle * 3 + 2]] * v;
    }
}
