using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Machines;

public sealed class TrackAndPlacementTests : IDisposable
{
    private readonly FakeVehicle _vehicle = new();
    private GameHost? _host;
    private bool _noActiveVehicle;

    /// <summary>A host whose vehicle kit answers with the one fake machine.</summary>
    private GameHost NewHost()
    {
        var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        VehicleKit.Controller = _ => _vehicle;
        VehicleKit.ActivePlayerVehicle = () => _noActiveVehicle ? null : _vehicle;
        return host;
    }

    public void Dispose()
    {
        _host?.Dispose();
    }

    /// <summary>The excavator model with its tracks wired as the gameplay scene wires them; one physics step a frame.</summary>
    private MeshRenderer[] Tracks()
    {
        MeshRenderer[] tracks = [];
        _host = NewHost();
        _host.Scenes.AddToBuild(new SceneDefinition("Tracks", _ =>
        {
            var ex = MachineModels.Excavator();
            SiteSurfaces.Tracks(ex);
            tracks = ex.Machine.TrackRenderers.ToArray();
        }));
        _host.Scenes.LoadScene(0);
        _host.Step(0f); // the scene is built at the first frame
        return tracks;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host!.Step(0.02f);
    }

    private static float Offset(MeshRenderer track)
    {
        Assert.Equal(0f, track.Material.TextureOffset.X);
        return track.Material.TextureOffset.Y;
    }

    private static void AssertStep(float offset) =>
        Assert.True(MathF.Abs(offset / 0.05f - MathF.Round(offset / 0.05f)) < 1e-3f, $"{offset} is not a whole number of 0.05 steps");

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.95f, 1)]
    [InlineData(0.95f, -1)]
    public void Standing_still_or_creeping_below_speed_1_leaves_the_track_where_it_is(float speed, int direction)
    {
        var tracks = Tracks();
        Assert.Equal(2, tracks.Length);
        _vehicle.Speed = speed;
        _vehicle.Direction = direction;
        Frames(150);
        Assert.All(tracks, t => Assert.Equal(Vector2.Zero, t.Material.TextureOffset));
    }

    [Fact]
    public void At_speed_3_the_offset_runs_in_steps_of_0_05_and_changes_sign_on_reversing()
    {
        var tracks = Tracks();
        _vehicle.Speed = 3.7f; // read as 3
        var seen = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            Frames(1);
            float o = Offset(tracks[0]);
            AssertStep(o);
            Assert.True(o <= 0, $"forward runs the offset negative, found {o}");
            Assert.Equal(o, Offset(tracks[1]));
            seen.Add(o);
        }
        // One second of game time at speed 3: −0.3 unrounded, −3 tenths, half of that.
        Assert.Equal(-0.15f, seen[^1], 4);
        Assert.True(seen.Distinct().Count() >= 3, "the offset moves as the game time runs");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1] + 1e-6f, "forward never runs back");

        float forward = seen[^1];
        _vehicle.Direction = -1;
        Frames(1);
        float reversed = Offset(tracks[0]);
        AssertStep(reversed);
        Assert.True(reversed > 0, $"reversing jumps to the other side of zero, found {reversed}");
        Assert.Equal(-forward, reversed, 2);

        // Slowing below 1 keeps the last offset.
        _vehicle.Speed = 0.5f;
        Frames(40);
        Assert.Equal(reversed, Offset(tracks[0]));
    }

    [Fact]
    public void A_machine_that_refused_control_before_the_first_frame_never_scrolls_even_when_granted_later()
    {
        _vehicle.CanControl = false;
        var tracks = Tracks();
        _vehicle.Speed = 5;
        Frames(2);
        _vehicle.CanControl = true;
        Frames(100);
        Assert.All(tracks, t => Assert.Equal(Vector2.Zero, t.Material.TextureOffset));
    }

    [Fact]
    public void Running_tracks_allocate_nothing_frame_to_frame()
    {
        var tracks = Tracks();
        _vehicle.Speed = 6;
        Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual(Vector2.Zero, tracks[0].Material.TextureOffset);
    }

    [Fact]
    public void Without_an_active_player_vehicle_the_track_keeps_still()
    {
        _noActiveVehicle = true;
        var tracks = Tracks();
        _vehicle.Speed = 5;
        Frames(100);
        Assert.All(tracks, t => Assert.Equal(Vector2.Zero, t.Material.TextureOffset));
    }

    // ------------------------------------------------------------------ two-point placement

    private check Placement(bool manage)
    {
        check c = null!;
        _host = NewHost();
        _host.Scenes.AddToBuild(new SceneDefinition("Placement", _ =>
        {
            var a = new GameObject("Start");
            a.Transform.Position = new Vector3(0, 2, 0);
            var b = new GameObject("End");
            b.Transform.Position = new Vector3(10, 2, 0);
            var o = new GameObject("Placed");
            o.Transform.Position = new Vector3(0, -50, 0);
            c = o.AddComponent<check>(k => { k.startpos = a; k.endpos = b; k.manage = manage; });
        }));
        _host.Scenes.LoadScene(0);
        _host.Step(0f);
        return c;
    }

    [Theory]
    [InlineData(0.02f, 1f)]       // 5 × 0.02 of the way: one metre from the start
    [InlineData(0.1f, 5f)]        // a slower frame puts it further along
    [InlineData(0.25f, 10f)]      // five times the frame time past the whole way: at the end
    public void Up_keeps_the_object_near_the_start_by_the_frame_time(float dt, float expectedX)
    {
        var c = Placement(manage: true);
        _host!.Step(dt);
        _host.Step(dt);
        Assert.Equal(expectedX, c.Transform.Position.X, 3);
        Assert.Equal(2f, c.Transform.Position.Y, 4);
        Assert.True(c.manage);
    }

    [Fact]
    public void Up_called_once_starts_the_per_frame_placement_and_without_it_nothing_moves()
    {
        var c = Placement(manage: false);
        Frames(3);
        Assert.Equal(new Vector3(0, -50, 0), c.Transform.Position);
        c.up();
        Assert.True(c.manage);
        c.Transform.Position = new Vector3(0, -50, 0);
        Frames(1);
        Assert.Equal(1f, c.Transform.Position.X, 3);
    }

    [Fact]
    public void Down_goes_from_the_end_towards_the_start_by_the_game_time_and_rests_at_the_start_after_a_second()
    {
        var c = Placement(manage: false);
        Frames(15); // 0.3 s of game time
        c.down();
        Assert.Equal(10f - 10f * (float)_host!.Clock.Time, c.Transform.Position.X, 2);
        Assert.InRange(c.Transform.Position.X, 6.5f, 7.5f);
        Frames(50);
        c.down();
        Assert.Equal(new Vector3(0, 2, 0), c.Transform.Position);
    }
}
