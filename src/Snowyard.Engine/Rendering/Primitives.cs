using System.Numerics;

namespace Snowyard.Engine;

/// <summary>
/// Meshes for the basic shapes the game's machines and markers are built from, in the usual sizes: a unit
/// cube, a sphere of diameter 1, a cylinder and a capsule of diameter 1 and height 2 (along y), a 10 × 10
/// plane facing up and a unit quad facing -z (towards a camera that looks along +z).
/// Triangles wind clockwise seen from the front, as every mesh in the engine does.
/// </summary>
public static partial class Primitives
{
    private static readonly Dictionary<PrimitiveType, Mesh> Shared = new();

    /// <summary>The shared mesh of a shape (one instance per shape; do not edit it, make your own with <see cref="Create"/>).</summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (Shared)
        {
            if (!Shared.TryGetValue(type, out var m)) Shared[type] = m = Create(type);
            return m;
        }
    }

    /// <summary>A new mesh of a shape.</summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>An object with a mesh renderer showing a shape in a material of the given colour.</summary>
    public static GameObject CreateObject(PrimitiveType type, string? name = null, Transform? parent = null, Color? color = null)
    {
        var go = new GameObject(name ?? type.ToString(), parent);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Get(type);
            r.Material = new Material(color ?? Color.White, (name ?? type.ToString()) + " material");
        });
        return go;
    }

    public static Mesh Cube(float size = 1f)
    {
        var b = new Builder();
        float h = size * 0.5f;
        // One face per axis direction, each with its own four corners so edges stay sharp.
        Span<Vector3> dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in dirs)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, n); // left-handed: up × forward = right
            int i0 = b.Add(n * h - right * h - up * h, n, new Vector2(0, 0));
            int i1 = b.Add(n * h + right * h - up * h, n, new Vector2(1, 0));
            int i2 = b.Add(n * h + right * h + up * h, n, new Vector2(1, 1));
            int i3 = b.Add(n * h - right * h + up * h, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Cube");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings, phi = v * MathF.PI; // 0 at the bottom pole
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments, theta = u * 2f * MathF.PI;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius, n, new Vector2(u, v));
            }
        }
        b.Grid(0, segments + 1, rings);
        return b.Build("Sphere");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        var b = new Builder();
        float h = height * 0.5f;
        for (int r = 0; r <= 1; r++)
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments, theta = u * 2f * MathF.PI;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Add(n * radius + new Vector3(0, r == 0 ? -h : h, 0), n, new Vector2(u, r));
            }
        b.Grid(0, segments + 1, 1);
        Cap(b, radius, h, segments, up: true);
        Cap(b, radius, -h, segments, up: false);
        return b.Build("Cylinder");
    }

    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        var b = new Builder();
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rows = capRings * 2 + 1; // bottom hemisphere, one straight band, top hemisphere
        for (int r = 0; r <= rows; r++)
        {
            float phi;
            float yOffset;
            if (r <= capRings) { phi = (float)r / capRings * MathF.PI * 0.5f; yOffset = -half; }
            else { phi = MathF.PI * 0.5f + (float)(r - capRings - 1) / capRings * MathF.PI * 0.5f; yOffset = half; }
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments, theta = u * 2f * MathF.PI;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * radius + new Vector3(0, yOffset, 0);
                b.Add(p, n, new Vector2(u, (p.Y + height * 0.5f) / height));
            }
        }
        b.Grid(0, segments + 1, rows);
        return b.Build("Capsule");
    }

    /// <summary>A flat square in x and z facing up, subdivided so that lighting and fog interpolate well.</summary>
    public static Mesh Plane(float size = 10f, int divisions = 10)
    {
        var b = new Builder();
        for (int z = 0; z <= divisions; z++)
            for (int x = 0; x <= divisions; x++)
            {
                float u = (float)x / divisions, v = (float)z / divisions;
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        b.Grid(0, divisions + 1, divisions);
        return b.Build("Plane");
    }

    public static Mesh Quad(float size = 1f)
    {
        var b = new Builder();
        float h = size * 0.5f;
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-h, -h, 0), n, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(h, -h, 0), n, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(h, h, 0), n, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-h, h, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build("Quad");
    }

    private static void Cap(Builder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float theta = (float)s / segments * 2f * MathF.PI;
            float c = MathF.Cos(theta), sn = MathF.Sin(theta);
            b.Add(new Vector3(c * radius, y, sn * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1);
    }

    /// <summary>Collects vertices and triangles; every triangle is wound to face along its vertices' normals.</summary>
    private sealed partial class Builder
    {
        private readonly List<Vector3> _v = new(), _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Count => _v.Count;

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (face.LengthSquared() < 1e-14f) return; // degenerate (at a pole)
            // Clockwise seen from the front in a left-handed world means the cross product points out of the front.
            if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Triangles over a grid of <paramref name="rows"/> + 1 rows of <paramref name="stride"/> vertices.</summary>
        public void Grid(int start, int stride, int rows)
        {
            for (int r = 0; r < rows; r++)
                for (int s = 0; s < stride - 1; s++)
                {
                    int i0 = start + r * stride + s, i1 = i0 + 1, i2 = i0 + stride + 1, i3 = i0 + stride;
                    Quad(i0, i1, i2, i3);
                }
        }

        public Mesh Build(string name) => new(name, _v.ToArray(), _n.ToArray(), _uv.ToArray(), _t.ToArray());
    }
}
