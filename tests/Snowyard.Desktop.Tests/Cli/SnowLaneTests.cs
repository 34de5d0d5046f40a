using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Autoplay;

/// <summary>The loader levels played by the driver: the lane's snow goes into the bucket and the load grows to its last stage.</summary>
public sealed class SnowLaneTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-snow-").FullName;


    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<int> SnowLevels()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < LevelTable.LevelCount; i++)
            if (LevelTable.Shared[i]?.SnowPieces.Length > 0) d.Add(i);
        return d;
    }

    [Fact]
    public void Every_loader_level_clears_snow_level_0_at_least_ten_pieces_of_it()
    {
        var snow = Enumerable.Range(0, LevelTable.LevelCount).Where(i => LevelTable.Shared[i]!.SnowPieces.Length > 0).ToArray();
        Assert.Equal(new[] { 0, 2, 3, 4, 6, 25, 27, 28 }, snow);
        Assert.True(LevelTable.Shared[0]!.SnowPieces.Length * 3 >= 10);
        // Later loader levels have more snow to clear.
        Assert.True(LevelTable.Shared[27]!.SnowPieces.Length > LevelTable.Shared[0]!.SnowPieces.Length);
        Assert.True(LevelTable.Shared[28]!.SnowPieces.Length > LevelTable.Shared[3]!.SnowPieces.Length);
    }

    /// <summary>
    /// The last stage the lane can reach is the one whose range holds all its snow (a drift is a centre piece
    /// and two sides: 2 pieces' worth); collected a drift at a time, no range is crossed, so every stage up to
    /// it fires and none after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SnowLevels))]
    public void The_driver_collects_every_piece_reaches_the_last_stage_and_wins_inside_the_limit(int level)
    {
        using var host = new GameHost(new GameHostOptions { DataFolder = _dir });
        host.Settings.SetInt("Tank1", level + 1);
        GlobalScripts.CurrLevelIndex = level;
        GameScenes.Register(host);
        host.Scenes.LoadScene(GameScenes.GamePlay);
        host.Step(1f / 60);

        var scene = host.Scenes.ActiveScene;
        var file = LevelTable.Shared[level]!;
        var bucket = scene.AllObjects().Select(o => o.GetComponent<Digger>()).Single(d => d is { ForLoadersOnly: true })!;
        var lane = scene.FindIncludingInactive($"SnowLane{level}")!.GetComponent<SnowLane>()!;
        Assert.Equal(file.SnowPieces.Length * 3, lane.Pieces.Length);
        Assert.Equal(file.SnowPieces.Length, lane.Pieces.Count(p => p.Name == "Center"));
        Assert.Equal(file.SnowPieces.Length * 2, lane.Pieces.Count(p => p.Name is "Left" or "Right"));
        var dig = scene.FindObjectOfType<RaiseLowerTerrain>()!.myTerrain!.Data;
        var heightsAtStart = dig.CopyHeights();
        bool dug = false;

        var driver = new Snowyard.Game.Autoplay(host);
        for (int frame = 0; frame < 60 * file.TimeLimit && !driver.Finished; frame++)
        {
            driver.BeforeFrame();
            host.Step(1f / 60);
            if (!dug && GlobalScripts.LoaderbucketinGround && frame % 10 == 0) dug = !Same(heightsAtStart, dig.CopyHeights());
        }
        Assert.True(driver.Finished, "no result dialog inside the time limit");
        Assert.True(scene.Find("successPanel")?.ActiveInHierarchy == true, "the level was not won");
        Assert.True(host.Clock.Time < file.TimeLimit);
        Assert.All(lane.Pieces, p => Assert.False(p.ActiveSelf));
        Assert.Equal(file.SnowPieces.Length * 2f, bucket.counter);

        int last = Enumerable.Range(0, Digger.StageCount).Last(s => Digger.InStage(s, bucket.counter));
        for (int s = 0; s < Digger.StageCount; s++) Assert.Equal(s > last, bucket.onetimecheck[s]);
        Assert.True(bucket.SnowMeshes[0].ActiveSelf && bucket.SnowMeshes[5].ActiveSelf, "the bucket shows no load");
        if (level == 28) Assert.Equal(Digger.StageCount - 1, last);

        // The loader's digging of the dig-site levels: the ground went down under its bucket, and is put back.
        if (file.Kind == LevelKind.LoaderSite) Assert.True(dug, "the loader's bucket never lowered the site");
        Assert.True(Same(heightsAtStart, dig.CopyHeights()), "the dig site is not put back");
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static bool Same(float[,] a, float[,] b) => a.Cast<float>().SequenceEqual(b.Cast<float>());
}
