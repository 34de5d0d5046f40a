using Snowyard.Game;

namespace Snowyard.Game.Tests.Content;

/// <summary>The shipped level files reproduce the design's set-up table and its other per-level facts, row for row.</summary>
public sealed class SetUpTableTests
{
    public static TheoryData<int> DesignLevels()
    {
        var d = new TheoryData<int>();
        foreach (var r in DesignSetUpTable.Rows) d.Add(r.Level);
        return d;
    }

    private static readonly LevelTable Shipped = LevelTable.Load(LevelTable.DefaultFolder);

    [Fact]
    public void The_table_has_a_row_for_every_shipped_level_in_order()
    {
        Assert.Equal(Enumerable.Range(0, Shipped.Count), DesignSetUpTable.Rows.Select(r => r.Level));
    }

    [Theory]
    [MemberData(nameof(DesignLevels))]
    public void The_file_sets_the_level_up_as_the_table_row_has_it(int level)
    {
        var row = DesignSetUpTable.Rows[level];
        var file = Shipped[level]!;
        Assert.Equal(row.Machines.Order(), file.Machines.Order());
        Assert.Equal(row.Props.Order(), file.Props.Order());
        Assert.Equal(row.Hidden.Order(), file.HiddenProps.Order());
        Assert.Equal(row.First, file.FirstMachine);
        Assert.Equal(row.Camera, file.CameraFollowsFirst);
        Assert.Equal(row.Settings, DesignSetUpTable.SettingsText(file));
        Assert.Equal(row.Mode, file.FirstControlMode);
        Assert.Equal(row.Placed.Order(), file.StartPoses.Select(p => p.Machine).Order());
    }

    [Theory]
    [MemberData(nameof(DesignLevels))]
    public void The_file_carries_the_designs_other_facts_of_its_level(int level)
    {
        var file = Shipped[level]!;
        Assert.Equal(DesignSetUpTable.CheckpointStops.Contains(level), file.CheckpointStops);
        Assert.Equal(DesignSetUpTable.Swings.TryGetValue(level, out var swing) ? swing : null, file.CameraSwing);
        Assert.Equal(DesignSetUpTable.LoadingLevels.Contains(level), file.LoadsTruck);
        Assert.Equal(DesignSetUpTable.TippingLevels.Contains(level), file.TipsTruck);
        Assert.Equal(DesignSetUpTable.LoaderDigLevels.Contains(level), file.LoaderDigs);
        bool second = DesignSetUpTable.SecondSet.Contains(level);
        Assert.Equal(second && DesignSetUpTable.LoadingLevels.Contains(level), file.LoadsWithSecondSet);
        Assert.Equal(second && DesignSetUpTable.TippingLevels.Contains(level), file.TipsWithSecondSet);
        var (dig, shown) = DesignSetUpTable.Sites(level);
        Assert.Equal(dig, file.TerrainSite);
        Assert.Equal(shown, file.ShownSites);
    }
}
