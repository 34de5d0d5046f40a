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

    /// <summary>The renderer's frame that last drew it (old scenes' meshes are let go by it).</summary>
    public long LastUsedFrame { get; set; }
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
