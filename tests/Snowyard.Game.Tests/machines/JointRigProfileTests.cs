using Snowyard.Game;

namespace Snowyard.Game.Tests.Machines;

/// <summary>The machine's joint profile, as the scene sets it from the machine's descriptor (the machine switches left off).</summary>
public class JointRigProfileTests
{

    [Theory]
    [InlineData(true, false)]  // the descriptor's profile, no switch: the truck's flags
    [InlineData(false, false)] // neither: a rig with no machine raises nothing
    [InlineData(true, true)]   // a profile set wins over the switches: the excavator's flags on a truck-switched rig
    public void The_profile_set_by_the_scene_raises_its_machine_s_flags(bool withProfile, bool excavatorProfile)
    {
        using var rig = RigScene.Truck(c =>
        {
            c.checkfortruckonly = excavatorProfile;
            if (withProfile) c.Profile = excavatorProfile ? new JointRigProfile.Excavator() : new JointRigProfile.Truck();
            c.m_TiltMin = 60; c.m_TurnSpeed = 40;
        });
        rig.Step();
        rig.Step(y: -1); // the bed (or the arm) to -40, moving

        bool truck = withProfile && !excavatorProfile;
        Assert.Equal(truck, GlobalScripts.TruckEmptyAngle);
        Assert.Equal(truck, GlobalScripts.TruckAudioBackisGoingUp);
        Assert.Equal(excavatorProfile, GlobalScripts.ArmAudioGoingUp);
        Assert.Equal(withProfile ? excavatorProfile ? typeof(JointRigProfile.Excavator) : typeof(JointRigProfile.Truck) : null,
            rig.Cam1.Profile?.GetType());
    }

    [Fact]
    public void Every_machine_with_joints_names_its_rig_its_profile_and_limits_that_open_a_travel()
    {
        var operated = MachineDescriptors.All.Where(d => d.Operating is not null).Select(d => d.Name).ToArray();
        Assert.Equal(new[] { "excavator", "truck", "loader" }, operated);
        foreach (var d in MachineDescriptors.All)
        {
            if (d.Operating is not { } op) continue;
            Assert.NotNull(op.Profile());
            Assert.True(op.Joints.TiltMax + op.Joints.TiltMin > 0, $"{d.Name}: the first joint has no travel");
            Assert.True(op.Joints.TurnSpeed > 0, $"{d.Name}: the first joint does not turn");
        }
    }
}
