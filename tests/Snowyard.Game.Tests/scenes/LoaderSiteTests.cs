using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>
/// The snow a player sees and what marks the work: the readout counts drifts, not the pieces a drift is made
/// of, each drift still to take is ringed on the ground, and a loader site level paints its frozen ground.
/// </summary>
public sealed class LoaderSiteTests : IDisposable
{
    private GamePlayRun? _run;

    public void Dispose()
    {
        _run?.Dispose();
    }

    public static TheoryData<int> SnowLevels()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < LevelTable.LevelCount; i++)
            if (LevelTable.Shared[i]?.SnowPieces.Length > 0) d.Add(i);
        return d;
    }

    private static IEnumerable<GameObject> Drifts(GameObject lane) =>
        lane.Transform.Children.Select(c => c.GameObject).Where(g => g.Name.StartsWith("Drift", StringComparison.Ordinal));

    private static bool Lying(GameObject drift) =>
        drift.Transform.Children.Any(c => c.GameObject.Name is "Center" or "Left" or "Right" && c.GameObject.ActiveSelf);

    private static string Readout(GamePlayRun run) => run.Component<Text>("SnowLeftText").Content;

    [Theory]
    [MemberData(nameof(SnowLevels))]
    public void The_readout_counts_the_drifts_the_level_lays_and_each_is_ringed(int level)
    {
        var run = _run = new GamePlayRun(level);
        run.Play();
        run.Run(3.5f); // the intro ends and the lane shows
        var lane = run.Object($"SnowLane{level}");
        Assert.True(lane.ActiveInHierarchy);
        int drifts = LevelTable.Shared[level]!.SnowPieces.Length;
        Assert.Equal(drifts, Drifts(lane).Count());
        Assert.Equal(SnowLane.TextFor(drifts), Readout(run));
        Assert.True(run.Object("SnowReadout").ActiveInHierarchy);
        Assert.All(Drifts(lane), d => Assert.True(d.Transform.Find("DriftMarker")!.GameObject.ActiveInHierarchy, $"{d.Name} has no ring"));
    }

    [Fact]
    public void A_drift_driven_through_leaves_the_count_and_loses_its_ring_while_the_others_keep_theirs()
    {
        // The loader set down before the lane's first drift, heading along the lane: held W drives the bucket
        // through its first drifts.
        var run = _run = new GamePlayRun(3);
        run.Play();
        run.Run(3.5f);
        var lane = run.Object("SnowLane3");
        var component = lane.GetComponent<SnowLane>()!;
        int all = Drifts(lane).Count();
        var first = Drifts(lane).First().Transform.Position;
        var along = Drifts(lane).Skip(1).First().Transform.Position - first;
        along.Y = 0;
        along = System.Numerics.Vector3.Normalize(along);
        GamePlayRun.Place(run.Object("Wheel Loader"), first - along * 7f, along);
        run.Step(10);
        run.Host.Input.SetKey(KeyCode.W, true);
        for (int i = 0; i < 60 * 20 && Drifts(lane).Count(Lying) > all - 2; i++) run.Step();
        run.Host.Input.SetKey(KeyCode.W, false);
        run.Step(2);

        int lying = Drifts(lane).Count(Lying);
        Assert.True(lying <= all - 2, $"the loader took {all - lying} drifts in 20 s of W");
        Assert.Equal(lying, component.DriftsLeft);
        Assert.Equal(SnowLane.TextFor(lying), Readout(run));
        // A drift counts while any of its pieces still lies, and its ring shows just as long.
        foreach (var d in Drifts(lane))
            Assert.Equal(Lying(d), d.Transform.Find("DriftMarker")!.GameObject.ActiveSelf);
        Assert.True(component.Left > lying, "a drift is three pieces, so more pieces than drifts lie");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(28)]
    [InlineData(0)]
    [InlineData(13)]
    public void A_loader_site_level_paints_a_ring_round_its_frozen_ground_and_no_other_level_does(int level)
    {
        var run = _run = new GamePlayRun(level);
        var file = LevelTable.Shared[level]!;
        var marking = run.Scene.FindIncludingInactive("FrozenSiteMarking");
        if (!file.LoaderDigs)
        {
            Assert.Null(marking);
            return;
        }
        Assert.NotNull(marking);
        Assert.True(marking.ActiveInHierarchy);
        var centre = SiteTerrains.DigZoneCentres[file.TerrainSite!.Value];
        var dashes = marking.Transform.Find("Outline")!.Children;
        Assert.True(dashes.Count >= 20);
        foreach (var dash in dashes)
        {
            var at = dash.Position;
            float r = new Vector2(at.X - centre.X, at.Z - centre.Z).Length();
            // Round the zone the bucket scrapes, just outside it, lying on the ground it marks.
            Assert.InRange(r, SiteTerrains.DigZoneRadius, SiteTerrains.DigZoneRadius + 1f);
            Assert.InRange(at.Y - LevelData.SurfaceAt(SiteTerrainsOf(run), at), 0f, 0.15f);
        }
    }

    private static SiteTerrainSet SiteTerrainsOf(GamePlayRun run)
    {
        var ground = run.Scene.FindObjectOfType<SiteGround>(includeInactive: true)!;
        return new SiteTerrainSet(ground.GetComponent<Terrain>()!, ground.Sites, null!);
    }
}
