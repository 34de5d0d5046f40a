using System.Numerics;
using Snowyard.Engine;
using static Snowyard.Engine.Tests.Physics.PhysicsFixture;

namespace Snowyard.Engine.Tests.Physics;

/// <summary>Reports around objects that are deactivated, destroyed or re-parented while they overlap.</summary>
public class ActivationTests
{
    /// <summary>A checkpoint that switches itself off when something enters it.</summary>
    private sealed class Checkpoint : Behaviour
    {
        public int Entered;
        protected internal override void OnTriggerEnter(Collider other) { Entered++; GameObject.SetActive(false); }
    }

    public enum Leave { DeactivateVolume, DeactivateVisitor, DisableCollider, DestroyVolume }

    [Theory]
    [InlineData(Leave.DeactivateVolume)]
    [InlineData(Leave.DeactivateVisitor)]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DestroyVolume)]
    public void A_collider_switched_off_inside_a_volume_leaves_silently(Leave how)
    {
        GameObject volume = null!, visitor = null!;
        ReportLog volumeLog = null!, visitorLog = null!;
        using var host = Host(() =>
        {
            volume = Box("Volume", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
            volumeLog = volume.AddComponent<ReportLog>();
            visitor = Box("Visitor", Vector3.Zero, Vector3.One);
            visitor.AddComponent<RigidBody>(b => b.IsKinematic = true);
            visitorLog = visitor.AddComponent<ReportLog>();
        });
        Steps(host, 2);
        Assert.Equal(new[] { "enter Visitor" }, volumeLog.Lines);

        switch (how)
        {
            case Leave.DeactivateVolume: volume.SetActive(false); break;
            case Leave.DeactivateVisitor: visitor.SetActive(false); break;
            case Leave.DisableCollider: volume.GetComponent<BoxCollider>()!.Enabled = false; break;
            default: GameObject.Destroy(volume); break;
        }
        Steps(host, 3);
        Assert.Equal(new[] { "enter Visitor" }, volumeLog.Lines);
        Assert.Equal(new[] { "enter Volume" }, visitorLog.Lines);
        if (how == Leave.DestroyVolume) return;

        // Switched back on while still overlapping: a fresh enter, once.
        switch (how)
        {
            case Leave.DeactivateVolume: volume.SetActive(true); break;
            case Leave.DeactivateVisitor: visitor.SetActive(true); break;
            default: volume.GetComponent<BoxCollider>()!.Enabled = true; break;
        }
        Steps(host, 3);
        Assert.Equal(new[] { "enter Visitor", "enter Visitor" }, volumeLog.Lines);
        Assert.Equal(new[] { "enter Volume", "enter Volume" }, visitorLog.Lines);
    }

    [Fact]
    public void A_checkpoint_that_deactivates_itself_on_entry_fires_once_and_reports_nothing_more()
    {
        Checkpoint checkpoint = null!;
        ReportLog carLog = null!;
        RigidBody car = null!;
        using var host = Host(() =>
        {
            var cp = Box("Checkpoint", new Vector3(5, 1, 0), new Vector3(1, 3, 6), trigger: true);
            checkpoint = cp.AddComponent<Checkpoint>();
            var go = Ball("Car", new Vector3(0, 1, 0), 0.4f);
            car = go.GetComponent<RigidBody>()!;
            car.UseGravity = false;
            carLog = go.AddComponent<ReportLog>();
        });
        for (int i = 0; i < 100; i++) { car.Velocity = new Vector3(5, 0, 0); Steps(host, 1); }
        Assert.Equal(1, checkpoint.Entered);
        Assert.False(checkpoint.GameObject.ActiveSelf);
        Assert.Equal(new[] { "enter Checkpoint" }, carLog.Lines);
    }

    /// <summary>
    /// A trigger child of a kinematic rig is re-parented out (a static volume on its own) and back in: visitors
    /// still get one enter and one leave per pass, and a static volume never reports against static things.
    /// </summary>
    [Fact]
    public void A_kinematic_child_turned_into_a_static_volume_and_back_keeps_reporting_once_per_pass()
    {
        GameObject rig = null!, volume = null!;
        ReportLog volumeLog = null!;
        using var host = Host(() =>
        {
            Box("Post", new Vector3(0, 0, 0), new Vector3(0.5f, 4, 0.5f)); // static, always inside the volume
            rig = new GameObject("Rig");
            rig.AddComponent<RigidBody>(b => b.IsKinematic = true);
            volume = Box("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, parent: rig.Transform);
            volumeLog = volume.AddComponent<ReportLog>();
        });
        Steps(host, 2);
        Assert.Equal(new[] { "enter Post" }, volumeLog.Lines); // moves with a body: it sees the static post

        volume.Transform.SetParent(null);
        Steps(host, 2);
        // Now static itself: the post pair ends (two static colliders do not report), with a leave.
        Assert.Equal(new[] { "enter Post", "exit Post" }, volumeLog.Lines);
        Assert.Null(volume.GetComponent<BoxCollider>()!.AttachedRigidBody);

        var visitor = Box("Visitor", new Vector3(0, 0, 6), new Vector3(0.5f, 0.5f, 0.5f));
        visitor.AddComponent<RigidBody>(b => b.IsKinematic = true);
        Pass(visitor);
        Assert.Equal(new[] { "enter Post", "exit Post", "enter Visitor", "exit Visitor" }, volumeLog.Lines);

        volume.Transform.SetParent(rig.Transform);
        Steps(host, 2);
        Assert.Same(rig.GetComponent<RigidBody>(), volume.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Pass(visitor);
        Assert.Equal(new[] { "enter Post", "exit Post", "enter Visitor", "exit Visitor", "enter Post", "enter Visitor", "exit Visitor" },
            volumeLog.Lines);

        void Pass(GameObject v)
        {
            for (float z = 6; z >= -6; z -= 0.25f)
            {
                v.Transform.Position = new Vector3(0, 0, z);
                Steps(host, 1);
            }
        }
    }

    [Fact]
    public void Disabling_a_body_turns_its_colliders_static_and_they_stop_moving()
    {
        RigidBody body = null!;
        using var host = Host(() =>
        {
            var go = Box("Crate", new Vector3(0, 10, 0), Vector3.One);
            body = go.AddComponent<RigidBody>();
        });
        Steps(host, 10);
        body.Enabled = false;
        float y = body.Transform.Position.Y;
        Steps(host, 10);
        Assert.Equal(y, body.Transform.Position.Y);
        Assert.True(World(host).Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 50, out var hit));
        Assert.Equal(y + 0.5f, hit.Point.Y, 3);
        body.Enabled = true;
        Steps(host, 10);
        Assert.True(body.Transform.Position.Y < y - 0.1f);
    }
}
