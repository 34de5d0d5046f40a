using System.Text.Json;
using Snowyard.Desktop.Cli;
using Snowyard.Game;
using Snowyard.Game.Tests;

namespace Snowyard.Desktop.Tests.Autoplay;

/// <summary>
/// A level is one file: a folder with one more file than the game ships — a copy of a course level with its course
/// moved — plays that level with no change to the code, is won by the demonstration driver, and is checked.
/// </summary>
public sealed class ExtraLevelTests : IDisposable
{
    private readonly ExtraLevelFolder _folder = new();
    private string Dir => _folder.Root;
    private string Levels => _folder.Levels;
    private int Extra => _folder.Extra;

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_checker_counts_the_extra_file_as_a_level_and_finds_no_fault()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(["--levels", Levels, "--check-levels"], stdout, stderr);
        Assert.Equal("", stderr.ToString());
        Assert.Equal(0, code);
        Assert.Contains($"all {Extra + 1} level files", stdout.ToString());
    }

    [Fact]
    public void A_gap_in_the_numbering_is_a_missing_level_and_a_file_not_named_as_a_level_is_none()
    {
        File.Move(Path.Combine(Levels, LevelTable.FileName(Extra)), Path.Combine(Levels, LevelTable.FileName(Extra + 1)));
        File.WriteAllText(Path.Combine(Levels, "level-7.json"), "{}");
        var stderr = new StringWriter();
        int code = Launcher.Run(["--levels", Levels, "--check-levels"], TextWriter.Null, stderr);
        Assert.Equal(2, code);
        Assert.Contains($"{LevelTable.FileName(Extra)}: (file): the file is missing", stderr.ToString());
        Assert.Contains("level-7.json: (file): not a level of this game", stderr.ToString());
    }

    [Fact]
    public void The_demonstration_driver_wins_the_extra_level_and_progress_opens_it()
    {
        string dump = Path.Combine(Dir, "dump.json");
        int code = Launcher.Run(["--levels", Levels, "--headless", "--level", $"{Extra}", "--autoplay", "--set", $"Tank1={Extra + 1}",
            "--data-dir", Dir, "--dump", dump, "--dump-objects"], TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Contains(root.GetProperty("objects").EnumerateArray(), o =>
            o.GetProperty("name").GetString() == "successPanel" && o.GetProperty("activeInHierarchy").GetBoolean());
        // Won the last level: the progress opens one past it, as it does after the game's own last level.
        Assert.Equal(Extra + 2, root.GetProperty("settings").GetProperty("Tank1").GetInt32());
        var log = root.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.Equal(LevelTable.Shared[ExtraLevelFolder.CopiedLevel]!.Checkpoints.Length, log.Count(l => l == "chlo2")); // every flag of the moved course
        Assert.Contains($"Level {Extra + 1} won", string.Join("\n", log));
    }

    [Fact]
    public void Without_the_folder_the_extra_level_is_refused_on_the_command_line()
    {
        var stderr = new StringWriter();
        int code = Launcher.Run(["--headless", "--level", $"{Extra}", "--autoplay"], TextWriter.Null, stderr);
        Assert.Equal(2, code);
        Assert.Contains($"--level takes a whole number from 0 to {Extra - 1}", stderr.ToString());
    }
}
