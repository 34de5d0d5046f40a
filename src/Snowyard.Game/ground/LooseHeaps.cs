using System.Numerics;
using Snowyard.Engine;
using EngineTerrain = Snowyard.Engine.Terrain;

namespace Snowyard.Game;

/// <summary>
/// Loose material poured onto the ground: a pour raises the terrain under the spot by its volume, and the heap
/// then slides down a few passes a frame until no slope of loose material is steeper than the angle of repose
/// (material only moves between samples of equal area, so the heap keeps its volume while it settles). Each heap
/// keeps the ground it was poured on, which a restore writes back, newest first.
/// </summary>
public sealed class LooseHeaps
{
    /// <summary>Angle of repose of loose earth, in degrees.</summary>
    public const float ReposeDegrees = 35f;

    /// <summary>Settling passes a frame.</summary>
    public const int PassesPerFrame = 12;

    /// <summary>A heap whose largest slide in a pass is under this (metres) has settled.</summary>
    public const float SettledBelow = 0.0005f;

    /// <summary>The widest window of samples a heap settles in.</summary>
    public const int MaxSide = 31;

    private sealed class Heap
    {
        public EngineTerrain Terrain = null!;
        public int X0, Z0, Side;
        public readonly float[,] Ground = new float[MaxSide, MaxSide], Heights = new float[MaxSide, MaxSide], Loose = new float[MaxSide, MaxSide];
        public float MaxStep;
        public bool Settling;
    }

    // Heaps put back by a restore keep their buffers for the next pours.
    private readonly List<Heap> _heaps = new();
    private readonly Stack<Heap> _spare = new();

    /// <summary>How many heaps are still settling.</summary>
    public int Settling
    {
        get
        {
            int n = 0;
            foreach (var h in _heaps) if (h.Settling) n++;
            return n;
        }
    }

    /// <summary>
    /// Pours <paramref name="volume"/> m³ at the world point onto the shown terrain under it; false (nothing poured)
    /// when no terrain lies there.
    /// </summary>
    public bool Pour(Vector3 world, double volume)
    {
        if (volume <= 0) return true;
        var terrain = EngineTerrain.ActiveUnder(world);
        if (terrain is null) return false;
        var data = terrain.Data;
        int res = data.HeightmapResolution;
        var size = data.Size;
        if (size.Y <= 0) return false;
        float dx = size.X / (res - 1), dz = size.Z / (res - 1), spacing = MathF.Min(dx, dz);
        float tan = MathF.Tan(ReposeDegrees * MathUtil.Deg2Rad);
        // The settled cone's radius, and a window of samples wide enough for it on rough ground.
        float radius = MathF.Cbrt((float)(3 * volume / (MathF.PI * tan)));
        int half = Math.Min((int)MathF.Ceiling(radius / spacing) + 3, MaxSide / 2);
        int side = 2 * half + 1;
        var local = world - terrain.Origin;
        int cx = Math.Clamp((int)MathF.Round(local.X / dx), half, res - 1 - half);
        int cz = Math.Clamp((int)MathF.Round(local.Z / dz), half, res - 1 - half);
        if (res < side) return false;
        int x0 = cx - half, z0 = cz - half;
        var heap = _spare.Count > 0 ? _spare.Pop() : new Heap();
        var (ground, heights, loose) = (heap.Ground, heap.Heights, heap.Loose);
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
            {
                ground[z, x] = heights[z, x] = data.GetHeight(x0 + x, z0 + z);
                loose[z, x] = 0;
            }
        // Poured over the disc of half the cone's radius (at least the middle sample), evenly.
        float spread = MathF.Max(radius * 0.5f, 0.01f);
        int count = 0;
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
                if (Near(x, z, half, spread, dx, dz)) count++;
        if (count == 0) count = 1;
        float each = (float)(volume / (count * (double)dx * dz) / size.Y);
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
                if (Near(x, z, half, spread, dx, dz) || (x == half && z == half && count == 1))
                {
                    heights[z, x] += each;
                    loose[z, x] = each;
                }
        data.SetHeights(x0, z0, heights, side, side);
        heap.Terrain = terrain;
        (heap.X0, heap.Z0, heap.Side) = (x0, z0, side);
        heap.MaxStep = tan * spacing / size.Y;
        heap.Settling = true;
        _heaps.Add(heap);
        return true;
    }

    private static bool Near(int x, int z, int half, float r, float dx, float dz)
    {
        float ox = (x - half) * dx, oz = (z - half) * dz;
        return ox * ox + oz * oz <= r * r;
    }

    /// <summary>One frame of settling for every heap still moving.</summary>
    public void Step()
    {
        foreach (var heap in _heaps)
        {
            if (!heap.Settling) continue;
            float moved = 0;
            for (int p = 0; p < PassesPerFrame; p++) moved = Pass(heap);
            heap.Terrain.Data.SetHeights(heap.X0, heap.Z0, heap.Heights, heap.Side, heap.Side);
            if (moved * heap.Terrain.Data.Size.Y < SettledBelow) heap.Settling = false;
        }
    }

    /// <summary>One pass over the heap's samples; the largest slide, in normalised height.</summary>
    private static float Pass(Heap heap)
    {
        var h = heap.Heights;
        var loose = heap.Loose;
        int n = heap.Side;
        float max = heap.MaxStep, largest = 0;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                if (x + 1 < n) largest = MathF.Max(largest, Slide(h, loose, z, x, z, x + 1, max));
                if (z + 1 < n) largest = MathF.Max(largest, Slide(h, loose, z, x, z + 1, x, max));
            }
        return largest;
    }

    private static float Slide(float[,] h, float[,] loose, int za, int xa, int zb, int xb, float max)
    {
        float diff = h[za, xa] - h[zb, xb];
        if (diff > max)
        {
            float t = MathF.Min((diff - max) * 0.5f, loose[za, xa]);
            if (t <= 0) return 0;
            h[za, xa] -= t; loose[za, xa] -= t;
            h[zb, xb] += t; loose[zb, xb] += t;
            return t;
        }
        if (-diff > max)
        {
            float t = MathF.Min((-diff - max) * 0.5f, loose[zb, xb]);
            if (t <= 0) return 0;
            h[zb, xb] -= t; loose[zb, xb] -= t;
            h[za, xa] += t; loose[za, xa] += t;
            return t;
        }
        return 0;
    }

    /// <summary>The volume of loose material a heap holds now (m³), from its samples.</summary>
    public double Volume(int index)
    {
        var heap = _heaps[index];
        var data = heap.Terrain.Data;
        int res = data.HeightmapResolution;
        double cell = (double)data.Size.X / (res - 1) * data.Size.Z / (res - 1) * data.Size.Y;
        double sum = 0;
        for (int z = 0; z < heap.Side; z++)
            for (int x = 0; x < heap.Side; x++)
                sum += heap.Loose[z, x];
        return sum * cell;
    }

    public int Count => _heaps.Count;

    /// <summary>The terrain a heap lies on.</summary>
    public EngineTerrain TerrainOf(int index) => _heaps[index].Terrain;

    /// <summary>The steepest slope down from a sample holding loose material of a heap to its neighbour, in degrees.</summary>
    public float SteepestSlope(int index)
    {
        var heap = _heaps[index];
        var data = heap.Terrain.Data;
        int res = data.HeightmapResolution, n = heap.Side;
        float spacing = MathF.Min(data.Size.X, data.Size.Z) / (res - 1), range = data.Size.Y, steepest = 0;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                if (heap.Loose[z, x] <= 0) continue;
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), nz = z + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    if ((uint)nx >= (uint)n || (uint)nz >= (uint)n) continue;
                    float drop = (heap.Heights[z, x] - heap.Heights[nz, nx]) * range;
                    steepest = MathF.Max(steepest, MathF.Atan2(drop, spacing) * MathUtil.Rad2Deg);
                }
            }
        return steepest;
    }

    /// <summary>Writes the ground back under every heap, newest first, and forgets them.</summary>
    public void Restore()
    {
        for (int i = _heaps.Count - 1; i >= 0; i--)
        {
            var heap = _heaps[i];
            if (!heap.Terrain.IsDestroyed) heap.Terrain.Data.SetHeights(heap.X0, heap.Z0, heap.Ground, heap.Side, heap.Side);
            heap.Terrain = null!;
            _spare.Push(heap);
        }
        _heaps.Clear();
    }
}
