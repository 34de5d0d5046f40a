using System.Numerics;
using Snowyard.Engine;
using static Snowyard.Engine.Tests.Physics.PhysicsFixture;

namespace Snowyard.Engine.Tests.Physics;

public class TriggerTests
{
    public enum Volume { StaticBox, StaticSphere, KinematicBox, MeshTrigger }

    /// <summary>A body driven through a volume gets exactly one enter and one leave, on both sides.</summary>
    [Theory]
    [InlineData(Volume.StaticBox)]
    [InlineData(Volume.StaticSphere)]
    [InlineData(Volume.KinematicBox)]
    [InlineData(Volume.MeshTrigger)]
    public void A_driven_body_through_a_volume_enters_once_and_leaves_once(Volume kind)
    {
        ReportLog volumeLog = null!, moverLog = null!;
        RigidBody mover = null!;
        using var host = Host(() =>
        {
            var volume = new GameObject("Volume");
            volume.Transform.Position = new Vector3(5, 1, 0);
            switch (kind)
            {
                case Volume.StaticBox: volume.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2, 2, 2); c.IsTrigger = true; }); break;
                case Volume.StaticSphere: volume.AddComponent<SphereCollider>(c => { c.Radius = 1; c.IsTrigger = true; }); break;
                case Volume.MeshTrigger:
                    // A gate: a non-convex quad across the path.
                    var quad = new Mesh("gate",
                        [new Vector3(0, -2, -2), new Vector3(0, 2, -2), new Vector3(0, 2, 2), new Vector3(0, -2, 2)],
                        [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
                        [Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX],
                        [0, 1, 2, 0, 2, 3]);
                    volume.AddComponent<MeshCollider>(c => { c.Mesh = quad; c.IsTrigger = true; });
                    break;
                default:
                    volume.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2, 2, 2); c.IsTrigger = true; });
                    volume.AddComponent<RigidBody>(b => b.IsKinematic = true);
                    break;
            }
            volumeLog = volume.AddComponent<ReportLog>();
            var ball = Ball("Mover", new Vector3(0, 1, 0), 0.3f);
            mover = ball.GetComponent<RigidBody>()!;
            mover.UseGravity = false;
            moverLog = ball.AddComponent<ReportLog>();
        });
        mover.Velocity = new Vector3(5, 0, 0);
        for (int i = 0; i < 150; i++)
        {
            mover.Velocity = new Vector3(5, 0, 0); // keep driving whatever the solver does
            Steps(host, 1);
        }

        Assert.True(mover.Transform.Position.X > 8, $"the mover should have crossed, at {mover.Transform.Position}");
        Assert.Equal(new[] { "enter Mover", "exit Mover" }, volumeLog.Lines);
        Assert.Equal(new[] { "enter Volume", "exit Volume" }, moverLog.Lines);
    }

    [Fact]
    public void Two_static_colliders_never_report_and_static_trigger_pairs_stay_silent()
    {
        ReportLog a = null!, b = null!;
        using var host = Host(() =>
        {
            a = Box("A", Vector3.Zero, Vector3.One, trigger: true).AddComponent<ReportLog>();
            b = Box("B", new Vector3(0.5f, 0, 0), Vector3.One).AddComponent<ReportLog>();
            Box("C", new Vector3(-0.5f, 0, 0), Vector3.One, trigger: true);
        });
        Steps(host, 10);
        Assert.Empty(a.Lines);
        Assert.Empty(b.Lines);
    }

    [Fact]
    public void A_bucket_turned_by_its_rig_is_tracked_into_and_out_of_a_volume()
    {
        ReportLog machine = null!;
        GameObject boom = null!;
        using var host = Host(() =>
        {
            Box("Pile", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
            var rig = new GameObject("Excavator");
            rig.AddComponent<RigidBody>(b => b.IsKinematic = true);
            machine = rig.AddComponent<ReportLog>();
            boom = new GameObject("Boom", rig.Transform);
            boom.Transform.LocalPosition = new Vector3(0, 3, 0);
            // The bucket sits 3 m out along the boom; the boom points up at first.
            var bucket = Box("Bucket", Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f), parent: boom.Transform);
            bucket.Transform.LocalPosition = new Vector3(0, 3, 0);
        });
        Steps(host, 2);
        Assert.Empty(machine.Lines);
        for (int i = 1; i <= 30; i++)
        {
            boom.Transform.LocalEulerAngles = new Vector3(i * 4f, 0, 0); // swings forward and down onto the pile
            Steps(host, 1);
        }
        Assert.Equal(new[] { "enter Pile" }, machine.Lines); // heard on the body's object: the bucket is its child
        for (int i = 30; i >= 0; i--)
        {
            boom.Transform.LocalEulerAngles = new Vector3(i * 4f, 0, 0);
            Steps(host, 1);
        }
        Assert.Equal(new[] { "enter Pile", "exit Pile" }, machine.Lines);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_body_away()
    {
        RigidBody ball = null!;
        GameObject pusher = null!;
        using var host = Host(() =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            ball = Ball("Ball", new Vector3(2, 0.5f, 0)).GetComponent<RigidBody>()!;
            pusher = Box("Blade", new Vector3(-2, 0.6f, 0), new Vector3(0.5f, 1.2f, 3));
            pusher.AddComponent<RigidBody>(b => b.IsKinematic = true);
        });
        Steps(host, 10);
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0); // 2.5 m/s
            Steps(host, 1);
        }
        Assert.Equal(3f, pusher.Transform.Position.X, 3); // exactly where its transform put it
        Assert.True(ball.Transform.Position.X > 3.4f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void A_trigger_on_a_kinematic_body_reports_against_another_trigger()
    {
        ReportLog bucket = null!, zone = null!;
        using var host = Host(() =>
        {
            zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<ReportLog>();
            var go = Box("Bucket", new Vector3(5, 0, 0), Vector3.One, trigger: true);
            go.AddComponent<RigidBody>(r => r.IsKinematic = true);
            bucket = go.AddComponent<ReportLog>();
        });
        Steps(host, 2);
        Assert.Empty(bucket.Lines);
        bucket.Transform.Position = new Vector3(0.5f, 0, 0);
        Steps(host, 2);
        Assert.Equal(new[] { "enter Zone" }, bucket.Lines);
        Assert.Equal(new[] { "enter Bucket" }, zone.Lines);
        bucket.Transform.Position = new Vector3(5, 0, 0);
        Steps(host, 2);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, bucket.Lines);
    }
}
