using Snowyard.Engine;
using Snowyard.Game.Tests.GamePlay;

namespace Snowyard.Game.Tests.Flow;

/// <summary>The demonstration driver finds what it watches once per scene, and its look at each frame costs nothing.</summary>
public class AutoplayWatchTests
{
    [Fact]
    public void The_drivers_look_at_each_frame_of_a_course_level_allocates_nothing()
    {
        using var run = new GamePlayRun(31);
        var driver = new Autoplay(run.Host);
        // Up to the play button and into the drive: the panels and flags are found by now.
        for (int i = 0; i < 60 * 6; i++)
        {
            driver.BeforeFrame();
            run.Step();
        }
        long driving = 0;
        for (int i = 0; i < 300 && !driver.Finished; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            driver.BeforeFrame();
            driving += GC.GetAllocatedBytesForCurrentThread() - before;
            run.Step();
        }
        Assert.False(driver.Finished); // still on the course: every measured look was one of play
        Assert.Equal(0, driving);
    }
}
