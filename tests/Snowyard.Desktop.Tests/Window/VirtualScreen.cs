using System.Diagnostics;
using System.Text;

namespace Snowyard.Desktop.Tests;

/// <summary>
/// A virtual X screen for the window tests: finds Xvfb, starts it on a free display number and stops it
/// again. Install it with .ci/install-desktop-deps.sh.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _process;

    private VirtualScreen(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The DISPLAY value for child processes, e.g. ":99".</summary>
    public string Display { get; }

    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Append("/usr/bin"))
        {
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Why window tests cannot run here, or null when they can (in CI they must, so there it is never skipped).</summary>
    public static string? SkipReason =>
        FindXvfb() is null && Environment.GetEnvironmentVariable("CI") != "true"
            ? "Xvfb was not found (run .ci/install-desktop-deps.sh); window tests are skipped outside CI."
            : null;

    // Window test classes run side by side; they pick their display numbers one at a time.
    private static readonly object StartGate = new();

    public static VirtualScreen Start(int width = 1280, int height = 720)
    {
        lock (StartGate) return StartOne(width, height);
    }

    private static VirtualScreen StartOne(int width, int height)
    {
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed; run .ci/install-desktop-deps.sh.");
        // Displays 90-1999, starting at a place of this process's own and wrapping round, so a machine whose
        // numbers are taken by servers that were killed still finds free ones.
        int first = Environment.ProcessId % 50;
        for (int k = 0; k < 1910; k++)
        {
            int n = 90 + (first + k) % 1910;
            ClearIfStale(n);
            if (Taken(n)) continue;
            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                // Up once the lock names this server (a stale socket of a dead server may still be there).
                if (LockOwner(n) == p.Id && File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualScreen(p, $":{n}");
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("Could not start Xvfb on any free display.");
    }

    // A display is taken while a live process holds its lock; a lock left by a server that died is not
    // (Xvfb itself clears such a lock when it starts).
    private static bool Taken(int n)
    {
        if (!File.Exists($"/tmp/.X{n}-lock")) return File.Exists($"/tmp/.X11-unix/X{n}");
        int owner = LockOwner(n);
        if (owner <= 0) return true;
        try { using var p = Process.GetProcessById(owner); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static int LockOwner(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : -1; }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        // A killed server leaves its lock and socket behind; they would keep the display taken for good.
        if (int.TryParse(Display.TrimStart(':'), out int n)) ClearIfStale(n);
    }

    /// <summary>
    /// Removes a display's lock and socket when the server that wrote the lock is no longer running (as an X
    /// server does itself at start), so displays of servers that were killed become free again.
    /// </summary>
    private static void ClearIfStale(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        try
        {
            if (!File.Exists(lockFile)) return;
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || pid <= 0) return;
            if (Directory.Exists($"/proc/{pid}")) return; // its server still runs
            File.Delete(lockFile);
            File.Delete($"/tmp/.X11-unix/X{n}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>A fact that is skipped, with the reason, when no virtual screen can be had outside CI.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualScreen.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>Runs this test assembly as the window host in a child process and collects its report.</summary>
public static class ChildWindow
{
    public sealed record Result(int ExitCode, Dictionary<string, string> Values, string Output)
    {
        public string this[string key] => Values.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"No '{key}' in the child's report:\n{Output}");
    }

    public static Result Run(VirtualScreen screen, params string[] args)
    {
        var dll = typeof(WindowHost).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--window-host");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = screen.Display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null && !e.Data.StartsWith("ALSA lib")) lock (output) output.AppendLine("ERR " + e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The window host did not finish within two minutes:\n" + output);
        }
        p.WaitForExit();
        var values = new Dictionary<string, string>();
        string text;
        lock (output) text = output.ToString();
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith("RESULT ")) continue;
            int eq = line.IndexOf('=');
            if (eq > 7) values[line[7..eq]] = line[(eq + 1)..].TrimEnd('\r');
        }
        return new Result(p.ExitCode, values, text);
    }
}
