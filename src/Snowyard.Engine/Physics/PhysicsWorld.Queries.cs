using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Snowyard.Engine;

public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- queries

    private void EnsureSynced()
    {
        if (_needsSync || _topologyDirty) Sync();
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = proxy is ColliderShape s ? s.Owner : proxy is TriangleSetProxy t ? t.Owner : null;
        if (c is null || !c.Registered) return false;
        if (c.IsTrigger && !_rayHitTriggers) return false;
        return _rayIgnore is null || c.Body != _rayIgnore;
    }

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false) =>
        Raycast(origin, direction, maxDistance, out hit, hitTriggers, null);

    /// <summary>Like <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, bool)"/>, passing through the colliders of one body (a vehicle's own wheels ray).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers, RigidBody? ignore)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f) || _disposed) return false;
        EnsureSynced();
        maxDistance = MathF.Min(maxDistance, 1e7f);
        var dir = (direction / len).ToJ();
        var o = origin.ToJ();
        _rayHitTriggers = hitTriggers;
        _rayIgnore = ignore;
        bool found = _world.DynamicTree.RayCast(o, dir, maxDistance, _rayPre, null, out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is null) return false;
        return MakeHit(proxy, o, dir, lambda, normal, maxDistance, out hit);
    }

    private static bool MakeHit(IDynamicTreeProxy proxy, JVector o, JVector dir, float lambda, JVector normal, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (proxy is ColliderShape s)
        {
            var n = normal.ToV();
            if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
            hit = new RaycastHit((o + dir * lambda).ToV(), n, lambda, s.Owner, Vector2.Zero, -1);
            return true;
        }
        if (proxy is TriangleSetProxy set)
        {
            if (!set.RayCastDetailed(o, dir, maxDistance * 1.0001f + 1e-4f, out float t, out var tn, out int tri, out float u, out float v)) return false;
            var uv = set is MeshProxy mp ? mp.TextureCoord(tri, u, v) : Vector2.Zero;
            hit = new RaycastHit((o + dir * t).ToV(), tn.ToV(), t, set.Owner, uv, tri);
            return true;
        }
        return false;
    }

    /// <summary>Every hit along a ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, bool hitTriggers = false)
    {
        results.Clear();
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f) || _disposed) return 0;
        EnsureSynced();
        maxDistance = MathF.Min(maxDistance, 1e7f);
        var dir = (direction / len).ToJ();
        var o = origin.ToJ();
        _rayHitTriggers = hitTriggers;
        _rayIgnore = null;
        _hits.Clear();
        var sink = new ProxySink(_hits);
        _world.DynamicTree.Query(ref sink, o, dir);
        for (int i = 0; i < _hits.Count; i++)
        {
            var proxy = _hits[i];
            if (!RayPre(proxy)) continue;
            if (proxy is ColliderShape s)
            {
                if (!s.RayCast(o, dir, out var n, out float lambda) || lambda > maxDistance) continue;
                if (MakeHit(s, o, dir, lambda, n, maxDistance, out var hit)) results.Add(hit);
            }
            else if (MakeHit(proxy, o, dir, 0f, default, maxDistance, out var hit)) results.Add(hit);
        }
        results.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return results.Count;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers = false)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, list, hitTriggers);
        return list.ToArray();
    }

    /// <summary>Colliders touching a sphere, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool hitTriggers = false)
    {
        results.Clear();
        if (!(radius > 0f) || _disposed) return 0;
        EnsureSynced();
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _hits.Clear();
        var sink = new ProxySink(_hits);
        _world.DynamicTree.Query(ref sink, box);
        var sphere = new SphereSupport { Radius = radius };
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _hits.Count; i++)
        {
            var proxy = _hits[i];
            if (proxy is ColliderShape s)
            {
                if (!s.Owner.Registered || (s.Owner.IsTrigger && !hitTriggers) || results.Contains(s.Owner)) continue;
                var rb = s.RigidBody;
                var ori = rb.Orientation;
                var pos = rb.Position;
                if (NarrowPhase.Overlap(sphere, s, identity, ori, c, pos)) results.Add(s.Owner);
            }
            else if (proxy is TriangleSetProxy set)
            {
                if (!set.Owner.Registered || (set.Owner.IsTrigger && !hitTriggers)) continue;
                var visitor = new SphereVisitor { Sphere = sphere, Center = c };
                set.VisitTriangles(box, ref visitor);
                if (visitor.Hit || set.IsBelowSurface(c)) results.Add(set.Owner);
            }
        }
        return results.Count;
    }

    private struct SphereVisitor : ITriangleVisitor
    {
        public SphereSupport Sphere;
        public JVector Center;
        public bool Hit;

        public bool Visit(int triangleId, in JVector a, in JVector b, in JVector c)
        {
            var tri = new TriangleSupport(a, b, c);
            var identity = JQuaternion.Identity;
            var zero = JVector.Zero;
            if (!NarrowPhase.Overlap(Sphere, tri, identity, identity, Center, zero)) return true;
            Hit = true;
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var p in _proxies) p.OnDetached();
        _proxies.Clear();
        foreach (var c in _colliders)
        {
            c.Registered = false;
            c.Shape = null;
            c.Proxy = null;
            c.OwnBody = null;
            c.Body = null;
            c.World = null;
        }
        foreach (var b in _bodies)
        {
            b.Registered = false;
            b.JBody = null;
            b.World = null;
            b.Colliders.Clear();
        }
        _colliders.Clear();
        _bodies.Clear();
        _pairs.Clear();
        _nextPairs.Clear();
        _world.Dispose();
    }
}
