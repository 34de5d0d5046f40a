using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>The excavator's boom, arm and bucket are a linkage: a joint carries every link beyond it.</summary>
public sealed class LinkageTests : IDisposable
{
    private readonly GamePlayRun _run = new(13);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// A link's pitch in the world: the angle of its local forward below the cab's heading, in degrees, the whole way
    /// round (a link turned past the upright keeps counting).
    /// </summary>
    private static float WorldPitch(Transform t, Vector3 heading)
    {
        var f = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        return MathF.Atan2(-f.Y, Vector3.Dot(f, heading)) * MathUtil.Rad2Deg;
    }

    private static float[] Pitches(Transform boom, Transform arm, Transform bucket)
    {
        var cab = boom.Parent!.Forward;
        return [WorldPitch(boom, cab), WorldPitch(arm, cab), WorldPitch(bucket, cab)];
    }

    /// <summary>The turn from one pitch to another, the short way round.</summary>
    private static float Turn(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    [Theory]
    // axis held, frames: the joint that moves and what it must carry
    [InlineData("Mouse Y", 1f)]
    [InlineData("Mouse Y", -1f)]
    [InlineData("Joystick Move Y", 1f)]
    [InlineData("Joystick Move Y", -1f)]
    public void A_joint_turns_every_link_beyond_it_by_its_own_angle_and_leaves_the_links_before_it(string axis, float value)
    {
        _run.Play();
        var rig = _run.Object("ExcavatorRig");
        var cab = rig.GetComponent<FreeLookCam>()!;
        var joints = rig.GetComponent<FreeLookCam1>()!;
        // Start mid-travel so neither direction meets a limit.
        cab.m_TiltAngle = 0; joints.m_TiltAngle = -30; joints.TiltAngle1 = 0;
        _run.Step(2);
        var boomT = ExcavatorManager.instance!.Excavator.Transform.Find("Cab/Boom")!;
        var armT = boomT.Find("Arm")!;
        var bucketT = armT.Find("Bucket")!;
        var before = Pitches(boomT, armT, bucketT);
        float boom0 = cab.m_TiltAngle, arm0 = joints.m_TiltAngle, bucket0 = joints.TiltAngle1;

        _run.Host.Input.SetAxis(axis, value);
        _run.Step(90);
        _run.Host.Input.SetAxis(axis, 0);
        _run.Step();
        var after = Pitches(boomT, armT, bucketT);

        Assert.Equal(bucket0, joints.TiltAngle1);
        bool boomMoved = axis == "Mouse Y";
        float turned = boomMoved ? cab.m_TiltAngle - boom0 : joints.m_TiltAngle - arm0;
        Assert.True(MathF.Abs(turned) > 5f, $"the joint turned only {turned} degrees");
        // The link turns by the joint's angle spread over its travel (the boom's 45° of control over 99°, the arm's
        // 80° over 128°), and every link beyond it turns with it by just as much.
        var travel = boomMoved ? cab.Travel : joints.Travel;
        float link = travel.Of(boomMoved ? cab.m_TiltAngle : joints.m_TiltAngle) - travel.Of(boomMoved ? boom0 : arm0);
        if (boomMoved) Assert.Equal(link, Turn(before[0], after[0]), 1);
        else Assert.Equal(before[0], after[0], 1);
        Assert.Equal(link, Turn(before[1], after[1]), 1);
        Assert.Equal(link, Turn(before[2], after[2]), 1);
    }

    public static TheoryData<float, float, float> Poses()
    {
        var d = new TheoryData<float, float, float>();
        foreach (var boom in new[] { -25f, 0f, 20f })
            foreach (var arm in new[] { -70f, -30f, 10f })
                foreach (var bucket in new[] { -70f, -10f, 50f })
                    d.Add(boom, arm, bucket);
        return d;
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Every_ram_stays_between_its_pins_with_its_rod_in_the_barrel_and_the_bucket_links_keep_their_length(float boom, float arm, float bucket)
    {
        _run.Play();
        var rig = _run.Object("ExcavatorRig");
        rig.GetComponent<FreeLookCam>()!.m_TiltAngle = boom;
        var joints = rig.GetComponent<FreeLookCam1>()!;
        joints.m_TiltAngle = arm; joints.TiltAngle1 = bucket;
        _run.Step(2);
        var excavator = ExcavatorManager.instance!.Excavator;
        foreach (var name in new[] { "BoomRamL", "BoomRamR", "ArmRam", "BucketRam" })
        {
            var ram = excavator.GetComponentsInChildren<HydraulicCylinder>().Single(c => c.GameObject.Name == name);
            float apart = Vector3.Distance(ram.BasePin!.Position, ram.EndPin!.Position);
            // The barrel ends short of the far pin, the rod short of the near one, and the two overlap by a hand's width.
            Assert.True(apart >= MathF.Max(ram.BarrelLength, ram.RodLength) - 0.01f && apart <= ram.BarrelLength + ram.RodLength - 0.1f,
                $"{name} at boom {boom}, arm {arm}, bucket {bucket}: pins {apart:0.00} m apart, barrel {ram.BarrelLength}, rod {ram.RodLength}");
            var axis = Vector3.Normalize(ram.EndPin.Position - ram.BasePin.Position);
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, ram.Rod!.Rotation), axis) > 0.999f, $"{name}'s rod is off the line of its pins");
        }
        var linkage = excavator.GetComponentInChildren<BucketLinkage>()!;
        Assert.Equal(linkage.RockerLength, Vector3.Distance(linkage.Rocker!.Position, linkage.Joint!.Position), 2);
        Assert.Equal(linkage.LinkLength, Vector3.Distance(linkage.Joint.Position, linkage.BucketPin!.Position), 2);
    }
}
