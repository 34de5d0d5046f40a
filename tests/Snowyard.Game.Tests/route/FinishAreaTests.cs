using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Route;

/// <summary>The volumes that only report: the finish area and the tipping zone.</summary>
public class FinishAreaTests : IDisposable
{
    private const string EmptyEnter = "Enter Empty angle";
    private const string EmptyExit = "Exit Empty anglesssssssssssssssssssssssssssssssss";

    private RouteFixture? _f;


    public void Dispose() => _f?.Dispose();

    [Theory]
    [InlineData("Truck", "Player", false, 2)]
    [InlineData("wheel loader", "Player", false, 2)]
    [InlineData("Car_Body", "Wall", false, 1)]
    [InlineData("BucketSensor", "Bucket", true, 1)]
    public void The_finish_area_names_what_enters_and_the_player_twice(string name, string tag, bool trigger, int lines)
    {
        var f = _f = new RouteFixture(level: 0, progress: 1);
        var visitor = f.Visitor(name, tag, trigger);

        f.Drive(visitor, RouteFixture.FinishArea);
        Assert.Equal(lines, f.Log.Count(name));

        // Leaving says nothing, and the area ends nothing.
        f.Drive(visitor, RouteFixture.Away);
        Assert.Equal(lines, f.Log.Count(name));
        Assert.False(f.Scene.SuccessPanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, f.Progress);
        Assert.Equal(0, f.Log.Count("passszzz"));
    }

    [Theory]
    [InlineData("BucketSensor", "Bucket", true, false, 1, 0)]
    [InlineData("BucketSensor", "Bucket", true, true, 1, 0)]
    [InlineData("DigSite", "Terrain", false, false, 0, 1)]
    [InlineData("DigSite", "Terrain", false, true, 0, 1)]
    [InlineData("Truck", "Player", false, true, 0, 0)]
    public void The_tipping_zone_reports_and_leaves_the_emptying_angle_to_the_bucket(
        string name, string tag, bool trigger, bool angle, int enters, int exits)
    {
        var f = _f = new RouteFixture();
        var visitor = f.Visitor(name, tag, trigger);
        GlobalScripts.RequiredAngleEmpty = angle;

        f.Drive(visitor, RouteFixture.EmptyZone);
        Assert.Equal(enters, f.Log.Count(EmptyEnter));
        Assert.Equal(0, f.Log.Count(EmptyExit));
        Assert.Equal(angle, GlobalScripts.RequiredAngleEmpty);

        f.Drive(visitor, RouteFixture.Away);
        Assert.Equal(enters, f.Log.Count(EmptyEnter));
        Assert.Equal(exits, f.Log.Count(EmptyExit));
        Assert.Equal(angle, GlobalScripts.RequiredAngleEmpty);
        Assert.False(GlobalScripts.RequiredAngleFill);
    }
}
