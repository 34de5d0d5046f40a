/*
 * Checks where ChaseCamera and OrbitFollower place themselves around a target, using the host,
 * ground and truck helpers of VehicleFixture. The chase camera tests share Scene, which lets a
 * truck settle, gives it to the camera and steps once. Each test then changes the mode, the orbit
 * or the target, steps the host and measures the camera's offset from the machine. Horizontal
 * distance and height are checked separately, as the cameras hold them as two settings.
 */
using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Vehicles;
using static Snowyard.Kits.Tests.Vehicles.VehicleFixture;

namespace Snowyard.Kits.Tests.Vehicles;

public class CameraTests
{
    /// <summary>
    /// The truck settles for half a second before it becomes the target, so the camera does not
    /// start from a falling machine. One step follows, and callers expect the camera to be in place
    /// by then. The values in `own` are copied to a component on the truck while the scene is
    /// built. The caller must dispose the host.
    /// </summary>
    private static (GameHost Host, VehicleController Truck, ChaseCamera Camera) Scene(float yaw = 0f, VehicleCameraDistance? own = null)
    {
        VehicleController truck = null!;
        ChaseCamera cam = null!;
        var host = Host(() =>
        {
            Ground((_, _) => 5f);
            truck = Truck(new Vector3(128, 5.4f, 128), yaw);
            if (own is not null) truck.GameObject.AddComponent<VehicleCameraDistance>(d => { d.Distance = own.Distance; d.Height = own.Height; });
            var go = new GameObject("Main Camera");
            go.AddComponent<Camera>();
            cam = go.AddComponent<ChaseCamera>();
        });
        Run(host, 0.5f);
        cam.SetTarget(truck.GameObject);
        host.Step(0.02f);
        return (host, truck, cam);
    }

    /// <summary>
    /// Drops the height, so lengths and directions are measured along the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(0f, 14f, 6f)] // the machine's own distance and height win
    public void The_chase_camera_sits_behind_the_machine_at_its_distance_and_height(float yaw, float ownDistance, float ownHeight)
    {
        // A distance of 0 in the test data means the machine has no settings of its own, and the
        // camera's defaults are expected.
        var own = ownDistance > 0 ? new VehicleCameraDistance { Distance = ownDistance, Height = ownHeight } : null;
        var (host, truck, cam) = Scene(yaw, own);
        using var _ = host;
        float distance = ownDistance > 0 ? ownDistance : cam.Distance, height = ownDistance > 0 ? ownHeight : cam.Height;
        var t = truck.Transform;
        var offset = cam.Transform.Position - t.Position;
        Assert.Equal(distance, Flat(offset).Length(), 1);
        Assert.Equal(height, offset.Y, 1);
        // The offset must point against the machine's forward direction; a dot product below -0.99
        // allows about 8 degrees of error. The 90 degree case shows that "behind" turns with the
        // machine.
        Assert.True(Vector3.Dot(Vector3.Normalize(Flat(offset)), Flat(t.Forward)) < -0.99f, "behind the machine");
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(t.Position - cam.Transform.Position)) > 0.95f, "looking at it");
    }

    [Fact]
    public void Top_and_wheel_modes_place_the_camera_high_and_far_or_low_beside_a_wheel()
    {
        // The machine is turned so that a camera looking along world Z fails: its dot product with
        // forward would be cos 30°, about 0.87, short of the 0.99 asked for in wheel mode.
        var (host, truck, cam) = Scene(30f);
        using var _ = host;
        cam.CameraMode = ChaseCamera.TopMode;
        // A single step is enough after a mode change, so the camera must jump to its new place
        // and not glide there.
        host.Step(0.02f);
        var top = cam.Transform.Position - truck.Transform.Position;
        Assert.Equal(cam.TopHeight, top.Y, 1);
        Assert.Equal(cam.TopDistance, Flat(top).Length(), 1);

        cam.CameraMode = ChaseCamera.WheelMode;
        host.Step(0.02f);
        var p = cam.Transform.Position;
        float nearestWheel = truck.Wheels.Min(w => Vector3.Distance(w.Anchor.Position, p));
        Assert.True(nearestWheel < 1.5f, $"{nearestWheel} m from the nearest wheel");
        Assert.True(p.Y < truck.Transform.Position.Y + 0.6f, "low");
        Assert.True(Vector3.Dot(cam.Transform.Forward, truck.Transform.Forward) > 0.99f, "looking along the machine");

        cam.CameraMode = 4; // wraps round to chase
        Assert.Equal(ChaseCamera.ChaseMode, cam.CameraMode);
    }

    [Fact]
    public void Orbit_angles_turn_the_view_and_swing_back_after_the_reset_delay()
    {
        var (host, truck, cam) = Scene();
        using var _ = host;
        cam.SetOrbitAngles(0f, 90f);
        Assert.Equal(cam.OrbitResetDelay, cam.OrbitResetTimer);
        // This gives the view time to swing round, and the check counts on the reset not having
        // pulled it back yet. A yaw of 90 takes the camera from behind the machine to its left
        // side.
        Run(host, 1.5f);
        var side = Vector3.Normalize(Flat(cam.Transform.Position - truck.Transform.Position));
        Assert.True(Vector3.Dot(side, truck.Transform.Right) < -0.9f, $"orbited to the side, at {side}");

        // With the 1.5 s already run, this reaches 4 s beyond the delay, enough for the yaw to
        // come back to exactly 0.
        Run(host, cam.OrbitResetDelay + 2.5f);
        Assert.Equal(0f, cam.OrbitYaw);
        var back = Vector3.Normalize(Flat(cam.Transform.Position - truck.Transform.Position));
        Assert.True(Vector3.Dot(back, -truck.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void Dragging_the_pointer_orbits_and_restarts_the_reset_wait()
    {
        var (host, _, cam) = Scene();
        using var h = host;
        // The first pressed step only sets where the drag starts; the 100 px moved by the next
        // step are what turn the view.
        host.Input.SetPointer(new Vector2(400, 300), true);
        host.Step(0.02f);
        host.Input.SetPointer(new Vector2(500, 300), true);
        host.Step(0.02f);
        Assert.Equal(100f * cam.DragSensitivity, cam.OrbitYaw, 2);
        // The margin of 0.05 leaves room for the timer to have counted down a step or two of 0.02
        // s.
        Assert.True(cam.OrbitResetTimer > cam.OrbitResetDelay - 0.05f);
        host.Input.SetPointer(new Vector2(500, 300), false);
        host.Step(0.02f);
        // Lifting the pointer neither adds to the yaw nor clears it; only the reset wait brings it
        // back.
        Assert.Equal(100f * cam.DragSensitivity, cam.OrbitYaw, 2);
    }

    [Fact]
    public void It_follows_smoothly_and_stays_put_without_a_target()
    {
        var (host, truck, cam) = Scene();
        using var _ = host;
        var before = cam.Transform.Position;
        var body = truck.Body!;
        // A sudden 20 m jump separates smoothing from snapping: a rigid camera would move the full
        // 20 m in the next step.
        truck.Transform.Position += new Vector3(0, 0, 20);
        host.Step(0.02f);
        float moved = Vector3.Distance(before, cam.Transform.Position);
        Assert.InRange(moved, 0.5f, 10f); // on its way, not there at once
        Run(host, 2f);
        Assert.Equal(cam.Distance, Flat(cam.Transform.Position - truck.Transform.Position).Length(), 0);

        cam.RemoveTarget();
        Assert.Null(cam.Target);
        var parked = cam.Transform.Position;
        truck.Transform.Position += new Vector3(0, 0, 20);
        Run(host, 1f);
        // Compared without tolerance, since a camera with no target must not drift at all.
        Assert.Equal(parked, cam.Transform.Position);
        Assert.NotNull(body);
    }

    [Fact]
    public void The_orbit_follower_circles_at_its_distance_and_height_and_stops_when_disabled()
    {
        OrbitFollower follower = null!;
        GameObject target = null!;
        using var host = Host(() =>
        {
            target = new GameObject("Showcase");
            target.Transform.Position = new Vector3(3, 1, 4);
            follower = new GameObject("Follower").AddComponent<OrbitFollower>(f =>
            {
                f.Target = target;
                f.Speed = 45f;
                f.Distance = 6f;
                f.Height = 2f;
            });
        });
        float a0 = follower.Angle;
        Run(host, 2f);
        // 45 degrees a second for 2 s is 90. Wrapping matters when the start is high: 300 + 90 =
        // 390 is expected as 30.
        Assert.Equal(MathUtil.Wrap360(a0 + 90f), follower.Angle, 0);
        var offset = follower.Transform.Position - target.Transform.Position;
        // Distance is horizontal and height comes on top, so the straight line to the target is
        // about 6.32, not 6.
        Assert.Equal(6f, Flat(offset).Length(), 3);
        Assert.Equal(2f, offset.Y, 3);
        Assert.True(Vector3.Dot(follower.Transform.Forward, Vector3.Normalize(-offset)) > 0.999f);

        // It follows the object as it moves.
        target.Transform.Position += new Vector3(10, 0, 0);
        // The distance is right to three decimals only 0.1 s after a 10 m jump, so this follower
        // does not lag as the chase camera does.
        Run(host, 0.1f);
        Assert.Equal(6f, Flat(follower.Transform.Position - target.Transform.Position).Length(), 3);

        follower.Enabled = false;
        var still = follower.Transform.Position;
        Run(host, 1f);
        Assert.Equal(still, follower.Transform.Position);
    }
}
