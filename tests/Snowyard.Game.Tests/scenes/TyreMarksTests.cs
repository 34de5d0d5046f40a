using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>Machines press marks into the snow where they drive; the level's end puts the snow back.</summary>
public sealed class TyreMarksTests : IDisposable
{
    private GamePlayRun? _run;


    public void Dispose()
    {
        _run?.Dispose();
    }

    private static int Differences(float[,,] a, float[,,] b)
    {
        int n = 0;
        for (int y = 0; y < a.GetLength(0); y++)
            for (int x = 0; x < a.GetLength(1); x++)
                for (int l = 0; l < a.GetLength(2); l++)
                    if (MathF.Abs(a[y, x, l] - b[y, x, l]) > 1e-6f) n++;
        return n;
    }

    [Theory]
    [InlineData(7, false)]  // the dump truck on its course, the level won
    [InlineData(12, true)]  // the tracked excavator, the level failed
    public void Marks_follow_the_wheels_and_go_with_the_terrain_reset_at_the_level_end(int level, bool fail)
    {
        var run = _run = new GamePlayRun(level);
        var marks = run.Component<TyreMarks>(GamePlayScene.ManagerName);
        var ground = marks.Terrains[0].Data;
        var before = ground.CopyAlphamaps();
        run.Play();
        run.Hold(KeyCode.W, 240);
        Assert.True(marks.Pressed > 3, $"{marks.Pressed} marks after four seconds of driving");
        var driven = ground.CopyAlphamaps();
        Assert.True(Differences(before, driven) > 3);
        // Snow packed to the grey layer under the machine's path, each sample's weights still adding up to one.
        var player = ExcavatorManager.instance!.currentplayer!.Transform.Position - marks.Terrains[0].Origin;
        int res = ground.AlphamapResolution;
        bool under = false;
        for (int dy = -3; dy <= 3 && !under; dy++)
            for (int dx = -3; dx <= 3 && !under; dx++)
            {
                int x = (int)(player.X / ground.Size.X * res) + dx, y = (int)(player.Z / ground.Size.Z * res) + dy;
                under = driven[y, x, 0] < before[y, x, 0] - 0.05f;
                float sum = 0;
                for (int l = 0; l < ground.AlphamapLayers; l++) sum += driven[y, x, l];
                Assert.Equal(1f, sum, 3);
            }
        Assert.True(under, "no mark near where the machine stands");

        if (fail) GameDialogs.instance!.Dia_Failed(); else GameDialogs.instance!.Dia_Success();
        run.Step(2);
        Assert.Equal(0, Differences(before, ground.CopyAlphamaps()));
    }

    [Fact]
    public void Pressing_marks_allocates_nothing_once_the_terrain_has_its_backup()
    {
        var run = _run = new GamePlayRun(7);
        var marks = run.Component<TyreMarks>(GamePlayScene.ManagerName);
        var t = marks.Terrains[0];
        var at = ExcavatorManager.instance!.truck.Transform.Position;
        at.Y = t.SampleHeight(at);
        marks.Mark(0, at);
        long from = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < 200; i++)
        {
            var p = at + new Vector3(i * 0.7f, 0, 0);
            p.Y = t.SampleHeight(p);
            marks.Mark(i % 8, p);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - from);
        Assert.True(marks.Pressed > 50);
    }

    [Theory]
    [InlineData(7)]   // driving on the keys: marks pressed, the speed changing, the controls folded
    [InlineData(13)]  // operating the excavator in the orbit view, the arm moving, the load count shown
    public void A_steady_frame_of_play_with_marks_readouts_and_views_allocates_nothing(int level)
    {
        var run = _run = new GamePlayRun(level);
        run.Play();
        if (run.Object("startpanal").ActiveInHierarchy) run.Tap("StartOk");
        var marks = run.Component<TyreMarks>(GamePlayScene.ManagerName);
        // A steady drive: the course's cones and barriers out of the way (knocking one down is an event, not a
        // steady frame).
        run.ClearCourse();
        if (level == 13) run.Component<CameraViews>("CameraViews").SetView(CameraView.Orbit);
        var key = level == 13 ? KeyCode.UpArrow : KeyCode.W;
        run.Host.Input.SetKey(key, true);
        run.Step(200);
        int pressed = marks.Pressed;
        long from = GC.GetAllocatedBytesForCurrentThread();
        run.Step(60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - from;
        run.Host.Input.SetKey(key, false);
        Assert.Equal(0, bytes);
        if (level == 7)
        {
            Assert.True(marks.Pressed > pressed, "no marks were pressed in the measured frames");
            Assert.True(run.Object("Key Strip").ActiveInHierarchy && run.Object("Speedometer").ActiveInHierarchy);
        }
        else Assert.True(run.Object("WorkProgress").ActiveInHierarchy);
    }
}
