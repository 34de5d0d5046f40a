using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>The operating cameras keep the work in the picture in every pose of the joints.</summary>
public sealed class WorkCameraTests : IDisposable
{
    private GamePlayRun? _run;


    public void Dispose()
    {
        _run?.Dispose();
    }

    private static void AssertInPicture(GamePlayRun run, string rig, string what, Vector3 world, string pose)
    {
        var camera = run.Object(rig).GetComponentInChildren<Camera>()!;
        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(960, 720) })
        {
            var (p, inFront) = camera.WorldToScreenPoint(world, size);
            Assert.True(inFront && p.X > 0.12f * size.X && p.X < 0.88f * size.X && p.Y > 0.12f * size.Y && p.Y < 0.88f * size.Y,
                $"{pose}: the {what} is at {p} of a {size.X}x{size.Y} picture (in front: {inFront})");
        }
    }

    public static TheoryData<float, float, float, float> ExcavatorPoses()
    {
        var d = new TheoryData<float, float, float, float>();
        foreach (var swing in new[] { 0f, 90f, -135f })
            foreach (var boom in new[] { -25f, 20f })
                foreach (var arm in new[] { -70f, 10f })
                    foreach (var bucket in new[] { -70f, 50f })
                        d.Add(swing, boom, arm, bucket);
        return d;
    }

    [Theory]
    [MemberData(nameof(ExcavatorPoses))]
    public void The_excavator_camera_keeps_the_bucket_in_the_picture(float swing, float boom, float arm, float bucket)
    {
        var run = _run = new GamePlayRun(13);
        run.Play();
        var rig = run.Object("ExcavatorRig");
        var cab = rig.GetComponent<FreeLookCam>()!;
        var joints = rig.GetComponent<FreeLookCam1>()!;
        cab.m_LookAngle += swing; joints.m_LookAngle += swing;
        cab.m_TiltAngle = boom; joints.m_TiltAngle = arm; joints.TiltAngle1 = bucket;
        run.Step(90);
        var tip = ExcavatorManager.instance!.Excavator.Transform.Find("Cab/Boom/Arm/Bucket")!;
        AssertInPicture(run, "ExcavatorRig", "bucket", tip.Position, $"swing {swing}, boom {boom}, arm {arm}, bucket {bucket}");
        AssertInPicture(run, "ExcavatorRig", "teeth", tip.Find("BucketTip")!.Position, $"swing {swing}, boom {boom}, arm {arm}, bucket {bucket}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-25f)]
    [InlineData(-45f)]
    public void The_truck_camera_keeps_the_bed_and_its_end_in_the_picture(float bed)
    {
        var run = _run = new GamePlayRun(13);
        run.Play();
        ExcavatorManager.instance!.OnTruck();
        run.Step();
        var rig = run.Object("TruckRig").GetComponent<FreeLookCam1>()!;
        rig.m_TiltAngle = bed;
        run.Step(240);
        AssertInPicture(run, "TruckRig", "tailgate", run.Object("Tailgate").Transform.Position, $"bed {bed}");
        AssertInPicture(run, "TruckRig", "bed", run.Object("MudPosition2").Transform.Position, $"bed {bed}");
    }

    [Theory]
    [InlineData(-70f, -80f)]
    [InlineData(-70f, -70f)]
    [InlineData(5f, 5f)]
    [InlineData(5f, -80f)]
    public void The_loader_camera_keeps_the_bucket_in_the_picture(float arm, float bucket)
    {
        var run = _run = new GamePlayRun(3);
        run.Play();
        ExcavatorManager.instance!.OnLoader();
        run.Step();
        var rig = run.Object("LoaderRig").GetComponent<FreeLookCam1>()!;
        rig.m_TiltAngle = arm; rig.TiltAngle1 = bucket;
        run.Step(240);
        var bucketAt = ExcavatorManager.instance!.Loader!.Transform.Find("Body/FrontHalf/LoaderArm/LoaderBucket")!.Position;
        AssertInPicture(run, "LoaderRig", "bucket", bucketAt, $"arm {arm}, bucket {bucket}");
    }

    public static TheoryData<CameraView, float, float, float, float> ViewPoses()
    {
        var d = new TheoryData<CameraView, float, float, float, float>();
        foreach (var view in new[] { CameraView.Close, CameraView.Orbit })
            foreach (var swing in new[] { 0f, 90f, -135f })
                foreach (var (boom, arm, bucket) in new[] { (-25f, -70f, -70f), (20f, 10f, 50f), (20f, -70f, 50f), (-25f, 10f, -70f) })
                    d.Add(view, swing, boom, arm, bucket);
        return d;
    }

    [Theory]
    [MemberData(nameof(ViewPoses))]
    public void The_close_and_orbit_views_keep_the_bucket_in_the_picture(CameraView view, float swing, float boom, float arm, float bucket)
    {
        var run = _run = new GamePlayRun(13);
        run.Play();
        var rig = run.Object("ExcavatorRig");
        var cab = rig.GetComponent<FreeLookCam>()!;
        var joints = rig.GetComponent<FreeLookCam1>()!;
        run.Step();
        run.Component<CameraViews>("CameraViews").SetView(view);
        cab.m_LookAngle += swing; joints.m_LookAngle += swing;
        cab.m_TiltAngle = boom; joints.m_TiltAngle = arm; joints.TiltAngle1 = bucket;
        run.Step(90);
        var tip = ExcavatorManager.instance!.Excavator.Transform.Find("Cab/Boom/Arm/Bucket")!;
        AssertInPicture(run, "ExcavatorRig", "bucket", tip.Position, $"{view}: swing {swing}, boom {boom}, arm {arm}, bucket {bucket}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-45f)]
    public void The_close_view_of_the_truck_shows_the_bed_and_its_load(float bed)
    {
        var run = _run = new GamePlayRun(13);
        run.Play();
        ExcavatorManager.instance!.OnTruck();
        run.Step();
        run.Component<CameraViews>("CameraViews").SetView(CameraView.Close);
        run.Object("TruckRig").GetComponent<FreeLookCam1>()!.m_TiltAngle = bed;
        run.Step(240);
        AssertInPicture(run, "TruckRig", "bed", run.Object("MudPosition2").Transform.Position, $"bed {bed}");
    }

    [Fact]
    public void V_steps_through_the_views_the_cab_view_sits_in_the_cab_and_a_right_drag_orbits()
    {
        var run = _run = new GamePlayRun(13);
        run.Play();
        if (run.Object("startpanal").ActiveInHierarchy) run.Tap("StartOk");
        var views = run.Component<CameraViews>("CameraViews");
        var camera = run.Object("ExcavatorRig").GetComponentInChildren<Camera>()!;
        Assert.Equal(CameraView.Standard, views.View);
        run.Press(KeyCode.V);
        Assert.Equal(CameraView.Cab, views.View);
        var cabFrame = ExcavatorManager.instance!.Excavator.Transform.Find("Cab")!;
        var seat = cabFrame.InverseTransformPoint(camera.Transform.Position);
        Assert.True(seat.Y > 1.5f && seat.Y < 2.4f && MathF.Abs(seat.X + 0.72f) < 0.5f, $"the cab view's eye is at {seat} in the cab's frame");
        Assert.True(Vector3.Dot(camera.Transform.Forward, cabFrame.Forward) > 0.9f, "the cab view looks ahead out of the cab");
        run.Press(KeyCode.V);
        Assert.Equal(CameraView.Close, views.View);
        run.Press(KeyCode.V);
        Assert.Equal(CameraView.Orbit, views.View);
        run.Press(KeyCode.V);
        Assert.Equal(CameraView.Standard, views.View);

        // The right mouse button dragged across orbits the camera round the machine; the wheel brings it closer.
        var from = camera.Transform.Position;
        run.Host.Input.SetPointerPosition(new Vector2(600, 400));
        run.Host.Input.SetKey(KeyCode.Mouse1, true);
        run.Step();
        for (int i = 1; i <= 20; i++) { run.Host.Input.SetPointerPosition(new Vector2(600 + i * 15, 400)); run.Step(); }
        run.Host.Input.SetKey(KeyCode.Mouse1, false);
        run.Step();
        Assert.Equal(CameraView.Orbit, views.View);
        Assert.True(Vector3.Distance(from, camera.Transform.Position) > 3f, "the drag did not move the camera round");
        float far = views.OrbitDistance;
        run.Host.Input.AddScroll(3f);
        run.Step();
        Assert.True(views.OrbitDistance < far);
        var machine = ExcavatorManager.instance!.Excavator.Transform.Position;
        var (p, inFront) = camera.WorldToScreenPoint(machine, run.Host.Input.ScreenSize);
        Assert.True(inFront && p.X > 0 && p.X < run.Host.Input.ScreenSize.X, "the orbit looks at the machine");
    }

    [Fact]
    public void A_joint_at_its_end_and_a_load_landing_shake_the_camera_a_little()
    {
        var run = _run = new GamePlayRun(13);
        run.Play();
        run.Step(2);
        var views = run.Component<CameraViews>("CameraViews");
        Assert.Equal(0f, views.ShakeLeft);
        GlobalScripts.BucketAudiofullAngle = true;
        run.Step();
        Assert.True(views.ShakeLeft > 0f);
        run.Step(40);
        Assert.Equal(0f, views.ShakeLeft);
        ExcavatorManager.instance!.GetComponent<RaiseLowerTerrain>()!.numberofbuckets = 1;
        run.Step();
        Assert.True(views.ShakeLeft > 0f);
    }

    [Fact]
    public void The_chase_camera_looks_ahead_of_the_truck_so_the_way_ahead_is_in_the_picture()
    {
        var run = _run = new GamePlayRun(7);
        run.Play();
        run.Step(120);
        var truck = ExcavatorManager.instance!.truck.Transform;
        var camera = run.Object("RCCCmara").GetComponent<Camera>()!;
        var size = new Vector2(1280, 720);
        var ahead = truck.Position + truck.Forward * 30f;
        var (a, aheadInFront) = camera.WorldToScreenPoint(ahead, size);
        var (m, _) = camera.WorldToScreenPoint(truck.Position, size);
        Assert.True(aheadInFront && a.Y > 0.33f * size.Y && a.Y < 0.6f * size.Y, $"30 m ahead is at {a}, the truck at {m}: the way ahead belongs in the middle");
        Assert.True(m.Y > 0.7f * size.Y, $"the truck sits at {m}: the lower part of the picture, leaving the way ahead clear");
        Assert.True(camera.Transform.Position.Y > truck.Position.Y + 4f, "the chase camera is above the truck");
    }
}
