using Jitter2.LinearMath;

namespace Snowyard.Engine;

internal sealed class TerrainProxy : TriangleSetProxy
{
    private readonly TerrainData _data;
    private readonly float[,] _h;
    private readonly int _res;
    private JVector _origin;
    private float _dx, _dz, _sy;
    private float _min, _max; // normalised height range the bounds cover
    private PhysicsWorld? _world;

    public TerrainProxy(TerrainCollider owner, TerrainData data) : base(owner)
    {
        _data = data;
        _h = data.RawHeights;
        _res = data.HeightmapResolution;
    }

    public TerrainData Data => _data;
    public override int TriangleCount => (_res - 1) * (_res - 1) * 2;

    public override bool NeedsRefresh
    {
        get
        {
            var size = _data.Size;
            return size.X / (_res - 1) != _dx || size.Z / (_res - 1) != _dz || size.Y != _sy ||
                   !ReferenceEquals(((TerrainCollider)Owner).TerrainData, _data);
        }
    }

    public override void OnAttached(PhysicsWorld world)
    {
        _world = world;
        _data.HeightsChanged += OnHeightsChanged;
    }

    public override void OnDetached()
    {
        _data.HeightsChanged -= OnHeightsChanged;
        _world = null;
    }

    public override void Refresh()
    {
        var size = _data.Size;
        _dx = size.X / (_res - 1);
        _dz = size.Z / (_res - 1);
        _sy = size.Y;
        _origin = Owner.Transform.Position.ToJ();
        float min = float.MaxValue, max = float.MinValue;
        for (int y = 0; y < _res; y++)
            for (int x = 0; x < _res; x++)
            {
                float v = _h[y, x];
                if (v < min) min = v;
                if (v > max) max = v;
            }
        _min = min;
        _max = max;
        UpdateBounds();
    }

    private void UpdateBounds()
    {
        float lo = _origin.Y + MathF.Min(_min * _sy, _max * _sy) - 0.05f, hi = _origin.Y + MathF.Max(_min * _sy, _max * _sy) + 0.05f;
        WorldBoundingBox = new JBoundingBox(new JVector(_origin.X, lo, _origin.Z),
            new JVector(_origin.X + _dx * (_res - 1), hi, _origin.Z + _dz * (_res - 1)));
    }

    private void OnHeightsChanged(DirtyRegion r)
    {
        int x1 = Math.Min(_res, r.X + r.Width), y1 = Math.Min(_res, r.Y + r.Height);
        float min = _min, max = _max;
        for (int y = Math.Max(0, r.Y); y < y1; y++)
            for (int x = Math.Max(0, r.X); x < x1; x++)
            {
                float v = _h[y, x];
                if (v < min) min = v;
                if (v > max) max = v;
            }
        bool grew = min < _min || max > _max;
        _min = min;
        _max = max;
        if (grew) UpdateBounds();
        if (_world is null) return;
        // The changed patch, one cell wider, as a world box from the lowest to the highest ground ever.
        var box = new JBoundingBox(
            new JVector(_origin.X + (r.X - 1) * _dx, WorldBoundingBox.Min.Y, _origin.Z + (r.Y - 1) * _dz),
            new JVector(_origin.X + (x1 + 1) * _dx, WorldBoundingBox.Max.Y, _origin.Z + (y1 + 1) * _dz));
        _world.OnGroundChanged(this, box, grew);
    }

    private JVector Vertex(int x, int z) => new(_origin.X + x * _dx, _origin.Y + _h[z, x] * _sy, _origin.Z + z * _dz);

    public override bool IsBelowSurface(in JVector p)
    {
        float lx = p.X - _origin.X, lz = p.Z - _origin.Z;
        if (lx < 0 || lz < 0 || lx > _dx * (_res - 1) || lz > _dz * (_res - 1)) return false;
        return p.Y < _origin.Y + _data.SampleHeight(lx, lz);
    }

    public override void VisitTriangles<TV>(in JBoundingBox box, ref TV visitor)
    {
        int n = _res - 1;
        int x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - _origin.X) / _dx));
        int x1 = Math.Min(n - 1, (int)MathF.Floor((box.Max.X - _origin.X) / _dx));
        int z0 = Math.Max(0, (int)MathF.Floor((box.Min.Z - _origin.Z) / _dz));
        int z1 = Math.Min(n - 1, (int)MathF.Floor((box.Max.Z - _origin.Z) / _dz));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float h00 = _h[z, x], h10 = _h[z, x + 1], h01 = _h[z + 1, x], h11 = _h[z + 1, x + 1];
                float top = _origin.Y + MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11)) * _sy;
                float bottom = _origin.Y + MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11)) * _sy;
                if (top < box.Min.Y || bottom > box.Max.Y) continue;
                var p00 = Vertex(x, z);
                var p10 = Vertex(x + 1, z);
                var p01 = Vertex(x, z + 1);
                var p11 = Vertex(x + 1, z + 1);
                int id = (z * n + x) * 2;
                if (!visitor.Visit(id, p00, p01, p11)) return;
                if (!visitor.Visit(id + 1, p00, p11, p10)) return;
            }
    }

    public override bool RayCastDetailed(in JVector origin, in JVector direction, float maxLambda, out float lambda, out JVector normal, out int triangle, out float bu, out float bv)
    {
        lambda = 0;
        normal = JVector.UnitY;
        triangle = -1;
        bu = bv = 0;
        var box = WorldBoundingBox;
        if (!ClipRay(box, origin, direction, out float tEnter, out float tExit)) return false;
        tExit = MathF.Min(tExit, maxLambda);
        if (tEnter > tExit) return false;
        int n = _res - 1;
        var p = origin + direction * tEnter;
        int ix = Math.Clamp((int)MathF.Floor((p.X - _origin.X) / _dx), 0, n - 1);
        int iz = Math.Clamp((int)MathF.Floor((p.Z - _origin.Z) / _dz), 0, n - 1);
        int stepX = direction.X > 0 ? 1 : direction.X < 0 ? -1 : 0;
        int stepZ = direction.Z > 0 ? 1 : direction.Z < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? _dx / MathF.Abs(direction.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? _dz / MathF.Abs(direction.Z) : float.PositiveInfinity;
        float tNextX = stepX > 0 ? tEnter + (_origin.X + (ix + 1) * _dx - p.X) / direction.X
            : stepX < 0 ? tEnter + (_origin.X + ix * _dx - p.X) / direction.X : float.PositiveInfinity;
        float tNextZ = stepZ > 0 ? tEnter + (_origin.Z + (iz + 1) * _dz - p.Z) / direction.Z
            : stepZ < 0 ? tEnter + (_origin.Z + iz * _dz - p.Z) / direction.Z : float.PositiveInfinity;
        float t = tEnter;
        for (int guard = 0; guard < 4 * _res + 4; guard++)
        {
            if (TestCell(ix, iz, origin, direction, tExit, out lambda, out normal, out triangle, out bu, out bv)) return true;
            if (tNextX < tNextZ) { ix += stepX; t = tNextX; tNextX += tDeltaX; }
            else { iz += stepZ; t = tNextZ; tNextZ += tDeltaZ; }
            if (t > tExit || ix < 0 || iz < 0 || ix >= n || iz >= n || (stepX == 0 && stepZ == 0)) break;
        }
        return false;
    }

    private bool TestCell(int x, int z, in JVector o, in JVector d, float maxT, out float lambda, out JVector normal, out int triangle, out float bu, out float bv)
    {
        lambda = maxT;
        normal = JVector.UnitY;
        triangle = -1;
        bu = bv = 0;
        int id = (z * (_res - 1) + x) * 2;
        var p00 = Vertex(x, z);
        var p10 = Vertex(x + 1, z);
        var p01 = Vertex(x, z + 1);
        var p11 = Vertex(x + 1, z + 1);
        if (RayTriangle(o, d, p00, p01, p11, out float t0, out float u0, out float v0) && t0 <= lambda)
        {
            lambda = t0; triangle = id; bu = u0; bv = v0;
            normal = FaceNormal(p00, p01, p11);
        }
        if (RayTriangle(o, d, p00, p11, p10, out float t1, out float u1, out float v1) && t1 <= lambda)
        {
            lambda = t1; triangle = id + 1; bu = u1; bv = v1;
            normal = FaceNormal(p00, p11, p10);
        }
        return triangle >= 0;
    }

    private static JVector FaceNormal(JVector a, JVector b, JVector c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var n = JVector.Cross(e1, e2);
        if (n.Y < 0) n = -n;
        JVector.NormalizeInPlace(ref n);
        return n;
    }

    internal static bool ClipRay(in JBoundingBox box, in JVector o, in JVector d, out float tEnter, out float tExit)
    {
        tEnter = 0f;
        tExit = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            float hi = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tEnter) tEnter = t0;
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }
        return true;
    }
}
