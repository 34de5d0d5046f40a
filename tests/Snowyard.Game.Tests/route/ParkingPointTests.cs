using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Game.Tests.Flow;

namespace Snowyard.Game.Tests.Route;

public class ParkingPointTests : IDisposable
{
    private RouteFixture? _f;


    public void Dispose() => _f?.Dispose();

    [Theory]
    [InlineData("Truck")]
    [InlineData("Excavator")]
    [InlineData("wheel loader")]
    public void The_players_machine_driving_in_wins_the_level_at_once(string machine)
    {
        var f = _f = new RouteFixture(level: 0, progress: 1);
        var truck = f.Visitor(machine, "Player");
        Assert.True(f.Scene.SoundHolder.ActiveSelf);

        truck.Root.Transform.Position = RouteFixture.ParkingSpot;
        // No waiting: the first physics step that sees the machine inside opens the dialog.
        f.Step(2);

        Assert.True(f.Scene.SuccessPanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(2, f.Progress);
        Assert.Equal(1, f.Audio.Count(FlowScene.Complete));
        Assert.False(f.Scene.SoundHolder.ActiveSelf, "the followed machine falls silent");
        Assert.False(f.Scene.PauseBtn.ActiveSelf);

        var lines = f.Log.Lines.Select(l => l.Text).ToList();
        int won = lines.IndexOf("misionsucess");
        Assert.True(won >= 0);
        Assert.Equal("CurrLevelIndex0", lines[won + 1]);
        Assert.Equal("passszzz", lines[won + 2]);
        Assert.Equal(1, f.Log.Count("passszzz"));
    }

    [Theory]
    [InlineData("Truck", "Untagged", false)]   // a machine's collider without the player's tag
    [InlineData("Car_Body", "Wall", false)]    // a traffic car
    [InlineData("BucketSensor", "Bucket", true)]
    [InlineData("Player", "Untagged", false)]  // the name alone does not count
    public void Anything_but_the_players_machine_passes_through(string name, string tag, bool trigger)
    {
        var f = _f = new RouteFixture(level: 0, progress: 1);
        var visitor = f.Visitor(name, tag, trigger);

        f.Drive(visitor, RouteFixture.ParkingSpot);
        f.Drive(visitor, RouteFixture.Away);

        Assert.False(f.Scene.SuccessPanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, f.Progress);
        Assert.Equal(0, f.Log.Count("misionsucess"));
        Assert.Equal(0, f.Log.Count("passszzz"));
        Assert.True(f.Scene.SoundHolder.ActiveSelf);
    }

    [Fact]
    public void Two_of_the_players_colliders_arriving_together_ask_twice_but_win_once()
    {
        // Progress 1 on level 0: a first win stores 2; a second win that got through would find 2 = L + 2
        // and store 3.
        var f = _f = new RouteFixture(level: 0, progress: 1);
        var cab = f.Visitor("Truck", "Player");
        var trailer = f.Visitor("Trailer", "Player");

        cab.Root.Transform.Position = RouteFixture.ParkingSpot;
        trailer.Root.Transform.Position = RouteFixture.ParkingSpot;
        f.Step(3);

        Assert.Equal(2, f.Log.Count("misionsucess"));
        Assert.Equal(2, f.Log.Count("passszzz"));
        Assert.Equal(2, f.Progress);
        Assert.Equal(1, f.Audio.Count(FlowScene.Complete));
        Assert.True(f.Scene.SuccessPanel.ActiveSelf);
    }

    [Fact]
    public void Each_new_arrival_asks_for_the_success_dialog_again()
    {
        var f = _f = new RouteFixture(level: 3, progress: 5);
        var truck = f.Visitor("Truck", "Player");

        f.Drive(truck, RouteFixture.ParkingSpot);
        Assert.Equal(6, f.Progress);
        Assert.Equal(1, f.Log.Count("passszzz"));

        // The dialog stops time; let the machine roll out and back in regardless.
        Time.TimeScale = 1f;
        f.Drive(truck, RouteFixture.Away);
        Assert.Equal(1, f.Log.Count("passszzz"));
        f.Drive(truck, RouteFixture.ParkingSpot);

        Assert.Equal(2, f.Log.Count("misionsucess"));
        Assert.Equal(2, f.Log.Count("passszzz"));
        Assert.Equal(6, f.Progress);
        Assert.Equal(1, f.Audio.Count(FlowScene.Complete));
    }

    [Fact]
    public void A_win_on_top_of_the_failure_dialog_leaves_the_failure_up()
    {
        var f = _f = new RouteFixture(level: 0, progress: 1);
        var truck = f.Visitor("Truck", "Player");
        f.Scene.Dialogs.Dia_Failed();
        Time.TimeScale = 1f; // the failure stopped time; the truck still arrives

        f.Drive(truck, RouteFixture.ParkingSpot);

        Assert.Equal(1, f.Log.Count("passszzz"));
        Assert.True(f.Scene.FailedPanel.ActiveSelf);
        Assert.False(f.Scene.SuccessPanel.ActiveSelf);
        Assert.Equal(1, f.Progress);
    }

    [Fact]
    public void A_parking_spot_in_a_scene_without_dialogs_says_so_and_play_goes_on()
    {
        var f = _f = new RouteFixture(withDialogs: false);
        var truck = f.Visitor("Truck", "Player");

        f.Drive(truck, RouteFixture.ParkingSpot);

        Assert.Single(f.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no result dialogs"));
        Assert.Equal(0, f.Log.Count("passszzz"));
        Assert.Equal(1f, Time.TimeScale);
    }
}
