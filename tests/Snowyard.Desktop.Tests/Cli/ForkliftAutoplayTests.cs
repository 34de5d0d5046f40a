using System.Text.Json;
using Snowyard.Desktop.Cli;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Autoplay;

/// <summary>The demonstration driver plays every forklift level through its pallet task, with the player's keys.</summary>
[Collection(LevelPlaysCollection.Name)]
public sealed class ForkliftAutoplayTests(LevelPlays plays)
{
    public static TheoryData<int> ForkliftLevels()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < LevelTable.LevelCount; i++)
            if (LevelTable.Shared[i]?.Kind == LevelKind.Forklift) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(ForkliftLevels))]
    public void The_driver_fetches_lifts_carries_and_sets_down_the_pallet_and_wins_through_the_finish_point(int level)
    {
        var play = plays.Of(level); // played with "--set Tank1=N+1"
        Assert.Equal(0, play.Code);
        var root = play.Root;
        var texts = play.Log.ToList();
        // In this order: under the pallet, set down in the drop zone, into the finish spot.
        int picked = texts.IndexOf("Pallet picked up"), delivered = texts.IndexOf("Pallet delivered"), won = texts.IndexOf("passszzz");
        Assert.True(picked >= 0 && delivered > picked && won > delivered, $"picked up at {picked}, delivered at {delivered}, won at {won}");
        bool Shown(string name) => play.Shown(name);
        Assert.True(Shown("successPanel") && Shown("finalpoint") && Shown("PalletDelivered"));
        Assert.False(Shown("PalletOnForks"));
        Assert.Equal(level + 2, root.GetProperty("settings").GetProperty("Tank1").GetInt32());
        Assert.True(root.GetProperty("time").GetDouble() < LevelTable.Shared[level]!.TimeLimit, "won only after the clock ran out");
    }
}
