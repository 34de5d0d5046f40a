using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>The operating cameras keep the work in the picture in every pose of the joints.</summary>
public sealed class WorkCameraTests : IDisposable
{
    private GamePlayRun? _run;

    public WorkCameraTests() => GameState.Reset();

    public void Dispose()
    {
        _run?.Dispose();
        GameState.Reset();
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
        var bucketAt = ExcavatorManager.instance!.Loader!.Transform.Find("LoaderArm/LoaderBucket")!.Position;
        AssertInPicture(run, "LoaderRig", "bucket", bucketAt, $"arm {arm}, bucket {bucket}");
    }
}
