using System.Numerics;
using Snowyard.Engine;
using static Snowyard.Engine.Tests.Physics.PhysicsFixture;

namespace Snowyard.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_body_sliding_into_a_wall_reports_one_contact_start_on_both_sides()
    {
        ReportLog crate = null!, wall = null!;
        RigidBody body = null!;
        using var host = Host(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)).Tag = "Floor";
            var w = Box("Wall", new Vector3(6, 1, 0), new Vector3(1, 2, 6));
            w.Tag = "Wall";
            wall = w.AddComponent<ReportLog>();
            var go = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
            body = go.AddComponent<RigidBody>(b => b.Mass = 10);
            crate = go.AddComponent<ReportLog>();
        });
        Steps(host, 20); // settle on the floor: one contact with it
        Assert.Equal(new[] { "contact Floor" }, crate.Lines);
        for (int i = 0; i < 100; i++)
        {
            body.AddForce(new Vector3(300, 0, 0));
            Steps(host, 1);
        }

        Assert.Equal(1, crate.Count("contact Wall"));
        Assert.Equal(new[] { "contact Crate" }, wall.Lines);
        Assert.InRange(body.Transform.Position.X, 4.5f, 5.05f); // stopped by the wall, not through it
        var withWall = wall.LastCollision!;
        Assert.Equal("Crate", withWall.GameObject.Name);
        // From the other collider toward the receiver: from the crate toward the wall.
        Assert.True(withWall.Normal.X > 0.5f, $"normal from the crate toward the wall, was {withWall.Normal}");
    }

    [Fact]
    public void The_kinematic_switch_freezes_a_moving_body_and_releasing_it_lets_it_fall_again()
    {
        RigidBody body = null!;
        using var host = Host(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            body = Ball("Ball", new Vector3(0, 10, 0)).GetComponent<RigidBody>()!;
        });
        Steps(host, 25);
        float yMoving = body.Transform.Position.Y;
        Assert.True(yMoving < 9.5f && body.Velocity.Y < -2f);

        body.IsKinematic = true;
        Steps(host, 25);
        Assert.Equal(yMoving, body.Transform.Position.Y, 3);
        Assert.Equal(0f, body.Velocity.Length(), 3);

        // Moved by its transform while kinematic, it stays where it was put.
        body.Transform.Position = new Vector3(2, 6, 0);
        Steps(host, 10);
        Assert.Equal(new Vector3(2, 6, 0), body.Transform.Position);

        body.IsKinematic = false;
        Steps(host, 10);
        Assert.True(body.Transform.Position.Y < 5.9f && body.Velocity.Y < -1.5f, $"released body should fall, at {body.Transform.Position}");
        Steps(host, 150);
        Assert.Equal(0.5f, body.Transform.Position.Y, 1);
    }

    [Fact]
    public void Children_colliders_make_one_body_and_reports_reach_the_body_object()
    {
        ReportLog rootLog = null!, childLog = null!;
        RigidBody body = null!;
        using var host = Host(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var root = new GameObject("Machine");
            root.Transform.Position = new Vector3(0, 3, 0);
            body = root.AddComponent<RigidBody>(b => b.Mass = 100);
            rootLog = root.AddComponent<ReportLog>();
            Box("Left", new Vector3(-1, 3, 0), new Vector3(0.5f, 0.5f, 2), parent: root.Transform).Transform.LocalPosition = new Vector3(-1, 0, 0);
            var right = Box("Right", Vector3.Zero, new Vector3(0.5f, 0.5f, 2), parent: root.Transform);
            right.Transform.LocalPosition = new Vector3(1, 0, 0);
            childLog = right.AddComponent<ReportLog>();
        });
        Steps(host, 100);
        // Resting on both feet: level, its origin a quarter metre over the floor.
        Assert.Equal(0.25f, body.Transform.Position.Y, 1);
        Assert.True(MathUtil.Angle(body.Transform.Rotation, Quaternion.Identity) < 2f);
        Assert.Equal(1, childLog.Count("contact Floor"));
        Assert.Equal(2, rootLog.Count("contact Floor")); // one per foot, reported to the body's object too
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_pushed_off_centre()
    {
        RigidBody body = null!;
        using var host = Host(() =>
        {
            var go = Box("Crate", new Vector3(0, 5, 0), Vector3.One);
            body = go.AddComponent<RigidBody>(b => { b.UseGravity = false; b.FreezeRotation = FreezeAxes.All; });
        });
        body.AddForceAtPosition(new Vector3(0, 0, 10), body.Transform.Position + new Vector3(0.5f, 0.5f, 0), ForceMode.Impulse);
        Steps(host, 10);
        Assert.True(MathUtil.Angle(body.Transform.Rotation, Quaternion.Identity) < 0.01f);
        Assert.True(body.Velocity.Z > 5f);
    }

    [Fact]
    public void Force_modes_change_velocity_as_their_units_say()
    {
        RigidBody body = null!;
        using var host = Host(() =>
        {
            body = Ball("Ball", new Vector3(0, 5, 0), 0.5f, mass: 4f).GetComponent<RigidBody>()!;
            body.UseGravity = false;
        });
        body.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse); // 8 N·s on 4 kg: 2 m/s
        Steps(host, 1);
        Assert.Equal(2f, body.Velocity.X, 2);
        body.AddForce(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        Steps(host, 1);
        Assert.Equal(3f, body.Velocity.Y, 2);
        for (int i = 0; i < 50; i++) { body.AddForce(new Vector3(0, 0, 4)); Steps(host, 1); } // 1 m/s² for 1 s
        Assert.Equal(1f, body.Velocity.Z, 1);
        var v = body.GetPointVelocity(body.Transform.Position + Vector3.UnitX);
        Assert.Equal(body.Velocity, v);
    }

    [Fact]
    public void Two_identical_runs_give_identical_poses()
    {
        static List<(Vector3, Quaternion)> Run()
        {
            var bodies = new List<RigidBody>();
            using var host = Host(() =>
            {
                var ground = new GameObject("Ground");
                var data = FlatTerrain(ground, 33, 32, 10, 0.1f);
                for (int y = 10; y < 20; y++)
                    for (int x = 10; x < 20; x++) data.SetHeight(x, y, 0.1f + 0.02f * ((x * 7 + y * 3) % 5));
                for (int i = 0; i < 12; i++)
                {
                    var go = Box("Crate" + i, new Vector3(12 + (i % 4) * 1.3f, 3 + i * 0.7f, 12 + (i / 4) * 1.1f), new Vector3(1, 0.6f, 0.8f));
                    go.Transform.EulerAngles = new Vector3(i * 11, i * 23, 0);
                    bodies.Add(go.AddComponent<RigidBody>(b => b.Mass = 1 + i));
                }
            });
            Steps(host, 150);
            return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        Assert.Contains(first, p => p.Item1.Y < 2.5f); // they did fall and pile up
    }
}

/// <summary>A body put somewhere by its transform is pushed from where it now stands, in the same step.</summary>
public class TeleportTests
{
    /// <summary>Pushes its body up at its centre in the next physics step, as a vehicle's springs do.</summary>
    private sealed class Lifter : Behaviour
    {
        public bool Armed;
        public Vector3 Centre;

        protected internal override void FixedUpdate()
        {
            if (!Armed) return;
            Armed = false;
            var body = GetComponent<RigidBody>()!;
            Centre = body.WorldCenterOfMass;
            body.AddForceAtPosition(new Vector3(0, 500, 0), Centre + Vector3.UnitY);
        }
    }

    /// <summary>
    /// A force at the body's centre, added in the step after its transform moved it and before the step takes the
    /// move over, lifts it without a turn: the lever is reckoned from where it was put, not from where it stood.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(0f, 0f, -25f)]
    [InlineData(3f, 2f, 4f)]
    public void A_force_after_a_move_by_the_transform_acts_from_the_new_place(float dx, float dy, float dz)
    {
        RigidBody body = null!;
        Lifter lifter = null!;
        using var host = Host(() =>
        {
            var go = Box("Crate", new Vector3(0, 5, 0), Vector3.One);
            body = go.AddComponent<RigidBody>(b => b.Mass = 10);
            lifter = go.AddComponent<Lifter>();
        });
        Steps(host, 5);
        var to = new Vector3(dx, 5 + dy, dz);
        body.Transform.Position = to;
        lifter.Armed = true;
        Steps(host, 1);
        Assert.Equal(to, lifter.Centre);
        Assert.True(body.AngularVelocity.Length() < 1e-3f, $"the crate spins at {body.AngularVelocity} rad/s");
    }
}
