using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Scenes;

public class DressingTests : IDisposable
{
    private readonly YardScene _scene;

    public DressingTests()
    {
        _scene = new YardScene();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_dressing_stays_within_its_draw_budget_and_has_every_kind_of_piece()
    {
        var d = _scene.Dressing;
        Assert.InRange(d.GetComponentsInChildren<MeshRenderer>().Count, 150, 400);
        foreach (var group in new[] { "Cabins", "Fence", "Cones", "Pallets", "SnowPiles", "Trees", "Lamps" })
            Assert.True(d.Transform.Find(group)!.ChildCount > 0, group);
    }

    [Fact]
    public void Fence_sections_are_walls_that_give_before_a_solid_stop_with_gaps_for_the_tracks()
    {
        var fence = _scene.Dressing.Transform.Find("Fence")!;
        for (int i = 0; i < fence.ChildCount; i++)
        {
            // The rails: a wall where they stand, which gives outward (away from the yard's middle) before the stop.
            var section = fence.GetChild(i).GameObject;
            Assert.Equal("Wall", section.Tag);
            Assert.True(section.GetComponent<BoxCollider>()!.IsTrigger);
            var give = section.GetComponent<FenceGive>()!;
            Assert.True(Vector3.Dot(give.Outward, section.Transform.Position) > 0f);
            var stop = section.Transform.Find("FenceStop")!;
            Assert.Equal("Wall", stop.GameObject.Tag);
            Assert.False(stop.GameObject.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.Equal(FenceGive.Give + 0.15f, Vector3.Dot(stop.Position - section.Transform.Position, give.Outward), 2);
        }
        // Driving out along each track, and into the north site, meets no wall; driving straight out elsewhere does.
        var up = new Vector3(0, 0.7f, 0);
        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ })
            Assert.False(Physics.Raycast(up + dir * 40f, dir, out var h, 60f) && h.Collider!.GameObject.CompareTag("Wall"), $"track towards {dir}");
        foreach (var x in new[] { -12f, 12f })
            Assert.False(Physics.Raycast(new Vector3(x, 0.7f, 40f), Vector3.UnitZ, out var h, 40f) && h.Collider!.GameObject.CompareTag("Wall"), $"north site at x {x}");
        foreach (var (from, dir) in new[] { (new Vector3(18, 0.7f, -30), -Vector3.UnitZ), (new Vector3(-40, 0.7f, -60), -Vector3.UnitX), (new Vector3(50, 0.7f, 50), Vector3.UnitZ) })
        {
            Assert.True(Physics.Raycast(from, dir, out var hit, 60f), $"from {from}");
            Assert.Equal("Wall", hit.Collider!.GameObject.Tag);
        }
    }

    [Fact]
    public void Solid_dressing_and_parked_props_keep_off_the_sites_the_tracks_the_start_pads_and_the_tipping_place()
    {
        var s = _scene;
        var parked = new[] { s.Loader1, s.Loader2, s.Gravel, s.Digger1, s.Digger2 }.SelectMany(p => p.GetComponentsInChildren<BoxCollider>());
        foreach (var col in s.Dressing.GetComponentsInChildren<BoxCollider>().Concat(parked))
        {
            if (col.GameObject.CompareTag("Wall")) continue; // the fence runs round the edge, across nothing
            var p = col.Transform.Position;
            string what = $"{col.GameObject.Name} at ({p.X:0.0}, {p.Z:0.0})";
            Assert.False(YardScene.InSiteFootprint(p.X, p.Z, margin: 3f), what);
            Assert.False(MathF.Abs(p.X) > 10f && MathF.Abs(p.Z) < 6f, what + " stands on an east-west track");
            Assert.False(p.Z > 24f && MathF.Abs(p.X) < 6f, what + " stands on the north track");
            foreach (var pad in SiteTerrains.StartPads)
                Assert.False(MathF.Abs(p.X - pad.X) < 12f && MathF.Abs(p.Z - pad.Z) < 10f, what + " stands on a start pad");
            Assert.True(Vector3.Distance(p with { Y = 0 }, SiteTerrains.TippingPlace) > 12f, what + " stands on the tipping place");
        }
    }

    [Fact]
    public void Trees_and_cabins_stand_on_the_ground()
    {
        var ground = _scene.Terrains.Ground;
        foreach (var group in new[] { "Trees", "Cabins", "Lamps" })
        {
            var g = _scene.Dressing.Transform.Find(group)!;
            for (int i = 0; i < g.ChildCount; i++)
            {
                var item = g.GetChild(i);
                float gap = item.Position.Y - ground.SampleHeight(item.Position);
                Assert.True(gap is > -0.5f and < 0.05f, $"{group} {i} at {item.Position}: {gap:0.00} m off the ground");
            }
        }
    }
}
