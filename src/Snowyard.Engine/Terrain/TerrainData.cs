using System.Numerics;

namespace Snowyard.Engine;

/// <summary>
/// A square height map of normalised heights (1.0 is the full height range) and an alpha map of surface
/// weights. Index order everywhere is [row, column] = [y, x]: row y runs along the terrain's length (world z),
/// column x along its width (world x). Block reads and writes clip to the map; nothing is ever written outside it.
/// </summary>
public sealed class TerrainData
{
    private readonly float[,] _heights;
    private readonly float[,,] _alpha;
    private DirtyRegion _heightDirty, _alphaDirty;

    /// <param name="heightmapResolution">2^n + 1 samples on a side.</param>
    /// <param name="size">x width, y height range, z length, in metres.</param>
    /// <param name="alphamapResolution">samples on a side of the alpha map.</param>
    /// <param name="layers">surface layers (snow, earth, gravel, …).</param>
    public TerrainData(int heightmapResolution, Vector3 size, int alphamapResolution, int layers)
    {
        if (heightmapResolution < 2 || !IsPowerOfTwo(heightmapResolution - 1))
            throw new ArgumentException("The height map resolution must be 2^n + 1.", nameof(heightmapResolution));
        if (alphamapResolution < 1) throw new ArgumentOutOfRangeException(nameof(alphamapResolution));
        if (layers < 1) throw new ArgumentOutOfRangeException(nameof(layers));
        HeightmapResolution = heightmapResolution;
        AlphamapResolution = alphamapResolution;
        AlphamapLayers = layers;
        Size = size;
        _heights = new float[heightmapResolution, heightmapResolution];
        _alpha = new float[alphamapResolution, alphamapResolution, layers];
        for (int y = 0; y < alphamapResolution; y++)
            for (int x = 0; x < alphamapResolution; x++)
                _alpha[y, x, 0] = 1f;
    }

    public int HeightmapResolution { get; }
    public int AlphamapResolution { get; }
    public int AlphamapLayers { get; }
    public int AlphamapWidth => AlphamapResolution;
    public int AlphamapHeight => AlphamapResolution;

    /// <summary>x width, y height range, z length.</summary>
    public Vector3 Size { get; set; }

    /// <summary>Bumped by every height write.</summary>
    public int HeightVersion { get; private set; }
    public int AlphaVersion { get; private set; }

    /// <summary>Direct access for the renderer and collider (read only by convention).</summary>
    internal float[,] RawHeights => _heights;
    internal float[,,] RawAlpha => _alpha;

    public float GetHeight(int x, int y) => _heights[Math.Clamp(y, 0, HeightmapResolution - 1), Math.Clamp(x, 0, HeightmapResolution - 1)];

    /// <summary>Sets one sample (clipped, no-op outside the map).</summary>
    public void SetHeight(int x, int y, float value)
    {
        if ((uint)x >= (uint)HeightmapResolution || (uint)y >= (uint)HeightmapResolution) return;
        _heights[y, x] = value;
        MarkHeights(new DirtyRegion(x, y, 1, 1));
    }

    /// <summary>Reads a block [height, width] starting at sample (xBase, yBase). Samples outside the map read as the nearest edge sample.</summary>
    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        var block = new float[Math.Max(0, height), Math.Max(0, width)];
        GetHeights(xBase, yBase, block);
        return block;
    }

    /// <summary>Reads into a caller-owned block (no allocation).</summary>
    public void GetHeights(int xBase, int yBase, float[,] into)
    {
        int h = into.GetLength(0), w = into.GetLength(1), max = HeightmapResolution - 1;
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(yBase + y, 0, max);
            for (int x = 0; x < w; x++) into[y, x] = _heights[sy, Math.Clamp(xBase + x, 0, max)];
        }
    }

    /// <summary>Writes a block at sample (xBase, yBase); the part that reaches past an edge is dropped.</summary>
    public void SetHeights(int xBase, int yBase, float[,] block) => SetHeights(xBase, yBase, block, block.GetLength(1), block.GetLength(0));

    /// <summary>Writes the top-left width × height of a block (lets callers reuse a larger buffer).</summary>
    public void SetHeights(int xBase, int yBase, float[,] block, int width, int height)
    {
        width = Math.Min(width, block.GetLength(1));
        height = Math.Min(height, block.GetLength(0));
        if (!Clip(xBase, yBase, width, height, HeightmapResolution, HeightmapResolution, out int x0, out int y0, out int x1, out int y1)) return;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                _heights[y, x] = block[y - yBase, x - xBase];
        MarkHeights(new DirtyRegion(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>One alpha-map sample (clamped to the map), without copying a block.</summary>
    public float GetAlpha(int x, int y, int layer) =>
        _alpha[Math.Clamp(y, 0, AlphamapResolution - 1), Math.Clamp(x, 0, AlphamapResolution - 1), Math.Clamp(layer, 0, AlphamapLayers - 1)];

    /// <summary>Reads an alpha block [height, width, layers].</summary>
    public float[,,] GetAlphamaps(int xBase, int yBase, int width, int height)
    {
        var block = new float[Math.Max(0, height), Math.Max(0, width), AlphamapLayers];
        int max = AlphamapResolution - 1;
        for (int y = 0; y < height; y++)
        {
            int sy = Math.Clamp(yBase + y, 0, max);
            for (int x = 0; x < width; x++)
            {
                int sx = Math.Clamp(xBase + x, 0, max);
                for (int l = 0; l < AlphamapLayers; l++) block[y, x, l] = _alpha[sy, sx, l];
            }
        }
        return block;
    }

    /// <summary>The layer weights of one alpha sample into <paramref name="into"/> (at least as long as the layers); nothing allocated.</summary>
    public void GetAlpha(int x, int y, Span<float> into)
    {
        int max = AlphamapResolution - 1;
        int sx = Math.Clamp(x, 0, max), sy = Math.Clamp(y, 0, max);
        for (int l = 0; l < AlphamapLayers && l < into.Length; l++) into[l] = _alpha[sy, sx, l];
    }

    /// <summary>Writes the layer weights of one alpha sample (outside the map: nothing) and reports that one sample changed.</summary>
    public void SetAlpha(int x, int y, ReadOnlySpan<float> weights)
    {
        if (x < 0 || y < 0 || x >= AlphamapResolution || y >= AlphamapResolution) return;
        for (int l = 0; l < AlphamapLayers && l < weights.Length; l++) _alpha[y, x, l] = weights[l];
        MarkAlpha(new DirtyRegion(x, y, 1, 1));
    }

    public void SetAlphamaps(int xBase, int yBase, float[,,] block)
    {
        int height = block.GetLength(0), width = block.GetLength(1), layers = Math.Min(block.GetLength(2), AlphamapLayers);
        if (!Clip(xBase, yBase, width, height, AlphamapResolution, AlphamapResolution, out int x0, out int y0, out int x1, out int y1)) return;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                for (int l = 0; l < layers; l++)
                    _alpha[y, x, l] = block[y - yBase, x - xBase, l];
        MarkAlpha(new DirtyRegion(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>The whole height map as a copy (for backups).</summary>
    public float[,] CopyHeights() => (float[,])_heights.Clone();

    public float[,,] CopyAlphamaps() => (float[,,])_alpha.Clone();

    /// <summary>Puts a whole backup back in one go.</summary>
    public void RestoreHeights(float[,] full)
    {
        if (full.GetLength(0) != HeightmapResolution || full.GetLength(1) != HeightmapResolution)
            throw new ArgumentException("Backup size does not match the height map.", nameof(full));
        Buffer.BlockCopy(full, 0, _heights, 0, sizeof(float) * full.Length);
        MarkHeights(new DirtyRegion(0, 0, HeightmapResolution, HeightmapResolution));
    }

    public void RestoreAlphamaps(float[,,] full)
    {
        if (full.Length != _alpha.Length) throw new ArgumentException("Backup size does not match the alpha map.", nameof(full));
        Buffer.BlockCopy(full, 0, _alpha, 0, sizeof(float) * full.Length);
        MarkAlpha(new DirtyRegion(0, 0, AlphamapResolution, AlphamapResolution));
    }

    /// <summary>Height in metres above the terrain origin at a local (x, z) point, bilinear between samples.</summary>
    public float SampleHeight(float localX, float localZ)
    {
        int max = HeightmapResolution - 1;
        float fx = Math.Clamp(localX / Size.X * max, 0, max), fz = Math.Clamp(localZ / Size.Z * max, 0, max);
        int x0 = Math.Min((int)fx, max - 1), z0 = Math.Min((int)fz, max - 1);
        float tx = fx - x0, tz = fz - z0;
        float h00 = _heights[z0, x0], h10 = _heights[z0, x0 + 1], h01 = _heights[z0 + 1, x0], h11 = _heights[z0 + 1, x0 + 1];
        float h = (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
        return h * Size.Y;
    }

    /// <summary>Everyone interested in height edits (renderer, collider) registers here and gets every region.</summary>
    public event Action<DirtyRegion>? HeightsChanged;
    public event Action<DirtyRegion>? AlphaChanged;

    /// <summary>Region changed since the last <see cref="ClearDirty"/> (for a single consumer that polls).</summary>
    public DirtyRegion HeightDirty => _heightDirty;
    public DirtyRegion AlphaDirty => _alphaDirty;

    public void ClearDirty()
    {
        _heightDirty = default;
        _alphaDirty = default;
    }

    private void MarkAlpha(DirtyRegion r)
    {
        _alphaDirty = _alphaDirty.Union(r);
        AlphaVersion++;
        AlphaChanged?.Invoke(r);
    }

    private void MarkHeights(DirtyRegion r)
    {
        _heightDirty = _heightDirty.Union(r);
        HeightVersion++;
        HeightsChanged?.Invoke(r);
    }

    private static bool Clip(int xBase, int yBase, int w, int h, int mapW, int mapH, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, xBase);
        y0 = Math.Max(0, yBase);
        x1 = (int)Math.Min((long)mapW, (long)xBase + w);
        y1 = (int)Math.Min((long)mapH, (long)yBase + h);
        return x1 > x0 && y1 > y0;
    }

    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;
}
