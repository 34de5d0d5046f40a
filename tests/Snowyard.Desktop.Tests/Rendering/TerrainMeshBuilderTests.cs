/*
 * Checks that TerrainMeshBuilder turns height and alpha maps into chunked vertex buffers, and that
 * an edit updates them without a full rebuild. The edit tests share one path: build from a hilly
 * map, change the data, pass the dirty region to the builder, then examine the vertex ranges it
 * lists for upload. A builder made afresh from the edited data serves as the reference. The
 * remaining tests cover chunk layout, slopes and triangle winding.
 */
using System.Numerics;
using Snowyard.Desktop.Rendering;
using Snowyard.Engine;

namespace Snowyard.Desktop.Tests;

public class TerrainMeshBuilderTests
{
    /// <summary>
    /// A smooth map with samples one metre apart. Heights run from 0.1 to 0.5 of the 40 m size, so
    /// neighbouring normals differ and a stale one shows up. The dirty region is cleared at the
    /// end, otherwise the first edit would seem to cover the whole map.
    /// </summary>
    private static TerrainData Hilly(int res, int alphaRes = 0)
    {
        var d = new TerrainData(res, new Vector3(res - 1, 40, res - 1), alphaRes > 0 ? alphaRes : res - 1, 4);
        var h = new float[res, res];
        for (int y = 0; y < res; y++)
            for (int x = 0; x < res; x++)
                h[y, x] = 0.3f + 0.2f * MathF.Sin(x * 0.07f) * MathF.Cos(y * 0.05f);
        d.SetHeights(0, 0, h);
        d.ClearDirty();
        return d;
    }

    /// <summary>Every vertex of an incrementally updated builder equals one built from scratch.</summary>
    private static void AssertSameAsFresh(TerrainMeshBuilder b)
    {
        // Uses the same data and chunk size, so chunks with the same index cover the same samples
        // and can be compared array by array.
        var fresh = new TerrainMeshBuilder(b.Data, b.ChunkQuads);
        for (int c = 0; c < b.Chunks.Count; c++)
        {
            Assert.Equal(fresh.Chunks[c].Positions, b.Chunks[c].Positions);
            Assert.Equal(fresh.Chunks[c].Normals, b.Chunks[c].Normals);
            Assert.Equal(fresh.Chunks[c].Colors, b.Chunks[c].Colors);
        }
    }

    /// <summary>
    /// What the GPU would hold after the edit: the buffers as they were, with only the listed ranges copied
    /// over from the builder. It must equal a fresh build, or a changed vertex was never uploaded.
    /// </summary>
    private static void AssertUploadsCoverTheEdit(TerrainMeshBuilder b, List<(float[] P, float[] N, byte[] C)> before, List<TerrainVertexRange> ranges)
    {
        var fresh = new TerrainMeshBuilder(b.Data, b.ChunkQuads);
        for (int c = 0; c < b.Chunks.Count; c++)
        {
            // These are the snapshot's own arrays and are patched in place, so a snapshot serves
            // for one call only.
            var (p, n, col) = before[c];
            foreach (var r in ranges)
            {
                if (r.Chunk != c) continue;
                // A range is either geometry, with three floats per vertex for position and normal
                // alike, or colour, with four bytes per vertex. The offsets into the arrays are
                // scaled to match.
                if (r.Geometry)
                {
                    Array.Copy(b.Chunks[c].Positions, r.FirstVertex * 3, p, r.FirstVertex * 3, r.VertexCount * 3);
                    Array.Copy(b.Chunks[c].Normals, r.FirstVertex * 3, n, r.FirstVertex * 3, r.VertexCount * 3);
                }
                else Array.Copy(b.Chunks[c].Colors, r.FirstVertex * 4, col, r.FirstVertex * 4, r.VertexCount * 4);
            }
            Assert.Equal(fresh.Chunks[c].Positions, p);
            Assert.Equal(fresh.Chunks[c].Normals, n);
            Assert.Equal(fresh.Chunks[c].Colors, col);
        }
    }

    /// <summary>
    /// Copies the arrays themselves, because the builder's later updates must not reach the picture
    /// of what the GPU held before.
    /// </summary>
    private static List<(float[], float[], byte[])> Snapshot(TerrainMeshBuilder b) =>
        b.Chunks.Select(c => ((float[])c.Positions.Clone(), (float[])c.Normals.Clone(), (byte[])c.Colors.Clone())).ToList();

    [Theory]
    [InlineData(33, 1)]
    [InlineData(129, 1)]
    [InlineData(257, 4)]
    [InlineData(513, 16)]
    public void Chunks_cover_the_map_and_fit_16_bit_indices(int res, int chunks)
    {
        var b = new TerrainMeshBuilder(new TerrainData(res, new Vector3(100, 10, 100), 16, 1));
        // A full chunk spans 128 quads: 257 samples make 256 quads, hence 2 × 2 chunks, and 513
        // samples make 4 × 4. Smaller maps fit in one.
        Assert.Equal(chunks, b.Chunks.Count);
        foreach (var c in b.Chunks)
        {
            // 65536 vertices is the most that indices 0 to 65535 can address.
            Assert.True(c.VertexCount <= 65536);
            Assert.All(c.Indices, i => Assert.True(i < c.VertexCount));
            Assert.Equal(c.TriangleCount * 3, c.Indices.Length);
        }
        // Border samples are shared, so the last chunk ends on the last sample.
        var last = b.Chunks[^1];
        Assert.Equal(res - 1, last.X0 + last.Width - 1);
        Assert.Equal(res - 1, last.Y0 + last.Height - 1);
    }

    [Theory]
    [InlineData(513, 200, 300)] // a big map: one chunk of many
    [InlineData(65, 30, 30)]    // a dig site: the whole map is one chunk
    public void A_5x5_height_edit_sends_only_the_vertices_it_moved(int res, int x, int y)
    {
        var data = Hilly(res);
        var b = new TerrainMeshBuilder(data);
        // Has to be taken before ApplyHeightEdit, as it stands for the buffers already uploaded.
        var before = Snapshot(b);
        var block = new float[5, 5];
        for (int j = 0; j < 5; j++) for (int i = 0; i < 5; i++) block[j, i] = 0.9f;
        data.ClearDirty();
        data.SetHeights(x, y, block);

        var ranges = new List<TerrainVertexRange>();
        b.ApplyHeightEdit(data.HeightDirty, ranges);

        // The edit plus the neighbour ring whose normals change: 7 rows of 7 vertices in one chunk.
        Assert.Equal(7, ranges.Count);
        Assert.Single(ranges.Select(r => r.Chunk).Distinct());
        var chunk = b.Chunks[ranges[0].Chunk];
        Assert.All(ranges, r => Assert.True(r.Geometry && r.VertexCount == 7));
        // The first range starts one row above and one column left of the edit, counted within its
        // chunk. On the 65-sample map that is row 29, column 29: 29 × 65 + 29 = 1914. On the big
        // map the chunk starts at (128, 256), giving 43 × 129 + 71 = 5618.
        Assert.Equal((y - 1 - chunk.Y0) * chunk.Width + (x - 1 - chunk.X0), ranges[0].FirstVertex);
        // The small map is the harder case: 49 of its 4225 vertices are about 1.2 %, whereas
        // sending whole rows would go well past the mark.
        double share = (double)ranges.Sum(TerrainMeshBuilder.UploadBytes) / b.TotalVertexBytes;
        Assert.True(share < 0.02, $"The edit sends {share:P2} of the vertex buffers.");
        AssertUploadsCoverTheEdit(b, before, ranges);
    }

    [Theory]
    [InlineData(126, 60, 5, 5)]    // crosses the border between chunk 0 and chunk 1 (sample 128 is shared)
    [InlineData(127, 127, 3, 3)]   // the corner shared by four chunks
    [InlineData(0, 0, 2, 2)]       // the map's own corner
    [InlineData(250, 250, 20, 20)] // runs past the far edge, clipped
    public void Edits_anywhere_leave_the_mesh_as_a_fresh_build_would(int x, int y, int w, int h)
    {
        var data = Hilly(257);
        var b = new TerrainMeshBuilder(data);
        var before = Snapshot(b);
        var block = new float[h, w];
        for (int j = 0; j < h; j++) for (int i = 0; i < w; i++) block[j, i] = 0.05f * (i + j);
        data.ClearDirty();
        data.SetHeights(x, y, block);
        var ranges = new List<TerrainVertexRange>();
        b.ApplyHeightEdit(data.HeightDirty, ranges);
        Assert.NotEmpty(ranges);
        // The two checks catch different mistakes: this one a vertex the builder failed to
        // recompute, the next one a vertex it recomputed but did not list.
        AssertSameAsFresh(b);
        AssertUploadsCoverTheEdit(b, before, ranges);
    }

    [Fact]
    public void Untouched_chunks_and_rows_are_not_listed()
    {
        var data = Hilly(257);
        var b = new TerrainMeshBuilder(data);
        data.SetHeight(10, 10, 1f);
        var ranges = new List<TerrainVertexRange>();
        // The region is written by hand instead of taken from the data, so the result depends on
        // the builder alone.
        b.ApplyHeightEdit(new DirtyRegion(10, 10, 1, 1), ranges);
        Assert.Equal(3, ranges.Count);
        Assert.All(ranges, r => Assert.Equal(0, r.Chunk));
        // One sample reaches its neighbours on all sides, giving three rows of three vertices
        // starting at column 9. Chunk 0 is 129 wide, so the ranges begin at 1170, 1299 and 1428.
        Assert.Equal(new[] { 9, 10, 11 }.Select(row => row * b.Chunks[0].Width + 9), ranges.Select(r => r.FirstVertex));
        Assert.All(ranges, r => Assert.Equal(3, r.VertexCount));
    }

    [Fact]
    public void Alpha_edits_recolour_only_the_vertices_they_reach()
    {
        // The alpha map is coarser than the height map, so a vertex usually lies between alpha
        // samples: sample 30 of 0 to 63 falls at 30 × 128 / 63 = 60.95 of 0 to 128.
        var data = Hilly(129, alphaRes: 64);
        var b = new TerrainMeshBuilder(data);
        var block = new float[2, 2, 4];
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) block[y, x, 1] = 1f; // earth, no snow
        data.SetAlphamaps(30, 30, block);
        var ranges = new List<TerrainVertexRange>();
        b.ApplyAlphaEdit(data.AlphaDirty, ranges);
        Assert.NotEmpty(ranges);
        Assert.All(ranges, r => Assert.False(r.Geometry));
        Assert.True(ranges.Sum(r => r.VertexCount) < b.TotalVertices / 10);
        // Comparing everything also proves that vertices outside the listed ranges did not need a
        // new colour.
        AssertSameAsFresh(b);
        // The vertex over alpha sample (30, 30) = height sample (60.95…) is earth brown now.
        var c = b.Chunks[0];
        int v = (61 * c.Width + 61) * 4;
        // Red is the first byte of the vertex and blue the third. Brown has clearly more red than
        // blue, while in snow the two lie close together.
        Assert.True(c.Colors[v] > c.Colors[v + 2] + 40, "The recoloured vertex should be brown, not snow.");
    }

    [Fact]
    public void Normals_follow_the_slope_and_positions_the_size()
    {
        var data = new TerrainData(33, new Vector3(64, 32, 64), 32, 1);
        var h = new float[33, 33];
        // Samples are 2 m apart and each step climbs 1 m, a slope of 0.5, which gives the expected
        // normal its x of -0.5 for a y of 1.
        for (int y = 0; y < 33; y++) for (int x = 0; x < 33; x++) h[y, x] = x / 32f; // rises 32 m over 64 m of x
        data.SetHeights(0, 0, h);
        var c = new TerrainMeshBuilder(data).Chunks[0];
        // Vertex (16, 16) is the middle of the map, away from the borders where a neighbour is
        // missing on one side. It lies at x = z = 32 m, and half of the 32 m height is 16 m.
        int v = 16 * c.Width + 16;
        var n = new Vector3(c.Normals[v * 3], c.Normals[v * 3 + 1], c.Normals[v * 3 + 2]);
        var expected = Vector3.Normalize(new Vector3(-0.5f, 1, 0));
        Assert.True(Vector3.Distance(expected, n) < 1e-4f, $"normal {n}");
        Assert.Equal(new Vector3(32, 16, 32), new Vector3(c.Positions[v * 3], c.Positions[v * 3 + 1], c.Positions[v * 3 + 2]));
    }

    [Fact]
    public void Triangles_face_up_once_the_renderer_mirrors_z()
    {
        // The GPU sees (x, y, -z); there a counter-clockwise triangle seen from above has an upward normal.
        var c = new TerrainMeshBuilder(new TerrainData(33, new Vector3(32, 1, 32), 32, 1)).Chunks[0];
        for (int t = 0; t < c.Indices.Length; t += 3)
        {
            // Negating z mirrors the triangle and so reverses its winding; the test has to do the
            // same as the renderer, or the sign below would come out the other way.
            Vector3 P(int i) => new(c.Positions[i * 3], c.Positions[i * 3 + 1], -c.Positions[i * 3 + 2]);
            var a = P(c.Indices[t]);
            var n = Vector3.Cross(P(c.Indices[t + 1]) - a, P(c.Indices[t + 2]) - a);
            Assert.True(n.Y > 0);
        }
    }
}
