using Snowyard.Engine;
using Snowyard.Game.Tests.GamePlay;

namespace Snowyard.Game.Tests.Flow;

/// <summary>A won level's result screen shows its count as final: every item done.</summary>
public class FinalCountTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(18)]
    [InlineData(29)]
    public void A_won_tipping_level_ends_on_every_item_done(int level)
    {
        using var run = new GamePlayRun(level);
        var driver = new Autoplay(run.Host);
        for (int i = 0; i < 60 * 120 && !run.Object("successPanel").ActiveInHierarchy; i++)
        {
            driver.BeforeFrame();
            run.Step();
        }
        Assert.True(run.Object("successPanel").ActiveInHierarchy, "the driver won the level");
        run.Step(3);
        var line = run.Component<Text>("texttarget").Content;
        var parts = line.Split(" / ");
        Assert.Equal(2, parts.Length);
        Assert.True(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) > 0, line);
        Assert.Equal(parts[1], parts[0]);
    }
}
