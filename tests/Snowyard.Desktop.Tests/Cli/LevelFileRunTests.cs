using System.Diagnostics;
using System.Text.Json.Nodes;
using Snowyard.Desktop.Cli;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Cli;

/// <summary>
/// The command line and damaged level files: the check reports each without hanging or running out of memory,
/// and a run asked to play a level that cannot start says why and exits 2 before anything runs.
/// </summary>
public sealed class LevelFileRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-levelrun-").FullName;
    private readonly string _levels;
    private readonly string _data;

    public LevelFileRunTests()
    {
        _levels = Path.Combine(_dir, "levels");
        _data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(_levels);
        Directory.CreateDirectory(_data);
        foreach (var f in Directory.EnumerateFiles(LevelTable.DefaultFolder, "*.json")) File.Copy(f, Path.Combine(_levels, Path.GetFileName(f)));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string LevelPath(int level) => Path.Combine(_levels, LevelTable.FileName(level));

    [Fact]
    public async Task Check_levels_reports_a_pipe_a_link_to_an_endless_device_and_a_UTF16_file_without_hanging()
    {
        File.Delete(LevelPath(3));
        using (var mkfifo = Process.Start("mkfifo", LevelPath(3))) await mkfifo.WaitForExitAsync();
        File.Delete(LevelPath(5));
        File.CreateSymbolicLink(LevelPath(5), "/dev/zero");
        File.WriteAllText(LevelPath(9), File.ReadAllText(LevelPath(9)), System.Text.Encoding.Unicode);

        var err = new StringWriter();
        // Run off the test's thread: a read that blocks on the pipe fails the test instead of hanging the run.
        var check = Task.Run(() => Launcher.CheckLevels(_levels, new StringWriter(), err));
        Assert.Same(check, await Task.WhenAny(check, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Equal(Launcher.ExitUsage, await check);
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.StartsWith("level-03.json: (file): cannot be read: it is not a regular file", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("level-05.json: (file): cannot be read: it is not a regular file", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("level-09.json: (file): UTF-16 text", StringComparison.Ordinal));
        Assert.Contains("snowyard: 3 fault(s)", err.ToString());
    }

    public static TheoryData<string, string> RefusedLevels() => new()
    {
        // how level 7's file is damaged, the checker's line the run prints
        { "start outside the yard", "level-07.json: startPoses[0].x: outside the yard" },
        { "course into a prop", "level-07.json: pickups[0]: the way to it from its start runs through the gravel heap" },
        { "ten thousand coins", "level-07.json: (file): cannot be read: it is larger than" },
        { "pipe", "level-07.json: (file): cannot be read: it is not a regular file" },
    };

    [Theory]
    [MemberData(nameof(RefusedLevels))]
    public async Task A_headless_run_of_a_level_that_cannot_start_prints_the_checkers_line_and_exits_2(string damage, string line)
    {
        var json = JsonNode.Parse(File.ReadAllText(LevelPath(7)))!.AsObject();
        switch (damage)
        {
            case "start outside the yard": json["startPoses"]![0]!["x"] = 90; break;
            case "course into a prop":
                json["props"] = new JsonArray("gravel1");
                json["pickups"]![0] = new JsonObject { ["x"] = 14, ["z"] = -29 };
                break;
            case "ten thousand coins":
                var coins = new JsonArray();
                for (int i = 0; i < 10_000; i++) coins.Add(new JsonObject { ["x"] = i % 40 - 20, ["z"] = i % 30 - 15 });
                json["pickups"] = coins;
                break;
        }
        if (damage == "pipe")
        {
            File.Delete(LevelPath(7));
            using var mkfifo = Process.Start("mkfifo", LevelPath(7));
            await mkfifo.WaitForExitAsync();
        }
        else File.WriteAllText(LevelPath(7), json.ToJsonString());

        var o = new StringWriter();
        var e = new StringWriter();
        var run = Task.Run(() => Launcher.Run(["--levels", _levels, "--headless", "--level", "7", "--frames", "30", "--data-dir", _data], o, e));
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Equal(Launcher.ExitUsage, await run);
        Assert.Contains(line, e.ToString());
        Assert.Contains("--level 7: the level cannot start", e.ToString());
        Assert.Equal("", o.ToString());
        // Refused before anything ran: no log, no settings written.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_data));
    }
}
