using System.Numerics;
using Snowyard.Engine;
using static Snowyard.Engine.Tests.Physics.PhysicsFixture;

namespace Snowyard.Engine.Tests.Physics;

/// <summary>When a body's mass and inertia are computed from its shapes, counted by the world.</summary>
public class MassTests
{
    /// <summary>A machine on the floor: a hull and a bucket on a joint (a child turned every step), with a trigger.</summary>
    private static (GameHost Host, RigidBody Body, Transform Joint, BoxCollider Bucket) Machine()
    {
        RigidBody body = null!;
        Transform joint = null!;
        BoxCollider bucket = null!;
        var host = Host(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var root = Box("Machine", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 3));
            body = root.AddComponent<RigidBody>(b => b.Mass = 500);
            joint = new GameObject("Arm", root.Transform).Transform;
            joint.LocalPosition = new Vector3(0, 1, 1.5f);
            var b = Box("Bucket", Vector3.Zero, new Vector3(0.8f, 0.5f, 0.6f), parent: joint);
            b.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
            bucket = b.GetComponent<BoxCollider>()!;
            Box("Bucket Sensor", Vector3.Zero, new Vector3(0.9f, 0.6f, 0.7f), trigger: true, parent: b.Transform);
        });
        return (host, body, joint, bucket);
    }

    [Fact]
    public void A_part_turned_by_a_joint_every_step_keeps_the_bodys_mass_and_inertia()
    {
        var (host, body, joint, _) = Machine();
        using var _h = host;
        var world = World(host);
        Steps(host, 5);
        int atRest = world.MassRecomputes;
        Assert.True(atRest >= 1, "the body's mass is computed once it has its shapes");
        for (int i = 0; i < 200; i++)
        {
            joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(i * 0.05f));
            Steps(host, 1);
        }
        Assert.Equal(atRest, world.MassRecomputes);
        // The body still stands on the floor and moves with its joint: the shapes did move.
        Assert.InRange(body.Transform.Position.Y, 0.3f, 0.7f);
    }

    public static TheoryData<string, Action<RigidBody, BoxCollider>> Changes => new()
    {
        { "a new mass", (b, _) => b.Mass = 800 },
        { "a new centre of mass", (b, _) => b.CenterOfMass = new Vector3(0, 0.2f, 0) },
        { "a bigger bucket", (_, c) => c.Size = new Vector3(1.2f, 0.5f, 0.6f) },
        { "a scaled bucket", (_, c) => c.Transform.LocalScale = new Vector3(1.5f, 1, 1) },
        { "the bucket removed", (_, c) => c.Enabled = false },
        { "a collider added", (b, _) => new GameObject("Counterweight", b.Transform).AddComponent<SphereCollider>() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_shape_or_mass_recomputes_once(string change, Action<RigidBody, BoxCollider> apply)
    {
        var (host, body, joint, bucket) = Machine();
        using var _h = host;
        var world = World(host);
        Steps(host, 5);
        int before = world.MassRecomputes;
        apply(body, bucket);
        for (int i = 0; i < 50; i++)
        {
            joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * 0.01f);
            Steps(host, 1);
        }
        Assert.True(world.MassRecomputes == before + 1, $"{change}: {world.MassRecomputes - before} recomputes, expected one");
    }

    [Fact]
    public void Moving_a_part_or_setting_the_scale_it_has_recomputes_nothing()
    {
        var (host, _, _, bucket) = Machine();
        using var _h = host;
        var world = World(host);
        Steps(host, 5);
        int before = world.MassRecomputes;
        for (int i = 0; i < 20; i++)
        {
            bucket.Transform.LocalScale = Vector3.One;
            bucket.Transform.LocalPosition = new Vector3(0, 0, 1.5f + (i % 2) * 0.1f);
            Steps(host, 1);
        }
        Assert.Equal(before, world.MassRecomputes);
    }
}

public class WarmUpTests
{
    [Fact]
    public void The_start_up_warm_up_runs_on_a_worker_thread_beside_a_playing_scene_and_leaves_it_alone()
    {
        RigidBody ball = null!;
        using var host = Host(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            ball = Ball("Ball", new Vector3(0, 3, 0)).GetComponent<RigidBody>()!;
        });
        var world = World(host);
        int roots = host.Scenes.ActiveScene.RootObjects.Count, colliders = world.ColliderCount, bodies = world.BodyCount;
        Exception? failed = null;
        var warm = new Thread(() =>
        {
            try { PhysicsWorld.WarmUp(); SettingsStore.WarmUp(); }
            catch (Exception e) { failed = e; }
        });
        warm.Start();
        while (warm.IsAlive) Steps(host, 1);
        Assert.Null(failed);
        Steps(host, 100);

        Assert.Equal(roots, host.Scenes.ActiveScene.RootObjects.Count);
        Assert.Equal((colliders, bodies), (world.ColliderCount, world.BodyCount));
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1); // the scene's own physics went on as before
    }
}
