using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>The loader's toothed bucket in the real gameplay scene: where it is carried, and the level's end undoing what it dug.</summary>
public sealed class TerrainToolsTests : IDisposable
{
    private GamePlayRun? _run;


    public void Dispose()
    {
        _run?.Dispose();
    }

    [Theory]
    [InlineData(28, true)] // its file switches on the toothed bucket
    [InlineData(27, false)]
    [InlineData(13, false)]
    public void The_loader_carries_the_toothed_bucket_only_where_the_level_switches_it_on(int level, bool carried)
    {
        var run = _run = new GamePlayRun(level);
        var edge = run.Scene.FindIncludingInactive(TerrainTools.EdgeName);
        Assert.Equal(carried, edge is not null);
        Assert.NotNull(run.Object(GamePlayScene.ManagerName).GetComponent<TerrainStamps>());
        if (!carried) return;
        var tool = edge!.GetComponent<RaiseLowerTerrain1>()!;
        Assert.Same(run.Component<RaiseLowerTerrain>(GamePlayScene.ManagerName).myTerrain, tool.myTerrain);
        // The stamp is on the bucket standing in the yard, not on the loader, whose drifts would set it off.
        Assert.Null(edge.GetComponent<terrainEdit>());
        Assert.NotNull(run.Object(TerrainTools.StampName).GetComponent<terrainEdit>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_the_bucket_digs_and_stamps_in_the_site_and_the_yard_is_undone_at_the_level_end(bool fail)
    {
        var run = _run = new GamePlayRun(28);
        var edge = run.Object(TerrainTools.EdgeName);
        var tool = edge.GetComponent<RaiseLowerTerrain1>()!;
        var stamp = run.Object(TerrainTools.StampName).GetComponent<terrainEdit>()!;
        var site = tool.myTerrain!;
        var yard = run.Component<Terrain>("Ground");
        var siteBefore = site.Data.CopyHeights();
        var yardBefore = yard.Data.CopyHeights();
        run.Play();
        run.Step(5);

        // In the middle of the dig site: dug, and stamped on the site.
        edge.Transform.Position = site.Origin + new Vector3(16, 2, 16);
        stamp.Transform.Position = edge.Transform.Position;
        tool.ContactEnter(site.GameObject);
        stamp.ContactEnter(site.GameObject);
        Assert.Same(site, stamp.terr);
        Assert.NotEqual(siteBefore, site.Data.CopyHeights());

        // Out on the yard: the site is not dug from there, the yard is stamped.
        edge.Transform.Position = new Vector3(-40, 0.2f, -64);
        stamp.Transform.Position = edge.Transform.Position;
        var siteDug = site.Data.CopyHeights();
        tool.ContactEnter(yard.GameObject);
        stamp.ContactEnter(yard.GameObject);
        Assert.Equal(siteDug, site.Data.CopyHeights());
        Assert.Same(yard, stamp.terr);
        Assert.Equal(0.018f, yard.Data.GetHeight(stamp.posXInTerrain, stamp.posYInTerrain));

        if (fail) GameDialogs.instance!.Dia_Failed(); else GameDialogs.instance!.Dia_Success();
        run.Step(2);
        Assert.Equal(siteBefore, site.Data.CopyHeights());
        Assert.Equal(yardBefore, yard.Data.CopyHeights());
    }
}
