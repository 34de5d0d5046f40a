using System.Diagnostics;
using Snowyard.Desktop.Cli;

namespace Snowyard.Desktop.Tests;

/// <summary>The game started for a window where none can open: it says so in one line and exits 3, never crashes.</summary>
public sealed class WindowRefusalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-nowindow-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null, "no display")]
    [InlineData(":1999", "cannot be reached")]
    public async Task Without_a_display_the_game_exits_3_with_one_line_naming_the_way_out(string? display, string why)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        psi.ArgumentList.Add(typeof(Launcher).Assembly.Location);
        foreach (var a in new[] { "--level", "13", "--frames", "30", "--data-dir", Path.Combine(_dir, "data") }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        string err = await stderr, output = await stdout;

        Assert.Equal(3, p.ExitCode);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(why, line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
        Assert.Equal("", output);
        Assert.False(Directory.Exists(Path.Combine(_dir, "data"))); // nothing set up, nothing written
    }
}
