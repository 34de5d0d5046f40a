using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Snowyard.Engine;
using EngineMesh = Snowyard.Engine.Mesh;
using EngineTexture = Snowyard.Engine.Texture2D;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Snowyard.Desktop.Rendering;

/// <summary>
/// A terrain on the GPU: one mesh per chunk. Height and alpha edits arrive through the terrain data's events
/// and are applied before the next draw by re-sending only the changed rows of the changed chunks.
/// </summary>
internal sealed unsafe class GpuTerrain : IDisposable
{
    private const int MaxQueued = 32;
    private readonly RlMesh[] _meshes;
    private readonly List<DirtyRegion> _heightEdits = new(MaxQueued);
    private readonly List<DirtyRegion> _alphaEdits = new(MaxQueued);
    private readonly List<TerrainVertexRange> _ranges = new();
    private Vector3 _size;

    public GpuTerrain(TerrainData data)
    {
        Data = data;
        Builder = new TerrainMeshBuilder(data);
        _size = data.Size;
        _meshes = new RlMesh[Builder.Chunks.Count];
        for (int i = 0; i < _meshes.Length; i++) Upload(i);
        data.HeightsChanged += OnHeights;
        data.AlphaChanged += OnAlpha;
    }

    public TerrainData Data { get; }
    public TerrainMeshBuilder Builder { get; }

    /// <summary>Bytes sent to the GPU for edits since creation (the first upload is not counted).</summary>
    public long EditBytesUploaded { get; private set; }

    public RlMesh ChunkMesh(int i) => _meshes[i];

    private void OnHeights(DirtyRegion r) => Queue(_heightEdits, r);
    private void OnAlpha(DirtyRegion r) => Queue(_alphaEdits, r);

    private static void Queue(List<DirtyRegion> list, DirtyRegion r)
    {
        if (list.Count < MaxQueued) { list.Add(r); return; }
        // Many scattered edits in one frame: fold them into one region.
        var u = list[0];
        for (int i = 1; i < list.Count; i++) u = u.Union(list[i]);
        list.Clear();
        list.Add(u.Union(r));
    }

    /// <summary>Applies queued edits (call once per frame before drawing).</summary>
    public void Sync()
    {
        if (Data.Size != _size)
        {
            _size = Data.Size;
            _heightEdits.Clear();
            _alphaEdits.Clear();
            Builder.RebuildAll();
            for (int i = 0; i < _meshes.Length; i++) { GpuMesh.Unload(_meshes[i]); Upload(i); }
            return;
        }
        if (_heightEdits.Count == 0 && _alphaEdits.Count == 0) return;
        _ranges.Clear();
        for (int i = 0; i < _heightEdits.Count; i++) Builder.ApplyHeightEdit(_heightEdits[i], _ranges);
        for (int i = 0; i < _alphaEdits.Count; i++) Builder.ApplyAlphaEdit(_alphaEdits[i], _ranges);
        _heightEdits.Clear();
        _alphaEdits.Clear();
        foreach (var r in _ranges) UploadRange(r);
    }

    private void UploadRange(TerrainVertexRange r)
    {
        var c = Builder.Chunks[r.Chunk];
        var mesh = _meshes[r.Chunk];
        if (r.Geometry)
        {
            fixed (float* p = c.Positions)
            fixed (float* n = c.Normals)
            {
                Raylib.UpdateMeshBuffer(mesh, 0, p + r.FirstVertex * 3, r.VertexCount * 12, r.FirstVertex * 12);
                Raylib.UpdateMeshBuffer(mesh, 2, n + r.FirstVertex * 3, r.VertexCount * 12, r.FirstVertex * 12);
            }
        }
        else
        {
            fixed (byte* col = c.Colors)
                Raylib.UpdateMeshBuffer(mesh, 3, col + r.FirstVertex * 4, r.VertexCount * 4, r.FirstVertex * 4);
        }
        EditBytesUploaded += TerrainMeshBuilder.UploadBytes(r);
    }

    private void Upload(int i)
    {
        var c = Builder.Chunks[i];
        fixed (float* p = c.Positions)
        fixed (float* n = c.Normals)
        fixed (float* uv = c.TexCoords)
        fixed (byte* col = c.Colors)
        {
            ushort* ix = (ushort*)Unsafe.AsPointer(ref c.Indices[0]); // pinned array, see TerrainChunk
            var m = new RlMesh { VertexCount = c.VertexCount, TriangleCount = c.TriangleCount };
            m.Vertices = p;
            m.Normals = n;
            m.TexCoords = uv;
            m.Colors = col;
            m.Indices = ix;
            Raylib.UploadMesh(ref m, true);
            GpuMesh.ForgetCpuData(ref m);
            _meshes[i] = m;
        }
    }

    public void Dispose()
    {
        Data.HeightsChanged -= OnHeights;
        Data.AlphaChanged -= OnAlpha;
        foreach (var m in _meshes) GpuMesh.Unload(m);
    }
}
