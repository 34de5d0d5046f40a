using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Ground;

public class TerrainSetupTests : IDisposable
{
    private DigFixture? _f;
    private int _enemyKilled;

    public TerrainSetupTests()
    {
        GroundCalls.ShowcaseCamera = null;
        GroundCalls.OnSuccessAfter = null;
        GroundCalls.EnemyKilled = () => _enemyKilled++;
    }

    public void Dispose()
    {
        _f?.Dispose();
        GroundCalls.EnemyKilled = null;
    }

    // dig: index into Terrain, or -1 for the scene's own terrain. Terrain[3] and [4] start hidden here: the level's
    // file shows them (they stand in the yard on every level the shipped files have), not the scene.
    [Theory]
    [InlineData(3, 2, false, false, true, true, true)]
    [InlineData(9, -1, true, false, false, true, true)]
    [InlineData(12, -1, true, false, false, true, true)]
    [InlineData(13, 0, true, true, false, true, true)]
    [InlineData(15, -1, false, true, false, true, true)]
    [InlineData(16, -1, false, true, false, true, true)]
    [InlineData(17, 1, false, true, false, true, true)]
    [InlineData(20, -1, true, false, false, true, true)]
    [InlineData(28, 3, false, false, false, true, true)]
    [InlineData(32, 4, false, false, false, true, true)]
    [InlineData(34, 4, false, false, false, true, true)]
    [InlineData(0, -1, false, false, false, true, true)]
    [InlineData(14, -1, false, false, false, true, true)]
    [InlineData(36, -1, false, false, false, true, true)]
    public void Each_level_digs_its_own_terrain_and_shows_only_its_terrains(int level, int dig, bool t0, bool t1, bool t2, bool t3, bool t4)
    {
        var f = _f = new DigFixture(level, arrange: x =>
        {
            x.Terrains[3].GameObject.SetActive(false);
            x.Terrains[4].GameObject.SetActive(false);
        });
        Assert.Same(dig < 0 ? f.SceneTerrain : f.Terrains[dig], f.Rlt.myTerrain);
        Assert.Equal(new[] { t0, t1, t2, t3, t4 }, f.Terrains.Select(t => t.GameObject.ActiveSelf).ToArray());
        Assert.True(f.SceneTerrain.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(13, true)]
    [InlineData(17, true)]
    [InlineData(14, false)]
    [InlineData(5, false)]
    public void Set_up_backs_up_the_whole_dig_terrain_and_readies_the_truck(int level, bool loadingLevel)
    {
        var f = _f = new DigFixture(level, arrange: x =>
        {
            GlobalScripts.TruckEmptyAngle = true;
            x.Rlt.numberofbuckets = 4;
            x.OutsideMudOBj1.SetActive(true);
        });
        var r = f.Rlt;
        Assert.Equal(33, r.xResolution);
        Assert.Equal(33, r.zResolution);
        Assert.Equal(32, r.alphaMapWidth);
        Assert.Equal(32, r.alphaMapHeight);
        Assert.Equal(2, r.numOfAlphaLayers);
        Assert.Equal(DigFixture.Heights(f.Dig), r.heightMapBackup);
        Assert.Equal(f.Dig.GetAlphamaps(0, 0, 32, 32), r.alphaMapBackup);
        Assert.NotSame(f.Dig.CopyHeights(), r.heightMapBackup);

        Assert.Equal(loadingLevel, f.TruckCol.ActiveSelf);
        Assert.Equal(loadingLevel ? 0 : 4, r.numberofbuckets);
        Assert.Equal(!loadingLevel && level != 14, GlobalScripts.TruckEmptyAngle);
        Assert.False(f.OutsideMudOBj.ActiveSelf);
        Assert.True(f.OutsideMudOBj1.ActiveSelf);
    }

    public static TheoryData<string> RestoreWays => new() { "ResetTerrain", "resetTerrain", "application quit" };

    [Theory]
    [MemberData(nameof(RestoreWays))]
    public void The_restore_puts_back_heights_and_paint_sample_for_sample_after_digs(string way)
    {
        var f = _f = new DigFixture(13);
        var d = f.Dig;
        var heights = d.CopyHeights();
        var alpha = d.CopyAlphamaps();

        foreach (var p in new[] { new Vector3(16, 0, 16), new Vector3(0.1f, 0, 0.1f), new Vector3(32, 0, 32), new Vector3(31.9f, 0, 3) })
            f.Rlt.raiselowerTerrainArea(p, 4, 4, 2, -0.0005f);
        for (int i = 0; i < 3; i++) { f.FillBucket(); f.EmptyIntoTruck(); } // the full truck hides the dig terrain
        var paint = new float[4, 5, 2];
        for (int y = 0; y < 4; y++) for (int x = 0; x < 5; x++) paint[y, x, 1] = 1f;
        d.SetAlphamaps(28, 29, paint);
        Assert.NotEqual(heights, DigFixture.Heights(d));
        Assert.False(f.TerrainObject.ActiveSelf);

        switch (way)
        {
            case "ResetTerrain": f.Rlt.ResetTerrain(); break;
            case "resetTerrain": f.Rlt.resetTerrain(); break;
            default: f.Host.Quit(); break;
        }

        Assert.Equal(heights, DigFixture.Heights(d));
        Assert.Equal(alpha, d.CopyAlphamaps());
        Assert.Equal(1, f.Host.Log.Count("Terrain Reset"));
        Assert.True(GlobalScripts.TruckisFull); // the restore leaves the blackboard alone
        if (way != "application quit") Assert.True(f.TerrainObject.ActiveSelf);
    }

    [Fact]
    public void The_backup_is_the_terrain_at_level_start_however_often_it_is_restored()
    {
        var f = _f = new DigFixture(5);
        var heights = f.Dig.CopyHeights();
        f.Rlt.raiselowerTerrainArea(new Vector3(10, 0, 10), 4, 4, 0, -0.0005f);
        f.Rlt.ResetTerrain();
        f.Rlt.raiselowerTerrainArea(new Vector3(20, 0, 12), 4, 4, 0, -0.0005f);
        f.Step(2);
        f.Rlt.ResetTerrain();
        Assert.Equal(heights, DigFixture.Heights(f.Dig));
        Assert.Equal(2, f.Host.Log.Count("Terrain Reset"));
    }

    [Fact]
    public void A_level_without_a_dig_terrain_says_so_and_digs_and_restores_nothing()
    {
        var f = _f = new DigFixture(5, arrange: x => x.Rlt.myTerrain = null);
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no dig terrain"));
        var heights = f.SceneTerrain.Data.CopyHeights();
        f.Bucket.ContactEnter(f.SceneTerrain.GameObject);
        GlobalScripts.bucketMoved = true;
        f.Step(3);
        f.Rlt.ResetTerrain();
        Assert.Equal(heights, DigFixture.Heights(f.SceneTerrain.Data));
        Assert.Equal(0, f.Host.Log.Count("Terrain Reset"));
    }

    [Fact]
    public void The_objective_operation_counts_only_the_first_time()
    {
        var f = _f = new DigFixture(5);
        f.Rlt.SuccessCondition(0);
        f.Rlt.SuccessCondition(7);
        f.Step();
        f.Rlt.SuccessCondition(0);
        Assert.Equal(1, _enemyKilled);
        Assert.Equal(1, f.Host.Log.Count("SSSSSSSSSSSSSSSSSuccesssss"));
        Assert.False(f.Rlt.checkforsuccess);
    }

    [Fact]
    public void Success_clears_the_snow_goal_reports_to_the_flow_and_logs_each_time_it_runs()
    {
        int calls = 0;
        GroundCalls.OnSuccessAfter = () => calls++;
        var f = _f = new DigFixture(13);
        GlobalScripts.SuccessConditionforSnow = true;
        f.Rlt.Success();
        Assert.False(GlobalScripts.SuccessConditionforSnow);
        Assert.Equal(1, calls);
        Assert.Equal(1, f.Host.Log.Count("Mission Success"));
        GroundCalls.OnSuccessAfter = null;
    }
}
