using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Flow;

/// <summary>Checkpoints met by real trigger reports: a kinematic visitor is moved in and out between frames.</summary>
public sealed class CheckpointTests : IDisposable
{
    private readonly GameHost _host;
    private Checkpoint _checkpoint = null!;
    private readonly Dictionary<string, GameObject> _visitors = new();

    public CheckpointTests()
    {
        _host = new GameHost(new GameHostOptions { RethrowExceptions = true });
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private void Build(int level, params string[] visitorNames)
    {
        GlobalScripts.CurrLevelIndex = level;
        _host.Scenes.AddToBuild(new SceneDefinition("GamePlay", _ =>
        {
            var gate = new GameObject("Checkpoint");
            gate.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(6, 4, 6); });
            _checkpoint = gate.AddComponent<Checkpoint>();
            float x = 20;
            foreach (var name in visitorNames)
            {
                var root = new GameObject(name + " machine");
                root.Transform.Position = new Vector3(x += 20, 0, 0);
                root.AddComponent<RigidBody>(b => b.IsKinematic = true);
                // A machine's collider object carries its identity, as the machine builder puts it; other names are props.
                var descriptor = MachineDescriptors.Find(name);
                var col = new GameObject(descriptor?.ColliderName ?? name, root.Transform);
                col.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 2, 4));
                if (descriptor is not null) col.AddComponent<MachineIdentity>(i => i.Descriptor = descriptor);
                _visitors[name] = root;
            }
        }));
        _host.Scenes.LoadScene(0);
        _host.Step(1f / 60);
    }

    private void DriveIn(string name)
    {
        _visitors[name].Transform.Position = Vector3.Zero;
        _host.Run(0.1f);
    }

    private void DriveOut(string name)
    {
        _visitors[name].Transform.Position = new Vector3(0, 0, 80);
        _host.Run(0.1f);
    }

    // A level-file machine name builds that machine's collider with its identity; any other name is a collider
    // of that name and nothing more (a prop, a traffic car, or a copy of a machine's collider name).
    [Theory]
    [InlineData("truck", true)]
    [InlineData("excavator", true)]
    [InlineData("loader", true)]
    [InlineData("bigTruck", true)]
    [InlineData("forklift", false)]
    [InlineData("Truck", false)]
    [InlineData("wheel loader", false)]
    [InlineData("Car_Body", false)]
    public void Only_the_machines_the_checkpoints_count_by_their_identity_fire_a_checkpoint(string name, bool fires)
    {
        Build(7, name);
        DriveIn(name);
        Assert.Equal(fires ? 1 : 0, _host.Log.Count("chlo2"));
        Assert.Equal(!fires, _checkpoint.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_checkpoint_fires_once_and_switches_itself_off_even_when_two_machines_arrive_together()
    {
        Build(7, "truck", "excavator");
        _visitors["truck"].Transform.Position = Vector3.Zero;
        _visitors["excavator"].Transform.Position = new Vector3(1, 0, 0);
        _host.Run(0.5f);
        DriveOut("truck");
        DriveIn("truck");
        Assert.Equal(1, _host.Log.Count("chlo2"));
        Assert.False(_checkpoint.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_first_levels_stop_the_machine_through_the_set_up_and_log_around_it()
    {
        Build(1, "truck");
        DriveIn("truck");
        var lines = _host.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("chlo")).ToList();
        Assert.Equal(new[] { "chlo", "chlo1", "chlo2" }, lines);
    }

    [Theory]
    [InlineData(14)]
    [InlineData(18)]
    public void On_the_tipping_levels_a_checkpoint_marks_the_goal_reached(int level)
    {
        Build(level, "truck");
        Assert.False(GlobalScripts.SuccessCondition);
        DriveIn("truck");
        Assert.True(GlobalScripts.SuccessCondition);
    }

    [Fact]
    public void The_cut_scene_counts_as_seen_and_hands_over_to_the_play_view()
    {
        _host.Settings.SetInt("snowscene", 0);
        GameObject? cams = null, cutscene = null, cutTerrain = null;
        _host.Scenes.AddToBuild(new SceneDefinition("GamePlay", _ =>
        {
            cams = new GameObject("PlayCameras");
            cams.SetActive(false);
            cutscene = new GameObject("cutscene");
            cutTerrain = new GameObject("CutSceneTerrain");
            new GameObject("Manager").AddComponent<Cut_Scene>(c => { c.rcccam = cams; c.cutscene = cutscene; c.terrain = cutTerrain; });
        }));
        _host.Scenes.LoadScene(0);
        _host.Step(1f / 60);
        Assert.Equal(1, _host.Settings.GetInt("snowscene"));
        Assert.True(cams!.ActiveSelf);
        Assert.False(cutscene!.ActiveSelf || cutTerrain!.ActiveSelf);
    }
}
