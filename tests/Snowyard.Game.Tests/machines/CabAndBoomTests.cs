using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Machines;

public class CabAndBoomTests
{

    private static RigScene Cab(Action<FreeLookCam>? tune = null) =>
        RigScene.CabAndBoom(c => { c.m_TiltMax = 20; c.m_TiltMin = 25; tune?.Invoke(c); });

    [Fact]
    public void Mouse_x_swings_the_cab_and_the_rig_and_raises_the_cab_flag_while_held()
    {
        using var rig = Cab();
        var moving = new FlagWatch(() => GlobalScripts.CabAudioMoving);
        for (int i = 0; i < 10; i++) { rig.StepCab(x: 1); moving.Sample(); }
        Assert.Equal(15f, rig.Cam!.m_LookAngle);
        Assert.Equal(15f, RigScene.Yaw(rig.Cab), 3);
        Assert.Equal(15f, RigScene.Yaw(rig.Rig), 3);
        Assert.True(GlobalScripts.CabAudioMoving);

        for (int i = 0; i < 5; i++) { rig.StepCab(x: -1); moving.Sample(); }
        Assert.Equal(7.5f, RigScene.Yaw(rig.Cab), 3);
        rig.StepCab();
        moving.Sample();
        Assert.False(GlobalScripts.CabAudioMoving);
        Assert.Equal((1, 1), (moving.Rises, moving.Falls));
    }

    [Theory]
    [InlineData(1f, nameof(GlobalScripts.BoomAudioGoingUp), nameof(GlobalScripts.BoomAudioGoingDown), -1.5f)]
    [InlineData(-1f, nameof(GlobalScripts.BoomAudioGoingDown), nameof(GlobalScripts.BoomAudioGoingUp), 1.5f)]
    public void The_boom_runs_against_the_stick_and_a_reversed_press_keeps_the_first_flag(float y, string first, string reverse, float pitchPerFrame)
    {
        using var rig = Cab();
        rig.StepCab(y: y);
        Assert.Equal(pitchPerFrame, rig.Cam!.m_TiltAngle);
        Assert.Equal(pitchPerFrame, RigScene.Pitch(rig.Boom), 3);
        Assert.Equal(pitchPerFrame, MathUtil.SignedAngle(rig.Pivot.Transform.LocalEulerAngles.X), 3);
        Assert.True(Board.Get(first));

        rig.StepCab(y: -y);
        Assert.True(Board.Get(first));
        Assert.False(Board.Get(reverse));

        rig.StepCab();
        Assert.False(Board.Get(first));
    }

    [Fact]
    public void The_boom_raises_its_full_angle_flag_at_either_limit_once_per_arrival()
    {
        using var rig = Cab();
        var full = new FlagWatch(() => GlobalScripts.BoomAudiofullAngle);
        rig.StepCab();
        for (int i = 0; i < 30; i++) { rig.StepCab(y: 1); full.Sample(); }
        Assert.Equal(-25f, rig.Cam!.m_TiltAngle);
        Assert.True(GlobalScripts.BoomAudiofullAngle);
        Assert.Equal((1, 0), (full.Rises, full.Falls));

        rig.StepCab(y: -1); // -23.5
        Assert.False(GlobalScripts.BoomAudiofullAngle);
        for (int i = 0; i < 40; i++) rig.StepCab(y: -1);
        Assert.Equal(20f, rig.Cam.m_TiltAngle);
        Assert.True(GlobalScripts.BoomAudiofullAngle);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_boom_at_its_limit_on_the_first_frame_leaves_the_flag_as_it_was_until_it_comes_away(bool leftByPreviousLevel)
    {
        using var rig = Cab(c => c.m_TiltAngle = -25);
        GlobalScripts.BoomAudiofullAngle = leftByPreviousLevel; // the scene wakes at the first step
        rig.StepCab();
        rig.StepCab(y: 1);
        Assert.Equal(leftByPreviousLevel, GlobalScripts.BoomAudiofullAngle);

        rig.StepCab(y: -1);
        Assert.False(GlobalScripts.BoomAudiofullAngle);
        rig.StepCab(y: 1);
        Assert.True(GlobalScripts.BoomAudiofullAngle);
    }

    [Theory]
    [InlineData(0.5f, -12.5f)]
    [InlineData(1f, -25f)]
    [InlineData(3f, -25f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, 10f)]
    [InlineData(-4f, 20f)]
    public void With_auto_return_the_boom_stands_where_the_stick_points(float y, float boom)
    {
        using var rig = Cab(c => { c.m_VerticalAutoReturn = true; c.m_TiltAngle = 7; });
        rig.StepCab(y: y);
        rig.StepCab(y: y);
        Assert.Equal(boom, rig.Cam!.m_TiltAngle);
        Assert.Equal(boom, RigScene.Pitch(rig.Boom), 3);
    }

    [Theory]
    [InlineData(true, 330f)]
    [InlineData(false, 40f)]
    public void SetRotation_takes_the_machines_heading_or_carries_on_from_the_cab(bool check, float look)
    {
        using var rig = Cab(c => c.m_TurnSpeed = 100);
        rig.StepCab();
        var machine = rig.Cab.Transform.Parent!.GameObject;
        machine.Transform.EulerAngles = new System.Numerics.Vector3(0, -30, 0);
        rig.StepCab(x: 4); // 400 degrees of swing: the cab stands at 40
        Assert.Equal(400f, rig.Cam!.m_LookAngle);

        rig.Cam.SetRotation(machine, 123f, check);
        Assert.Equal(look, rig.Cam.m_LookAngle, 3);
        Assert.Equal(0f, rig.Cam.m_TiltAngle);
    }

    [Fact]
    public void Switching_to_the_excavator_lines_both_of_its_rigs_up_with_the_machine()
    {
        using var rig = RigScene.Excavator(withCabRig: true);
        rig.Step();
        var excavator = rig.Cab.Transform.Parent!.GameObject;
        excavator.Transform.EulerAngles = new System.Numerics.Vector3(0, 90, 0);

        rig.Cam!.SetRotation(excavator, 0f, true);
        rig.Cam1.SetTruckRotation(excavator, 0f, true);
        rig.Step();
        Assert.Equal(90f, RigScene.Yaw(rig.Rig), 3);
        Assert.Equal(90f, RigScene.Yaw(rig.Cab), 3);
        Assert.Equal(90f, RigScene.Yaw(rig.Boom), 3);
        Assert.Equal(90f, RigScene.Yaw(rig.Joint1), 3);
        Assert.Equal(90f, RigScene.Yaw(rig.Joint2), 3);
    }
}
