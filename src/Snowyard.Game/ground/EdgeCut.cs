using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// A bucket's cutting edge going through a height map: every sample within half the edge's width of the edge's
/// path that stands above the edge is cut down to it, until the bucket is full. The path is followed in fixed
/// steps of length along it (carried over from frame to frame), so the cut depends on where the edge went, not
/// on how long it took or how many frames it was split into. Allocates nothing.
/// </summary>
public sealed class EdgeCut
{
    private Vector3 _last;
    private bool _inGround;
    private float _carried;

    /// <summary>The edge left the ground: the next cut starts a new path.</summary>
    public void Lift() => _inGround = false;

    /// <summary>
    /// Cuts along the path from the edge's last position to <paramref name="edgeLocal"/> (relative to the terrain's
    /// origin, in metres), taking at most <paramref name="room"/> m³ and nothing below the hard ground
    /// (<paramref name="floor"/>; without one, the bottom of the terrain's height range); returns the m³ cut.
    /// </summary>
    public double Cut(TerrainData data, Vector3 edgeLocal, float halfWidth, double room, DigSiteFloor? floor = null)
    {
        if (room <= 0) { _last = edgeLocal; _inGround = true; return 0; }
        int res = data.HeightmapResolution;
        var size = data.Size;
        float dx = size.X / (res - 1), dz = size.Z / (res - 1);
        float step = MathF.Min(dx, dz) * 0.25f;
        double cut = 0;
        if (!_inGround)
        {
            _inGround = true;
            _last = edgeLocal;
            _carried = 0;
            return CutAt(data, edgeLocal, halfWidth, room, dx, dz, floor);
        }
        var from = _last;
        var path = edgeLocal - from;
        float length = path.Length();
        _last = edgeLocal;
        if (length <= 0) return 0;
        // The first point of this frame lies where the last frame's steps left off.
        float at = step - _carried;
        while (at <= length && cut < room)
        {
            cut += CutAt(data, from + path * (at / length), halfWidth, room - cut, dx, dz, floor);
            at += step;
        }
        _carried = length - (at - step);
        return cut;
    }

    private static double CutAt(TerrainData data, Vector3 p, float halfWidth, double room, float dx, float dz, DigSiteFloor? hard)
    {
        int res = data.HeightmapResolution;
        float range = data.Size.Y;
        if (range <= 0) return 0;
        double cellArea = (double)dx * dz;
        float floor = MathF.Max(p.Y, 0f);
        int x0 = Math.Max(0, (int)MathF.Floor((p.X - halfWidth) / dx)), x1 = Math.Min(res - 1, (int)MathF.Ceiling((p.X + halfWidth) / dx));
        int z0 = Math.Max(0, (int)MathF.Floor((p.Z - halfWidth) / dz)), z1 = Math.Min(res - 1, (int)MathF.Ceiling((p.Z + halfWidth) / dz));
        double cut = 0;
        float r2 = halfWidth * halfWidth;
        for (int z = z0; z <= z1 && cut < room; z++)
            for (int x = x0; x <= x1 && cut < room; x++)
            {
                float ox = x * dx - p.X, oz = z * dz - p.Z;
                if (ox * ox + oz * oz > r2) continue;
                float h = data.GetHeight(x, z) * range;
                if (h <= floor) continue;
                float under = hard is null ? floor : MathF.Max(floor, hard.FloorLocal(x * dx, z * dz));
                if (h <= under) continue;
                double take = Math.Min(h - under, (room - cut) / cellArea);
                data.SetHeight(x, z, (float)((h - take) / range));
                cut += take * cellArea;
            }
        return cut;
    }
}
