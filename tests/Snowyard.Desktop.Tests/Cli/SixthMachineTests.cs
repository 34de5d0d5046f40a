using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Snowyard.Desktop.Cli;
using Snowyard.Game;
using Snowyard.Game.Tests;

namespace Snowyard.Desktop.Tests.Autoplay;

/// <summary>
/// A sixth machine, only driven: one more descriptor in the machine set and a level file that starts it. The scene
/// builds, parks and switches it on through its role, the checkpoints count it, and the demonstration driver takes
/// it through a course to the win.
/// </summary>
public sealed class SixthMachineTests : IDisposable
{
    private readonly ExtraLevelFolder _folder = new();

    // A tipper of its own: the dump truck's model under another name, a touch quicker, parked beside the big truck.
    private static readonly MachineDescriptor Sweeper = new MachineDescriptor<MachineModels.TruckParts>("sweeper", "Sweeper", "Sweeper",
        new MachineRigging.Spec(6500, new Vector3(0, 1.6f, 0), new Vector3(2.4f, 1.8f, 6.8f), 45, Tracked: false, WheelRadius: 0.55f, Acceleration: 1.8f),
        new Vector3(26, 0.05f, -20), () => MachineModels.DumpTruck("Sweeper"), p => p.Machine,
        p => MachineSounds.Engine(p.Machine, GameSounds.EngineBigTruck), (_, _) => { })
    {
        Role = MachineRole.Driven,
    };

    // The checker reads the files with the machine set of the host on this thread; the run's own host gets it by the hook.
    private readonly Snowyard.Engine.GameHost _checking = new();

    public SixthMachineTests()
    {
        WithSweeper(_checking);
        // The extra level, driven by the sweeper instead of the dump truck.
        var json = ExtraLevelFolder.MovedCopy(ExtraLevelFolder.CopiedLevel, _folder.Extra, ExtraLevelFolder.MovedX);
        json["machines"] = new JsonArray("sweeper");
        json["firstMachine"] = "sweeper";
        json["startPoses"]![0]!["machine"] = "sweeper";
        File.WriteAllText(Path.Combine(_folder.Levels, LevelTable.FileName(_folder.Extra)), json.ToJsonString());
    }

    private static void WithSweeper(Snowyard.Engine.GameHost host) =>
        Snowyard.Game.GameServices.Of(host).machines = [.. MachineDescriptors.Game, Sweeper];

    public void Dispose()
    {
        _folder.Dispose();
        _checking.Dispose();
    }

    [Fact]
    public void The_sixth_machine_is_checked_and_driven_through_the_course_to_the_win()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--levels", _folder.Levels, "--check-levels"], stdout, TextWriter.Null));

        string dump = Path.Combine(_folder.Root, "dump.json");
        int code = Launcher.Run(["--levels", _folder.Levels, "--headless", "--level", $"{_folder.Extra}", "--autoplay",
            "--set", $"Tank1={_folder.Extra + 1}", "--data-dir", _folder.Root, "--dump", dump, "--dump-objects"], TextWriter.Null, TextWriter.Null, arrange: WithSweeper);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
        bool Active(string name) => objects.Any(o => o.GetProperty("name").GetString() == name && o.GetProperty("activeInHierarchy").GetBoolean());
        var log = doc.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.True(Active("successPanel"), string.Join("\n", log));
        Assert.True(Active("Sweeper"));
        Assert.False(Active("DumpTruck")); // the level's own machine only
        Assert.Equal(LevelTable.Shared[ExtraLevelFolder.CopiedLevel]!.Checkpoints.Length, log.Count(l => l == "chlo2")); // the sweeper, counted at every flag
        Assert.Equal(_folder.Extra + 2, doc.RootElement.GetProperty("settings").GetProperty("Tank1").GetInt32());
    }
}
