using System.Text.Json;
using Snowyard.Desktop.Cli;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Desktop.Tests.Autoplay;

[Collection(LevelPlaysCollection.Name)]
public sealed class AutoplayTests(LevelPlays plays) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-autoplay-").FullName;

    // The blackboard outlives scenes by design; each run here has a host of its own, so starts from a fresh
    // installation's state.
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_driver_wins_level_13_and_the_dig_site_is_put_back_sample_for_sample()
    {
        using var host = new GameHost(new GameHostOptions { DataFolder = _dir });
        host.Settings.SetInt("Tank1", 14);
        GlobalScripts.CurrLevelIndex = 13;
        GameScenes.Register(host);
        host.Scenes.LoadScene(GameScenes.GamePlay);
        host.Step(1f / 60);

        var terrain = host.Scenes.ActiveScene.FindObjectOfType<RaiseLowerTerrain>()!.myTerrain!.Data;
        var heightsAtStart = terrain.CopyHeights();
        var alphaAtStart = terrain.CopyAlphamaps();
        var driver = new Snowyard.Game.Autoplay(host);
        var physics = host.Scenes.ActiveScene.GetSystem<PhysicsWorld>();
        int massAtStart = physics.MassRecomputes, steps = physics.StepCount;
        bool dug = false;
        for (int frame = 0; frame < 60 * 240 && !driver.Finished; frame++)
        {
            driver.BeforeFrame();
            host.Step(1f / 60);
            if (!dug && GlobalScripts.bucketfilled) dug = !Same(heightsAtStart, terrain.CopyHeights());
        }
        // The boom, arm and bucket move their colliders in the excavator's body all through the dig; only a shape
        // that really changes (a load shown or hidden) computes a body's mass again.
        int recomputes = physics.MassRecomputes - massAtStart;
        Assert.True(physics.StepCount - steps > 500 && recomputes <= 10, $"{recomputes} mass recomputes in {physics.StepCount - steps} steps");

        Assert.True(driver.Finished, "the driver did not reach a result dialog in four minutes");
        Assert.True(dug, "the bucket filled without the ground changing");
        Assert.NotNull(host.Scenes.ActiveScene.Find("successPanel"));
        Assert.Null(host.Scenes.ActiveScene.Find("failedPanel"));
        Assert.Equal(15, host.Settings.GetInt("Tank1"));
        Assert.True(Same(heightsAtStart, terrain.CopyHeights()), "heights differ from the set-up");
        Assert.Equal(alphaAtStart.Cast<float>(), terrain.CopyAlphamaps().Cast<float>());
        Assert.Equal(3, host.Log.Count("Bucket is now filled with mud"));
        Assert.Equal(1, host.Log.Count("Mission Success"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(14)]
    [InlineData(17)]
    [InlineData(18)]
    public void The_driver_wins_the_other_loading_and_tipping_levels_from_the_command_line(int level)
    {
        var play = plays.Of(level); // "--level N --autoplay --set Tank1=N+1", played once for every test that reads it
        Assert.Equal(0, play.Code);
        var root = play.Root;
        Assert.Equal(level + 2, root.GetProperty("settings").GetProperty("Tank1").GetInt32());
        Assert.True(play.Shown("successPanel"));
        Assert.Contains("Mission Success", play.Log);
    }

    public static TheoryData<int> DriveLevels()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < LevelTable.LevelCount; i++)
            if (LevelTable.Shared[i]?.Kind is not (LevelKind.DigLoad or LevelKind.Tip)) d.Add(i);
        return d;
    }

    /// <summary>Every drive level can be finished: its flags or delivery spot are reachable from the start.</summary>
    [Theory]
    [MemberData(nameof(DriveLevels))]
    public void The_driver_finishes_every_drive_level_within_its_time(int level)
    {
        var play = plays.Of(level);
        Assert.Equal(0, play.Code);
        Assert.Contains("misionsucess", play.Log);
        Assert.True(play.Root.GetProperty("time").GetDouble() < LevelTable.Shared[level]!.TimeLimit, "won only after the clock ran out");
    }

    /// <summary>A level is its file: another course, limit and statement play with no change to the game.</summary>
    [Fact]
    public void A_level_file_changed_in_a_fixture_plays_its_new_course_limit_and_statement()
    {
        string levels = Path.Combine(_dir, "levels");
        Directory.CreateDirectory(levels);
        foreach (var f in Directory.EnumerateFiles(LevelTable.DefaultFolder, "*.json")) File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        string file = Path.Combine(levels, LevelTable.FileName(7));
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        json["timeLimit"] = 77;
        json["statement"]!["text"] = "Fixture run: take the dump truck west to the two far flags.";
        json["checkpoints"] = new System.Text.Json.Nodes.JsonArray(
            new System.Text.Json.Nodes.JsonObject { ["x"] = 4, ["z"] = -20 },
            new System.Text.Json.Nodes.JsonObject { ["x"] = -16, ["z"] = -30 });
        // The new course has its own way: the old one's route, gates and walls go with the old flags.
        json["objectives"]![0]!["items"] = new System.Text.Json.Nodes.JsonArray("checkpoint 0", "checkpoint 1");
        json["route"] = new System.Text.Json.Nodes.JsonArray();
        json["pickups"] = new System.Text.Json.Nodes.JsonArray();
        json["walls"] = new System.Text.Json.Nodes.JsonArray();
        File.WriteAllText(file, json.ToJsonString());

        using var host = new GameHost(new GameHostOptions { DataFolder = _dir });
        LevelTable.UseFolder(levels); // for this host only
        GlobalScripts.CurrLevelIndex = 7;
        GameScenes.Register(host);
        host.Scenes.LoadScene(GameScenes.GamePlay);
        host.Step(1f / 60);
        var scene = host.Scenes.ActiveScene;
        Assert.Equal(77, scene.FindObjectOfType<TimeController>()!.timeToCompleteLevels[7]);
        Assert.Equal("Fixture run: take the dump truck west to the two far flags.", scene.FindObjectOfType<Statements>()!.bottomstatements[7]);
        var flags = new[] { "Checkpoint7_0", "Checkpoint7_1" }.Select(n => scene.FindIncludingInactive(n)!.Transform.Position).ToArray();
        Assert.Equal(new[] { (4f, -20f), (-16f, -30f) }, flags.Select(p => (p.X, p.Z)));
        Assert.Null(scene.FindIncludingInactive("Checkpoint7_2"));

        var driver = new Snowyard.Game.Autoplay(host);
        for (int frame = 0; frame < 60 * 120 && !driver.Finished; frame++)
        {
            driver.BeforeFrame();
            host.Step(1f / 60);
        }
        Assert.NotNull(scene.Find("successPanel"));
        Assert.Equal(2, host.Log.Count("chlo2")); // both new flags were reached
        Assert.True(host.Clock.Time < 77, "won only after the new limit ran out");
    }

    private static bool Same(float[,] a, float[,] b) => a.Cast<float>().SequenceEqual(b.Cast<float>());
}
