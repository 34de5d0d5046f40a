using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Ground;

/// <summary>
/// The loader's growing load: a wheel loader built as the gameplay scene builds it, its bucket's sensor with
/// the five loads, the two heaps and the 23 poses, and snow pieces handed to the sensor as contacts.
/// </summary>
public sealed class SnowLoadTests : IDisposable
{
    private GameHost _host = null!;
    private Digger _digger = null!;
    private MachineModels.LoaderParts _loader = null!;


    private void Make(bool forLoaders = true, Action<Digger>? arrange = null)
    {
        _host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        _host.Scenes.AddToBuild(new SceneDefinition("GamePlay", _ =>
        {
            _loader = MachineModels.WheelLoader();
            var sensor = MachineRigging.Trigger(_loader.Bucket, "BucketSensor", new Vector3(0, -0.45f, 0.6f), new Vector3(2.5f, 0.8f, 0.9f), "Bucket");
            _digger = sensor.GameObject.AddComponent<Digger>();
            SnowScene.BuildLoad(_loader, _digger);
            _digger.ForLoadersOnly = forLoaders;
            arrange?.Invoke(_digger);
        }));
        _host.Scenes.LoadScene(0);
    }

    public void Dispose()
    {
        _host?.Dispose();
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _host.Step(1f / 60);
    }

    private static GameObject Piece(string name) => new(name);

    private GameObject Mesh(int k) => _digger.SnowMeshes[k];

    private void AssertAtPose(GameObject mesh, int stage)
    {
        var pose = _digger.SnowPosition[stage].Transform;
        Assert.True(Vector3.Distance(pose.Position, mesh.Transform.Position) < 1e-4f, $"{mesh.Name} is not at stage {stage}'s place");
        Assert.Equal(pose.LocalScale, mesh.Transform.LocalScale);
        Assert.True(Quaternion.Dot(pose.Rotation, mesh.Transform.Rotation) > 0.9999f);
    }

    private int[] Fired() => Enumerable.Range(0, Digger.StageCount).Where(s => !_digger.onetimecheck[s]).ToArray();

    [Fact]
    public void At_the_first_frame_the_bucket_shows_the_first_load_at_the_first_pose_and_nothing_else()
    {
        Make();
        Step();
        Assert.Equal(0f, _digger.counter);
        Assert.Same(Mesh(0), _digger.snowMesh);
        Assert.True(Mesh(0).ActiveSelf);
        AssertAtPose(Mesh(0), 0);
        Assert.All(Enumerable.Range(1, 6), k => Assert.False(Mesh(k).ActiveSelf));
        Assert.Equal(new[] { 0 }, Fired());
        // Each stage's pose sits in the bucket (it moves with it) and the load grows with the stages.
        Assert.All(_digger.SnowPosition, p => Assert.Same(_loader.Bucket, p.Transform.Parent));
        Assert.True(_digger.SnowPosition[9].Transform.LocalScale.Y > 4 * _digger.SnowPosition[0].Transform.LocalScale.Y);
    }

    [Fact]
    public void One_side_piece_fires_stage_one_and_a_collected_piece_is_hidden_and_never_counts_twice()
    {
        Make();
        Step();
        var left = Piece("Left");
        _digger.ContactEnter(left);
        Assert.False(left.ActiveSelf);
        Assert.Equal(0.5f, _digger.counter);
        _digger.ContactEnter(left); // a second report of the same step
        Assert.Equal(0.5f, _digger.counter);
        Step();
        Assert.Equal(new[] { 0, 1 }, Fired());
        AssertAtPose(Mesh(0), 1);
        _digger.ContactEnter(Piece("Right"));
        _digger.ContactEnter(Piece("Snowman")); // not a piece
        Assert.Equal(1f, _digger.counter);
    }

    [Fact]
    public void Seven_centre_pieces_one_a_frame_fire_stages_one_two_and_three_on_the_frames_the_counter_enters_their_ranges()
    {
        Make();
        Step();
        float heapY = Mesh(5).Transform.LocalScale.Y;
        var firedAt = new Dictionary<int, int>();
        for (int piece = 1; piece <= 7; piece++)
        {
            _digger.ContactEnter(Piece("Center"));
            Step();
            foreach (int s in Fired()) firedAt.TryAdd(s, piece);
            if (piece == 4)
            {
                // Stage 2 shows both heaps at their own places and moves the load on to its pose.
                Assert.True(Mesh(5).ActiveSelf && Mesh(6).ActiveSelf);
                Assert.Equal(heapY, Mesh(5).Transform.LocalScale.Y, 4);
                AssertAtPose(Mesh(0), 2);
            }
        }
        Assert.Equal(new Dictionary<int, int> { [0] = 1, [1] = 1, [2] = 4, [3] = 7 }, firedAt);
        Assert.Equal(heapY + 0.2f, Mesh(5).Transform.LocalScale.Y, 4);
        Assert.Equal(heapY + 0.2f, Mesh(6).Transform.LocalScale.Y, 4);
        AssertAtPose(Mesh(0), 3);
    }

    [Fact]
    public void A_range_the_counter_crosses_between_two_frames_never_fires()
    {
        Make();
        Step();
        for (int i = 0; i < 7; i++) _digger.ContactEnter(Piece("Center")); // 7 at once: stages 1 and 2 are skipped
        Step(3);
        Assert.Equal(new[] { 0, 3 }, Fired());
        Assert.False(Mesh(5).ActiveSelf, "the heaps are shown only by stage 2");
        // Stage 3 still grew the (hidden) heaps and put the load at its pose.
        AssertAtPose(Mesh(0), 3);
        for (int i = 0; i < 2; i++) _digger.ContactEnter(Piece("Center")); // 9: still stage 3's range
        Step();
        Assert.Equal(new[] { 0, 3 }, Fired());
    }

    /// <summary>The whole table, fed one centre piece a frame up to 72: every stage fires once, on its first count.</summary>
    [Fact]
    public void Fed_one_piece_a_frame_every_stage_fires_once_with_its_own_load_and_nothing_changes_past_seventy()
    {
        Make();
        Step();
        var firstAt = new int[Digger.StageCount];
        var meshAt = new GameObject?[Digger.StageCount];
        for (int n = 1; n <= 72; n++)
        {
            _digger.ContactEnter(Piece("Center"));
            Step();
            for (int s = 1; s < Digger.StageCount; s++)
                if (!_digger.onetimecheck[s] && firstAt[s] == 0) { firstAt[s] = n; meshAt[s] = _digger.snowMesh; }
        }
        for (int s = 1; s < Digger.StageCount; s++) Assert.Equal(3 * (s - 1) + 1, firstAt[s]);
        int[] expected = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 2, 2, 3, 4, 0, 1, 2, 3, 0, 1, 4];
        for (int s = 1; s < Digger.StageCount; s++) Assert.Same(Mesh(expected[s]), meshAt[s]);
        // Meshes are only ever shown; every load has been shown once, and the last pose is stage 22's.
        Assert.All(Enumerable.Range(0, 7), k => Assert.True(Mesh(k).ActiveSelf));
        AssertAtPose(Mesh(4), 22);
        Assert.Equal(0.6f + 0.2f + 0.1f + 0.2f + 0.1f, Mesh(5).Transform.LocalScale.Y, 4);
    }

    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(1, 0f, false)]
    [InlineData(1, 0.5f, true)]
    [InlineData(1, 3f, true)]
    [InlineData(2, 3f, false)]
    [InlineData(2, 3.5f, true)]
    [InlineData(21, 63f, true)]
    [InlineData(22, 63f, false)]
    [InlineData(22, 70f, true)]
    [InlineData(22, 70.5f, false)]
    public void The_stage_ranges_are_open_below_and_closed_above(int stage, float count, bool inside) =>
        Assert.Equal(inside, Digger.InStage(stage, count));

    [Fact]
    public void The_excavators_bucket_counts_pieces_but_shows_nothing()
    {
        var t = this;
        Make(forLoaders: false);
        t.Step();
        for (int i = 0; i < 5; i++) t._digger.ContactEnter(Piece(i % 2 == 0 ? "Center" : "Left"));
        t.Step(2);
        Assert.Equal(4f, t._digger.counter);
        Assert.Empty(t.Fired());
        Assert.All(t._digger.SnowMeshes, m => Assert.False(m.ActiveSelf));
        Assert.Null(t._digger.snowMesh);
    }

    [Fact]
    public void A_loader_bucket_without_its_poses_says_so_and_still_counts()
    {
        var t = this;
        Make(arrange: d => d.SnowPosition = d.SnowPosition[..5]);
        t.Step(2);
        t._digger.ContactEnter(Piece("Center"));
        t.Step();
        Assert.Equal(1f, t._digger.counter);
        Assert.Contains(t._host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("5 snow poses (needs 23)"));
        Assert.False(t.Mesh(0).ActiveSelf);
    }

    [Fact]
    public void The_snow_box_is_taken_back_only_after_it_was_let_go()
    {
        Make();
        Step();
        var box = _digger.OBJ!;
        var carry = box.GetComponent<parentTrigger>()!;
        var holder = _digger.Parent!.Transform;
        Assert.Same(holder, box.Transform.Parent);
        Assert.False(carry.backmesh!.ActiveSelf);

        // Entered while carried: nothing changes.
        _digger.ContactEnter(box);
        Assert.Same(holder, box.Transform.Parent);
        Assert.False(carry.nullparent);
        Assert.False(carry.backmesh.ActiveSelf);

        // Let go (as a reverse does), moved off, then driven into again.
        box.Transform.SetParent(null, worldPositionStays: true);
        carry.nullparent = true;
        carry.backmesh.SetActive(true);
        box.Transform.Position += new Vector3(0, 0, -3);
        _digger.ContactEnter(box);
        Assert.Same(holder, box.Transform.Parent);
        Assert.Equal(Vector3.Zero, box.Transform.LocalPosition);
        Assert.False(carry.nullparent);
        Assert.False(carry.backmesh.ActiveSelf);
    }
}
