using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Ground;

public class LoadTransferTests : IDisposable
{
    private DigFixture? _f;
    private int _successAfterCalls;
    private readonly List<GameObject> _showcaseCalls = new();

    public LoadTransferTests()
    {
        GroundCalls.ShowcaseCamera = go => _showcaseCalls.Add(go);
        GroundCalls.OnSuccessAfter = () => _successAfterCalls++;
        GroundCalls.EnemyKilled = null;
    }

    public void Dispose()
    {
        _f?.Dispose();
        GroundCalls.ShowcaseCamera = null;
        GroundCalls.OnSuccessAfter = null;
    }

    private DigFixture Fixture(int level, Action<DigFixture>? arrange = null) => _f = new DigFixture(level, arrange: arrange);

    private static void AssertPose(GameObject obj, GameObject marker)
    {
        Assert.Equal(marker.Transform.Position, obj.Transform.Position);
        Assert.Equal(marker.Transform.LocalScale, obj.Transform.LocalScale);
    }

    [Theory]
    [InlineData(13, new[] { 1, 4, 0 }, new[] { 1, 3, 4 })]
    [InlineData(5, new[] { 1, 4, 0 }, new[] { 1, 3, 4 })]
    [InlineData(17, new[] { 1, 2, 0 }, new[] { 1, 3, 4 })]
    public void Three_bucket_loads_walk_the_truck_through_its_stages_and_fill_it(int level, int[] stages, int[] poses)
    {
        var f = Fixture(level);
        var load = level == 17 ? f.MudOBJ1 : f.MudOBJ;
        var other = level == 17 ? f.MudOBJ : f.MudOBJ1;
        var bucketLoad = level == 17 ? f.BucketMud1 : f.BucketMud;
        Assert.Equal(0, f.Rlt.numberofbuckets);

        for (int i = 0; i < 3; i++)
        {
            f.FillBucket();
            Assert.True(GlobalScripts.bucketfilled);
            Assert.False(GlobalScripts.bucketEmpty);
            Assert.False(GlobalScripts.bucketMoved);
            Assert.True(bucketLoad.ActiveSelf);

            f.EmptyIntoTruck();
            Assert.False(GlobalScripts.bucketfilled);
            Assert.True(GlobalScripts.bucketEmpty);
            Assert.False(bucketLoad.ActiveSelf);
            Assert.Equal(stages[i], f.Rlt.numberofbuckets);
            Assert.True(load.ActiveSelf);
            Assert.False(other.ActiveSelf);
            AssertPose(load, f.MudPosition[poses[i]]);
            Assert.Equal(i == 2, GlobalScripts.TruckisFull);
            Assert.Equal(i != 2, GlobalScripts.TruckisEmpty);
        }

        Assert.Equal(3, f.Host.Log.Count("Bucket is now filled with mud"));
        Assert.Equal(3, f.Host.Log.Count("Seccess Mud is in truck"));
        Assert.False(f.TruckCol.ActiveSelf);
    }

    [Fact]
    public void The_notices_of_the_loading_levels_hide_4_s_after_their_stage()
    {
        var f = Fixture(17);
        f.FillBucket();
        f.EmptyIntoTruck();
        f.Run(3.8f);
        Assert.True(f.FilledText[1].ActiveSelf);
        f.Run(0.4f);
        Assert.False(f.FilledText[1].ActiveSelf);

        f.FillBucket();
        f.EmptyIntoTruck();
        f.Run(4.2f);
        Assert.False(f.FilledText[3].ActiveSelf);

        f.FillBucket();
        f.EmptyIntoTruck();
        Assert.True(f.FilledText[4].ActiveSelf);
        f.Run(3.8f);
        Assert.True(f.FilledText[4].ActiveSelf);
        f.Run(0.4f);
        Assert.False(f.FilledText[4].ActiveSelf);
        Assert.True(f.FilledText[0].ActiveSelf);
        Assert.True(f.FilledText[2].ActiveSelf);
    }

    [Theory]
    [InlineData(13)]
    [InlineData(17)]
    public void A_full_truck_on_a_loading_level_shows_off_the_truck_hides_the_dig_terrain_and_wins_4_s_later_once(int level)
    {
        var f = Fixture(level);
        for (int i = 0; i < 3; i++) { f.FillBucket(); f.EmptyIntoTruck(); }

        Assert.Equal(new[] { f.Manager }, _showcaseCalls);
        Assert.False(f.TerrainObject.ActiveSelf);
        f.Run(3.9f);
        Assert.Equal(0, f.Host.Log.Count("Mission Success"));
        Assert.Equal(0, _successAfterCalls);
        f.Run(0.2f);
        Assert.Equal(1, f.Host.Log.Count("Mission Success"));
        Assert.Equal(1, _successAfterCalls);
        f.Run(15f);
        Assert.Equal(1, f.Host.Log.Count("Mission Success"));
        Assert.Equal(1, _successAfterCalls);
    }

    [Fact]
    public void A_full_truck_elsewhere_wins_nothing_and_keeps_its_terrain()
    {
        var f = Fixture(5);
        for (int i = 0; i < 3; i++) { f.FillBucket(); f.EmptyIntoTruck(); }
        Assert.True(GlobalScripts.TruckisFull);
        f.Run(6f);
        Assert.Empty(_showcaseCalls);
        Assert.True(f.TerrainObject.ActiveSelf);
        Assert.Equal(0, f.Host.Log.Count("Mission Success"));
    }

    [Fact]
    public void A_bucket_emptied_over_a_full_truck_empties_with_effect_and_sound_but_leaves_the_truck_and_the_bucket_load()
    {
        var f = Fixture(13, _ =>
        {
            GlobalScripts.TruckisFull = true; // the previous level left the truck loaded
            GlobalScripts.TruckisEmpty = false;
        });
        f.FillBucket();
        var loadPosition = f.MudOBJ.Transform.Position;

        f.EmptyIntoTruck();

        Assert.False(GlobalScripts.bucketfilled);
        Assert.True(GlobalScripts.bucketEmpty);
        Assert.True(GlobalScripts.BucketAudioEmpting);
        Assert.True(f.Particals[0].ActiveSelf);
        Assert.False(f.Particals[1].ActiveSelf);
        Assert.Equal(1, f.Host.Log.Count("Partical On"));
        Assert.Equal(0, f.Rlt.numberofbuckets);
        Assert.False(f.MudOBJ.ActiveSelf);
        Assert.Equal(loadPosition, f.MudOBJ.Transform.Position);
        Assert.True(f.BucketMud.ActiveSelf);

        f.Run(1.9f);
        Assert.True(f.Particals[0].ActiveSelf);
        f.Run(0.2f);
        Assert.False(f.Particals[0].ActiveSelf);
        Assert.False(GlobalScripts.BucketAudioEmpting);
        Assert.Equal(1, f.Host.Log.Count("Partical off"));
    }

    [Theory]
    [InlineData("touching the terrain", true, false, true)]
    [InlineData("over the truck without moving", false, true, false)]
    [InlineData("in the air", false, false, false)]
    [InlineData("in the air, moving", false, false, true)]
    public void A_filled_bucket_tipped_stays_filled_unless_tipped_in_the_air(string where, bool inGround, bool inTruck, bool moved)
    {
        _ = where;
        var f = Fixture(17);
        f.FillBucket();
        f.BucketMud.SetActive(true); // both loads shown, to see that a dump hides both
        if (inGround) f.Bucket.ContactEnter(f.TerrainObject);
        if (inTruck) f.Bucket.ContactEnter(f.TruckBed);
        GlobalScripts.bucketMoved = moved;
        GlobalScripts.RequiredAngleEmpty = true;
        f.Step(3);

        bool dumped = !inGround && !inTruck;
        Assert.Equal(!dumped, GlobalScripts.bucketfilled);
        Assert.Equal(dumped, GlobalScripts.bucketEmpty);
        Assert.Equal(!dumped, f.BucketMud1.ActiveSelf);
        Assert.Equal(!dumped, f.BucketMud.ActiveSelf);
        Assert.Equal(dumped ? 1 : 0, f.Host.Log.Count("Mud did not go in truck"));
        Assert.Equal(dumped, GlobalScripts.BucketAudioEmpting);
        Assert.Equal(dumped, f.Particals[1].ActiveSelf);
        Assert.Equal(0, f.Host.Log.Count("Seccess Mud is in truck"));
        Assert.Equal(0, f.Rlt.numberofbuckets);
    }

    [Fact]
    public void Filling_starts_the_fill_sound_for_2_s_once_the_bucket_holds_half_a_load()
    {
        var f = Fixture(5);
        // A scrape of a few centimetres at the fill angle is not a load.
        var ground = DigFixture.Origin + new Vector3(20, DigFixture.StartHeight(20, 8) * DigFixture.Size.Y, 8);
        f.PlaceBucket(ground - new Vector3(0, 0.05f, 0));
        f.FillBucket();
        Assert.False(GlobalScripts.bucketfilled);
        Assert.True(GlobalScripts.bucketEmpty);
        Assert.False(f.BucketMud.ActiveSelf);
        Assert.False(GlobalScripts.BucketAudioFilling);
        Assert.Equal(0.05, f.Rlt.Ledger.ExcavatorBucket(LooseMaterial.Earth), 3);

        // Deep enough: it fills, with what it cut.
        f.PlaceBucket(ground - new Vector3(0, 0.8f, 0));
        f.FillBucket();
        Assert.True(GlobalScripts.bucketfilled);
        Assert.True(GlobalScripts.BucketAudioFilling);
        Assert.True(f.BucketMud.ActiveSelf);
        Assert.False(f.BucketMud1.ActiveSelf);
        Assert.Equal(0.8, f.Rlt.Ledger.ExcavatorBucket(LooseMaterial.Earth), 3);
        Assert.Equal(DigFixture.StartHeight(20, 8) - 0.08f, f.Dig.GetHeight(20, 8), 4);
        Assert.Equal(DigFixture.StartHeight(18, 10), f.Dig.GetHeight(18, 10));
        f.Run(1.9f);
        Assert.True(GlobalScripts.BucketAudioFilling);
        f.Run(0.2f);
        Assert.False(GlobalScripts.BucketAudioFilling);
    }

    [Theory]
    [InlineData(14)]
    [InlineData(18)]
    public void A_tipping_level_starts_with_a_full_truck(int level)
    {
        var f = Fixture(level, _ => GlobalScripts.TruckEmptyAngle = true); // left tipped by the previous level
        var load = level == 18 ? f.MudOBJ1 : f.MudOBJ;
        var other = level == 18 ? f.MudOBJ : f.MudOBJ1;
        Assert.True(GlobalScripts.TruckisFull);
        Assert.False(GlobalScripts.TruckisEmpty);
        Assert.False(GlobalScripts.TruckEmptyAngle);
        Assert.True(load.ActiveSelf);
        Assert.False(other.ActiveSelf);
        AssertPose(load, f.MudPosition[4]);
        Assert.False(f.TruckCol.ActiveSelf);
    }

    [Theory]
    [InlineData(14, false)]
    [InlineData(14, true)]
    [InlineData(18, false)]
    [InlineData(18, true)]
    public void Tipping_the_full_truck_unloads_it_step_by_step_and_wins_only_after_the_checkpoint(int level, bool checkpointReached)
    {
        var f = Fixture(level);
        bool setB = level == 18;
        var load = setB ? f.MudOBJ1 : f.MudOBJ;
        var heap = setB ? f.OutsideMudOBj1 : f.OutsideMudOBj;
        var effect = setB ? f.TruckEmptyParticals1 : f.TruckEmptyParticals;
        var otherEffect = setB ? f.TruckEmptyParticals : f.TruckEmptyParticals1;
        GlobalScripts.SuccessCondition = checkpointReached;

        GlobalScripts.TruckEmptyAngle = true;
        f.Step();
        Assert.True(GlobalScripts.TruckisEmpty);
        Assert.False(GlobalScripts.TruckisFull);
        Assert.True(GlobalScripts.TruckAudioEmpting);
        Assert.True(effect.ActiveSelf);
        Assert.False(otherEffect.ActiveSelf);
        AssertPose(load, f.MudPosition[3]);
        AssertPose(heap, f.OutsideMudPosition[0]);
        Assert.True(heap.ActiveSelf);

        f.Run(1.1f);
        AssertPose(load, f.MudPosition[2]);
        AssertPose(heap, f.OutsideMudPosition[1]);
        f.Run(1f);
        AssertPose(load, f.MudPosition[1]);
        AssertPose(heap, f.OutsideMudPosition[2]);
        f.Run(0.92f); // the last pose holds for 0.05 s only
        AssertPose(load, f.MudPosition[0]);
        Assert.True(load.ActiveSelf);
        f.Run(0.1f);
        Assert.False(load.ActiveSelf);
        AssertPose(heap, f.OutsideMudPosition[3]);
        Assert.False(f.TruckEmptyParticals.ActiveSelf);
        Assert.False(f.TruckEmptyParticals1.ActiveSelf);
        Assert.False(GlobalScripts.TruckAudioEmpting);
        Assert.Null(heap.Transform.Parent);
        Assert.Equal(new[] { f.Manager }, _showcaseCalls);

        // The heap stays put when the truck drives off.
        var heapAt = heap.Transform.Position;
        f.Truck.Transform.Position += new Vector3(20, 0, 0);
        Assert.Equal(heapAt, heap.Transform.Position);

        f.Run(6.9f);
        Assert.Equal(0, f.Host.Log.Count("Mission Success"));
        f.Run(0.4f);
        Assert.Equal(checkpointReached ? 1 : 0, f.Host.Log.Count("Mission Success"));
        Assert.Equal(checkpointReached ? 1 : 0, _successAfterCalls);
        Assert.False(GlobalScripts.SuccessCondition);
        Assert.False(GlobalScripts.TruckEmptyAngle && checkpointReached);

        // One tipping, one unloading: the truck is empty for the rest of the level.
        GlobalScripts.TruckEmptyAngle = true;
        f.Run(12f);
        Assert.True(GlobalScripts.TruckisEmpty);
        Assert.False(load.ActiveSelf);
        Assert.Single(_showcaseCalls);
        Assert.Equal(checkpointReached ? 1 : 0, f.Host.Log.Count("Mission Success"));
        Assert.Equal(0, f.Host.RunningRoutines);
    }

    [Fact]
    public void A_tipped_bed_with_no_load_does_nothing()
    {
        var f = Fixture(5);
        GlobalScripts.TruckEmptyAngle = true;
        f.Run(1f);
        Assert.False(GlobalScripts.TruckAudioEmpting);
        Assert.False(f.TruckEmptyParticals.ActiveSelf);
        Assert.Equal(0, f.Host.RunningRoutines);
    }
}
