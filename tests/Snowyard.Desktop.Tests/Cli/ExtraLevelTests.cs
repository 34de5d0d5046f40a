using System.Text.Json;
using System.Text.Json.Nodes;
using Snowyard.Desktop.Cli;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Autoplay;

/// <summary>
/// A level is one file: a folder with one more file than the game ships — a copy of a course level with its course
/// moved — plays that level with no change to the code, is won by the demonstration driver, and is checked.
/// </summary>
public sealed class ExtraLevelTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-extra-level-").FullName;
    private readonly string _levels;
    private readonly int _extra;

    public ExtraLevelTests()
    {
        Snowyard.Game.Tests.GameState.Reset();
        _levels = Directory.CreateDirectory(Path.Combine(_dir, "levels")).FullName;
        foreach (var f in Directory.EnumerateFiles(LevelTable.DefaultFolder, "*.json"))
            File.Copy(f, Path.Combine(_levels, Path.GetFileName(f)));
        _extra = LevelTable.Load(LevelTable.DefaultFolder).Count;
        File.WriteAllText(Path.Combine(_levels, LevelTable.FileName(_extra)), MovedCopy(33, _extra, dx: -10).ToJsonString());
    }

    public void Dispose()
    {
        LevelTable.UseFolder(null);
        Snowyard.Game.Tests.GameState.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A shipped level's file as a new level: its own id, and its start, gates, coins and walls moved along x.</summary>
    private static JsonObject MovedCopy(int level, int id, float dx)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelTable.DefaultFolder, LevelTable.FileName(level))))!.AsObject();
        json["id"] = id;
        foreach (var field in new[] { "startPoses", "checkpoints", "pickups", "walls", "route", "traffic" })
            foreach (var item in json[field]?.AsArray() ?? [])
                item!["x"] = item["x"]!.GetValue<float>() + dx;
        return json;
    }

    [Fact]
    public void The_checker_counts_the_extra_file_as_a_level_and_finds_no_fault()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(["--levels", _levels, "--check-levels"], stdout, stderr);
        Assert.Equal("", stderr.ToString());
        Assert.Equal(0, code);
        Assert.Contains($"all {_extra + 1} level files", stdout.ToString());
    }

    [Fact]
    public void A_file_past_a_gap_in_the_numbering_is_reported_as_no_level()
    {
        File.Move(Path.Combine(_levels, LevelTable.FileName(_extra)), Path.Combine(_levels, LevelTable.FileName(_extra + 1)));
        var stderr = new StringWriter();
        int code = Launcher.Run(["--levels", _levels, "--check-levels"], TextWriter.Null, stderr);
        Assert.Equal(2, code);
        Assert.Contains($"{LevelTable.FileName(_extra + 1)}: (file): not a level of this game: the levels are numbered without gaps from level-00.json, here up to {LevelTable.FileName(_extra - 1)}", stderr.ToString());
    }

    [Fact]
    public void The_demonstration_driver_wins_the_extra_level_and_progress_opens_it()
    {
        string dump = Path.Combine(_dir, "dump.json");
        int code = Launcher.Run(["--levels", _levels, "--headless", "--level", $"{_extra}", "--autoplay", "--set", $"Tank1={_extra + 1}",
            "--data-dir", _dir, "--dump", dump, "--dump-objects"], TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Contains(root.GetProperty("objects").EnumerateArray(), o =>
            o.GetProperty("name").GetString() == "successPanel" && o.GetProperty("activeInHierarchy").GetBoolean());
        // Won the last level: the progress opens one past it, as it does after the game's own last level.
        Assert.Equal(_extra + 2, root.GetProperty("settings").GetProperty("Tank1").GetInt32());
        var log = root.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.Equal(5, log.Count(l => l == "chlo2")); // every gate of the moved course
        Assert.Contains($"Level {_extra + 1} won", string.Join("\n", log));
    }

    [Fact]
    public void Without_the_folder_the_extra_level_is_refused_on_the_command_line()
    {
        var stderr = new StringWriter();
        int code = Launcher.Run(["--headless", "--level", $"{_extra}", "--autoplay"], TextWriter.Null, stderr);
        Assert.Equal(2, code);
        Assert.Contains($"--level takes a whole number from 0 to {_extra - 1}", stderr.ToString());
    }
}
