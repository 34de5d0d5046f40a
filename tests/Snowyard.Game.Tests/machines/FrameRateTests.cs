using Snowyard.Game;

namespace Snowyard.Game.Tests.Machines;

public class FrameRateTests
{

    public enum Axis { Swing, FirstJoint, SecondJoint, Cab, Boom }

    /// <summary>One second of a held axis at a frame rate: the angle the joint has moved through.</summary>
    private static float TurnInOneSecond(Axis axis, int hz)
    {
        using var rig = RigScene.Excavator(withCabRig: true, tuneCab: c => c.m_TiltMax = 75);
        rig.Step();
        rig.Host.Input.SetAxis(axis switch
        {
            Axis.Swing => "Joystick Move X",
            Axis.FirstJoint => "Joystick Move Y",
            Axis.SecondJoint => "Horizontal",
            Axis.Cab => "Mouse X",
            _ => "Mouse Y",
        }, axis is Axis.Boom or Axis.FirstJoint ? -0.5f : 0.5f);
        float before = Read(rig, axis);
        for (int i = 0; i < hz; i++) rig.Host.Step(1f / hz);
        return Read(rig, axis) - before;
    }

    private static float Read(RigScene rig, Axis axis) => axis switch
    {
        Axis.Swing => rig.Cam1.m_LookAngle,
        Axis.FirstJoint => rig.Cam1.m_TiltAngle,
        Axis.SecondJoint => rig.Cam1.TiltAngle1,
        Axis.Cab => rig.Cam!.m_LookAngle,
        _ => rig.Cam!.m_TiltAngle,
    };

    [Theory]
    [InlineData(Axis.Swing)]
    [InlineData(Axis.FirstJoint)]
    [InlineData(Axis.SecondJoint)]
    [InlineData(Axis.Cab)]
    [InlineData(Axis.Boom)]
    public void A_held_axis_turns_its_joint_as_far_in_a_second_at_144_Hz_as_at_60_Hz(Axis axis)
    {
        float at60 = TurnInOneSecond(axis, 60);
        float at144 = TurnInOneSecond(axis, 144);
        // Half an axis at the default speed of 1.5 degrees per 60 Hz frame: 45 degrees a second.
        Assert.Equal(45f, MathF.Abs(at60), 1);
        Assert.Equal(at60, at144, 1);
    }
}
