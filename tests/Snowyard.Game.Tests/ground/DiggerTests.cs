using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Ground;

public class DiggerTests : IDisposable
{
    private DigFixture? _f;


    public void Dispose() => _f?.Dispose();

    [Theory]
    [InlineData("excavator", "Terrain", true, false, false)]
    [InlineData("loader", "Terrain", true, true, false)]
    [InlineData("excavator", "Truck", false, false, true)]
    [InlineData("loader", "Truck", false, false, true)]
    [InlineData("excavator", "Untagged", false, false, false)]
    [InlineData("loader", "Wall", false, false, false)]
    public void Contacts_set_the_bucket_flags_while_they_last(string bucket, string tag, bool inGround, bool loaderInGround, bool inTruck)
    {
        var f = _f = new DigFixture(5);
        var digger = bucket == "loader" ? f.LoaderBucket : f.Bucket;
        var other = new GameObject("Other") { Tag = tag };

        digger.ContactEnter(other);
        Assert.Equal(inGround, GlobalScripts.bucketinGround);
        Assert.Equal(loaderInGround, GlobalScripts.LoaderbucketinGround);
        Assert.Equal(inTruck, GlobalScripts.bucketinTruck);
        Assert.Equal(loaderInGround ? 1 : 0, f.Host.Log.Count("Wheel loader Bucket is In Terrain"));
        Assert.Equal(inGround ? digger.GameObject : null, f.Rlt.Diggerposition);
        Assert.Equal(inGround ? 1 : 0, f.Host.Log.Count("Position is set"));

        digger.ContactLeave(other);
        Assert.False(GlobalScripts.bucketinGround);
        Assert.False(GlobalScripts.LoaderbucketinGround);
        Assert.False(GlobalScripts.bucketinTruck);
    }

    [Fact]
    public void The_excavator_bucket_leaving_the_ground_leaves_the_loader_flag_alone()
    {
        var f = _f = new DigFixture(3);
        f.LoaderBucket.ContactEnter(f.TerrainObject);
        f.Bucket.ContactLeave(f.TerrainObject);
        Assert.False(GlobalScripts.bucketinGround);
        Assert.True(GlobalScripts.LoaderbucketinGround);
    }

    [Fact]
    public void The_dig_point_follows_the_bucket_that_last_entered_the_ground()
    {
        var f = _f = new DigFixture(5);
        f.LoaderBucket.ContactEnter(f.TerrainObject);
        f.Bucket.ContactEnter(f.TerrainObject);
        Assert.Same(f.Bucket.GameObject, f.Rlt.Diggerposition);
        f.LoaderBucket.ContactEnter(f.TerrainObject);
        Assert.Same(f.LoaderBucket.GameObject, f.Rlt.Diggerposition);
    }

    [Fact]
    public void A_bucket_not_linked_to_the_terrain_component_still_reports_the_ground_and_says_why_it_cannot_dig()
    {
        var f = _f = new DigFixture(5, arrange: x => x.Bucket.Position = null);
        f.Bucket.ContactEnter(f.TerrainObject);
        Assert.True(GlobalScripts.bucketinGround);
        Assert.Null(f.Rlt.Diggerposition);
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no RaiseLowerTerrain"));
        GlobalScripts.bucketMoved = true;
        var heights = f.Dig.CopyHeights();
        f.Step(2);
        Assert.Equal(heights, DigFixture.Heights(f.Dig));
    }
}
