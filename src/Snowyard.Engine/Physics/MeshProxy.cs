using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Snowyard.Engine;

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
