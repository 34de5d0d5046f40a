using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests;

public class GlobalScriptsTests
{
    [Fact]
    public void The_blackboard_starts_at_its_initial_values()
    {
        using var host = new GameHost(); // a fresh host is a fresh blackboard
        var values = GlobalScripts.Snapshot().ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal(39, values["CurrLevelIndex"]);
        Assert.Equal(0, values["tweenCheck"]);
        Assert.Equal(2, values["DriveSetting"]);
        Assert.Equal(true, values["bucketEmpty"]);
        Assert.Equal(true, values["TruckisEmpty"]);
        var trueFlags = values.Where(kv => kv.Value is true).Select(kv => kv.Key).OrderBy(k => k);
        Assert.Equal(new[] { "bucketEmpty", "TruckisEmpty" }.OrderBy(k => k), trueFlags);
        Assert.Equal(39, values.Count); // 4 flow and control, 13 bucket, truck and goal flags, 22 sound triggers
        Assert.All(values.Keys.Where(k => k.Contains("Audio")), k => Assert.Equal(false, values[k]));
    }

    [Fact]
    public void Scene_loads_leave_the_blackboard_as_it_was()
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        host.Scenes.AddToBuild(new SceneDefinition("A", _ => { }));
        host.Scenes.AddToBuild(new SceneDefinition("B", _ => { }));
        host.Scenes.LoadScene(0);
        host.Step(0.02f);
        GlobalScripts.TruckisFull = true;
        GlobalScripts.TruckisEmpty = false;
        GlobalScripts.CurrLevelIndex = 13;
        host.Scenes.LoadScene("B");
        host.Step(0.02f);
        Assert.True(GlobalScripts.TruckisFull);
        Assert.False(GlobalScripts.TruckisEmpty);
        Assert.Equal(13, GlobalScripts.CurrLevelIndex);
    }

    [Fact]
    public void On_a_fresh_installation_every_saved_key_reads_its_default()
    {
        using var host = new GameHost();
        Assert.Equal(0, SavedKeys.ReadInt(SavedKeys.Tank1));
        Assert.Equal(0, SavedKeys.ReadInt(SavedKeys.coinsreward));
        Assert.Equal(0, SavedKeys.ReadInt(SavedKeys.snowscene));
        Assert.Equal("", SavedKeys.ReadString(SavedKeys.GameId));
        Assert.Equal(6, SavedKeys.All.Count);
        Assert.Equal(SavedKeys.All.Count, SavedKeys.All.Select(k => k.Name).Distinct().Count());
    }
}
