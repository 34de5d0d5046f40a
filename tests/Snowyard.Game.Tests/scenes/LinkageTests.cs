using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>The excavator's boom, arm and bucket are a linkage: a joint carries every link beyond it.</summary>
public sealed class LinkageTests : IDisposable
{
    private readonly GamePlayRun _run = new(13);

    public void Dispose() => _run.Dispose();

    /// <summary>A link's pitch in the world: the angle of its local forward below the horizontal, in degrees.</summary>
    private static float WorldPitch(Transform t)
    {
        var f = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        return MathF.Atan2(-f.Y, MathF.Sqrt(f.X * f.X + f.Z * f.Z)) * MathUtil.Rad2Deg;
    }

    private static float[] Pitches(Transform boom, Transform arm, Transform bucket) => [WorldPitch(boom), WorldPitch(arm), WorldPitch(bucket)];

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
        if (boomMoved) Assert.Equal(turned, after[0] - before[0], 1);
        else Assert.Equal(before[0], after[0], 1);
        Assert.Equal(turned, after[1] - before[1], 1);
        Assert.Equal(turned, after[2] - before[2], 1);
    }
}
