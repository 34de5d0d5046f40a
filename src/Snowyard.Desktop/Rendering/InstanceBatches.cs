using System.Numerics;
using System.Runtime.InteropServices;
using EngineTexture = Snowyard.Engine.Texture2D;

namespace Snowyard.Desktop.Rendering;

/// <summary>
/// Sorts a frame's opaque draws into groups of the same mesh with the same look (colour, gloss, texture and
/// its tiling), so that trees, fence posts, cones, snow pieces and the many like-painted parts of the
/// machines go to the GPU as one instanced draw per group. Groups smaller than <see cref="MinInstances"/> stay
/// single draws. A group lives on while its look is drawn; one not drawn in a frame goes back to a pool and
/// serves the next new look, so a look that changes every frame (a scrolling track's texture offset) neither
/// piles up groups nor allocates once the pool holds a frame's worth.
/// </summary>
internal sealed class InstanceBatches
{
    public const int MinInstances = 4;

    internal readonly record struct Key(GpuMesh Mesh, Vector4 Color, Vector4 TexTransform, Vector4 Surface, EngineTexture? Texture);

    internal sealed class Group
    {
        public Key Key;
        public readonly List<int> Items = new();

        /// <summary>World matrices in the GPU's layout (transposed), filled by <see cref="InstanceBatches.Split"/>.</summary>
        public readonly List<Matrix4x4> Transforms = new();

        public Span<Matrix4x4> TransformSpan => CollectionsMarshal.AsSpan(Transforms);
    }

    // Exactly the groups of the last Split; those of looks no longer drawn wait in the pool.
    private readonly Dictionary<Key, Group> _groups = new();
    private List<Group> _used = new();
    private List<Group> _previous = new();
    private readonly Stack<Group> _pool = new();

    /// <summary>Groups kept for the looks of the last frame (for tests).</summary>
    internal int GroupCount => _groups.Count;

    /// <summary>The instanced groups of the last <see cref="Split"/>.</summary>
    public List<Group> Instanced { get; } = new();

    public static Key KeyOf(GpuMesh mesh, Snowyard.Engine.Material m) => new(
        mesh, m.Color.ToVector4(), new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y),
        new Vector4(Math.Clamp(m.Gloss, 0f, 1f), m.Unlit ? 1 : 0, 0, 0), m.MainTexture);

    /// <summary>
    /// Splits <paramref name="items"/> (given by mesh, material and world matrix) into instanced groups and the
    /// indices of the items left to draw one by one, in their original order.
    /// </summary>
    public void Split(List<DrawItem> items, List<int> singles)
    {
        int count = items.Count;
        foreach (var g in _used) { g.Items.Clear(); g.Transforms.Clear(); }
        (_previous, _used) = (_used, _previous);
        _used.Clear();
        Instanced.Clear();
        singles.Clear();
        for (int i = 0; i < count; i++)
        {
            var key = KeyOf(items[i].Mesh, items[i].Material);
            if (!_groups.TryGetValue(key, out var g))
            {
                g = _pool.Count > 0 ? _pool.Pop() : new Group();
                g.Key = key;
                _groups[key] = g;
            }
            if (g.Items.Count == 0) _used.Add(g);
            g.Items.Add(i);
        }
        foreach (var g in _previous)
        {
            if (g.Items.Count > 0) continue;
            _groups.Remove(g.Key);
            _pool.Push(g);
        }
        _previous.Clear();
        foreach (var g in _used)
        {
            if (g.Items.Count < MinInstances) continue;
            foreach (int i in g.Items) g.Transforms.Add(Matrix4x4.Transpose(items[i].World));
            Instanced.Add(g);
        }
        for (int i = 0; i < count; i++)
        {
            if (_groups[KeyOf(items[i].Mesh, items[i].Material)].Items.Count < MinInstances) singles.Add(i);
        }
    }

    /// <summary>Forgets groups of meshes that are gone (a scene change).</summary>
    public void Reset()
    {
        foreach (var g in _used) { g.Items.Clear(); g.Transforms.Clear(); _pool.Push(g); }
        _groups.Clear();
        _used.Clear();
        Instanced.Clear();
    }
}
