using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Paths;

namespace Snowyard.Kits.Tests.Paths;

public sealed class PathFollowerTests
{
    // An L: 10 m along +X, then 10 m along +Z.
    private static readonly Vector3[] L = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10)];

    private static (GameHost Host, PathFollower Follower) Follow(IReadOnlyList<Vector3> points, Action<PathFollower>? configure = null)
    {
        PathFollower? follower = null;
        var host = PathTestScene.Start(() =>
        {
            var go = new GameObject("Mover");
            go.Transform.Position = new Vector3(-50, 3, -50); // off the path: it must jump to the first point
            follower = go.AddComponent<PathFollower>(f =>
            {
                f.Speed = 5f;
                configure?.Invoke(f);
                f.SetPoints(points);
            });
        });
        return (host, follower!);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(50, 5f, 0f)]    // 1 s at 5 m/s: half way along the first leg
    [InlineData(150, 10f, 5f)]  // 3 s: round the corner, half way up the second leg
    [InlineData(200, 10f, 10f)] // 4 s: at the end
    [InlineData(400, 10f, 10f)] // and it stays there
    public void Moves_along_the_points_in_order_at_its_speed(int frames, float x, float z)
    {
        var (host, follower) = Follow(L);
        host.Frames(frames);
        Near(new Vector3(x, 0, z), follower.Transform.Position);
    }

    [Fact]
    public void Without_loop_it_stops_on_the_last_point_and_reports_finished_once()
    {
        var (host, follower) = Follow(L);
        int finished = 0;
        follower.Finished += () => finished++;
        host.Frames(199);
        Assert.Equal(0, finished);
        host.Frames(100);
        Assert.Equal(1, finished);
        Assert.True(follower.IsFinished);
    }

    [Theory]
    [InlineData(100, 20f, 0f)]  // 2 s at 10 m/s: first corner
    [InlineData(400, 0f, 0f)]   // 8 s: once round the 80 m square, back at the start
    [InlineData(450, 10f, 0f)]  // and on into the second lap
    [InlineData(725, 0f, 15f)]  // 14.5 s: second lap, on the closing side back to the start
    public void A_looping_follower_goes_round_and_round(int frames, float x, float z)
    {
        Vector3[] square = [new(0, 0, 0), new(20, 0, 0), new(20, 0, 20), new(0, 0, 20)];
        var (host, follower) = Follow(square, f => { f.Loop = true; f.Speed = 10f; });
        bool finished = false;
        follower.Finished += () => finished = true;
        host.Frames(frames);
        Near(new Vector3(x, 0, z), follower.Transform.Position);
        Assert.False(finished);
    }

    [Fact]
    public void Faces_the_direction_of_travel()
    {
        var (host, follower) = Follow(L);
        Near(Vector3.UnitX, follower.Transform.Forward); // already at the start, before moving
        host.Frames(50);
        Near(Vector3.UnitX, follower.Transform.Forward);
        host.Frames(60); // past the corner
        Near(Vector3.UnitZ, follower.Transform.Forward);
    }

    [Fact]
    public void With_a_turn_speed_it_turns_smoothly_at_a_corner()
    {
        var (host, follower) = Follow(L, f => f.TurnSpeed = 90f);
        host.Frames(101); // 0.02 s past the corner
        float turned = Vector3.Dot(follower.Transform.Forward, Vector3.UnitZ);
        Assert.InRange(turned, 0f, 0.1f); // hardly turned: at most 1.8 degrees
        Assert.True(Vector3.Dot(follower.Transform.Forward, Vector3.UnitX) > 0.99f);
        host.Frames(60); // 1.2 s later the full quarter turn is done
        Near(Vector3.UnitZ, follower.Transform.Forward);
    }

    [Fact]
    public void A_paused_follower_stays_exactly_put_and_resumes_where_it_was()
    {
        var (host, follower) = Follow(L, f => f.TurnSpeed = 45f);
        host.Frames(105); // just round the corner, still turning
        follower.Pause();
        var position = follower.Transform.Position;
        var rotation = follower.Transform.Rotation;
        int version = follower.Transform.Version;
        host.Frames(300);
        Assert.True(follower.IsPaused);
        Assert.Equal(position, follower.Transform.Position);
        Assert.Equal(rotation, follower.Transform.Rotation);
        Assert.Equal(version, follower.Transform.Version);

        follower.Resume();
        host.Frames(45); // 0.9 s more: 105 + 45 frames of moving is 3 s
        Near(new Vector3(10, 0, 5), follower.Transform.Position);
    }

    [Fact]
    public void Following_transforms_tracks_where_they_are_now()
    {
        Transform? b = null;
        PathFollower? follower = null;
        var host = PathTestScene.Start(() =>
        {
            var a = new GameObject("A").Transform;
            b = new GameObject("B").Transform;
            b.Position = new Vector3(10, 0, 0);
            follower = new GameObject("Mover").AddComponent<PathFollower>(f =>
            {
                f.Speed = 5f;
                f.SetWaypoints([a, b]);
            });
        });
        host.Frames(50);
        b!.Position = new Vector3(5, 0, 10); // moved while on the way
        host.Frames(110);
        Near(new Vector3(5, 0, 10), follower!.Transform.Position);
        Assert.True(follower.IsFinished);
    }
}
