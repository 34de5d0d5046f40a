using System.Numerics;
using Snowyard.Engine;
using EngineMaterial = Snowyard.Engine.Material;
using EngineMesh = Snowyard.Engine.Mesh;
using EngineTexture = Snowyard.Engine.Texture2D;

namespace Snowyard.Desktop.Rendering;

/// <summary>
/// Merges the yard's still parts — props, fences, trees, gates, track pieces — into one mesh per look (colour,
/// gloss, texture and its tiling, whether it casts shadows) per <see cref="CellSize"/>-metre square of ground, so
/// that a level's hundreds of still objects go to the GPU in a few calls, in the main pass and the shadow pass.
/// <para>
/// A part is merged only once it has been seen still for <see cref="SettleFrames"/> frames in a row: its
/// transform's version (which moves with every ancestor), its mesh's version and its look unchanged, nothing
/// simulated above it and an opaque material. The renderer offers every part it walks each frame; a member
/// that is not offered (hidden, switched off, destroyed, picked up), or whose transform, mesh or look changed,
/// leaves its merged mesh before that frame is drawn, and is never merged again (it is one of the things that
/// move or come and go, and is drawn on its own from then on).
/// </para>
/// </summary>
internal sealed class StaticMerge
{
    public const float CellSize = 64f;
    public const int SettleFrames = 20;

    /// <summary>Vertices per merged mesh at most (the renderer's meshes take 16-bit indices).</summary>
    public const int MaxVertices = 65535;

    internal readonly record struct Look(Vector4 Color, Vector4 TexTransform, Vector4 Surface, EngineTexture? Texture, bool CastShadows);

    internal sealed class Entry
    {
        public MeshRenderer Renderer = null!;
        public EngineMesh Mesh = null!;
        public int MeshVersion, TransformVersion;
        public Look Look;
        public Matrix4x4 World;
        public int StillFrames;
        public long Seen;
        public bool Dynamic;
        public Batch? Batch;
    }

    /// <summary>The merged meshes of one look in one cell.</summary>
    internal sealed class Batch
    {
        public (int X, int Z) Cell;
        public Look Look;
        public EngineMaterial Material = null!;
        internal readonly List<Entry> Members = new();
        public readonly List<EngineMesh> Parts = new();
        public readonly List<(Vector3 Centre, float Radius)> Bounds = new();
        public bool Dirty;

        /// <summary>How many objects the merged meshes hold.</summary>
        public int MemberCount => Members.Count;
    }

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<((int, int), Look), Batch> _batches = new();
    private readonly List<Batch> _dirty = new();
    private readonly List<Entry> _drop = new();
    private readonly Dictionary<(EngineMesh, Look), int> _copies = new();
    private long _frame;

    /// <summary>Every batch with merged meshes (drawn by the renderer).</summary>
    public List<Batch> Active { get; } = new();

    /// <summary>Merged meshes replaced or emptied since the renderer last cleared this list (their GPU copies go).</summary>
    public List<EngineMesh> Retired { get; } = new();

    /// <summary>Merged meshes rebuilt since the renderer started (for tests and the log).</summary>
    public int Rebuilds { get; private set; }

    public static Look LookOf(MeshRenderer r)
    {
        var m = r.Material;
        return new Look(m.Color.ToVector4(), new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y),
            new Vector4(Math.Clamp(m.Gloss, 0f, 1f), m.Unlit ? 1 : 0, 0, 0), m.MainTexture, r.CastShadows);
    }

    /// <summary>Starts a frame; every part walked is then offered with <see cref="Offer"/>.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// Offers a part walked this frame at its world matrix; true when a merged mesh draws it (the renderer then
    /// skips it). <paramref name="mayMerge"/> is false for parts under a simulated body.
    /// </summary>
    public bool Offer(MeshRenderer r, EngineMesh mesh, int transformVersion, in Matrix4x4 world, bool mayMerge)
    {
        if (!_entries.TryGetValue(r, out var e))
        {
            if (!mayMerge || r.Material.Transparent) return false;
            _entries[r] = e = new Entry { Renderer = r };
            Reset(e, mesh, transformVersion, world);
            e.Seen = _frame;
            // Many copies of one mesh in one look already go out as one instanced draw, culled copy by copy.
            var shared = (mesh, e.Look);
            _copies[shared] = _copies.GetValueOrDefault(shared) + 1;
            return false;
        }
        e.Seen = _frame;
        if (e.Dynamic) return false;
        if (!mayMerge || r.Material.Transparent || !ReferenceEquals(mesh, e.Mesh) || mesh.Version != e.MeshVersion ||
            transformVersion != e.TransformVersion || LookOf(r) != e.Look)
        {
            if (e.Batch is not null)
            {
                // It moved or changed after it was merged: out of the merged mesh, and drawn on its own from now on.
                Leave(e);
                e.Dynamic = true;
                return false;
            }
            Reset(e, mesh, transformVersion, world);
            return false;
        }
        if (e.Batch is not null) return true;
        if (++e.StillFrames < SettleFrames || _copies.GetValueOrDefault((e.Mesh, e.Look)) >= InstanceBatches.MinInstances) return false;
        Join(e);
        return true;
    }

    /// <summary>Ends the frame: members not offered leave their meshes, and changed meshes are rebuilt.</summary>
    public void EndFrame()
    {
        foreach (var b in Active)
            for (int i = b.Members.Count - 1; i >= 0; i--)
            {
                var e = b.Members[i];
                if (e.Seen == _frame) continue;
                Leave(e);
                e.Dynamic = true; // hidden, switched off or gone: if it comes back it is drawn on its own
            }
        foreach (var b in _dirty) Rebuild(b);
        _dirty.Clear();
        for (int i = Active.Count - 1; i >= 0; i--)
            if (Active[i].Members.Count == 0)
            {
                _batches.Remove((Active[i].Cell, Active[i].Look));
                Active.RemoveAt(i);
            }
        // Parts not seen for a while (destroyed, or hidden for good) are forgotten.
        if ((_frame & 255) == 0)
        {
            _drop.Clear();
            foreach (var e in _entries.Values)
                if (e.Batch is null && _frame - e.Seen > 256) _drop.Add(e);
            foreach (var e in _drop) _entries.Remove(e.Renderer);
        }
    }

    /// <summary>Forgets everything (a new scene); the merged meshes go to <see cref="Retired"/>.</summary>
    public void Reset()
    {
        foreach (var b in Active) Retired.AddRange(b.Parts);
        Active.Clear();
        _batches.Clear();
        _entries.Clear();
        _copies.Clear();
        _dirty.Clear();
    }

    private static void Reset(Entry e, EngineMesh mesh, int transformVersion, in Matrix4x4 world)
    {
        e.Mesh = mesh;
        e.MeshVersion = mesh.Version;
        e.TransformVersion = transformVersion;
        e.Look = LookOf(e.Renderer);
        e.World = world;
        e.StillFrames = 1; // seen as it is now in this frame
    }

    private void Join(Entry e)
    {
        var c = e.World.Translation;
        var cell = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
        if (!_batches.TryGetValue((cell, e.Look), out var b))
        {
            b = new Batch { Cell = cell, Look = e.Look };
            _batches[(cell, e.Look)] = b;
            Active.Add(b);
        }
        b.Members.Add(e);
        e.Batch = b;
        MarkDirty(b);
    }

    private void Leave(Entry e)
    {
        var b = e.Batch!;
        b.Members.Remove(e);
        e.Batch = null;
        MarkDirty(b);
    }

    private void MarkDirty(Batch b)
    {
        if (b.Dirty) return;
        b.Dirty = true;
        _dirty.Add(b);
    }

    private void Rebuild(Batch b)
    {
        b.Dirty = false;
        Retired.AddRange(b.Parts);
        b.Parts.Clear();
        b.Bounds.Clear();
        if (b.Members.Count == 0) return;
        Rebuilds++;
        b.Material = b.Members[0].Renderer.Material;
        int start = 0;
        while (start < b.Members.Count)
        {
            int end = start, vertices = 0, indices = 0;
            while (end < b.Members.Count && (end == start || vertices + b.Members[end].Mesh.Vertices.Length <= MaxVertices))
            {
                vertices += b.Members[end].Mesh.Vertices.Length;
                indices += b.Members[end].Mesh.Triangles.Length;
                end++;
            }
            var part = Merge(b.Members, start, end, vertices, indices, $"merged {b.Cell.X},{b.Cell.Z}");
            var (min, max) = part.Bounds;
            b.Parts.Add(part);
            b.Bounds.Add(((min + max) * 0.5f, (max - min).Length() * 0.5f));
            start = end;
        }
    }

    private static EngineMesh Merge(List<Entry> members, int start, int end, int vertexCount, int indexCount, string name)
    {
        var v = new Vector3[vertexCount];
        var n = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var tri = new int[indexCount];
        int vo = 0, io = 0;
        for (int k = start; k < end; k++)
        {
            var e = members[k];
            var m = e.Mesh;
            var w = e.World;
            Matrix4x4.Invert(w, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                v[vo + i] = Vector3.Transform(m.Vertices[i], w);
                var nn = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                float len = nn.Length();
                n[vo + i] = len > 1e-12f ? nn / len : nn;
                uv[vo + i] = m.Uvs[i];
            }
            // A mirroring matrix turns the triangles over; wind them back so their fronts stay in front.
            bool mirrored = w.GetDeterminant() < 0;
            var t = m.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                tri[io + i] = t[i] + vo;
                tri[io + i + 1] = (mirrored ? t[i + 2] : t[i + 1]) + vo;
                tri[io + i + 2] = (mirrored ? t[i + 1] : t[i + 2]) + vo;
            }
            vo += m.Vertices.Length;
            io += t.Length;
        }
        return new EngineMesh(name, v, n, uv, tri);
    }
}
