using System.Diagnostics;
using Snowyard.Desktop.Cli;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Cli;

/// <summary>Runs the command line refuses before anything starts: exit 2, the reason and the usage, and nothing written.</summary>
public sealed class RefusalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-refuse-").FullName;
    private readonly string _data;
    private readonly byte[] _settings = """{ "version": 1, "ints": { "Tank1": 7, "Custom": 3 }, "strings": { "Note": "x" } }"""u8.ToArray();

    public RefusalTests()
    {
        _data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(_data);
        File.WriteAllBytes(Path.Combine(_data, "settings.json"), _settings);
        File.WriteAllText(Path.Combine(_dir, "script.txt"), "0.1 key A down\n");
        File.WriteAllText(Path.Combine(_dir, "plain-file"), "x");
        var mkfifo = Process.Start("mkfifo", Path.Combine(_dir, "fifo"));
        mkfifo.WaitForExit();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    // A saved key keeps its type.
    [InlineData("stored as a number: Tank1", "holds a whole number", "--headless", "--frames", "5", "--set", "Tank1=\"abc\"")]
    [InlineData("stored as a text: GameId", "holds a text", "--headless", "--frames", "5", "--set", "GameId=5")]
    [InlineData("a key of this file's own", "holds a whole number", "--headless", "--frames", "5", "--set", "Custom=\"abc\"")]
    // Outputs that would overwrite the game's own files or cannot be plain files.
    [InlineData("dump onto the settings", "saved settings", "--headless", "--frames", "5", "--dump", "{data}/settings.json")]
    [InlineData("dump onto the log", "log", "--headless", "--frames", "5", "--dump", "{data}/snowyard.log")]
    [InlineData("dump onto the input script", "input script", "--headless", "--frames", "5", "--input", "{dir}/script.txt", "--dump", "{dir}/script.txt")]
    [InlineData("dump onto a folder", "directory", "--headless", "--frames", "5", "--dump", "{dir}")]
    [InlineData("terrain dump onto the settings", "saved settings", "--headless", "--frames", "5", "--dump-terrain", "{data}/settings.json")]
    [InlineData("terrain dump onto the state dump", "name the same file", "--headless", "--frames", "5", "--dump", "{dir}/d.json", "--dump-terrain", "{dir}/d.json")]
    [InlineData("dump onto a device", "not a regular file", "--headless", "--frames", "5", "--dump", "/dev/null")]
    [InlineData("audio onto a device", "not a regular file", "--headless", "--frames", "5", "--audio-capture", "/dev/zero")]
    [InlineData("audio into a missing folder", "does not exist", "--headless", "--frames", "5", "--audio-capture", "{dir}/nowhere/a.wav")]
    [InlineData("dump under a plain file", "does not exist", "--headless", "--frames", "5", "--dump", "{dir}/plain-file/d.json")]
    [InlineData("screenshot onto the settings", "saved settings", "--screenshot", "{data}/settings.json")]
    [InlineData("two outputs, one file", "same file", "--headless", "--frames", "5", "--dump", "{dir}/out", "--audio-capture", "{dir}/out")]
    // Every option that writes a file goes through the same check: frame times, recordings, dumps, captures.
    [InlineData("frame times onto the settings", "saved settings", "--headless", "--frames", "5", "--frame-times", "{data}/settings.json")]
    [InlineData("frame times onto the settings lock", "settings lock", "--headless", "--frames", "5", "--frame-times", "{data}/settings.lock")]
    [InlineData("frame times onto the instance lock", "settings lock", "--headless", "--frames", "5", "--frame-times", "{data}/instance.lock")]
    [InlineData("frame times onto the log", "log", "--headless", "--frames", "5", "--frame-times", "{data}/snowyard.log")]
    [InlineData("frame times onto the rotated log", "log", "--headless", "--frames", "5", "--frame-times", "{data}/snowyard.log.1")]
    [InlineData("frame times onto a settings temporary", "temporary settings file", "--headless", "--frames", "5", "--frame-times", "{data}/settings.json.123-abc.tmp")]
    [InlineData("frame times onto a kept-aside copy", "copy of damaged settings", "--headless", "--frames", "5", "--frame-times", "{data}/settings.corrupt-20260101-000000.json")]
    [InlineData("frame times onto the input script", "input script", "--headless", "--frames", "5", "--input", "{dir}/script.txt", "--frame-times", "{dir}/script.txt")]
    [InlineData("frame times onto a folder", "directory", "--headless", "--frames", "5", "--frame-times", "{dir}")]
    [InlineData("frame times onto a device", "not a regular file", "--headless", "--frames", "5", "--frame-times", "/dev/null")]
    [InlineData("frame times onto a pipe", "not a regular file", "--headless", "--frames", "5", "--frame-times", "{dir}/fifo")]
    [InlineData("frame times into a missing folder", "does not exist", "--headless", "--frames", "5", "--frame-times", "{dir}/nowhere/t.txt")]
    [InlineData("frame times and dump, one file", "same file", "--headless", "--frames", "5", "--frame-times", "{dir}/out", "--dump", "{dir}/out")]
    [InlineData("record onto the settings", "saved settings", "--headless", "--frames", "5", "--record", "{data}/settings.json")]
    [InlineData("record onto the input script", "input script", "--headless", "--frames", "5", "--input", "{dir}/script.txt", "--record", "{dir}/script.txt")]
    [InlineData("record onto a pipe", "not a regular file", "--headless", "--frames", "5", "--record", "{dir}/fifo")]
    [InlineData("dump onto the settings lock", "settings lock", "--headless", "--frames", "5", "--dump", "{data}/settings.lock")]
    [InlineData("dump onto a link to the settings", "saved settings", "--headless", "--frames", "5", "--dump", "{dir}/link-to-settings")]
    [InlineData("dump onto a second name of the settings", "saved settings", "--headless", "--frames", "5", "--dump", "{dir}/hard-link-to-settings")]
    [InlineData("dump through a link to the data folder", "saved settings", "--headless", "--frames", "5", "--dump", "{dir}/data-link/settings.json")]
    [InlineData("frame times onto bindings in the data folder", "key bindings", "--headless", "--frames", "5", "--frame-times", "{data}/controls.json")]
    [InlineData("audio onto the log", "log", "--headless", "--frames", "5", "--audio-capture", "{data}/snowyard.log")]
    [InlineData("audio onto a pipe", "not a regular file", "--headless", "--frames", "5", "--audio-capture", "{dir}/fifo")]
    [InlineData("screenshot onto the log", "log", "--screenshot", "{data}/snowyard.log")]
    [InlineData("screenshot onto a pipe", "not a regular file", "--screenshot", "{dir}/fifo")]
    [InlineData("dump onto a level file", "beside the program", "--headless", "--frames", "5", "--dump", "{program}/levels/level-00.json")]
    [InlineData("dump onto the bindings", "beside the program", "--headless", "--frames", "5", "--dump", "{program}/controls.json")]
    // A headless run must be able to end.
    [InlineData("headless for ever", "a way to end", "--headless")]
    [InlineData("autoplay without a level", "a way to end", "--headless", "--autoplay")]
    // Scripts are read only when they are regular files under the cap.
    [InlineData("script from a device", "not a regular file", "--headless", "--frames", "5", "--input", "/dev/zero")]
    [InlineData("script from a pipe", "not a regular file", "--headless", "--frames", "5", "--input", "{dir}/fifo")]
    [InlineData("script from a folder", "directory", "--headless", "--frames", "5", "--input", "{dir}")]
    [InlineData("script with an infinite axis", "line 2", "--headless", "--frames", "5", "--input", "{dir}/bad-axis.txt")]
    public async Task Is_refused_with_exit_2_and_the_reason_before_anything_is_written(string why, string reason, params string[] args)
    {
        File.WriteAllText(Path.Combine(_dir, "bad-axis.txt"), "0.1 key A down\n0.2 axis \"Joystick Move Y\" 1e39\n");
        File.WriteAllText(Path.Combine(_data, "snowyard.log"), "a line of an earlier run\n");
        File.CreateSymbolicLink(Path.Combine(_dir, "link-to-settings"), Path.Combine(_data, "settings.json"));
        File.CreateSymbolicLink(Path.Combine(_dir, "data-link"), _data);
        Process.Start("ln", [Path.Combine(_data, "settings.json"), Path.Combine(_dir, "hard-link-to-settings")]).WaitForExit();
        string program = Path.Combine(AppContext.BaseDirectory, "content");
        byte[] level = File.ReadAllBytes(Path.Combine(program, "levels", "level-00.json"));
        string[] full = args.Select(a => a.Replace("{data}", _data).Replace("{dir}", _dir).Replace("{program}", program))
            .Concat(new[] { "--data-dir", _data }).ToArray();
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // A pipe or device must be refused at once, never waited on.
        int code = await Task.Run(() => Launcher.Run(full, stdout, stderr)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(code == 2, $"{why}: exit {code}\n{stderr}");
        Assert.Contains(reason, stderr.ToString());
        Assert.Contains("Usage: snowyard", stderr.ToString());
        Assert.DoesNotMatch(@"\bat [\w.`]+\.\w+\(|Exception", stderr.ToString()); // a message, never a stack trace
        Assert.Equal(_settings, File.ReadAllBytes(Path.Combine(_data, "settings.json")));
        Assert.False(File.Exists(Path.Combine(_dir, "out")));
        Assert.False(File.Exists(Path.Combine(_dir, "nowhere", "a.wav")));
        Assert.Equal("0.1 key A down\n", File.ReadAllText(Path.Combine(_dir, "script.txt")));
        Assert.Equal("a line of an earlier run\n", File.ReadAllText(Path.Combine(_data, "snowyard.log")));
        Assert.Equal(level, File.ReadAllBytes(Path.Combine(program, "levels", "level-00.json")));
    }

    [Fact]
    public void Frames_and_seconds_end_a_run_and_a_later_option_wins()
    {
        string dump = Path.Combine(_dir, "d.json");
        var stderr = new StringWriter();
        int code = Launcher.Run(["--headless", "--frames", "90", "--frames", "12", "--dump", Path.Combine(_dir, "first.json"), "--dump", dump, "--data-dir", _data],
            new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(12, doc.RootElement.GetProperty("frame").GetInt32());
        Assert.False(File.Exists(Path.Combine(_dir, "first.json")));
        // The stored settings of the earlier session are still all there after the run's save.
        Assert.Equal(7, doc.RootElement.GetProperty("settings").GetProperty("Tank1").GetInt32());
        Assert.Equal(3, doc.RootElement.GetProperty("settings").GetProperty("Custom").GetInt32());
    }

    [Fact]
    public void A_run_whose_progress_cannot_be_saved_ends_with_code_1_and_says_so()
    {
        Directory.CreateDirectory(Path.Combine(_data, "settings.lock")); // a folder where the save's lock file belongs
        var stderr = new StringWriter();
        int code = Launcher.Run(["--headless", "--frames", "20", "--set", "Tank1=9", "--data-dir", _data], new StringWriter(), stderr);

        Assert.Equal(1, code);
        string[] lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.Contains("progress was not saved") && l.Contains("Progress cannot be saved: a folder is in the way"));
        Assert.Equal(_settings, File.ReadAllBytes(Path.Combine(_data, "settings.json")));
    }
}
