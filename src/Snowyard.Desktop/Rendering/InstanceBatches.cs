using System.Numerics;
using System.Runtime.InteropServices;
using EngineTexture = Snowyard.Engine.Texture2D;

namespace Snowyard.Desktop.Rendering;

/// <summary>
/// Sorts a frame's opaque draws into groups of the same mesh with the same look (colour, gloss, texture and
/// its tiling), so that trees, fence posts, cones, snow pieces and the many like-painted parts of the
/// machines go to the GPU as one instanced draw per group. Groups smaller than <see cref="MinInstances"/> stay
/// single draws. The groups and their lists live on from frame to frame: nothing is allocated once the
/// scene's kinds of parts have all been seen.
/// </summary>
internal sealed class InstanceBatches
{
    public const int MinInstances = 4;

    internal readonly record struct Key(GpuMesh Mesh, Vector4 Color, Vector4 TexTransform, Vector4 Surface, EngineTexture? Texture);

    internal sealed class Group(Key key)
    {
        public readonly Key Key = key;
        public readonly List<int> Items = new();

        /// <summary>World matrices in the GPU's layout (transposed), filled by <see cref="InstanceBatches.Split"/>.</summary>
        public readonly List<Matrix4x4> Transforms = new();

        public Span<Matrix4x4> TransformSpan => CollectionsMarshal.AsSpan(Transforms);
    }

    private readonly Dictionary<Key, Group> _groups = new();
    private readonly List<Group> _used = new();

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
        _used.Clear();
        Instanced.Clear();
        singles.Clear();
        for (int i = 0; i < count; i++)
        {
            var key = KeyOf(items[i].Mesh, items[i].Material);
            if (!_groups.TryGetValue(key, out var g)) _groups[key] = g = new Group(key);
            if (g.Items.Count == 0) _used.Add(g);
            g.Items.Add(i);
        }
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
        _groups.Clear();
        _used.Clear();
        Instanced.Clear();
    }
}
