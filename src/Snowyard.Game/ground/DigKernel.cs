using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// One dig step on a height map: the square patch around a point (relative to the terrain's origin) is rebuilt
/// from its centre sample moved by a step, in shrinking passes. Only the patch is read and written, and only the
/// part of it that lies on the map. Keeps its blocks by size, so a dig allocates only the first time a patch size
/// is seen.
/// </summary>
public sealed class DigKernel
{
    private readonly Dictionary<long, float[,]> _blocks = new();
    private float[,]? _lastBlock;

    /// <param name="shift">Samples added to both patch origin coordinates after the origin clamp (the block moves
    /// that far in +x and +z from the point).</param>
    public void Dig(TerrainData data, Vector3 point, int xResolution, int zResolution, int lenx, int lenz, int smooth, float incdec, int shift = 0)
    {
        var (x0, z0, width, height) = Patch(data, point, xResolution, zResolution, lenx, lenz, smooth, shift);
        if (width <= 0 || height <= 0) return;
        int nx = lenx + smooth + 1, nz = lenz + smooth + 1;

        // The engine's block read gives samples past the edge the nearest edge value, so the centre is always defined.
        var block = Block(nz, nx);
        data.GetHeights(x0, z0, block);

        float t = block[nz / 2, nx / 2] + incdec;

        // Pass k covers indices trunc(k/2) <= i < n - k/2; for whole i that is n - trunc(k/2) as the bound,
        // so the rectangle loses one sample on each side every second pass.
        for (int k = 1; k < smooth + 2; k++)
        {
            float value = Math.Clamp(t * k / (smooth + 1), 0f, 1f);
            int lo = k / 2;
            int hiZ = nz - lo, hiX = nx - lo;
            for (int a = lo; a < hiZ; a++)
                for (int b = lo; b < hiX; b++)
                    block[a, b] = value;
        }

        data.SetHeights(x0, z0, block, width, height);
    }

    /// <summary>The samples a dig step writes: its origin and the size of the part that lies on the map (empty: none).</summary>
    public static (int X, int Z, int Width, int Height) Patch(TerrainData data, Vector3 point, int xResolution, int zResolution,
        int lenx, int lenz, int smooth, int shift = 0)
    {
        var size = data.Size;

        // The resolution itself is the multiplier, and the cast truncates toward zero.
        int sx = (int)(point.X / size.X * xResolution);
        int sz = (int)(point.Z / size.Z * zResolution);

        int nx = lenx + smooth + 1, nz = lenz + smooth + 1;
        if (nx <= 0 || nz <= 0) return (0, 0, 0, 0);

        int x0 = Math.Clamp(sx - nx / 2, 0, xResolution) + shift;
        int z0 = Math.Clamp(sz - nz / 2, 0, zResolution) + shift;

        // A patch that reaches past the far edge is clipped to the map (the origin clamp alone would not keep it there).
        int width = Math.Min(nx, data.HeightmapResolution - x0);
        int height = Math.Min(nz, data.HeightmapResolution - z0);
        return (x0, z0, Math.Max(width, 0), Math.Max(height, 0));
    }

    private float[,] Block(int rows, int cols)
    {
        var last = _lastBlock;
        if (last is not null && last.GetLength(0) == rows && last.GetLength(1) == cols) return last;
        long key = ((long)rows << 32) | (uint)cols;
        if (!_blocks.TryGetValue(key, out var block))
        {
            block = new float[rows, cols];
            _blocks[key] = block;
        }
        _lastBlock = block;
        return block;
    }
}
