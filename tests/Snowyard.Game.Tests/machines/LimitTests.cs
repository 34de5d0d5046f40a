using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Machines;

public class LimitTests
{

    /// <summary>Which joint: the first pitch (arm, bed) on "Joystick Move Y", the second (bucket) on "Horizontal".</summary>
    public enum Joint { First, Second }

    public static TheoryData<Machine, Joint, float, float, string> Limits => new()
    {
        // machine, joint, limit angle, axis value that pushes the joint towards the limit, full-angle flag
        { Machine.Excavator, Joint.First, 10, +1, nameof(GlobalScripts.ArmAudiofullAngle) },
        { Machine.Excavator, Joint.First, -70, -1, nameof(GlobalScripts.ArmAudiofullAngle) },
        { Machine.Excavator, Joint.Second, 50, -1, nameof(GlobalScripts.BucketAudiofullAngle) },
        { Machine.Excavator, Joint.Second, -70, +1, nameof(GlobalScripts.BucketAudiofullAngle) },
        { Machine.Loader, Joint.First, 5, +1, nameof(GlobalScripts.LoaderArmAudiofullAngle) },
        { Machine.Loader, Joint.First, -70, -1, nameof(GlobalScripts.LoaderArmAudiofullAngle) },
        { Machine.Loader, Joint.Second, 5, -1, nameof(GlobalScripts.LoaderBucketAudiofullAngle) },
        { Machine.Loader, Joint.Second, -80, +1, nameof(GlobalScripts.LoaderBucketAudiofullAngle) },
        { Machine.Truck, Joint.First, -45, -1, nameof(GlobalScripts.TruckAudiofullAngle) },
    };

    private static void Push(RigScene rig, Joint joint, float value)
    {
        if (joint == Joint.First) rig.Step(y: value); else rig.Step(h: value);
    }

    private static float Angle(RigScene rig, Joint joint) => joint == Joint.First ? rig.Cam1.m_TiltAngle : rig.Cam1.TiltAngle1;

    private static GameObject Part(RigScene rig, Joint joint) => joint == Joint.First ? rig.Joint1 : rig.Joint2;

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_joint_driven_into_its_limit_stops_there_and_raises_the_flag_once_until_it_comes_away(
        Machine machine, Joint joint, float limit, float push, string flag)
    {
        // The loader bucket cannot stand above its arm, so the arm is raised first for the bucket's upper limit.
        using var rig = RigScene.For(machine, c => { if (machine == Machine.Loader && joint == Joint.Second && limit > 0) c.m_TiltAngle = 5; });
        var watch = new FlagWatch(() => Board.Get(flag));
        rig.Step();

        for (int i = 0; i < 80; i++) { Push(rig, joint, push); watch.Sample(); }
        Assert.Equal(limit, Angle(rig, joint));
        Assert.Equal(limit, RigScene.Pitch(Part(rig, joint)), 3);
        Assert.True(Board.Get(flag));
        Assert.Equal((1, 0), (watch.Rises, watch.Falls));

        // Held at the limit, the flag is not written again: the sound controller's clank plays once.
        Board.Set(flag, false);
        for (int i = 0; i < 5; i++) Push(rig, joint, push);
        Assert.False(Board.Get(flag));

        Board.Set(flag, true);
        Push(rig, joint, -push);
        Assert.False(Board.Get(flag));
        Assert.NotEqual(limit, Angle(rig, joint));
        Push(rig, joint, push);
        Assert.True(Board.Get(flag));
    }

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_joint_already_at_its_limit_on_the_first_frame_raises_no_flag_until_it_has_come_away(
        Machine machine, Joint joint, float limit, float push, string flag)
    {
        using var rig = RigScene.For(machine, c =>
        {
            if (joint == Joint.First) c.m_TiltAngle = limit; else c.TiltAngle1 = limit;
            if (machine == Machine.Loader && joint == Joint.Second && limit > 0) c.m_TiltAngle = limit;
        });

        rig.Step();
        Assert.False(Board.Get(flag));
        for (int i = 0; i < 5; i++) Push(rig, joint, push);
        Assert.Equal(limit, Angle(rig, joint));
        Assert.False(Board.Get(flag));

        Push(rig, joint, -push);
        Assert.False(Board.Get(flag));
        Push(rig, joint, push);
        Assert.True(Board.Get(flag));
    }

    [Fact]
    public void An_unarmed_limit_latch_leaves_a_flag_from_the_previous_level_until_the_joint_comes_away()
    {
        // The truck bed has one latch on its flag; a flag left true by the previous level stays until the
        // bed first leaves its limit.
        using var rig = RigScene.Truck(c => c.m_TiltAngle = -45);
        GlobalScripts.TruckAudiofullAngle = true; // the scene wakes at the first step
        rig.Repeat(3);
        Assert.True(GlobalScripts.TruckAudiofullAngle);
        rig.Step(y: 1);
        Assert.False(GlobalScripts.TruckAudiofullAngle);
    }

    [Fact]
    public void Joint_angles_stay_inside_the_limits_the_machine_is_tuned_with()
    {
        using var rig = RigScene.Excavator(c => { c.m_TiltMax = 30; c.m_TiltMin = 20; c.TiltMax1 = 15; c.TiltMin1 = 25; c.m_TurnSpeed = 4; c.TurnSpeed1 = 4; });
        rig.Repeat(40, y: 1, h: 1);
        Assert.Equal((30f, -25f), (rig.Cam1.m_TiltAngle, rig.Cam1.TiltAngle1));
        rig.Repeat(40, y: -1, h: -1);
        Assert.Equal((-20f, 15f), (rig.Cam1.m_TiltAngle, rig.Cam1.TiltAngle1));
        Assert.Equal(-20f, RigScene.Pitch(rig.Joint1), 3);
        Assert.Equal(15f, RigScene.Pitch(rig.Joint2), 3);
        Assert.Equal(-20f, MathUtil.SignedAngle(rig.Pivot.Transform.LocalEulerAngles.X), 3);
    }
}
