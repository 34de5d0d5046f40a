using Snowyard.Game;

namespace Snowyard.Game.Tests.Machines;

public class LoaderTests
{

    [Fact]
    public void The_bucket_follows_the_arm_down_and_stays_where_it_was_when_the_arm_rises()
    {
        using var rig = RigScene.Loader();
        rig.Step();
        rig.Repeat(10, y: -1); // arm to -15
        Assert.Equal(-15f, rig.Cam1.m_TiltAngle);
        Assert.Equal(-15f, rig.Cam1.TiltAngle1);
        Assert.Equal(-15f, RigScene.Pitch(rig.Joint2), 3);

        rig.Repeat(10, y: 1); // arm back to 0
        Assert.Equal(0f, rig.Cam1.m_TiltAngle);
        Assert.Equal(-15f, rig.Cam1.TiltAngle1);
        Assert.Equal(0f, RigScene.Pitch(rig.Joint1), 3);
        Assert.Equal(-15f, RigScene.Pitch(rig.Joint2), 3);

        // Nor can the bucket be curled above the arm.
        rig.Repeat(20, h: -1);
        Assert.Equal(0f, rig.Cam1.TiltAngle1);
    }

    [Fact]
    public void A_bucket_dragged_to_its_limit_by_the_arm_raises_its_limit_flag_but_no_bucket_movement()
    {
        using var rig = RigScene.Loader(c => c.m_TiltMin = 85);
        var full = new FlagWatch(() => GlobalScripts.LoaderBucketAudiofullAngle);
        rig.Step();
        for (int i = 0; i < 70; i++) { rig.Step(y: -1); full.Sample(); }

        Assert.Equal(-85f, rig.Cam1.m_TiltAngle);
        Assert.True(GlobalScripts.LoaderBucketAudiofullAngle);
        Assert.True(GlobalScripts.LoaderArmAudiofullAngle);
        Assert.Equal((1, 0), (full.Rises, full.Falls));
        Assert.False(GlobalScripts.LoaderBucketAudioRotatingUp);
        Assert.False(GlobalScripts.LoaderBucketAudioRotatingDown);
        Assert.False(GlobalScripts.bucketMoved);
    }
}
