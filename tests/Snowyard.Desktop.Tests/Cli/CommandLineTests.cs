using System.Text.Json;
using Snowyard.Desktop.Cli;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Cli;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-cli-").FullName;

    public CommandLineTests() => ResetBlackboard();

    public void Dispose()
    {
        ResetBlackboard();
        Directory.Delete(_dir, recursive: true);
    }

    private static void ResetBlackboard()
    {
        GlobalScripts.CurrLevelIndex = 39;
    }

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
            "--set", "Tank1=14", "--set", "GameId=\"snow yard\"", "--dump-objects");
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal(30, root.GetProperty("frame").GetInt32());
        Assert.Equal(0.5, root.GetProperty("unscaledTime").GetDouble(), 3);
        Assert.Equal("Splash", root.GetProperty("scene").GetProperty("name").GetString());
        var g = root.GetProperty("globals");
        Assert.Equal(39, g.GetProperty("CurrLevelIndex").GetInt32());
        Assert.Equal(2, g.GetProperty("DriveSetting").GetInt32());
        Assert.True(g.GetProperty("bucketEmpty").GetBoolean());
        Assert.True(g.GetProperty("TruckisEmpty").GetBoolean());
        Assert.False(g.GetProperty("BucketAudioFilling").GetBoolean());
        var s = root.GetProperty("settings");
        Assert.Equal(14, s.GetProperty("Tank1").GetInt32());
        Assert.Equal("snow yard", s.GetProperty("GameId").GetString());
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
}
