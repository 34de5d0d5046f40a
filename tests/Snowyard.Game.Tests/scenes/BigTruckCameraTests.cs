using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>The big truck's chase camera sees the road ahead over the machine it carries.</summary>
public sealed class BigTruckCameraTests : IDisposable
{
    private GamePlayRun? _run;

    public BigTruckCameraTests() => VehicleSceneManager.RegisterPlayerVehicle(null);

    public void Dispose() => _run?.Dispose();

    [Theory]
    [InlineData(1, 15f)]
    [InlineData(1, 30f)]
    public void The_road_ahead_of_the_cab_is_in_sight_over_the_load(int level, float ahead)
    {
        _run = new GamePlayRun(level, h => h.Settings.SetInt(SavedKeys.Tank1, level + 1));
        _run.Play();
        _run.Run(3.5f);
        var truck = ExcavatorManager.instance!.Big_Truck;
        var deck = truck.Transform.Find("Body/Deck") ?? FindDeep(truck.Transform, "Deck");
        Assert.NotNull(deck);
        var eye = Camera.Main!.Transform.Position;
        var fwd = truck.Transform.Forward with { Y = 0 };
        fwd = Vector3.Normalize(fwd);
        // The cab's front is 7.5 m ahead of the truck's middle.
        var road = truck.Transform.Position + fwd * (7.5f + ahead);
        road.Y = truck.Transform.Position.Y;

        int load = 0;
        foreach (var r in deck!.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || r.Transform == deck) continue;
            if (r.Transform.Parent == deck && r.GameObject.Name is "DeckPlate" or "TailLamp") continue;
            load++;
            var (lo, hi) = WorldBox(r.Transform, r.Mesh.Bounds);
            Assert.False(SegmentHits(eye, road, lo, hi), $"the sight line from {eye} to the road {ahead} m ahead passes through {r.GameObject.Name} ({lo}..{hi})");
        }
        Assert.True(load > 0, "nothing stands on the deck");
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindDeep(t.GetChild(i), name) is { } f) return f;
        return null;
    }

    private static (Vector3 Lo, Vector3 Hi) WorldBox(Transform t, (Vector3 Min, Vector3 Max) b)
    {
        var m = t.LocalToWorld;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var w = Vector3.Transform(c, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }

    /// <summary>Whether the segment from a to b passes through the box (slab test).</summary>
    private static bool SegmentHits(Vector3 a, Vector3 b, Vector3 lo, Vector3 hi)
    {
        var d = b - a;
        float t0 = 0, t1 = 1;
        for (int k = 0; k < 3; k++)
        {
            float s = k == 0 ? a.X : k == 1 ? a.Y : a.Z, dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float l = k == 0 ? lo.X : k == 1 ? lo.Y : lo.Z, h = k == 0 ? hi.X : k == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(dk) < 1e-6f)
            {
                if (s < l || s > h) return false;
                continue;
            }
            float u = (l - s) / dk, v = (h - s) / dk;
            if (u > v) (u, v) = (v, u);
            t0 = MathF.Max(t0, u);
            t1 = MathF.Min(t1, v);
            if (t0 > t1) return false;
        }
        return true;
    }
}
