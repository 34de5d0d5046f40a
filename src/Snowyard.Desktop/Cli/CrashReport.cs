using System.Globalization;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Desktop.Cli;

/// <summary>
/// What an unhandled error leaves behind: the version, the scene, the level and the whole stack in
/// <c>snowyard.log</c>, one line on stderr, and exit code 1. Errors inside a component's callbacks never get
/// here: the frame loop logs them and goes on.
/// </summary>
public static class CrashReport
{
    /// <summary>
    /// Set to a frame number, the run throws an unhandled error after that frame (headless or in the window):
    /// how the tests check what a crash leaves behind.
    /// </summary>
    public const string TestVariable = "SNOWYARD_CRASH_AT_FRAME";

    private static readonly long? TestFrame =
        long.TryParse(Environment.GetEnvironmentVariable(TestVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) ? n : null;

    private static GameHost? _host;
    private static TextWriter? _stderr;
    private static int _reported;

    /// <summary>The run a crash on another thread is reported for.</summary>
    internal static void Watch(GameHost host, TextWriter stderr)
    {
        _host = host;
        _stderr = stderr;
        Interlocked.Exchange(ref _reported, 0);
    }

    internal static void Unwatch(GameHost host)
    {
        if (ReferenceEquals(_host, host)) _host = null;
    }

    /// <summary>Reports an error no one caught on a worker thread, then ends the process with code 1.</summary>
    public static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception error && _host is { } host)
        {
            Write(host, error, _stderr ?? Console.Error);
            Environment.Exit(Launcher.ExitFailed);
        }
    }

    /// <summary>Throws the test's crash when the frame just run is the one <see cref="TestVariable"/> names.</summary>
    public static void ThrowIfAsked(long frame)
    {
        if (TestFrame == frame)
            throw new InvalidOperationException($"A crash asked for by {TestVariable} after frame {frame}.");
    }

    /// <summary>Writes the report once per run (a second error while reporting adds nothing); returns the exit code.</summary>
    public static int Write(GameHost host, Exception error, TextWriter stderr)
    {
        if (Interlocked.Exchange(ref _reported, 1) == 1) return Launcher.ExitFailed;
        string scene = "none", level = GlobalScripts.CurrLevelIndex.ToString(CultureInfo.InvariantCulture);
        try
        {
            var active = host.Scenes.ActiveScene;
            scene = $"\"{active.Name}\" (position {active.BuildIndex})";
        }
        catch (Exception)
        {
            // The scene could not be told; the rest of the report still goes out.
        }
        string summary = $"{error.GetType().Name}: {error.Message}";
        host.Log.Error($"Crash: Snowyard {GameVersion.Text} stopped on an unhandled error in scene {scene}, level index {level}: {summary}");
        foreach (string line in error.ToString().Split('\n'))
            if (line.TrimEnd('\r') is { Length: > 0 } text) host.Log.Error("Crash: " + text);
        host.Log.Flush();
        string where = host.DataFolder is { } folder ? Path.Combine(folder, DiagnosticLog.FileName) : "the log";
        stderr.WriteLine($"snowyard: crashed ({summary}); the details are in {where}");
        return Launcher.ExitFailed;
    }
}
