using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Machines;

public class TruckBedTests
{

    private static readonly Vector3 RodScaleAtStart = new(0.3f, 5f, 0.4f);

    /// <summary>A truck whose bed moves by exactly the "Joystick Move Y" value each frame.</summary>
    private static RigScene Truck() => RigScene.Truck(c => c.m_TurnSpeed = 1);

    private static void BedTo(RigScene rig, float angle) => rig.Step(y: angle - rig.Cam1.m_TiltAngle);

    private static (float ScaleY, float Pitch) Rod(RigScene rig) =>
        (rig.Rod.Transform.LocalScale.Y, MathF.Round(MathUtil.SignedAngle(rig.Rod.Transform.LocalEulerAngles.X), 3));

    public static TheoryData<float[], float[]> RodSequences => new()
    {
        // bed angles frame by frame, then the rod's (scale y, pitch) after each, flattened
        { new[] { -30f, -40f, -20f }, new[] { 11.5f, -26.5f, 14.7f, -28.3f, 8.5f, -25f } },
        { new[] { -10f, -30f, -20f }, new[] { 8.5f, -25f, 11.5f, -26.5f, 8.5f, -25f } },
        // Band edges apply no pose: the rod keeps the last one.
        { new[] { -25f, -35f, -45f, -1f }, new[] { 5f, 0f, 5f, 0f, 5f, 0f, 5f, 0f } },
        { new[] { -30f, -35f, -25f, -1f }, new[] { 11.5f, -26.5f, 11.5f, -26.5f, 11.5f, -26.5f, 11.5f, -26.5f } },
    };

    [Theory]
    [MemberData(nameof(RodSequences))]
    public void The_ram_rod_takes_the_pose_of_each_band_the_bed_enters(float[] angles, float[] poses)
    {
        using var rig = Truck();
        rig.Step();
        for (int i = 0; i < angles.Length; i++)
        {
            BedTo(rig, angles[i]);
            Assert.Equal(angles[i], rig.Cam1.m_TiltAngle);
            Assert.Equal((poses[2 * i], poses[2 * i + 1]), Rod(rig));
        }
        Assert.Equal(RodScaleAtStart.X, rig.Rod.Transform.LocalScale.X);
        Assert.Equal(RodScaleAtStart.Z, rig.Rod.Transform.LocalScale.Z);
    }

    [Fact]
    public void A_band_pose_is_applied_once_on_entering_not_every_frame_inside_the_band()
    {
        using var rig = Truck();
        rig.Step();
        BedTo(rig, -30);
        rig.Rod.Transform.LocalScale = new Vector3(0.3f, 99f, 0.4f);
        BedTo(rig, -28);
        BedTo(rig, -32);
        Assert.Equal(99f, rig.Rod.Transform.LocalScale.Y);
    }

    [Fact]
    public void Leaving_the_empty_band_re_arms_the_rod_so_its_band_pose_is_applied_again()
    {
        using var rig = Truck();
        rig.Step();
        BedTo(rig, -40);
        Assert.Equal((14.7f, -28.3f), Rod(rig));

        rig.Rod.Transform.LocalScale = new Vector3(0.3f, 99f, 0.4f);
        BedTo(rig, -35); // out of the empty band, in no rod band
        Assert.Equal(99f, rig.Rod.Transform.LocalScale.Y);
        BedTo(rig, -40);
        Assert.Equal((14.7f, -28.3f), Rod(rig));
    }

    [Fact]
    public void A_bed_resting_at_zero_on_the_first_frame_ends_without_the_full_angle_flag_but_later_returns_raise_it()
    {
        using var rig = RigScene.Truck();
        GlobalScripts.TruckAudioBackisGoingUp = true; // left by a previous level (the scene wakes at the first step)
        rig.Step();
        Assert.False(GlobalScripts.TruckAudiofullAngle);
        Assert.False(GlobalScripts.TruckAudioBackisGoingUp);

        rig.Repeat(2, y: -1); // tipped to -3
        Assert.False(GlobalScripts.TruckAudiofullAngle);
        Assert.True(GlobalScripts.TruckAudioBackisGoingUp);

        rig.Repeat(2, y: 1); // back to exactly 0 without letting go: the up flag is cleared by the bed coming down
        Assert.True(rig.Cam1.m_TiltAngle == 0f);
        Assert.True(GlobalScripts.TruckAudiofullAngle);
        Assert.False(GlobalScripts.TruckAudioBackisGoingUp);

        rig.Repeat(3, y: 1); // pressing down on the bed at rest changes nothing
        rig.Step();
        Assert.True(GlobalScripts.TruckAudiofullAngle);

        rig.Repeat(2, y: -1);
        Assert.False(GlobalScripts.TruckAudiofullAngle);
        rig.Step();
        rig.Step(y: 1); // -1.5, going down
        Assert.True(GlobalScripts.TruckAudioBackisGoingDown);
        rig.Step(y: 1); // 0
        Assert.True(GlobalScripts.TruckAudiofullAngle);
        Assert.False(GlobalScripts.TruckAudioBackisGoingDown);
    }

    [Fact]
    public void Pressing_the_bed_down_on_the_first_frame_still_raises_the_down_flag()
    {
        // The bed-down block runs before the movement flags, so its clearing does not swallow a press
        // that starts on the frame the bed is first seen at rest.
        using var rig = RigScene.Truck();
        rig.Step(y: 1);
        Assert.True(GlobalScripts.TruckAudioBackisGoingDown);
        Assert.False(GlobalScripts.TruckAudiofullAngle);
    }

    [Fact]
    public void The_bed_coming_down_re_arms_every_rod_band()
    {
        using var rig = Truck();
        rig.Step();
        BedTo(rig, -10);
        Assert.Equal((8.5f, -25f), Rod(rig));

        rig.Rod.Transform.LocalScale = new Vector3(0.3f, 99f, 0.4f);
        BedTo(rig, 0);
        BedTo(rig, -10);
        Assert.Equal((8.5f, -25f), Rod(rig));
    }

    [Fact]
    public void The_bed_tip_never_stands_above_the_bed()
    {
        using var rig = Truck();
        rig.Step();
        BedTo(rig, -30);
        Assert.Equal(-30f, rig.Cam1.TiltAngle1);
        Assert.Equal(-30f, RigScene.Pitch(rig.Joint2), 3);
        BedTo(rig, -10);
        Assert.Equal(-30f, rig.Cam1.TiltAngle1);
    }
}
