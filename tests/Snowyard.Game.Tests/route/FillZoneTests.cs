using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Route;

public class FillZoneTests : IDisposable
{
    private RouteFixture? _f;


    public void Dispose() => _f?.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the bucket's angle had already raised it
    public void The_bucket_in_the_zone_is_at_the_filling_angle_and_leaving_clears_it(bool angleBefore)
    {
        var f = _f = new RouteFixture();
        var bucket = f.Visitor("BucketSensor", "Bucket", trigger: true);
        GlobalScripts.RequiredAngleFill = angleBefore;

        f.Drive(bucket, RouteFixture.FillZone);
        Assert.True(GlobalScripts.RequiredAngleFill);
        Assert.Equal(1, f.Log.Count("Enter Filling angle"));
        Assert.Equal(0, f.Log.Count("Exit Filling angle"));

        f.Drive(bucket, RouteFixture.Away);
        Assert.False(GlobalScripts.RequiredAngleFill);
        Assert.Equal(1, f.Log.Count("Exit Filling angle"));
        Assert.Equal(1, f.Log.Count("Enter Filling angle"));
    }

    [Theory]
    [InlineData("Truck", "Player", false, false)]
    [InlineData("Truck", "Player", false, true)]
    [InlineData("DigSite", "Terrain", false, true)]
    [InlineData("TruckCol", "Truck", true, false)]
    [InlineData("Bucket", "Untagged", false, true)] // the bucket's mesh collider, not its sensor
    public void Other_colliders_leave_the_flag_as_it_was(string name, string tag, bool trigger, bool flag)
    {
        var f = _f = new RouteFixture();
        var visitor = f.Visitor(name, tag, trigger);
        GlobalScripts.RequiredAngleFill = flag;

        f.Drive(visitor, RouteFixture.FillZone);
        Assert.Equal(flag, GlobalScripts.RequiredAngleFill);
        f.Drive(visitor, RouteFixture.Away);
        Assert.Equal(flag, GlobalScripts.RequiredAngleFill);

        Assert.Equal(0, f.Log.Count("Enter Filling angle"));
        Assert.Equal(0, f.Log.Count("Exit Filling angle"));
    }

    [Fact]
    public void The_zone_writes_only_as_the_bucket_crosses_its_edge()
    {
        var f = _f = new RouteFixture();
        var bucket = f.Visitor("BucketSensor", "Bucket", trigger: true);
        f.Drive(bucket, RouteFixture.FillZone);

        // The bucket's angle leaves its band while the bucket stays in the zone: the zone does not put it back.
        GlobalScripts.RequiredAngleFill = false;
        f.Step(10);
        Assert.False(GlobalScripts.RequiredAngleFill);

        // Coming back in raises it again.
        f.Drive(bucket, RouteFixture.Away);
        f.Drive(bucket, RouteFixture.FillZone);
        Assert.True(GlobalScripts.RequiredAngleFill);
        Assert.Equal(2, f.Log.Count("Enter Filling angle"));
    }

    [Fact]
    public void The_filling_zone_opens_no_dialog_and_touches_no_other_flag()
    {
        var f = _f = new RouteFixture();
        var bucket = f.Visitor("BucketSensor", "Bucket", trigger: true);

        f.Drive(bucket, RouteFixture.FillZone);

        Assert.False(GlobalScripts.RequiredAngleEmpty);
        Assert.False(GlobalScripts.bucketinGround);
        Assert.False(f.Scene.SuccessPanel.ActiveSelf);
        Assert.Equal(0, f.Log.Count("passszzz"));
    }
}
