using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Cameras;

namespace Snowyard.Game.Tests.Machines;

public class RigCameraTests
{

    private static readonly Vector3 BucketAtRest = new(0, -1, 6);

    [Theory]
    [InlineData(1f, 1, 0.02f)]
    [InlineData(1f, 50, 0.635830f)] // 1 - 0.98^50
    [InlineData(5f, 1, 0.1f)]
    [InlineData(100f, 1, 1f)] // the factor is capped, so a fast rig lands on its target instead of overshooting
    public void The_rig_closes_on_its_target_by_move_speed_times_the_step_each_physics_step(float moveSpeed, int steps, float fraction)
    {
        using var rig = RigScene.Excavator(c => c.m_MoveSpeed = moveSpeed);
        for (int i = 0; i < steps; i++) rig.Host.Step(0.02f); // one physics step per frame
        var p = rig.Rig.Transform.Position;
        // The pivot's roll turns the bucket about the forward axis, so only its distance ahead stays fixed.
        Assert.Equal(BucketAtRest.Z, rig.Joint2.Transform.Position.Z, 4);
        Assert.Equal(BucketAtRest.Z * fraction, p.Z, 4);
    }

    [Fact]
    public void The_rig_follows_in_physics_steps_not_frames()
    {
        using var rig = RigScene.Excavator();
        rig.Host.Step(0.01f); // no physics step yet
        Assert.Equal(Vector3.Zero, rig.Rig.Transform.Position);
        rig.Host.Step(0.01f);
        Assert.Equal(BucketAtRest.Z * 0.02f, rig.Rig.Transform.Position.Z, 5);

        rig.Host.Clock.TimeScale = 0f;
        for (int i = 0; i < 5; i++) rig.Host.Step(0.02f);
        Assert.Equal(BucketAtRest.Z * 0.02f, rig.Rig.Transform.Position.Z, 5);
    }

    [Theory]
    [InlineData(RigUpdateMode.FixedUpdate, 0f)]
    [InlineData(RigUpdateMode.LateUpdate, 0.01f)]
    [InlineData(RigUpdateMode.Manual, 0f)]
    public void The_update_mode_says_when_the_rig_follows(RigUpdateMode mode, float fractionAfterShortFrame)
    {
        using var rig = RigScene.Excavator(c => c.UpdateMode = mode);
        rig.Host.Step(0.01f); // shorter than a physics step
        Assert.Equal(BucketAtRest.Z * fractionAfterShortFrame, rig.Rig.Transform.Position.Z, 5);

        if (mode != RigUpdateMode.Manual) return;
        rig.Host.Step(0.05f);
        Assert.Equal(0f, rig.Rig.Transform.Position.Z);
        rig.Cam1.FollowManually(0.5f);
        Assert.Equal(BucketAtRest.Z * 0.5f, rig.Rig.Transform.Position.Z, 5);
    }

    [Fact]
    public void A_rig_without_a_target_stays_put_and_one_whose_target_is_switched_off_takes_the_player()
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        FreeLookCam1 lone = null!, retargeted = null!;
        GameObject player = null!, bucket = null!;
        host.Scenes.AddToBuild(new SceneDefinition("Rigs", _ =>
        {
            var a = new GameObject("LoneRig");
            new GameObject("Camera", new GameObject("Pivot", a.Transform).Transform).AddComponent<Camera>();
            lone = a.AddComponent<FreeLookCam1>(c => c.AutoTargetPlayer = false);

            bucket = new GameObject("Bucket");
            bucket.Transform.Position = new Vector3(0, 0, 10);
            var b = new GameObject("Rig");
            new GameObject("Camera", new GameObject("Pivot", b.Transform).Transform).AddComponent<Camera>();
            retargeted = b.AddComponent<FreeLookCam1>(c => { c.Target = bucket.Transform; c.m_MoveSpeed = 50; });

            player = new GameObject("Loader") { Tag = "Player" };
            player.Transform.Position = new Vector3(-20, 0, 0);
        }));
        host.Scenes.LoadScene(0);
        host.Step(0.02f);
        Assert.Equal(new Vector3(0, 0, 10), retargeted.Transform.Position);

        bucket.SetActive(false);
        host.Step(0.02f);
        Assert.Same(player.Transform, retargeted.Target);
        Assert.Equal(new Vector3(-20, 0, 0), retargeted.Transform.Position);

        Assert.Null(lone.Target);
        Assert.Equal(Vector3.Zero, lone.Transform.Position);
    }

    [Fact]
    public void The_rig_finds_its_camera_and_takes_the_cameras_parent_as_pivot()
    {
        using var rig = RigScene.Excavator();
        rig.Step();
        Assert.Same(rig.Pivot.Transform, rig.Cam1.Pivot);
        Assert.Same(rig.Pivot.Transform.GetChild(0).GameObject.GetComponent<Camera>(), rig.Cam1.Camera);
    }

    [Fact]
    public void A_rig_without_a_camera_says_so_and_still_drives_its_joints()
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        FreeLookCam1 cam = null!;
        GameObject arm = null!;
        host.Scenes.AddToBuild(new SceneDefinition("Rigs", _ =>
        {
            arm = new GameObject("Arm");
            var bucket = new GameObject("Bucket", arm.Transform);
            cam = new GameObject("BareRig").AddComponent<FreeLookCam1>(c => { c.Target = bucket.Transform; c.Target2 = arm; c.checkforExcavatoronly = true; });
        }));
        host.Scenes.LoadScene(0);
        host.Input.SetAxis("Joystick Move Y", 1);
        host.Step(1f / 60);
        Assert.Equal(1, host.Log.Count("Camera rig 'BareRig' has no camera among its children; it follows without a pivot."));
        Assert.Null(cam.Pivot);
        Assert.Equal(1.5f, RigScene.Pitch(arm), 3);
        Assert.True(GlobalScripts.ArmAudioGoingDown);
    }

    [Fact]
    public void Pivot_and_rig_turn_at_once_without_smoothing_and_the_pivot_keeps_its_roll()
    {
        using var rig = RigScene.Excavator(c => { c.m_TurnSpeed = 10; });
        rig.Step(); // the rig wakes with the pivot as built
        Assert.Equal(0f, rig.Cam1.m_PivotEulers.X, 3);
        Assert.Equal(RigScene.PivotRoll, rig.Cam1.m_PivotEulers.Z, 3);
        rig.Step(y: -1, x: 1);
        var pivot = rig.Pivot.Transform.LocalEulerAngles;
        Assert.Equal(-10f, MathUtil.SignedAngle(pivot.X), 3);
        Assert.Equal(0f, MathUtil.SignedAngle(pivot.Y), 3);
        Assert.Equal(RigScene.PivotRoll, pivot.Z, 3);
        Assert.Equal(RigScene.PivotRoll, rig.Joint1.Transform.EulerAngles.Z, 3);
        Assert.Equal(10f, RigScene.Yaw(rig.Rig), 3);
        Assert.Equal(10f, RigScene.Yaw(rig.Joint1), 3);
        Assert.Equal(10f, RigScene.Yaw(rig.Joint2), 3);
    }

    [Fact]
    public void With_turn_smoothing_pivot_and_rig_move_part_of_the_way_each_frame_but_the_joints_do_not()
    {
        // 6 per second at 1/60 s frames is a tenth of the way per frame.
        using var rig = RigScene.Excavator(c => { c.m_TurnSpeed = 30; c.m_TiltMax = 30; c.m_TurnSmoothing = 6; });
        rig.Step(y: 1, x: 1);
        Assert.Equal(3f, RigScene.Yaw(rig.Rig), 2);
        Assert.Equal(3f, MathUtil.SignedAngle(rig.Pivot.Transform.LocalEulerAngles.X), 2);
        Assert.Equal(30f, RigScene.Yaw(rig.Joint1), 3);
        Assert.Equal(30f, RigScene.Pitch(rig.Joint1), 3);

        rig.Repeat(200);
        Assert.Equal(30f, RigScene.Yaw(rig.Rig), 2);
    }

    [Theory]
    [InlineData(true, 330f)]
    [InlineData(false, 280f)]
    public void The_yaw_grows_without_bound_and_SetTruckRotation_brings_it_back_into_a_turn(bool check, float look)
    {
        using var rig = RigScene.Truck(c => c.m_TurnSpeed = 100);
        rig.Step();
        var truck = rig.Joint1.Transform.Parent!.GameObject;
        truck.Transform.EulerAngles = new Vector3(0, -30, 0);
        rig.Repeat(10, x: 1);
        Assert.Equal(1000f, rig.Cam1.m_LookAngle);
        Assert.Equal(280f, rig.Rig.Transform.EulerAngles.Y, 2);

        rig.Cam1.SetTruckRotation(truck, 0f, check);
        Assert.Equal(look, rig.Cam1.m_LookAngle, 2);
        rig.Step();
        Assert.Equal(look, rig.Rig.Transform.EulerAngles.Y, 2);
        Assert.Equal(look, rig.Joint1.Transform.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(0.5f, -35f)]
    [InlineData(1.5f, -70f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void With_auto_return_the_arm_stands_where_the_stick_points_and_the_bucket_stays(float y, float arm)
    {
        using var rig = RigScene.Excavator(c => { c.m_VerticalAutoReturn = true; c.m_TiltAngle = 5; c.TiltAngle1 = 12; });
        rig.Step(y: y, h: 1);
        rig.Step(y: y, h: 1);
        Assert.Equal(arm, rig.Cam1.m_TiltAngle);
        Assert.Equal(arm, RigScene.Pitch(rig.Joint1), 3);
        Assert.Equal(12f, rig.Cam1.TiltAngle1);
        Assert.False(GlobalScripts.bucketMoved);
    }

    [Fact]
    public void The_control_law_allocates_nothing_frame_after_frame()
    {
        using var rig = RigScene.Excavator(withCabRig: true);
        var axes = new[] { (1f, 0f), (1f, 1f), (-1f, -1f), (0f, 0f) };
        foreach (var (y, h) in axes) rig.Step(y, h, x: y); // warm every path once
        var input = rig.Host.Input;
        foreach (var name in new[] { "Joystick Move Y", "Horizontal", "Mouse Y", "Mouse X" }) input.SetFrameAxis(name, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++)
        {
            // Presses, reversals and releases, so every latch flips back and forth.
            var (y, h) = axes[i % axes.Length];
            input.SetFrameAxis("Joystick Move Y", y);
            input.SetFrameAxis("Horizontal", h);
            input.SetFrameAxis("Mouse Y", y);
            input.SetFrameAxis("Mouse X", h);
            rig.Cam1.HandleRotationMovement();
            rig.Cam!.HandleRotationMovement();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
