using System.Text.Json;
using Snowyard.Desktop.Cli;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Cli;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-cli-").FullName;

    // Each run has a host of its own: a fresh blackboard and privacy text, as a new process would have.
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Launcher.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--level", "40")]
    [InlineData("--level", "-1")]
    [InlineData("--dt", "0")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--scene", "4")]
    [InlineData("--set", "Tank1")]
    [InlineData("--set", "=5")]
    [InlineData("--set", "Tank1=five")]
    [InlineData("--size", "800")]
    [InlineData("--level", "3", "--scene", "MainMenu")]
    [InlineData("--at-frame", "3")]
    [InlineData("--frame-times", " ")]
    [InlineData("--quality", "ultra")]
    [InlineData("--quality")]
    public void A_wrong_option_or_value_prints_the_usage_exits_2_and_writes_nothing(params string[] args)
    {
        string data = Path.Combine(_dir, "data");
        string dump = Path.Combine(_dir, "dump.json");
        var (code, _, err) = Run(args.Concat(new[] { "--headless", "--data-dir", data, "--dump", dump }).ToArray());
        Assert.Equal(2, code);
        Assert.Contains("Usage: snowyard", err);
        Assert.False(Directory.Exists(data));
        Assert.False(File.Exists(dump));
    }

    [Fact]
    public void A_headless_run_dumps_the_initial_blackboard_the_settings_and_the_log()
    {
        string dump = Path.Combine(_dir, "out.json");
        var (code, _, err) = Run("--headless", "--frames", "30", "--dump", dump, "--data-dir", Path.Combine(_dir, "d"),
            "--set", "Tank1=14", "--set", "Note=\"snow yard\"", "--dump-objects");
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal(30, root.GetProperty("frame").GetInt32());
        Assert.Equal(0.5, root.GetProperty("unscaledTime").GetDouble(), 3);
        // Half a second in, the start-up scene is still on its splash.
        Assert.Equal("Splash", root.GetProperty("scene").GetProperty("name").GetString());
        var g = root.GetProperty("globals");
        Assert.Equal(39, g.GetProperty("CurrLevelIndex").GetInt32());
        Assert.Equal(2, g.GetProperty("DriveSetting").GetInt32());
        Assert.True(g.GetProperty("bucketEmpty").GetBoolean());
        Assert.True(g.GetProperty("TruckisEmpty").GetBoolean());
        Assert.False(g.GetProperty("BucketAudioFilling").GetBoolean());
        var s = root.GetProperty("settings");
        Assert.Equal(14, s.GetProperty("Tank1").GetInt32());
        Assert.Equal("snow yard", s.GetProperty("Note").GetString());
        // The start-up scene stores the game's identifier when it opens.
        Assert.Equal("snowyard", s.GetProperty("GameId").GetString());
        Assert.Contains(root.GetProperty("log").EnumerateArray(), l => l.GetProperty("text").GetString() == "Scene \"Splash\" loaded");
        var cam = root.GetProperty("objects").EnumerateArray().Single(x => x.GetProperty("name").GetString() == "Main Camera");
        Assert.Equal("MainCamera", cam.GetProperty("tag").GetString());
        Assert.Equal(3, cam.GetProperty("position").GetArrayLength());
        // The overrides reached the settings file, not only memory.
        var store = new SettingsStore(Path.Combine(_dir, "d"), new DiagnosticLog(null));
        Assert.Equal(14, store.GetInt("Tank1"));
    }

    [Theory]
    [InlineData(new[] { "--level", "13" }, "GamePlay", 13)]
    [InlineData(new[] { "--scene", "mainmenu" }, "MainMenu", 39)]
    [InlineData(new[] { "--scene", "2" }, "ModeSelection", 39)]
    public void The_first_scene_follows_level_and_scene(string[] args, string scene, int level)
    {
        string dump = Path.Combine(_dir, "s.json");
        var (code, _, _) = Run(args.Concat(new[] { "--headless", "--seconds", "0.1", "--dump", dump, "--data-dir", _dir }).ToArray());
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(scene, doc.RootElement.GetProperty("scene").GetProperty("name").GetString());
        Assert.Equal(level, doc.RootElement.GetProperty("globals").GetProperty("CurrLevelIndex").GetInt32());
    }

    // null: a fresh install with no saved progress.
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(5, 5)]
    [InlineData(208, 208)]
    [InlineData(209, 209)]
    [InlineData(500, 209)]
    public void Starting_a_level_from_the_command_line_repairs_the_saved_progress_as_the_selection_does(int? saved, int expected)
    {
        string dump = Path.Combine(_dir, "p.json");
        var args = new List<string> { "--level", "0", "--headless", "--frames", "2", "--dump", dump, "--data-dir", _dir };
        if (saved is int t) args.AddRange(new[] { "--set", $"Tank1={t}" });
        var (code, _, err) = Run(args.ToArray());
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(expected, doc.RootElement.GetProperty("settings").GetProperty("Tank1").GetInt32());
    }

    [Fact]
    public void An_input_script_with_a_bad_line_is_refused_with_its_line_number_before_anything_runs()
    {
        string script = Path.Combine(_dir, "in.txt");
        File.WriteAllText(script, "# warm up\n1.0 key PageUp down\n\n2.0 jump high\n");
        var (code, _, err) = Run("--headless", "--frames", "5", "--input", script, "--data-dir", Path.Combine(_dir, "never"));
        Assert.Equal(2, code);
        Assert.Contains("line 4", err);
        Assert.Contains("jump", err);
        Assert.False(Directory.Exists(Path.Combine(_dir, "never")));
    }

    [Fact]
    public void A_click_on_a_missing_object_is_a_warning_and_the_run_goes_on()
    {
        string script = Path.Combine(_dir, "in.txt");
        File.WriteAllText(script, "0.1 click Nowhere/Button\n");
        string dump = Path.Combine(_dir, "c.json");
        var (code, _, _) = Run("--headless", "--frames", "20", "--input", script, "--dump", dump, "--data-dir", _dir);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(20, doc.RootElement.GetProperty("frame").GetInt32());
        Assert.Contains(doc.RootElement.GetProperty("log").EnumerateArray(), l =>
            l.GetProperty("level").GetString() == "Warning" && l.GetProperty("text").GetString()!.Contains("Nowhere/Button"));
    }

    [Fact]
    public void Frame_times_are_written_one_frame_a_line_and_the_first_and_longest_frames_are_logged()
    {
        string times = Path.Combine(_dir, "times.txt");
        string dump = Path.Combine(_dir, "t.json");
        var (code, _, _) = Run("--headless", "--level", "13", "--frames", "30", "--frame-times", times, "--dump", dump, "--data-dir", _dir);
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(times);
        Assert.StartsWith("# first frame ended ", lines[0]);
        Assert.Matches(@"^# longest frame after the first: [0-9.]+ ms \(frame ([2-9]|[12][0-9]|30) of 30\)$", lines[1]);
        var frames = lines.Skip(2).Select(l => l.Split(' ')).ToList();
        Assert.Equal(Enumerable.Range(1, 30).Select(i => i.ToString()), frames.Select(f => f[0]));
        Assert.All(frames, f => Assert.True(double.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture) > 0));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var log = doc.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()!).ToList();
        Assert.Contains(log, l => l.StartsWith("First frame ended ") && l.Contains("ms after the process started"));
        Assert.Contains(log, l => l.StartsWith("Longest frame after the first: ") && l.EndsWith("of 30)"));
    }

    [Fact]
    public void Frame_times_need_the_headless_loop_and_a_file_that_cannot_be_written_is_refused_before_the_run()
    {
        var (code, _, err) = Run("--frame-times", Path.Combine(_dir, "w.txt"), "--data-dir", Path.Combine(_dir, "never"));
        Assert.Equal(2, code);
        Assert.Contains("--frame-times", err);
        Assert.False(Directory.Exists(Path.Combine(_dir, "never")));

        // A folder that is not there is found before anything runs, not after the run.
        string dump = Path.Combine(_dir, "u.json");
        (code, _, err) = Run("--headless", "--frames", "3", "--frame-times", Path.Combine(_dir, "no", "such", "folder", "t.txt"), "--dump", dump, "--data-dir", _dir);
        Assert.Equal(2, code);
        Assert.Contains("--frame-times", err);
        Assert.Contains("does not exist", err);
        Assert.False(File.Exists(dump));
        Assert.False(File.Exists(Path.Combine(_dir, "settings.json")));
    }

    [Fact]
    public void Check_levels_passes_the_games_own_files_and_names_each_fault_of_a_broken_folder_with_exit_2()
    {
        var (code, output, _) = Run("--check-levels");
        Assert.Equal(0, code);
        Assert.Contains($"all {LevelTable.LevelCount} level files", output);

        foreach (var f in Directory.EnumerateFiles(LevelTable.DefaultFolder, "*.json")) File.Copy(f, Path.Combine(_dir, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(_dir, "level-03.json"), File.ReadAllText(Path.Combine(_dir, "level-03.json")).Replace("\"timeLimit\"", "\"timeLimt\""));
        File.Delete(Path.Combine(_dir, "level-05.json"));
        var err = new StringWriter();
        Assert.Equal(2, Launcher.CheckLevels(_dir, new StringWriter(), err));
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("level-03.json: timeLimit: missing", lines);
        Assert.Contains(lines, l => l.StartsWith("level-03.json: timeLimt: unknown field", StringComparison.Ordinal));
        Assert.Contains("level-05.json: (file): the file is missing", lines);
    }
}
