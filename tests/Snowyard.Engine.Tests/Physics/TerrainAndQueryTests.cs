using System.Numerics;
using Snowyard.Engine;
using static Snowyard.Engine.Tests.Physics.PhysicsFixture;

namespace Snowyard.Engine.Tests.Physics;

public class TerrainAndQueryTests
{
    private static float[,] Block(int size, float value)
    {
        var b = new float[size, size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) b[y, x] = value;
        return b;
    }

    [Fact]
    public void A_body_rests_on_the_terrain_and_drops_into_a_dig_under_it()
    {
        TerrainData data = null!;
        RigidBody crate = null!;
        using var host = Host(() =>
        {
            data = FlatTerrain(new GameObject("Ground"), 65, 64, 20, 0.25f); // ground at 5 m, 1 m cells
            var go = Box("Crate", new Vector3(32, 7, 32), Vector3.One);
            crate = go.AddComponent<RigidBody>();
        });
        Steps(host, 100);
        Assert.Equal(5.5f, crate.Transform.Position.Y, 1);

        data.SetHeights(29, 29, Block(7, 0.15f)); // a pit 2 m deep under the crate
        Steps(host, 100);
        Assert.Equal(3.5f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void Ray_casts_meet_the_new_ground_in_the_next_step_after_a_dig()
    {
        TerrainData data = null!;
        using var host = Host(() => data = FlatTerrain(new GameObject("Ground"), 33, 32, 10, 0.5f));
        var world = World(host);
        Assert.True(world.Raycast(new Vector3(16, 20, 16), -Vector3.UnitY, 100, out var before));
        Assert.Equal(5f, before.Point.Y, 3);
        Assert.Equal(15f, before.Distance, 3);
        Assert.IsType<TerrainCollider>(before.Collider);
        Assert.Equal(Vector3.UnitY, before.Normal);

        data.SetHeights(14, 14, Block(5, 0.3f));
        Steps(host, 1);
        Assert.True(world.Raycast(new Vector3(16, 20, 16), -Vector3.UnitY, 100, out var after));
        Assert.Equal(3f, after.Point.Y, 3);
        // A slanted ray from far away finds the ground where the height map says it is.
        Assert.True(world.Raycast(new Vector3(1, 12, 1), new Vector3(1, -1, 1), 100, out var slant));
        Assert.Equal(5f, slant.Point.Y, 2);
        Assert.Equal(7f, slant.Distance / MathF.Sqrt(3), 2);
    }

    /// <summary>A bucket-like trigger touching the ground leaves once when a dig lowers the ground away from it.</summary>
    [Fact]
    public void A_volume_touching_the_terrain_leaves_when_a_dig_lowers_it_and_enters_again_when_filled()
    {
        TerrainData data = null!;
        ReportLog bucket = null!;
        using var host = Host(() =>
        {
            data = FlatTerrain(new GameObject("Ground"), 33, 32, 10, 0.5f);
            var rig = new GameObject("Excavator");
            rig.AddComponent<RigidBody>(b => b.IsKinematic = true);
            var go = Box("Bucket", Vector3.Zero, new Vector3(1, 1, 1), trigger: true, parent: rig.Transform);
            go.Transform.Position = new Vector3(16, 5.3f, 16); // 0.2 m into the ground
            bucket = rig.AddComponent<ReportLog>();
        });
        Steps(host, 2);
        Assert.Equal(new[] { "enter Ground" }, bucket.Lines);

        data.SetHeights(13, 13, Block(7, 0.4f)); // 1 m lower: the bucket hangs in the air
        Steps(host, 1);
        Assert.Equal(new[] { "enter Ground", "exit Ground" }, bucket.Lines);

        data.SetHeights(13, 13, Block(7, 0.5f));
        Steps(host, 3);
        Assert.Equal(new[] { "enter Ground", "exit Ground", "enter Ground" }, bucket.Lines);
    }

    [Fact]
    public void Hiding_the_terrain_under_a_bucket_sends_no_leave_and_showing_it_again_enters_afresh()
    {
        GameObject ground = null!;
        ReportLog bucket = null!;
        using var host = Host(() =>
        {
            ground = new GameObject("Ground");
            FlatTerrain(ground, 33, 32, 10, 0.5f);
            var go = Box("Bucket", new Vector3(16, 5.2f, 16), Vector3.One, trigger: true);
            go.AddComponent<RigidBody>(b => b.IsKinematic = true);
            bucket = go.AddComponent<ReportLog>();
        });
        Steps(host, 2);
        ground.SetActive(false);
        Steps(host, 3);
        Assert.Equal(new[] { "enter Ground" }, bucket.Lines);
        Assert.False(World(host).Raycast(new Vector3(16, 20, 16), -Vector3.UnitY, 100, out _, hitTriggers: false));
        ground.SetActive(true);
        Steps(host, 2);
        Assert.Equal(new[] { "enter Ground", "enter Ground" }, bucket.Lines);
    }

    [Fact]
    public void A_ray_on_a_textured_quad_returns_the_texture_coordinate_under_the_point()
    {
        using var host = Host(() =>
        {
            // A 4 × 2 quad in the XY plane facing -Z, its corners mapped to the whole texture.
            var mesh = new Mesh("quad",
                [new Vector3(-2, -1, 0), new Vector3(-2, 1, 0), new Vector3(2, 1, 0), new Vector3(2, -1, 0)],
                [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
                [new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)],
                [0, 1, 2, 0, 2, 3]);
            var go = new GameObject("Screen");
            go.Transform.Position = new Vector3(10, 3, 5);
            go.Transform.LocalScale = new Vector3(2, 2, 1);
            go.AddComponent<MeshCollider>(c => c.Mesh = mesh);
        });
        var world = World(host);
        // Object scale 2: the quad spans x 6..14, y 1..5. A point at x = 12 (3/4 across), y = 2 (1/4 up).
        Assert.True(world.Raycast(new Vector3(12, 2, 0), Vector3.UnitZ, 50, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal("Screen", hit.GameObject!.Name);
        Assert.Equal(0.75f, hit.TextureCoord.X, 3);
        Assert.Equal(0.25f, hit.TextureCoord.Y, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // Through a camera: the centre of the screen looks straight down the camera's forward.
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(8, 4, -10);
        Assert.True(Snowyard.Engine.Physics.Raycast(cam, new Vector2(400, 300), new Vector2(800, 600), out var viaCamera));
        Assert.Equal(0.25f, viaCamera.TextureCoord.X, 3);
        Assert.Equal(0.75f, viaCamera.TextureCoord.Y, 3);

        // Primitive colliders report no texture coordinate.
        var box = Box("Box", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(world.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, 50, out var boxHit));
        Assert.Equal(box, boxHit.GameObject);
        Assert.Equal(Vector2.Zero, boxHit.TextureCoord);
        Assert.Equal(4.5f, boxHit.Distance, 3);
    }

    public enum Shape { Box, Sphere, CapsuleAlongX, ConvexMesh }

    /// <summary>Object scale applies to every shape, at creation and when the transform is rescaled later.</summary>
    [Theory]
    [InlineData(Shape.Box, 1f, 2f)]      // unit box, scale 2 on x: faces at ±1
    [InlineData(Shape.Sphere, 0.5f, 3f)] // radius 0.5 under scale 3: 1.5
    [InlineData(Shape.CapsuleAlongX, 1f, 2f)] // height 2 along x under scale 2: ends at ±2
    [InlineData(Shape.ConvexMesh, 1f, 2f)]
    public void Object_scale_applies_to_shapes(Shape shape, float halfExtentAtScale1, float scale)
    {
        GameObject go = null!;
        using var host = Host(() =>
        {
            go = new GameObject("Shape");
            go.Transform.Position = new Vector3(0, 0, 0);
            switch (shape)
            {
                case Shape.Box: go.AddComponent<BoxCollider>(c => c.Size = Vector3.One * 2f * halfExtentAtScale1); break;
                case Shape.Sphere: go.AddComponent<SphereCollider>(c => c.Radius = halfExtentAtScale1); break;
                case Shape.CapsuleAlongX: go.AddComponent<CapsuleCollider>(c => { c.Direction = 0; c.Height = 2f * halfExtentAtScale1; c.Radius = 0.25f; }); break;
                default:
                    var v = new[] { new Vector3(-1, -1, -1), new Vector3(1, -1, -1), new Vector3(1, 1, -1), new Vector3(-1, 1, -1),
                        new Vector3(-1, -1, 1), new Vector3(1, -1, 1), new Vector3(1, 1, 1), new Vector3(-1, 1, 1) };
                    var mesh = new Mesh("cube", v, v, new Vector2[8], [0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6]);
                    go.AddComponent<MeshCollider>(c => { c.Mesh = mesh; c.Convex = true; });
                    break;
            }
        });
        var world = World(host);
        Assert.True(world.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, 20, out var unscaled));
        Assert.Equal(10f - halfExtentAtScale1, unscaled.Distance, 2);

        go.Transform.LocalScale = new Vector3(scale, shape == Shape.Sphere ? scale : 1f, shape == Shape.Sphere ? scale : 1f);
        Steps(host, 1);
        Assert.True(world.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, 20, out var scaled));
        Assert.Equal(10f - halfExtentAtScale1 * scale, scaled.Distance, 2);
    }

    [Fact]
    public void Ray_casts_skip_triggers_unless_asked_and_raycast_all_sorts_by_distance()
    {
        using var host = Host(() =>
        {
            Box("Near", new Vector3(0, 0, 3), Vector3.One, trigger: true);
            Box("Far", new Vector3(0, 0, 8), Vector3.One);
            var s = new GameObject("Ball");
            s.Transform.Position = new Vector3(0, 0, 5);
            s.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        });
        var world = World(host);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 50, out var solid));
        Assert.Equal("Ball", solid.GameObject!.Name);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 50, out var any, hitTriggers: true));
        Assert.Equal("Near", any.GameObject!.Name);
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, 4, out _));

        var all = world.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50, hitTriggers: true);
        Assert.Equal(new[] { "Near", "Ball", "Far" }, all.Select(h => h.GameObject!.Name));
        Assert.Equal(new[] { 2.5f, 4.5f, 7.5f }, all.Select(h => MathF.Round(h.Distance, 3)));

        var around = Snowyard.Engine.Physics.OverlapSphere(new Vector3(0, 0, 6.2f), 1f);
        Assert.Equal(new[] { "Ball" }, around.Select(c => c.Name));
    }
}
