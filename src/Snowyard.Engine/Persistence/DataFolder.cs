namespace Snowyard.Engine;

/// <summary>Where the game keeps its settings and log.</summary>
public static class DataFolder
{
    /// <summary>The folder's name on Linux (XDG's folders are lower case by custom).</summary>
    public const string AppFolderName = "snowyard";

    /// <summary>The folder's name on Windows and macOS.</summary>
    public const string ProductFolderName = "Snowyard";

    /// <summary>The systems whose own place for an application's data the game knows.</summary>
    public enum HostSystem
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>The system this process runs on (anything that is neither Windows nor macOS counts as Linux).</summary>
    public static HostSystem Current =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>
    /// The override if one is given; else where the system keeps an application's own data: on Linux
    /// <c>$XDG_DATA_HOME/snowyard</c> when that variable holds an absolute path, else <c>~/.local/share/snowyard</c>;
    /// on Windows <c>%LOCALAPPDATA%\Snowyard</c>; on macOS <c>~/Library/Application Support/Snowyard</c>.
    /// </summary>
    public static string ResolveDataFolder(string? overrideDir) =>
        ResolveDataFolder(overrideDir, Current, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string ResolveDataFolder(string? overrideDir, Func<string, string?> getEnvironment, string home) =>
        ResolveDataFolder(overrideDir, HostSystem.Linux, getEnvironment, home);

    internal static string ResolveDataFolder(string? overrideDir, HostSystem system, Func<string, string?> getEnvironment, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);

        if (string.IsNullOrEmpty(home))
            home = getEnvironment(system == HostSystem.Windows ? "USERPROFILE" : "HOME") ?? string.Empty;

        switch (system)
        {
            case HostSystem.Windows:
            {
                // Paths are joined with the system's own separator, so the choice reads the same wherever it is worked out.
                string? local = getEnvironment("LOCALAPPDATA");
                if (!IsWindowsAbsolute(local))
                    local = IsWindowsAbsolute(home) ? JoinWindows(JoinWindows(home, "AppData"), "Local") : Path.GetTempPath();
                return JoinWindows(local!, ProductFolderName);
            }
            case HostSystem.MacOS:
                if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
                return Path.Combine(home, "Library", "Application Support", ProductFolderName);
            default:
            {
                string? xdg = getEnvironment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
                    return Path.Combine(xdg, AppFolderName);
                if (string.IsNullOrEmpty(home))
                    home = Path.GetTempPath();
                return Path.Combine(home, ".local", "share", AppFolderName);
            }
        }
    }

    /// <summary>A drive path (<c>C:\…</c>) or a share (<c>\\server\…</c>).</summary>
    private static bool IsWindowsAbsolute(string? path) =>
        !string.IsNullOrEmpty(path) &&
        ((path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') ||
         path.StartsWith(@"\\", StringComparison.Ordinal));

    private static string JoinWindows(string folder, string name) => folder.TrimEnd('\\', '/') + "\\" + name;

    /// <summary>
    /// Creates the folder if needed and checks that a file can be written in it. Never throws; on
    /// failure <paramref name="error"/> says why.
    /// </summary>
    public static bool TryEnsure(string folder, out string? error)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".write-probe-" + Environment.ProcessId);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            error = null;
            return true;
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            error = e.Message;
            return false;
        }
    }
}
