using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Snowyard.Desktop.Cli;
using Snowyard.Desktop.Rendering;
using Snowyard.Engine;
using Snowyard.Game;
using StbImageSharp;

namespace Snowyard.Desktop.Tests;

/// <summary>
/// The game's own program in the window, as a player starts it: its terminal stays quiet without a sound card,
/// it draws with the fonts beside it even with the system's font folder hidden, and the main menu shows the version.
/// </summary>
public sealed class ProgramWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("snowyard-program-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>Whether the system's font folder can be hidden from the child: a private mount over it needs root and unshare.</summary>
    private static bool CanHideSystemFonts =>
        Environment.UserName == "root" && File.Exists("/usr/bin/unshare") && Directory.Exists("/usr/share/fonts");

    private (int Code, string Err, string Log, ImageResult Shot) Run(VirtualScreen screen, string name, int width, int height)
    {
        string data = Path.Combine(_folder, name), shot = Path.Combine(_folder, name + ".png");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var game = new[] { dotnet, typeof(Launcher).Assembly.Location, "--scene", "MainMenu", "--size", $"{width}x{height}", "--no-vsync",
            "--screenshot", shot, "--at-frame", "40", "--data-dir", data };
        var psi = new ProcessStartInfo(CanHideSystemFonts ? "/usr/bin/unshare" : game[0])
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        if (CanHideSystemFonts)
        {
            // An empty folder over the system's fonts, for this child only.
            foreach (var a in new[] { "-m", "sh", "-c", "mount -t tmpfs none /usr/share/fonts && exec \"$@\"", "sh" }) psi.ArgumentList.Add(a);
            foreach (var a in game) psi.ArgumentList.Add(a);
        }
        else foreach (var a in game.Skip(1)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = screen.Display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not finish within two minutes.");
        }
        string err = stderr.Result;
        _ = stdout.Result;
        string log = File.ReadAllText(Path.Combine(data, DiagnosticLog.FileName));
        Assert.True(File.Exists(shot), $"No screenshot:\n{err}\n{log}");
        return (p.ExitCode, err, log, ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    public void The_main_menu_draws_the_programs_own_fonts_and_the_version_with_a_quiet_terminal(int width, int height)
    {
        if (VirtualScreen.SkipReason is not null) return;
        using var screen = VirtualScreen.Start(width, height);
        var (code, err, log, shot) = Run(screen, $"menu-{width}x{height}", width, height);

        Assert.True(code == 0, $"exit {code}:\n{err}\n{log}");
        // Nothing on the terminal: the sound library's complaints, if any, are one line of the log.
        Assert.Equal("", err);
        Assert.True(log.Split('\n').Count(l => l.Contains("AUDIO: Failed to initialize", StringComparison.Ordinal)) <= 1, log);
        Assert.DoesNotContain("ALSA lib", log);
        Assert.Contains($"UI fonts: DejaVu Sans from {FontSet.DefaultFolder}", log);
        Assert.DoesNotContain("built-in bitmap font", log);

        // The version line at the foot of the menu column has lit glyphs on the dark panel.
        var r = VersionRect(new Vector2(width, height));
        int lit = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                int i = (y * shot.Width + x) * 3;
                if (shot.Data[i] > 130 && shot.Data[i + 1] > 130 && shot.Data[i + 2] > 140) lit++;
            }
        Assert.True(lit > 40, $"the version text at {r} drew {lit} light pixels");
    }

    private static Rect VersionRect(Vector2 size)
    {
        using var host = new GameHost();
        host.Input.ScreenSize = size;
        GameScenes.Register(host);
        host.Scenes.LoadScene(GameScenes.MainMenuPosition);
        host.Step(1f / 60);
        var label = host.Scenes.ActiveScene.Find("Version")!;
        Assert.Equal($"Version {GameVersion.Text}", label.GetComponent<Text>()!.Content);
        return Ui.Rect(label).GetScreenRect(size);
    }
}
