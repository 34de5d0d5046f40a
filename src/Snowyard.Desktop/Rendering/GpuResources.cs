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

/// <summary>An engine mesh on the GPU, re-sent when its version changes.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private RlMesh _mesh;
    private bool _uploaded;
    private ushort[]? _indices; // pinned: raylib draws indexed only while the mesh keeps an index pointer

    public GpuMesh(EngineMesh source) => Source = source;

    public EngineMesh Source { get; }
    public int Version { get; private set; } = -1;
    public bool Valid => _uploaded;
    public RlMesh Mesh => _mesh;

    /// <summary>Local bounding sphere.</summary>
    public Vector3 Center { get; private set; }
    public float Radius { get; private set; }

    /// <summary>Uploads when new or changed; false if the mesh cannot be drawn (empty or too big for 16-bit indices).</summary>
    public bool Sync(DiagnosticLog log)
    {
        if (Version == Source.Version) return _uploaded;
        Version = Source.Version;
        var m = Source;
        var (min, max) = m.Bounds;
        Center = (min + max) * 0.5f;
        Radius = (max - min).Length() * 0.5f;
        if (m.Vertices.Length == 0 || m.Triangles.Length == 0) { Release(); return false; }
        if (m.Vertices.Length > 65535)
        {
            Release();
            log.Warning($"Mesh '{m.Name}' has {m.Vertices.Length} vertices; the renderer draws meshes of up to 65535. It is not drawn.");
            return false;
        }
        Release();
        var indices = GC.AllocateUninitializedArray<ushort>(m.Triangles.Length, pinned: true);
        for (int i = 0; i < indices.Length; i += 3)
        {
            // The engine winds clockwise seen from the front; the GPU wants counter-clockwise (z is mirrored).
            indices[i] = (ushort)m.Triangles[i];
            indices[i + 1] = (ushort)m.Triangles[i + 2];
            indices[i + 2] = (ushort)m.Triangles[i + 1];
        }
        _indices = indices;
        fixed (Vector3* v = m.Vertices)
        fixed (Vector3* n = m.Normals)
        fixed (Vector2* uv = m.Uvs)
        {
            ushort* ix = (ushort*)Unsafe.AsPointer(ref indices[0]);
            _mesh = new RlMesh { VertexCount = m.Vertices.Length, TriangleCount = indices.Length / 3 };
            _mesh.Vertices = (float*)v;
            _mesh.Normals = (float*)n;
            _mesh.TexCoords = (float*)uv;
            _mesh.Indices = ix;
            Raylib.UploadMesh(ref _mesh, false);
            ForgetCpuData(ref _mesh);
        }
        _uploaded = true;
        return true;
    }

    /// <summary>
    /// The arrays belong to managed code; raylib must not keep or free them. The index pointer stays (it must
    /// point at a pinned array): raylib draws a mesh indexed only while it has one.
    /// </summary>
    internal static void ForgetCpuData(ref RlMesh mesh)
    {
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
    }

    /// <summary>Frees the GPU side of a mesh whose arrays are managed.</summary>
    internal static void Unload(RlMesh mesh)
    {
        mesh.Indices = null;
        Raylib.UnloadMesh(mesh);
    }

    private void Release()
    {
        if (!_uploaded) return;
        Unload(_mesh);
        _mesh = default;
        _uploaded = false;
        _indices = null;
    }

    public void Dispose() => Release();
}

/// <summary>
/// A writable engine texture on the GPU. When its version changes only the rows it marked changed are sent
/// (a paint stroke sends the few rows it touched, not the whole picture).
/// </summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    private RlTexture _texture;

    public GpuTexture(EngineTexture source) => Source = source;

    public EngineTexture Source { get; }
    public int Version { get; private set; } = int.MinValue;
    public RlTexture Texture => _texture;

    /// <summary>Bytes sent by the last <see cref="Sync"/> that sent any (the whole texture on its first upload).</summary>
    public long LastUploadBytes { get; private set; }

    /// <summary>Uploads what changed; returns the bytes sent (0 when nothing changed).</summary>
    public long Sync(out RlTexture texture)
    {
        texture = _texture;
        if (Version == Source.Version && _texture.Id != 0) return 0;
        Version = Source.Version;
        var rows = Source.TakeDirtyRows();
        long sent;
        fixed (Color32* px = Source.Pixels)
        {
            if (_texture.Id == 0)
            {
                var img = new Raylib_cs.Image { Data = px, Width = Source.Width, Height = Source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(_texture, TextureWrap.Repeat);
                sent = (long)Source.Width * Source.Height * 4;
            }
            else if (rows.IsEmpty) sent = 0;
            else
            {
                // Row 0 of the pixels is the first row of the GPU texture, as in the whole upload.
                Raylib.UpdateTextureRec(_texture, new Rectangle(0, rows.First, Source.Width, rows.Count), px + (long)rows.First * Source.Width);
                sent = rows.Bytes(Source.Width);
            }
        }
        if (sent > 0) LastUploadBytes = sent;
        texture = _texture;
        return sent;
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}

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
