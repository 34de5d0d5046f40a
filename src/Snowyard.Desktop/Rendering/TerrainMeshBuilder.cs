using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Desktop.Rendering;

/// <summary>
/// Builds the terrain's mesh from its height and alpha maps, in chunks, and works out which vertices an edit
/// touches. Pure data, no GPU: the renderer uploads what this class says changed. A height edit changes the
/// positions of the edited samples and the normals one sample around them; the changed rows of each chunk
/// form one contiguous vertex range.
/// </summary>
public sealed class TerrainMeshBuilder
{
    /// <summary>Bytes per vertex of the position and normal buffers together (what a height edit re-sends).</summary>
    public const int GeometryBytesPerVertex = 24;

    /// <summary>Bytes per vertex of the colour buffer (what an alpha edit re-sends).</summary>
    public const int ColorBytesPerVertex = 4;

    /// <summary>Bytes per vertex of all buffers (positions, normals, texture coordinates, colours).</summary>
    public const int TotalBytesPerVertex = 12 + 12 + 8 + 4;

    private readonly TerrainChunk[] _chunks;
    private float[,,] _alpha;
    private readonly int _chunksPerSide;

    /// <param name="chunkQuads">Quads along a chunk side; (chunkQuads + 1)² vertices must fit 16-bit indices.</param>
    public TerrainMeshBuilder(TerrainData data, int chunkQuads = 128)
    {
        if (chunkQuads < 1 || (chunkQuads + 1) * (chunkQuads + 1) > 65536)
            throw new ArgumentOutOfRangeException(nameof(chunkQuads), "A chunk must fit 16-bit vertex indices.");
        Data = data;
        Resolution = data.HeightmapResolution;
        int quads = Resolution - 1;
        ChunkQuads = Math.Min(chunkQuads, quads);
        _chunksPerSide = (quads + ChunkQuads - 1) / ChunkQuads;
        _chunks = new TerrainChunk[_chunksPerSide * _chunksPerSide];
        for (int cy = 0; cy < _chunksPerSide; cy++)
            for (int cx = 0; cx < _chunksPerSide; cx++)
            {
                int x0 = cx * ChunkQuads, y0 = cy * ChunkQuads;
                int w = Math.Min(ChunkQuads, quads - x0) + 1, h = Math.Min(ChunkQuads, quads - y0) + 1;
                var c = new TerrainChunk(cy * _chunksPerSide + cx, x0, y0, w, h);
                FillIndices(c);
                _chunks[c.Index] = c;
            }
        Size = data.Size;
        _alpha = data.CopyAlphamaps();
        RebuildAll();
    }

    public TerrainData Data { get; }
    public int Resolution { get; }
    public int ChunkQuads { get; }
    public int ChunksPerSide => _chunksPerSide;
    public IReadOnlyList<TerrainChunk> Chunks => _chunks;

    /// <summary>The size the mesh was built for; a size change needs <see cref="RebuildAll"/>.</summary>
    public Vector3 Size { get; private set; }

    public int TotalVertices
    {
        get
        {
            int n = 0;
            foreach (var c in _chunks) n += c.VertexCount;
            return n;
        }
    }

    /// <summary>Bytes of all vertex buffers of all chunks.</summary>
    public long TotalVertexBytes => (long)TotalVertices * TotalBytesPerVertex;

    /// <summary>Bytes a range sends to the GPU.</summary>
    public static long UploadBytes(TerrainVertexRange r) => (long)r.VertexCount * (r.Geometry ? GeometryBytesPerVertex : ColorBytesPerVertex);

    /// <summary>Surface colours of the alpha-map layers (as displayed): snow, earth, gravel, mud; further layers repeat them.</summary>
    public static readonly Color[] Palette =
    [
        new(0.93f, 0.96f, 1.00f),
        new(0.47f, 0.33f, 0.21f),
        new(0.66f, 0.65f, 0.62f),
        new(0.25f, 0.19f, 0.14f),
    ];

    public void RebuildAll()
    {
        Size = Data.Size;
        _alpha = Data.CopyAlphamaps();
        foreach (var c in _chunks)
        {
            UpdateGeometry(c, 0, 0, c.Width, c.Height);
            UpdateColors(c, 0, 0, c.Width, c.Height);
            for (int y = 0; y < c.Height; y++)
                for (int x = 0; x < c.Width; x++)
                {
                    int v = y * c.Width + x;
                    // u across the terrain; the second coordinate keeps the height the ground was built at,
                    // so the renderer knows how deep a dug vertex lies below the untouched surface.
                    c.TexCoords[v * 2] = (float)(c.X0 + x) / (Resolution - 1);
                    c.TexCoords[v * 2 + 1] = c.Positions[v * 3 + 1];
                }
        }
    }

    /// <summary>
    /// Recomputes what a height edit of <paramref name="region"/> (height samples) changed and adds one range per
    /// touched chunk row to <paramref name="into"/>: the vertices whose positions or normals changed.
    /// </summary>
    public void ApplyHeightEdit(DirtyRegion region, List<TerrainVertexRange> into)
    {
        if (region.IsEmpty) return;
        // Normals use the neighbours on each side, so they change one sample beyond the edit.
        int x0 = Math.Max(0, region.X - 1), y0 = Math.Max(0, region.Y - 1);
        int x1 = Math.Min(Resolution - 1, region.X + region.Width), y1 = Math.Min(Resolution - 1, region.Y + region.Height);
        if (x1 < x0 || y1 < y0) return;
        foreach (var c in ChunksTouching(x0, y0, x1, y1))
        {
            int lx0 = Math.Max(0, x0 - c.X0), ly0 = Math.Max(0, y0 - c.Y0);
            int lx1 = Math.Min(c.Width - 1, x1 - c.X0), ly1 = Math.Min(c.Height - 1, y1 - c.Y0);
            UpdateGeometry(c, lx0, ly0, lx1 - lx0 + 1, ly1 - ly0 + 1);
            AddRanges(c, lx0, ly0, lx1, ly1, geometry: true, into);
        }
    }

    /// <summary>Recomputes colours after an alpha edit of <paramref name="region"/> (alpha-map samples).</summary>
    public void ApplyAlphaEdit(DirtyRegion region, List<TerrainVertexRange> into)
    {
        if (region.IsEmpty) return;
        int aMax = Math.Max(1, Data.AlphamapResolution - 1), hMax = Resolution - 1;
        // Vertices whose bilinear footprint in the alpha map reaches the region.
        int x0 = Math.Max(0, (int)MathF.Floor((region.X - 1f) * hMax / aMax));
        int y0 = Math.Max(0, (int)MathF.Floor((region.Y - 1f) * hMax / aMax));
        int x1 = Math.Min(hMax, (int)MathF.Ceiling((float)(region.X + region.Width) * hMax / aMax));
        int y1 = Math.Min(hMax, (int)MathF.Ceiling((float)(region.Y + region.Height) * hMax / aMax));
        if (x1 < x0 || y1 < y0) return;
        CopyAlpha(region);
        foreach (var c in ChunksTouching(x0, y0, x1, y1))
        {
            int lx0 = Math.Max(0, x0 - c.X0), ly0 = Math.Max(0, y0 - c.Y0);
            int lx1 = Math.Min(c.Width - 1, x1 - c.X0), ly1 = Math.Min(c.Height - 1, y1 - c.Y0);
            UpdateColors(c, lx0, ly0, lx1 - lx0 + 1, ly1 - ly0 + 1);
            AddRanges(c, lx0, ly0, lx1, ly1, geometry: false, into);
        }
    }

    /// <summary>
    /// The changed box of a chunk as vertex ranges: one range when it spans whole rows, else one per row, so a
    /// dig uploads the few vertices it moved rather than whole rows of a wide chunk.
    /// </summary>
    private static void AddRanges(TerrainChunk c, int lx0, int ly0, int lx1, int ly1, bool geometry, List<TerrainVertexRange> into)
    {
        if (lx0 == 0 && lx1 == c.Width - 1)
        {
            into.Add(new TerrainVertexRange(c.Index, ly0 * c.Width, (ly1 - ly0 + 1) * c.Width, geometry));
            return;
        }
        for (int y = ly0; y <= ly1; y++) into.Add(new TerrainVertexRange(c.Index, y * c.Width + lx0, lx1 - lx0 + 1, geometry));
    }

    /// <summary>Refreshes the builder's copy of the alpha map inside a region (the engine hands out copies only).</summary>
    private void CopyAlpha(DirtyRegion r)
    {
        int res = Data.AlphamapResolution;
        int x0 = Math.Max(0, r.X), y0 = Math.Max(0, r.Y);
        int x1 = Math.Min(res, r.X + r.Width), y1 = Math.Min(res, r.Y + r.Height);
        if (x1 <= x0 || y1 <= y0) return;
        var block = Data.GetAlphamaps(x0, y0, x1 - x0, y1 - y0);
        int layers = Math.Min(block.GetLength(2), _alpha.GetLength(2));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                for (int l = 0; l < layers; l++)
                    _alpha[y, x, l] = block[y - y0, x - x0, l];
    }

    private ChunkEnumerable ChunksTouching(int x0, int y0, int x1, int y1) => new(this, x0, y0, x1, y1);

    /// <summary>Allocation-free walk over the chunks that hold any sample of a rectangle (inclusive bounds).</summary>
    private readonly struct ChunkEnumerable(TerrainMeshBuilder b, int x0, int y0, int x1, int y1)
    {
        public Enumerator GetEnumerator() => new(b, x0, y0, x1, y1);

        public struct Enumerator
        {
            private readonly TerrainMeshBuilder _b;
            private readonly int _x0, _y0, _x1, _y1;
            private int _i;

            public Enumerator(TerrainMeshBuilder b, int x0, int y0, int x1, int y1)
            {
                _b = b;
                _x0 = x0; _y0 = y0; _x1 = x1; _y1 = y1;
                _i = -1;
            }

            public TerrainChunk Current => _b._chunks[_i];

            public bool MoveNext()
            {
                while (++_i < _b._chunks.Length)
                {
                    var c = _b._chunks[_i];
                    if (c.X0 <= _x1 && c.X0 + c.Width - 1 >= _x0 && c.Y0 <= _y1 && c.Y0 + c.Height - 1 >= _y0) return true;
                }
                return false;
            }
        }
    }

    private void UpdateGeometry(TerrainChunk c, int lx, int ly, int w, int h)
    {
        var d = Data;
        int max = Resolution - 1;
        float sx = Size.X / max, sy = Size.Y, sz = Size.Z / max;
        for (int y = ly; y < ly + h; y++)
        {
            int gy = c.Y0 + y;
            int ym = Math.Max(0, gy - 1), yp = Math.Min(max, gy + 1);
            for (int x = lx; x < lx + w; x++)
            {
                int gx = c.X0 + x;
                int v = y * c.Width + x;
                float hh = d.GetHeight(gx, gy) * sy;
                c.Positions[v * 3] = gx * sx;
                c.Positions[v * 3 + 1] = hh;
                c.Positions[v * 3 + 2] = gy * sz;
                int xm = Math.Max(0, gx - 1), xp = Math.Min(max, gx + 1);
                float dhdx = (d.GetHeight(xp, gy) - d.GetHeight(xm, gy)) * sy / ((xp - xm) * sx);
                float dhdz = (d.GetHeight(gx, yp) - d.GetHeight(gx, ym)) * sy / ((yp - ym) * sz);
                var n = Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
                c.Normals[v * 3] = n.X;
                c.Normals[v * 3 + 1] = n.Y;
                c.Normals[v * 3 + 2] = n.Z;
            }
        }
        UpdateBounds(c);
    }

    private static void UpdateBounds(TerrainChunk c)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        var p = c.Positions;
        for (int i = 1; i < p.Length; i += 3)
        {
            if (p[i] < minY) minY = p[i];
            if (p[i] > maxY) maxY = p[i];
        }
        c.BoundsMin = new Vector3(p[0], minY, p[2]);
        c.BoundsMax = new Vector3(p[^3], maxY, p[^1]);
    }

    private void UpdateColors(TerrainChunk c, int lx, int ly, int w, int h)
    {
        var alpha = _alpha;
        int aRes = Data.AlphamapResolution, layers = Data.AlphamapLayers;
        int hMax = Resolution - 1;
        float scale = (float)Math.Max(1, aRes - 1) / hMax;
        for (int y = ly; y < ly + h; y++)
        {
            int gy = c.Y0 + y;
            float fy = Math.Min(gy * scale, aRes - 1);
            int ay0 = (int)fy, ay1 = Math.Min(aRes - 1, ay0 + 1);
            float ty = fy - ay0;
            for (int x = lx; x < lx + w; x++)
            {
                int gx = c.X0 + x;
                float fx = Math.Min(gx * scale, aRes - 1);
                int ax0 = (int)fx, ax1 = Math.Min(aRes - 1, ax0 + 1);
                float tx = fx - ax0;
                float r = 0, g = 0, b = 0, sum = 0, snow = 0;
                for (int l = 0; l < layers; l++)
                {
                    float a = (alpha[ay0, ax0, l] * (1 - tx) + alpha[ay0, ax1, l] * tx) * (1 - ty)
                            + (alpha[ay1, ax0, l] * (1 - tx) + alpha[ay1, ax1, l] * tx) * ty;
                    if (a <= 0) continue;
                    var p = Palette[l % Palette.Length];
                    r += p.R * a; g += p.G * a; b += p.B * a; sum += a;
                    if (l % Palette.Length == 0) snow += a;
                }
                if (sum <= 1e-6f) { var p0 = Palette[0]; r = p0.R; g = p0.G; b = p0.B; sum = 1; snow = 1; }
                // A faint fixed grain so wide snow fields do not look like plastic.
                float grain = 1f + (Hash(gx, gy) - 0.5f) * 0.05f;
                int v = (y * c.Width + x) * 4;
                c.Colors[v] = ToByte(r / sum * grain);
                c.Colors[v + 1] = ToByte(g / sum * grain);
                c.Colors[v + 2] = ToByte(b / sum * grain);
                c.Colors[v + 3] = ToByte(snow / sum); // the share of snow: the ground shader's snow and earth detail
            }
        }
    }

    private static void FillIndices(TerrainChunk c)
    {
        int k = 0, w = c.Width;
        for (int y = 0; y < c.Height - 1; y++)
            for (int x = 0; x < w - 1; x++)
            {
                ushort i00 = (ushort)(y * w + x), i10 = (ushort)(i00 + 1), i01 = (ushort)(i00 + w), i11 = (ushort)(i01 + 1);
                // Counter-clockwise on screen once z is mirrored into the GPU's right-handed space.
                c.Indices[k++] = i00; c.Indices[k++] = i11; c.Indices[k++] = i01;
                c.Indices[k++] = i00; c.Indices[k++] = i10; c.Indices[k++] = i11;
            }
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
