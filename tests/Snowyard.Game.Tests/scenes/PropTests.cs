using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Scenes;

public class PropTests : IDisposable
{
    private readonly YardScene _scene;

    public PropTests()
    {
        _scene = new YardScene();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_level_props_carry_the_names_and_tags_the_level_set_up_looks_for()
    {
        var s = _scene;
        Assert.Equal(
            new[] { "wheel_loader_object1", "wheel_loader_object2", "BigTruck_object_loader", "BigTruck_object_truck", "BigTruck_Excavator", "BigTruck_Forklifter", "gravel1", "Car", "digger1", "digger2", "cutscene" },
            new[] { s.Loader1, s.Loader2 }.Concat(s.DeckLoads).Concat(new[] { s.Gravel, s.Car, s.Digger1, s.Digger2, s.Cutscene }).Select(g => g.Name));

        Assert.Equal("Gravel", s.Gravel.Tag);
        Assert.NotNull(s.Gravel.GetComponent<BoxCollider>());

        // The car's body is a direct child, solid, and an obstacle.
        var body = s.Car.Transform.Find("Car_Body");
        Assert.NotNull(body);
        Assert.Same(s.Car.Transform, body!.Parent);
        Assert.NotNull(body.GameObject.GetComponent<BoxCollider>());
        Assert.Equal("Wall", body.GameObject.Tag);
        Assert.True(Physics.Raycast(s.Car.Transform.Position + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(body.GameObject, hit.Collider!.GameObject);
    }

    [Fact]
    public void No_prop_passes_for_a_machine_at_a_checkpoint()
    {
        // Checkpoints and the bucket sensors know the machines by these object names; props must not use them.
        string[] machineNames = ["Truck", "Excavator", "wheel loader", "Wheel Loader"];
        var props = new[] { _scene.Loader1, _scene.Loader2 }.Concat(_scene.DeckLoads);
        foreach (var p in props)
            foreach (var g in YardScene.Descendants(p))
                Assert.DoesNotContain(g.Name, machineNames);
    }

    [Fact]
    public void The_big_truck_loads_stand_on_the_deck_within_its_length()
    {
        var deck = _scene.BigTruck.Deck;
        float deckTop = deck.Position.Y + Props.DeckTop;
        foreach (var load in _scene.DeckLoads)
        {
            Assert.Same(deck, load.Transform.Parent);
            var (min, max) = YardScene.Bounds(load);
            // In deck space: nothing sinks into the deck, the load rests on it, and it stays on the trailer.
            Assert.True(min.Y >= deckTop - 0.02f, $"{load.Name} reaches {deckTop - min.Y:0.00} m into the deck");
            Assert.True(min.Y <= deckTop + 0.05f, $"{load.Name} floats {min.Y - deckTop:0.00} m above the deck");
            var lo = deck.InverseTransformPoint(min);
            var hi = deck.InverseTransformPoint(max);
            Assert.True(MathF.Min(lo.Z, hi.Z) >= -4.6f && MathF.Max(lo.Z, hi.Z) <= 4.6f, $"{load.Name} spans z {lo.Z:0.00}..{hi.Z:0.00}");
            Assert.True(MathF.Max(MathF.Abs(lo.X), MathF.Abs(hi.X)) <= 1.6f, $"{load.Name} is {MathF.Max(MathF.Abs(lo.X), MathF.Abs(hi.X)):0.00} m wide each side");
            Assert.Empty(load.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.NotEmpty(load.Transform.Find("TieDowns")!.GameObject.GetComponentsInChildren<MeshRenderer>());
        }
    }

    [Fact]
    public void Parked_props_stand_on_the_ground_and_are_solid()
    {
        foreach (var p in new[] { _scene.Loader1, _scene.Loader2, _scene.Gravel, _scene.Car, _scene.Digger1, _scene.Digger2 })
        {
            var (min, _) = YardScene.Bounds(p);
            float ground = _scene.Terrains.Ground.SampleHeight(p.Transform.Position);
            Assert.True(min.Y - ground is > -0.45f and < 0.05f, $"{p.Name}: lowest point {min.Y - ground:0.00} m from the ground");
            Assert.NotEmpty(p.GetComponentsInChildren<Collider>());
            Assert.True(Physics.Raycast(p.Transform.Position + new Vector3(0, 15, 0), -Vector3.UnitY, out var hit, 30f), p.Name);
            Assert.NotEqual("Terrain", hit.Collider!.GameObject.Tag);
        }
    }

    [Fact]
    public void The_cut_scene_group_starts_hidden_with_a_depth_5_camera_looking_over_its_hills()
    {
        var group = _scene.Cutscene;
        Assert.False(group.ActiveSelf);
        var cam = group.GetComponentInChildren<Camera>(includeInactive: true);
        Assert.NotNull(cam);
        Assert.NotSame(group, cam!.GameObject);
        Assert.Equal(5f, cam.Depth);
        Assert.False(_scene.Terrains.CutSceneTerrain.GameObject.ActiveSelf);

        // March along the view's centre line until it meets the hills: that must happen on the cut-scene terrain.
        var t = _scene.Terrains.CutSceneTerrain;
        var p = cam.Transform.Position;
        var f = cam.Transform.Forward;
        Assert.True(p.Y > t.SampleHeight(p), "the camera is above the ground");
        int steps = 0;
        while (p.Y > t.SampleHeight(p) && steps++ < 2000) p += f * 0.25f;
        var local = p - t.Origin;
        Assert.InRange(local.X, 0f, t.Data.Size.X);
        Assert.InRange(local.Z, 20f, t.Data.Size.Z);

        // Its trees stand on the hills, showing when the group is shown.
        group.SetActive(true);
        var trees = group.Transform.Find("Trees")!;
        Assert.True(trees.ChildCount >= 5);
        for (int i = 0; i < trees.ChildCount; i++)
        {
            var tree = trees.GetChild(i);
            Assert.InRange(tree.Position.Y - t.SampleHeight(tree.Position), -0.5f, 0.1f);
        }
    }
}
