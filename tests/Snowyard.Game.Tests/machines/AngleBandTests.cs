using Snowyard.Game;

namespace Snowyard.Game.Tests.Machines;

public class AngleBandTests
{

    /// <summary>An excavator whose bucket reaches <paramref name="bucket"/> in one press of "Horizontal".</summary>
    private static RigScene BucketAt(float bucket, out Action press)
    {
        var rig = RigScene.Excavator(c => { c.TiltMax1 = 90; c.TiltMin1 = 90; c.TurnSpeed1 = -bucket; });
        press = () => rig.Step(h: 1);
        return rig;
    }

    [Theory]
    [InlineData(0.5f, true, false)]
    [InlineData(30f, true, false)]
    [InlineData(51.5f, true, false)]
    [InlineData(52f, false, false)]
    [InlineData(-10f, false, false)]
    [InlineData(-50f, false, false)]
    [InlineData(-50.5f, false, true)]
    [InlineData(-60f, false, true)]
    [InlineData(-71.5f, false, true)]
    [InlineData(-72f, false, false)]
    [InlineData(-85f, false, false)]
    public void The_bucket_angle_bands_raise_the_fill_and_empty_flags(float bucket, bool fill, bool empty)
    {
        using var rig = BucketAt(bucket, out var press);
        rig.Step();
        press();
        Assert.Equal(bucket, rig.Cam1.TiltAngle1);
        Assert.Equal((fill, empty), (GlobalScripts.RequiredAngleFill, GlobalScripts.RequiredAngleEmpty));
    }

    [Fact]
    public void Leaving_the_fill_range_keeps_the_fill_flag_and_only_re_entering_sets_it_again()
    {
        using var rig = RigScene.Excavator(c => { c.TurnSpeed1 = 20; c.TiltMax1 = 70; });
        rig.Step();
        rig.Step(h: -1); // 20: in the fill range
        Assert.True(GlobalScripts.RequiredAngleFill);

        rig.Repeat(2, h: -1); // 60: out of the range
        Assert.Equal(60f, rig.Cam1.TiltAngle1);
        Assert.True(GlobalScripts.RequiredAngleFill);

        // The fill-angle trigger volume clears it while the bucket is inside the range: the rig does not set it again.
        rig.Repeat(2, h: 1); // 40, 20: back in the range
        GlobalScripts.RequiredAngleFill = false;
        rig.Repeat(2, h: 1); // 0, -20: out of the range, re-armed
        Assert.False(GlobalScripts.RequiredAngleFill);
        rig.Repeat(2, h: -1); // 0, 20: back in
        Assert.True(GlobalScripts.RequiredAngleFill);
        GlobalScripts.RequiredAngleFill = false;
        rig.Step(h: -1); // 40: still in, nothing written
        Assert.False(GlobalScripts.RequiredAngleFill);
    }

    [Fact]
    public void The_empty_flag_is_written_once_on_entering_and_once_on_leaving_the_empty_band()
    {
        using var rig = RigScene.Excavator(c => c.TurnSpeed1 = 10);
        var watch = new FlagWatch(() => GlobalScripts.RequiredAngleEmpty);
        for (int i = 0; i < 7; i++) { rig.Step(h: 1); watch.Sample(); } // 0 … -70, in the band from -60
        Assert.True(GlobalScripts.RequiredAngleEmpty);
        Assert.Equal((1, 0), (watch.Rises, watch.Falls));

        // Emptying clears it while the bucket is still tipped; the rig does not raise it again.
        GlobalScripts.RequiredAngleEmpty = false;
        rig.Step(h: -1); // -60
        Assert.False(GlobalScripts.RequiredAngleEmpty);

        GlobalScripts.RequiredAngleEmpty = true;
        rig.Step(h: -1); // -50: left the band
        Assert.False(GlobalScripts.RequiredAngleEmpty);
        rig.Step(h: 1); // -60
        Assert.True(GlobalScripts.RequiredAngleEmpty);
    }

    [Theory]
    [InlineData(-20f, false)]
    [InlineData(-35f, false)]
    [InlineData(-35.5f, true)]
    [InlineData(-40f, true)]
    [InlineData(-46.5f, true)]
    [InlineData(-47f, false)]
    [InlineData(-55f, false)]
    public void The_truck_bed_raises_its_empty_angle_flag_inside_its_band(float bed, bool empty)
    {
        using var rig = RigScene.Truck(c => { c.m_TiltMin = 60; c.m_TurnSpeed = -bed; });
        rig.Step();
        rig.Step(y: -1);
        Assert.Equal(bed, rig.Cam1.m_TiltAngle);
        Assert.Equal(empty, GlobalScripts.TruckEmptyAngle);
    }

    [Fact]
    public void The_truck_empty_angle_cleared_after_unloading_stays_clear_until_the_bed_is_tipped_again()
    {
        using var rig = RigScene.Truck(c => c.m_TurnSpeed = 10);
        rig.Step();
        rig.Repeat(4, y: -1); // -40
        Assert.True(GlobalScripts.TruckEmptyAngle);

        GlobalScripts.TruckEmptyAngle = false; // the unloading routine has finished
        rig.Repeat(3, y: -1); // held at -45
        Assert.False(GlobalScripts.TruckEmptyAngle);

        rig.Repeat(2, y: 1); // -25: out of the band, re-armed
        Assert.False(GlobalScripts.TruckEmptyAngle);
        rig.Step(y: -1); // -35: the band is open at -35
        Assert.False(GlobalScripts.TruckEmptyAngle);
        rig.Step(y: -1); // -45
        Assert.True(GlobalScripts.TruckEmptyAngle);
    }

    [Fact]
    public void bucketMoved_follows_the_bucket_control_every_frame()
    {
        using var rig = RigScene.Excavator();
        rig.Step(h: 1);
        Assert.True(GlobalScripts.bucketMoved);

        // Filling clears it; while the bucket is still being driven it is set again on the next frame.
        GlobalScripts.bucketMoved = false;
        rig.Step(h: 1);
        Assert.True(GlobalScripts.bucketMoved);

        rig.Step(y: 1);
        Assert.False(GlobalScripts.bucketMoved);
    }
}
