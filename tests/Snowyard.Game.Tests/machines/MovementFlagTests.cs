using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Machines;

public class MovementFlagTests
{

    public static TheoryData<Machine, bool, float, string, string> Presses => new()
    {
        // machine, horizontal axis?, first direction, flag of the first direction, flag of the reverse
        { Machine.Excavator, false, +1, nameof(GlobalScripts.ArmAudioGoingDown), nameof(GlobalScripts.ArmAudioGoingUp) },
        { Machine.Excavator, false, -1, nameof(GlobalScripts.ArmAudioGoingUp), nameof(GlobalScripts.ArmAudioGoingDown) },
        { Machine.Excavator, true, +1, nameof(GlobalScripts.BucketAudioRotatingDown), nameof(GlobalScripts.BucketAudioRotatingUp) },
        { Machine.Excavator, true, -1, nameof(GlobalScripts.BucketAudioRotatingUp), nameof(GlobalScripts.BucketAudioRotatingDown) },
        { Machine.Loader, false, +1, nameof(GlobalScripts.LoaderArmAudioGoingDown), nameof(GlobalScripts.LoaderArmAudioGoingUp) },
        { Machine.Loader, false, -1, nameof(GlobalScripts.LoaderArmAudioGoingUp), nameof(GlobalScripts.LoaderArmAudioGoingDown) },
        { Machine.Loader, true, +1, nameof(GlobalScripts.LoaderBucketAudioRotatingDown), nameof(GlobalScripts.LoaderBucketAudioRotatingUp) },
        { Machine.Loader, true, -1, nameof(GlobalScripts.LoaderBucketAudioRotatingUp), nameof(GlobalScripts.LoaderBucketAudioRotatingDown) },
        { Machine.Truck, false, +1, nameof(GlobalScripts.TruckAudioBackisGoingDown), nameof(GlobalScripts.TruckAudioBackisGoingUp) },
        { Machine.Truck, false, -1, nameof(GlobalScripts.TruckAudioBackisGoingUp), nameof(GlobalScripts.TruckAudioBackisGoingDown) },
        { Machine.Truck, true, +1, nameof(GlobalScripts.TruckAudioBackisGoingUp), nameof(GlobalScripts.TruckAudioBackisGoingDown) },
        { Machine.Truck, true, -1, nameof(GlobalScripts.TruckAudioBackisGoingDown), nameof(GlobalScripts.TruckAudioBackisGoingUp) },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_reversed_without_release_keeps_only_the_first_direction_and_release_clears_both(
        Machine machine, bool horizontal, float direction, string first, string reverse)
    {
        using var rig = RigScene.For(machine);
        var watch = new FlagWatch(() => Board.Get(first));
        void Hold(float v, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (horizontal) rig.Step(h: v); else rig.Step(y: v);
                watch.Sample();
            }
        }

        Hold(0, 2);
        Hold(direction, 3);
        Assert.True(Board.Get(first));
        Assert.False(Board.Get(reverse));
        Assert.Equal(new[] { first }, Board.RaisedSoundFlags());

        Hold(-direction, 2); // short of the bed coming down, which clears the bed flags by itself
        Assert.True(Board.Get(first));
        Assert.False(Board.Get(reverse));

        Hold(0, 3);
        Assert.False(Board.Get(first));
        Assert.False(Board.Get(reverse));
        Assert.Equal((1, 1), (watch.Rises, watch.Falls));
        Assert.Empty(Board.RaisedSoundFlags());
    }

    [Fact]
    public void A_movement_flag_is_written_once_per_press_so_a_flag_cleared_elsewhere_stays_clear_until_the_next_press()
    {
        using var rig = RigScene.Excavator();
        rig.Repeat(2, y: -1);
        Assert.True(GlobalScripts.ArmAudioGoingUp);

        GlobalScripts.ArmAudioGoingUp = false;
        rig.Repeat(3, y: -1);
        Assert.False(GlobalScripts.ArmAudioGoingUp);

        rig.Step();
        rig.Step(y: -1);
        Assert.True(GlobalScripts.ArmAudioGoingUp);
    }

    [Fact]
    public void On_the_truck_either_axis_coming_back_clears_both_bed_flags_while_the_other_is_still_held()
    {
        using var rig = RigScene.Truck();
        rig.Step(y: -1);
        rig.Step(y: -1, h: -1);
        Assert.True(GlobalScripts.TruckAudioBackisGoingUp);
        Assert.True(GlobalScripts.TruckAudioBackisGoingDown);

        rig.Step(y: -1, h: 0);
        Assert.False(GlobalScripts.TruckAudioBackisGoingUp);
        Assert.False(GlobalScripts.TruckAudioBackisGoingDown);

        // The vertical press is still the same press, so nothing is raised again while it is held.
        rig.Repeat(3, y: -1);
        Assert.False(GlobalScripts.TruckAudioBackisGoingUp);

        rig.Step();
        rig.Step(y: -1);
        Assert.True(GlobalScripts.TruckAudioBackisGoingUp);
    }

    [Fact]
    public void Paused_the_rig_reads_no_input_and_changes_no_flag_or_joint()
    {
        using var rig = RigScene.Excavator();
        rig.Repeat(4, y: 1, h: 1);
        float arm = rig.Cam1.m_TiltAngle, bucket = rig.Cam1.TiltAngle1;
        var armPitch = RigScene.Pitch(rig.Joint1);

        rig.Host.Clock.TimeScale = 0f;
        rig.Repeat(5, y: 0, h: -1, x: 1);
        Assert.Equal(arm, rig.Cam1.m_TiltAngle);
        Assert.Equal(bucket, rig.Cam1.TiltAngle1);
        Assert.Equal(0f, rig.Cam1.m_LookAngle);
        Assert.Equal(armPitch, RigScene.Pitch(rig.Joint1), 3);
        Assert.True(GlobalScripts.ArmAudioGoingDown);
        Assert.True(GlobalScripts.BucketAudioRotatingDown);
        Assert.True(GlobalScripts.bucketMoved);

        rig.Host.Clock.TimeScale = 1f;
        rig.Step();
        Assert.False(GlobalScripts.ArmAudioGoingDown);
        Assert.False(GlobalScripts.bucketMoved);
    }
}
