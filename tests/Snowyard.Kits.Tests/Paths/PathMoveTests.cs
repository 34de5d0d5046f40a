/*
 * Checks that PathMove.Start carries a transform along a list of points in a given time, then
 * calls back once. The move runs as a routine while the host is stepped, at 0.02 s a frame, so 50
 * frames are one second.
 */
using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Paths;

namespace Snowyard.Kits.Tests.Paths;

public sealed class PathMoveTests
{
    // 3 m along +X, then 4 m along +Z: 7 m in all.
    private static readonly Vector3[] Path = [new(0, 0, 0), new(3, 0, 0), new(3, 0, 4)];

    [Fact]
    public void Moves_at_constant_speed_along_the_length_and_ends_on_the_last_point_calling_back_once()
    {
        RoutineOwner? owner = null;
        Transform? box = null;
        var host = PathTestScene.Start(() =>
        {
            owner = new GameObject("Owner").AddComponent<RoutineOwner>();
            box = new GameObject("Box").Transform;
        });
        int done = 0;
        PathMove.Start(owner!, box!, Path, 2f, () => done++);
        // No frame has run since the start, so the first point must be set inside Start itself.
        Assert.Equal(Path[0], box!.Position);

        host.Frames(50); // 1 s of 2: 3.5 m along, half a metre up the second leg
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0.5f), box.Position) < 1e-3f, box.Position.ToString());
        Assert.Equal(0, done);

        // This makes 2.2 s in all, past the 2 s duration, so the box must stop exactly on the last
        // point without overshooting.
        host.Frames(60);
        Assert.Equal(Path[^1], box.Position);
        Assert.Equal(1, done);
        host.Frames(60);
        Assert.Equal(1, done);
        Assert.Equal(0, host.RunningRoutines);
    }

    [Fact]
    public void An_empty_path_calls_back_at_once_and_says_why()
    {
        RoutineOwner? owner = null;
        PathTestScene.Start(() => owner = new GameObject("Owner").AddComponent<RoutineOwner>());
        int done = 0;
        // No frame is stepped after this call, so the callback has to come from within Start.
        PathMove.Start(owner!, owner!.Transform, [], 1f, () => done++);
        Assert.Equal(1, done);
        Assert.True(GameHost.Current.Log.Contains("the path has no points"));
    }
}
