using System.Diagnostics;
using Snowyard.Desktop.Cli;
using Snowyard.Engine;

namespace Snowyard.Desktop.Tests.Cli;

/// <summary>An unhandled error (forced by the test hook) leaves the version, the scene, the level and the stack in the log.</summary>
public sealed class CrashTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_crash_logs_the_stack_version_scene_and_level_prints_one_line_and_exits_1_with_progress_kept()
    {
        string data = Path.Combine(_dir, "data");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        psi.ArgumentList.Add(typeof(Launcher).Assembly.Location);
        foreach (var a in new[] { "--headless", "--level", "13", "--frames", "200", "--set", "coinsreward=70", "--data-dir", data })
            psi.ArgumentList.Add(a);
        psi.Environment[CrashReport.TestVariable] = "30";

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await p.WaitForExitAsync(timeout.Token);
        string err = await stderr;
        await stdout;

        Assert.Equal(1, p.ExitCode);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("crashed", line);
        Assert.Contains(Path.Combine(data, DiagnosticLog.FileName), line);

        string log = File.ReadAllText(Path.Combine(data, DiagnosticLog.FileName));
        Assert.Contains($"Snowyard {VersionTests.PropsVersion()} stopped on an unhandled error in scene \"GamePlay\" (position 3), level index 13", log);
        Assert.Contains("after frame 30", log);
        Assert.Contains("at Snowyard.Desktop.Cli.CrashReport.ThrowIfAsked", log);
        Assert.Contains("at Snowyard.Desktop.Cli.Launcher.RunHeadless", log);
        // What was set before the crash is saved.
        Assert.Contains("\"coinsreward\": 70", File.ReadAllText(Path.Combine(data, "settings.json")));
    }
}
