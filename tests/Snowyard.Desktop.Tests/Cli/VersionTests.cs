using System.Text.Json;
using System.Text.RegularExpressions;
using Snowyard.Desktop.Cli;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Desktop.Tests.Cli;

/// <summary>The one version of the build props, wherever a player or a report reads it.</summary>
public sealed partial class VersionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-version-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The version written in Directory.Build.props at the top of the source tree.</summary>
    internal static string PropsVersion()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var m = PropsVersionPattern().Match(File.ReadAllText(Path.Combine(dir!.FullName, "Directory.Build.props")));
        Assert.True(m.Success, "Directory.Build.props has no <Version>");
        return m.Groups[1].Value;
    }

    [GeneratedRegex(@"<Version>([^<]+)</Version>")]
    private static partial Regex PropsVersionPattern();

    [Fact]
    public void The_version_option_prints_the_props_version_and_exits_0_without_starting_the_game()
    {
        string data = Path.Combine(_dir, "data");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(["--version", "--data-dir", data], stdout, stderr);
        Assert.Equal(0, code);
        Assert.Equal($"Snowyard {PropsVersion()}", stdout.ToString().Trim());
        Assert.Equal("", stderr.ToString());
        Assert.False(Directory.Exists(data));
        Assert.Equal(PropsVersion(), GameVersion.Text);
    }

    [Fact]
    public void A_run_carries_the_version_in_the_first_log_line_the_dump_and_on_the_main_menu()
    {
        string data = Path.Combine(_dir, "data"), dump = Path.Combine(_dir, "dump.json");
        var stderr = new StringWriter();
        int code = Launcher.Run(["--headless", "--scene", "MainMenu", "--frames", "10", "--data-dir", data, "--dump", dump, "--dump-objects"],
            new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        string version = PropsVersion();

        string first = File.ReadLines(Path.Combine(data, DiagnosticLog.FileName)).First();
        Assert.Contains($"Snowyard {version} starting; data folder {data}", first);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(version, doc.RootElement.GetProperty("version").GetString());
        var label = doc.RootElement.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("name").GetString() == "Version");
        Assert.Contains($"Version {version}", label.ToString());
    }
}
