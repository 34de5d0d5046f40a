using System.Text.Json;
using Snowyard.Desktop.Cli;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Autoplay;

/// <summary>The demonstration driver on every course: through every gate in order, touching no wall, won in time.</summary>
[Collection(LevelPlaysCollection.Name)]
public sealed class CourseAutoplayTests(LevelPlays plays)
{
    public static TheoryData<int> CourseLevels()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < LevelTable.LevelCount; i++)
            if (LevelTable.Shared[i] is { } f && f.Route.Length + f.Pickups.Length > 0) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(CourseLevels))]
    public void The_driver_takes_every_gate_touches_no_wall_and_wins_in_time(int level)
    {
        var file = LevelTable.Shared[level]!;
        var play = plays.Of(level); // played with "--set coinsreward=30"
        Assert.Equal(0, play.Code);
        var root = play.Root;
        Assert.DoesNotContain(play.Log, t => t.StartsWith("Hit A Wall", StringComparison.Ordinal));
        Assert.True(play.Shown("successPanel"));
        Assert.True(root.GetProperty("time").GetDouble() < file.TimeLimit, "won only after the clock ran out");
        int gates = file.Route.Length + file.Pickups.Length;
        Assert.Equal(LevelPlays.StartCoins + 10 * gates, root.GetProperty("settings").GetProperty("coinsreward").GetInt32());
    }
}
