using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Ground;

/// <summary>
/// The contact digger on a digging tool and the height stamp: one dig per entry into the terrain, the block just
/// ahead of the contact, the bucket flags, the stamp's one fixed height, and both undone by the level's terrain reset.
/// </summary>
public class TerrainStampTests : IDisposable
{
    private DigFixture? _f;
    private RaiseLowerTerrain1 _tool = null!;
    private terrainEdit _stamp = null!;
    private Terrain _yard = null!;


    public void Dispose() => _f?.Dispose();

    /// <summary>
    /// The dig fixture on a level with no dig of its own, plus a yard terrain beside the dig terrain (the last
    /// enabled, so the engine's active one) with a digging tool and a stamp on it, both handing their changes to the
    /// manager's <see cref="TerrainStamps"/>.
    /// </summary>
    private DigFixture Fixture(int toolX = 10, int toolY = 12, int smooth = 0, bool? development = null) => _f = new DigFixture(5, arrange: f =>
    {
        if (development is bool d) Log.IsDevelopmentBuild = d; // per host, before the tool wakes
        var undo = f.Manager.AddComponent<TerrainStamps>();
        _yard = DigFixture.MakeTerrain("Yard");
        var tool = new GameObject("Tool");
        tool.Transform.Position = DigFixture.WorldAtSample(toolX, toolY);
        _tool = tool.AddComponent<RaiseLowerTerrain1>(r => { r.myTerrain = _yard; r.SmoothArea = smooth; r.Undo = undo; });
        var stamp = new GameObject("Stamp");
        stamp.Transform.Position = DigFixture.WorldAtSample(20, 7);
        _stamp = stamp.AddComponent<terrainEdit>(t => t.Undo = undo);
    });

    private static void AssertOnly(TerrainData d, Func<int, int, float?> changed)
    {
        for (int y = 0; y < d.HeightmapResolution; y++)
            for (int x = 0; x < d.HeightmapResolution; x++)
            {
                float expected = changed(x, y) ?? DigFixture.StartHeight(x, y);
                Assert.True(expected == d.GetHeight(x, y), $"sample ({x}, {y}): expected {expected}, got {d.GetHeight(x, y)}");
            }
    }

    private static bool In3x3(int x, int y, int cx, int cy) => Math.Abs(x - cx) <= 1 && Math.Abs(y - cy) <= 1;

    [Fact]
    public void One_contact_digs_once_a_3_by_3_block_2_samples_ahead_and_re_entry_digs_again()
    {
        var f = Fixture();
        float centre = DigFixture.StartHeight(12, 14); // the contact sample (10, 12) moved by 2 in +x and +z

        _tool.ContactEnter(f.TerrainObject);
        f.Step(10); // staying in the ground digs no further
        AssertOnly(_yard.Data, (x, y) => In3x3(x, y, 12, 14) ? centre - 0.0005f : null);
        Assert.Equal(DigFixture.WorldAtSample(10, 12) - DigFixture.Origin, _tool.pos);
        Assert.Equal(1, f.Host.Log.Count("SceneTerrain hit to tarrain"));

        _tool.ContactEnter(f.TerrainObject);
        AssertOnly(_yard.Data, (x, y) => In3x3(x, y, 12, 14) ? centre - 0.0005f - 0.0005f : null);
    }

    [Fact]
    public void Only_the_terrain_digs_and_a_contact_off_the_map_digs_nothing()
    {
        var f = Fixture(toolX: -3, toolY: 12);
        _tool.ContactEnter(f.Truck); // untagged
        _tool.ContactEnter(f.TruckBed); // "Truck"
        _tool.ContactEnter(f.TerrainObject); // off the map to the west: the clamp would move the block onto the edge
        AssertOnly(_yard.Data, (_, _) => null);
        Assert.Equal(1, f.Host.Log.Count("SceneTerrain hit to tarrain"));
    }

    [Theory]
    [InlineData(true, true, true, true, true)]
    [InlineData(true, true, true, false, false)] // not at the fill angle: digs only
    [InlineData(true, true, false, true, false)] // already full
    [InlineData(true, false, true, true, false)] // not moving
    [InlineData(false, true, true, true, false)] // bucket not in the ground
    public void A_contact_fills_the_empty_bucket_only_in_the_ground_moving_at_the_fill_angle(bool inGround, bool moved, bool empty, bool fillAngle, bool fills)
    {
        var f = Fixture();
        GlobalScripts.bucketinGround = inGround;
        GlobalScripts.bucketMoved = moved;
        GlobalScripts.bucketEmpty = empty;
        GlobalScripts.bucketfilled = !empty;
        GlobalScripts.RequiredAngleFill = fillAngle;

        _tool.ContactEnter(f.TerrainObject);

        Assert.Equal(fills || !empty, GlobalScripts.bucketfilled);
        Assert.Equal(!GlobalScripts.bucketfilled, GlobalScripts.bucketEmpty);
        Assert.Equal(inGround && moved ? 1 : 0, f.Host.Log.Count("Digging"));
        Assert.Equal(fills ? 1 : 0, f.Host.Log.Count("Bucket is now filled with mud"));
        if (fills) Assert.False(GlobalScripts.bucketMoved);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_filled_bucket_at_the_emptying_angle_empties_over_the_truck_only(bool overTruck, bool empties)
    {
        var f = Fixture();
        GlobalScripts.bucketfilled = true;
        GlobalScripts.bucketEmpty = false;
        GlobalScripts.bucketinGround = true; // so the level's own digging logic leaves it filled elsewhere
        GlobalScripts.bucketMoved = false;
        GlobalScripts.RequiredAngleEmpty = true;
        GlobalScripts.bucketinTruck = overTruck;

        f.Step();

        Assert.Equal(!empties, GlobalScripts.bucketfilled);
        Assert.Equal(empties, GlobalScripts.bucketEmpty);
        Assert.False(GlobalScripts.bucketinTruck);
        Assert.Equal(empties ? 1 : 0, f.Host.Log.Count("Seccess Mud is in truck"));

        // Held there, filled, it stays filled frame after frame.
        f.Step(5);
        Assert.Equal(!empties, GlobalScripts.bucketfilled);
    }

    [Theory]
    [InlineData(0.5f)]   // higher than the stamp
    [InlineData(0.004f)] // lower than the stamp
    public void The_stamp_sets_the_sample_under_it_to_0_018_whatever_touches_it(float before)
    {
        var f = Fixture();
        _yard.Data.SetHeight(20, 7, before);
        Assert.Same(_yard, _stamp.terr);

        _stamp.ContactEnter(f.Truck); // untagged: no tag test
        Assert.Equal(0.018f, _yard.Data.GetHeight(20, 7));
        AssertOnly(_yard.Data, (x, y) => (x, y) == (20, 7) ? 0.018f : null);
        Assert.Equal((20, 7), (_stamp.posXInTerrain, _stamp.posYInTerrain));
        Assert.Equal(1, f.Host.Log.Count("Truck hit to tarrain"));

        _stamp.desiredHeight = 0.9f; // a scene value has no effect
        _stamp.ContactEnter(f.TruckBed);
        Assert.Equal(0.018f, _yard.Data.GetHeight(20, 7));
    }

    [Fact]
    public void The_level_reset_puts_back_every_sample_the_tool_and_the_stamp_changed()
    {
        var f = Fixture();
        var start = DigFixture.Heights(_yard.Data);
        _tool.ContactEnter(f.TerrainObject);
        _tool.ContactEnter(f.TerrainObject);
        _stamp.ContactEnter(f.Truck);
        _stamp.Transform.Position = DigFixture.WorldAtSample(12, 14); // over the dug block
        _stamp.ContactEnter(f.Truck);
        Assert.NotEqual(start, DigFixture.Heights(_yard.Data));

        f.Rlt.ResetTerrain();
        Assert.Equal(start, DigFixture.Heights(_yard.Data));
        Assert.Equal(0, f.Manager.GetComponent<TerrainStamps>()!.Count);

        // A later dig is undone by the next reset, from the heights of then.
        _tool.ContactEnter(f.TerrainObject);
        f.Rlt.ResetTerrain();
        Assert.Equal(start, DigFixture.Heights(_yard.Data));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_development_build_backs_the_tool_s_terrain_up_and_restores_it_at_quit(bool development)
    {
        var f = Fixture(development: development);
        Assert.Equal(development, _tool.heightMapBackup is not null);
        Assert.Equal(development, _tool.alphaMapBackup is not null);
        Assert.Equal((DigFixture.Res, DigFixture.Res), (_tool.xResolution, _tool.zResolution));

        _tool.Undo = null; // the level reset's journal aside: what the quit itself puts back
        var start = DigFixture.Heights(_yard.Data);
        _tool.ContactEnter(f.TerrainObject);
        f.Host.Quit();
        Assert.Equal(development, start.Cast<float>().SequenceEqual(DigFixture.Heights(_yard.Data).Cast<float>()));
    }
}
