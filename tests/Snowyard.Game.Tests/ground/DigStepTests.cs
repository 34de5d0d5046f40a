using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Ground;

public class DigStepTests : IDisposable
{
    private DigFixture? _f;

    public DigStepTests()
    {
        GroundCalls.ShowcaseCamera = null;
        GroundCalls.OnSuccessAfter = null;
        GroundCalls.EnemyKilled = null;
    }

    public void Dispose() => _f?.Dispose();

    private DigFixture Fixture(int level, int smooth = 0) => _f = new DigFixture(level, smooth);

    /// <summary>Every sample inside [x0, x1) × [y0, y1) equals <paramref name="inside"/>; every other one its start height.</summary>
    private static void AssertPatch(TerrainData d, int x0, int x1, int y0, int y1, float inside)
    {
        for (int y = 0; y < d.HeightmapResolution; y++)
            for (int x = 0; x < d.HeightmapResolution; x++)
            {
                bool inPatch = x >= x0 && x < x1 && y >= y0 && y < y1;
                float expected = inPatch ? inside : DigFixture.StartHeight(x, y);
                Assert.True(expected == d.GetHeight(x, y), $"sample ({x}, {y}): expected {expected}, got {d.GetHeight(x, y)}");
            }
    }

    /// <summary>A height after that many steps of −0.0005, each taken in float as the game takes it.</summary>
    private static float Lowered(float h, int steps)
    {
        for (int i = 0; i < steps; i++) h -= 0.0005f;
        return h;
    }

    [Fact]
    public void One_excavator_dig_with_no_smoothing_flattens_a_5_by_5_block_to_its_centre_less_0_0005()
    {
        var f = Fixture(level: 5);
        f.Rlt.raiselowerTerrainArea(DigFixture.WorldAtSample(12, 20) - DigFixture.Origin, 4, 4, f.Rlt.SmoothArea, RaiseLowerTerrain.DigStep);
        AssertPatch(f.Dig, 10, 15, 18, 23, DigFixture.StartHeight(12, 20) - 0.0005f);
    }

    /// <summary>The world point over sample (x, z) of a fixture terrain (1 m apart), <paramref name="below"/> m under its ground.</summary>
    private static Vector3 UnderSample(int x, int z, float below) =>
        DigFixture.Origin + new Vector3(x, DigFixture.StartHeight(x, z) * DigFixture.Size.Y - below, z);

    private static double Removed(TerrainData d)
    {
        double sum = 0;
        for (int y = 0; y < d.HeightmapResolution; y++)
            for (int x = 0; x < d.HeightmapResolution; x++)
                sum += (DigFixture.StartHeight(x, y) - d.GetHeight(x, y)) * (double)DigFixture.Size.Y;
        // The fixture's samples are 1 m apart: a metre of height on one sample is a cubic metre.
        return sum;
    }

    [Fact]
    public void The_excavator_cuts_what_lies_above_its_edge_along_its_path_while_in_the_ground_and_moving()
    {
        var f = Fixture(level: 5);
        f.PlaceBucket(UnderSample(16, 16, 0.2f));
        f.Bucket.ContactEnter(f.TerrainObject);
        f.Step(3); // not moving: no cut
        AssertPatch(f.Dig, 0, 0, 0, 0, 0);

        GlobalScripts.bucketMoved = true;
        f.Step(3);
        // The one sample within the edge's half-width, cut down to the edge; held still, nothing more goes.
        Assert.Equal(DigFixture.StartHeight(16, 16) - 0.02f, f.Dig.GetHeight(16, 16), 5);
        Assert.Equal(DigFixture.StartHeight(17, 16), f.Dig.GetHeight(17, 16));
        f.Step(30);
        Assert.Equal(DigFixture.StartHeight(16, 16) - 0.02f, f.Dig.GetHeight(16, 16), 5);

        // Dragged 3 m along x, 0.2 m under the ground all the way, it cuts a trench along the edge's path: each
        // sample down to where the edge passed lowest within its half-width (half a metre back up the slope).
        for (int i = 1; i <= 30; i++)
        {
            float x = 16 + i * 0.1f;
            float ground = (0.3f + 0.004f * x + 0.0003f * 16) * DigFixture.Size.Y;
            f.PlaceBucket(DigFixture.Origin + new Vector3(x, ground - 0.2f, 16));
            f.Step();
        }
        // (the path is walked in quarter-metre steps, so the lowest point in reach may lie a step short of that).
        for (int x = 17; x <= 19; x++) Assert.InRange(DigFixture.StartHeight(x, 16) - f.Dig.GetHeight(x, 16), 0.0199f, 0.0221f);
        Assert.Equal(DigFixture.StartHeight(16, 15), f.Dig.GetHeight(16, 15));
        Assert.Equal(DigFixture.StartHeight(20, 16), f.Dig.GetHeight(20, 16));
        // And all of it is in the bucket.
        Assert.Equal(Removed(f.Dig), f.Rlt.Ledger.ExcavatorBucket(LooseMaterial.Earth), 4);
        Assert.Equal(Removed(f.Dig), f.Rlt.Ledger.Dug(LooseMaterial.Earth), 4);

        f.Bucket.ContactLeave(f.TerrainObject);
        var after = DigFixture.Heights(f.Dig);
        f.PlaceBucket(UnderSample(8, 8, 1f));
        f.Step(3);
        Assert.Equal(after, DigFixture.Heights(f.Dig));
    }

    /// <summary>A 1.2 s stroke down into the ground and along it, sampled at a frame rate, on a fixture of its own: the m³ cut.</summary>
    private static double Stroke(int fps)
    {
        using var f = new DigFixture(level: 5);
        var from = DigFixture.Origin + new Vector3(10, 3.3f, 10);
        var to = DigFixture.Origin + new Vector3(13, 2.9f, 11.5f);
        int frames = (int)(1.2f * fps);
        f.PlaceBucket(from);
        f.Bucket.ContactEnter(f.TerrainObject);
        GlobalScripts.bucketMoved = true;
        for (int i = 0; i <= frames; i++)
        {
            float t = i / (float)frames;
            // An easing stroke, so the frames are not evenly spaced along the path.
            f.PlaceBucket(Vector3.Lerp(from, to, t * t * (3 - 2 * t)));
            f.Host.Step(1f / fps);
        }
        double cut = f.Rlt.Ledger.ExcavatorBucket(LooseMaterial.Earth);
        Assert.Equal(Removed(f.Dig), cut, 4);
        return cut;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_same_stroke_cuts_the_same_earth_at_any_frame_rate(int fps)
    {
        double expected = Stroke(1000);
        double cut = Stroke(fps);
        Assert.True(expected > 0.3, $"the reference stroke cut only {expected} m³");
        Assert.True(Math.Abs(cut - expected) <= 0.01 * expected, $"{fps} fps cut {cut:F4} m³, the reference {expected:F4}");
    }

    [Fact]
    public void A_bucket_takes_no_more_than_it_holds_and_leaves_the_rest_in_the_ground()
    {
        var f = Fixture(level: 5);
        GlobalScripts.bucketMoved = true;
        f.PlaceBucket(UnderSample(10, 10, 2f));
        f.Bucket.ContactEnter(f.TerrainObject);
        for (int i = 0; i < 120; i++)
        {
            f.PlaceBucket(UnderSample(10, 10, 2f) + new Vector3(i * 0.1f, 0, 0));
            f.Step();
        }
        Assert.Equal(RaiseLowerTerrain.ExcavatorCapacity, f.Rlt.Ledger.ExcavatorBucket(LooseMaterial.Earth), 6);
        Assert.Equal(RaiseLowerTerrain.ExcavatorCapacity, Removed(f.Dig), 4);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-3)]
    [InlineData(-5)]
    [InlineData(-40)]
    public void A_negative_smooth_area_leaves_the_terrain_as_it_was(int smooth)
    {
        var f = Fixture(level: 5, smooth);
        var before = DigFixture.Heights(f.Dig);
        f.Rlt.raiselowerTerrainArea(DigFixture.WorldAtSample(16, 16) - DigFixture.Origin, 4, 4, smooth, RaiseLowerTerrain.DigStep);
        Assert.Equal(before, DigFixture.Heights(f.Dig));
    }

    // smooth 2 on a 4-long dig: 7 × 7 block; pass 1 the whole block at t/3, passes 2 and 3 the inner 5 × 5 (2t/3, then t).
    // smooth 3: 8 × 8; pass 1 all at t/4, passes 2 and 3 the inner 6 × 6 (ending at 3t/4), pass 4 the inner 4 × 4 at t.
    [Theory]
    [InlineData(1, new[] { 0.5f, 1f })]
    [InlineData(2, new[] { 1 / 3f, 1f, 1f })]
    [InlineData(3, new[] { 0.25f, 0.75f, 1f, 1f })]
    [InlineData(4, new[] { 0.2f, 0.6f, 1f, 1f, 1f })]
    public void Smoothing_builds_rings_that_shrink_every_second_pass_and_end_at_the_target(int smooth, float[] ringFactors)
    {
        var f = Fixture(level: 5, smooth);
        int n = 4 + smooth + 1, half = n / 2;
        int cx = 16, cz = 15, x0 = cx - half, z0 = cz - half;
        float t = DigFixture.StartHeight(cx, cz) - 0.0005f;

        f.Rlt.raiselowerTerrainArea(DigFixture.WorldAtSample(cx, cz) - DigFixture.Origin, 4, 4, smooth, -0.0005f);

        for (int a = -1; a <= n; a++)
            for (int b = -1; b <= n; b++)
            {
                float got = f.Dig.GetHeight(x0 + b, z0 + a);
                if (a < 0 || b < 0 || a >= n || b >= n)
                {
                    Assert.Equal(DigFixture.StartHeight(x0 + b, z0 + a), got);
                    continue;
                }
                int ring = Math.Min(Math.Min(a, b), Math.Min(n - 1 - a, n - 1 - b));
                float factor = ringFactors[Math.Min(ring, ringFactors.Length - 1)];
                // The target is scaled by k / (smooth + 1) in float, so the inner value may be off by an ulp.
                Assert.Equal(t * factor, got, 1e-6f);
            }
    }

    [Fact]
    public void Heights_are_kept_within_zero_and_one()
    {
        var f = Fixture(level: 5);
        var d = f.Dig;
        d.SetHeight(16, 16, 0.0002f);
        f.Rlt.raiselowerTerrainArea(DigFixture.WorldAtSample(16, 16) - DigFixture.Origin, 4, 4, 0, -0.0005f);
        Assert.Equal(0f, d.GetHeight(16, 16));
        Assert.Equal(0f, d.GetHeight(14, 18));

        d.SetHeight(8, 8, 0.9999f);
        f.Rlt.raiselowerTerrainArea(DigFixture.WorldAtSample(8, 8) - DigFixture.Origin, 4, 4, 0, 0.01f);
        Assert.Equal(1f, d.GetHeight(8, 8));
    }

    // local x, local z: the dig point relative to the terrain origin (32 × 32 m, 33 samples: the sample is trunc(p / 32 × 33)).
    // Then the patch as it lands on the map ([x0, x1) × [z0, z1)) and the sample its centre comes from.
    [Theory]
    [InlineData("left edge", 0.2f, 16.5f, 0, 5, 15, 20, 2, 17)]
    [InlineData("left of the map", -1f, 16.5f, 0, 5, 15, 20, 2, 17)]
    [InlineData("right edge", 32f, 16.5f, 31, 33, 15, 20, 32, 17)]
    [InlineData("last column", 31.5f, 16.5f, 30, 33, 15, 20, 32, 17)]
    [InlineData("near edge", 16.5f, -1f, 15, 20, 0, 5, 17, 2)]
    [InlineData("far edge", 16.5f, 31.9f, 15, 20, 30, 33, 17, 32)]
    [InlineData("near left corner", -5f, -5f, 0, 5, 0, 5, 2, 2)]
    [InlineData("near right corner", 33f, 0f, 32, 33, 0, 5, 32, 2)]
    [InlineData("far left corner", 0f, 32f, 0, 5, 31, 33, 2, 32)]
    [InlineData("far right corner", 32f, 32f, 31, 33, 31, 33, 32, 32)]
    public void A_patch_at_an_edge_lands_only_on_the_map(string where, float px, float pz, int x0, int x1, int z0, int z1, int cx, int cz)
    {
        _ = where;
        var f = Fixture(level: 5);
        f.Rlt.raiselowerTerrainArea(new Vector3(px, 0, pz), 4, 4, 0, RaiseLowerTerrain.DigStep);
        AssertPatch(f.Dig, x0, x1, z0, z1, DigFixture.StartHeight(cx, cz) - 0.0005f);
    }

    [Theory]
    [InlineData(50f, 16f)]
    [InlineData(16f, 50f)]
    [InlineData(1000f, -1000f)]
    public void A_patch_wholly_past_the_far_edge_changes_nothing(float px, float pz)
    {
        var f = Fixture(level: 5);
        int versionBefore = f.Dig.HeightVersion;
        f.PlaceBucket(DigFixture.Origin + new Vector3(px, 0, pz));
        f.Bucket.ContactEnter(f.TerrainObject);
        GlobalScripts.bucketMoved = true;
        f.Step(2);
        AssertPatch(f.Dig, 0, 0, 0, 0, 0);
        Assert.Equal(versionBefore, f.Dig.HeightVersion);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(28, true)]
    [InlineData(13, false)]
    public void The_loader_cuts_with_its_edge_while_its_bucket_stays_in_the_ground_on_its_levels(int level, bool digs)
    {
        var f = Fixture(level);
        f.LoaderContact.Transform.Position = UnderSample(10, 20, 0.3f);
        f.LoaderBucket.ContactEnter(f.TerrainObject);
        Assert.True(GlobalScripts.LoaderbucketinGround);
        // Driven 2 m forward through the ground.
        for (int i = 0; i <= 20; i++)
        {
            f.LoaderContact.Transform.Position = UnderSample(10, 20, 0.3f) + new Vector3(0, 0, i * 0.1f);
            f.Step();
        }

        if (digs)
        {
            // The loader's edge is 2.5 m wide: samples a metre either side go too.
            Assert.True(f.Dig.GetHeight(9, 21) < DigFixture.StartHeight(9, 21));
            Assert.True(f.Dig.GetHeight(11, 21) < DigFixture.StartHeight(11, 21));
            Assert.Equal(DigFixture.StartHeight(13, 21), f.Dig.GetHeight(13, 21));
            Assert.Equal(Removed(f.Dig), f.Rlt.Ledger.LoaderBucket(LooseMaterial.Earth), 4);
            Assert.Equal(0, f.Rlt.Ledger.ExcavatorBucket(LooseMaterial.Earth));
        }
        else
        {
            AssertPatch(f.Dig, 0, 0, 0, 0, 0);
        }

        f.LoaderBucket.ContactLeave(f.TerrainObject);
        var after = DigFixture.Heights(f.Dig);
        f.LoaderContact.Transform.Position = UnderSample(20, 20, 0.5f);
        f.Step(2);
        Assert.Equal(after, DigFixture.Heights(f.Dig));
    }
}
