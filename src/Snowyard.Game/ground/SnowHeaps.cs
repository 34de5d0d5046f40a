using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The snow the loader empties out of its bucket: a heap on the ground where it fell, a cone at the angle of
/// repose of loose snow whose volume is the snow poured there. A pour within <see cref="JoinWithin"/> of a heap
/// adds to it; the heaps are made by the scene and hidden until snow falls on them (the last one takes what
/// comes when all are in use).
/// </summary>
public sealed class SnowHeaps : Behaviour
{
    /// <summary>Angle of repose of loose snow, degrees.</summary>
    public const float ReposeDegrees = 38f;

    /// <summary>A pour this near a heap (metres, on the ground) joins it.</summary>
    public const float JoinWithin = 3f;

    /// <summary>The heap objects, each with its mesh's base at y = 0; hidden until used.</summary>
    public GameObject[] Heaps = Array.Empty<GameObject>();

    /// <summary>The volume and top of the heap mesh at scale one (<see cref="LoadSurface.Measure"/>).</summary>
    public double MeshVolume = 1;
    public float MeshTop = 1;

    /// <summary>The width of the heap mesh at scale one, metres.</summary>
    public float MeshWidth = 1;

    private double[] _volumes = Array.Empty<double>();
    private int _used;

    /// <summary>How many heaps lie on the ground.</summary>
    public int Count => _used;

    /// <summary>The snow in heap <paramref name="i"/>, m³.</summary>
    public double Volume(int i) => i < _used ? _volumes[i] : 0;

    /// <summary>All the snow in heaps, m³.</summary>
    public double Total
    {
        get
        {
            double t = 0;
            for (int i = 0; i < _used; i++) t += _volumes[i];
            return t;
        }
    }

    protected override void Awake()
    {
        _volumes = new double[Heaps.Length];
        foreach (var h in Heaps) h.SetActive(false);
    }

    /// <summary>Pours <paramref name="volume"/> m³ of snow on the ground under <paramref name="at"/>; false when there is no heap to take it.</summary>
    public bool Pour(Vector3 at, double volume)
    {
        if (volume <= 0) return true;
        if (_volumes.Length != Heaps.Length) _volumes = new double[Heaps.Length];
        if (Heaps.Length == 0) return false;
        float ground = GroundUnder(at);
        var spot = new Vector3(at.X, ground, at.Z);
        int k = -1;
        for (int i = 0; i < _used; i++)
        {
            var p = Heaps[i].Transform.Position;
            if (new Vector2(p.X - spot.X, p.Z - spot.Z).Length() <= JoinWithin) { k = i; break; }
        }
        if (k < 0)
        {
            if (_used < Heaps.Length) k = _used++;
            else k = Heaps.Length - 1;
            if (_volumes[k] == 0) Heaps[k].Transform.Position = spot;
        }
        _volumes[k] += volume;
        Shape(k);
        return true;
    }

    /// <summary>Takes every heap off the ground (the level is put back).</summary>
    public void Clear()
    {
        for (int i = 0; i < _used; i++)
        {
            _volumes[i] = 0;
            Heaps[i].SetActive(false);
        }
        _used = 0;
    }

    /// <summary>The cone of the heap's volume at the angle of repose, on its base.</summary>
    private void Shape(int k)
    {
        double v = _volumes[k];
        var (diameter, _) = Cone(v);
        var heap = Heaps[k];
        heap.SetActive(true);
        float spread = diameter / MathF.Max(1e-3f, MeshWidth);
        // The mesh's own outline is not a cone: its height is set so that its volume is the snow's.
        float sy = (float)(v / (spread * spread * Math.Max(1e-6, MeshVolume)));
        heap.Transform.LocalScale = new Vector3(spread, MathF.Max(sy, 1e-3f), spread);
    }

    /// <summary>The diameter and height of a cone of <paramref name="volume"/> m³ at the snow's angle of repose.</summary>
    public static (float Diameter, float Height) Cone(double volume)
    {
        float tan = MathF.Tan(ReposeDegrees * MathUtil.Deg2Rad);
        float r = MathF.Cbrt((float)(3 * volume / (MathF.PI * tan)));
        return (2 * r, r * tan);
    }

    private static float GroundUnder(Vector3 at)
    {
        var from = at + new Vector3(0, 6f, 0);
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit, 40f)) return hit.Point.Y;
        return at.Y;
    }
}
