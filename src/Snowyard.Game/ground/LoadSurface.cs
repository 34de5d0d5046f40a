using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// What a bucket, a bed or the pile ahead of the loader's bucket shows: a heap standing on the container's floor
/// whose volume is the volume of material it holds. The heap spreads from <see cref="SmallShare"/> of the floor
/// (a little load lies as a mound) to <see cref="FullShare"/> of it at <see cref="Capacity"/> (a heaped bucket
/// stands proud of its mouth), and its height makes up the rest, so its surface rises with the volume; a pile
/// that <see cref="SpreadsPastCapacity"/> keeps widening as it grows. Nothing held: the heap is not drawn.
/// Allocates nothing a frame.
/// </summary>
public sealed class LoadSurface : Behaviour
{
    /// <summary>The m³ held now (the ledger's figure for this container).</summary>
    public Func<double>? Volume;

    /// <summary>The heap's object: its mesh's base at y = 0 on the floor, scaled by this component.</summary>
    public Transform? Lump;

    /// <summary>The volume (m³) and the top (m over its base) of <see cref="Lump"/>'s mesh at scale one.</summary>
    public double MeshVolume = 1;
    public float MeshTop = 1;

    /// <summary>The volume at which the heap covers the whole floor; more heaps it higher.</summary>
    public double Capacity = 1;

    /// <summary>The share of the floor's width and length a nearly empty container's heap covers.</summary>
    public float SmallShare = 1f;

    /// <summary>The share of the floor's width and length the heap covers at <see cref="Capacity"/>.</summary>
    public float FullShare = 1f;

    /// <summary>A pile with no walls (pushed snow): it goes on widening past <see cref="Capacity"/>.</summary>
    public bool SpreadsPastCapacity;

    /// <summary>The volume shown in the last frame, m³.</summary>
    public double Shown { get; private set; }

    private MeshRenderer? _renderer;
    private bool _drawn;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    /// <summary>Sets the heap to the volume held now.</summary>
    public void Refresh()
    {
        if (Lump is null) return;
        _renderer ??= Lump.GameObject.GetComponent<MeshRenderer>();
        double v = Math.Max(0, Volume?.Invoke() ?? 0);
        if (v == Shown && _drawn) return; // unchanged: the transform is left alone
        _drawn = true;
        Shown = v;
        bool any = v > 1e-4;
        if (_renderer is not null) _renderer.Enabled = any;
        if (!any) return;
        var (spread, height) = Scale(v, Capacity, SmallShare, MeshVolume, FullShare, SpreadsPastCapacity);
        Lump.LocalScale = new Vector3(spread, height, spread);
    }

    /// <summary>The floor share and the height scale of a heap of <paramref name="volume"/> m³.</summary>
    public static (float Spread, float Height) Scale(double volume, double capacity, float smallShare, double meshVolume,
        float fullShare = 1f, bool pastCapacity = false)
    {
        float fill = (float)Math.Clamp(volume / Math.Max(1e-6, capacity), 0, pastCapacity ? double.MaxValue : 1);
        float spread = smallShare + (fullShare - smallShare) * MathF.Sqrt(fill);
        float height = (float)(volume / (spread * spread * Math.Max(1e-6, meshVolume)));
        return (spread, height);
    }

    /// <summary>How high the heap's surface stands over the floor, metres in the container's own scale.</summary>
    public float SurfaceHeight => Lump is null || Shown <= 1e-4 ? 0f : Lump.LocalScale.Y * MeshTop;

    /// <summary>
    /// The volume (m³) and the top of a heap mesh standing on y = 0 that is one surface over a regular grid (as
    /// <see cref="Primitives.Heap"/> makes them): the mean height of its samples times its footprint.
    /// </summary>
    public static (double Volume, float Top) Measure(Mesh mesh)
    {
        var v = mesh.Vertices;
        if (v.Length == 0) return (0, 0);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue, top = 0;
        double sum = 0;
        foreach (var p in v)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            top = MathF.Max(top, p.Y);
            sum += p.Y;
        }
        return (sum / v.Length * (maxX - minX) * (maxZ - minZ), top);
    }
}
