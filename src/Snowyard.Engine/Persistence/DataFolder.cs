namespace Snowyard.Engine;

/// <summary>Where the game keeps its settings and log.</summary>
public static class DataFolder
{
    public const string AppFolderName = "snowyard";

    /// <summary>
    /// The override if one is given, else <c>$XDG_DATA_HOME/snowyard</c> when that variable holds an
    /// absolute path, else <c>~/.local/share/snowyard</c>.
    /// </summary>
    public static string ResolveDataFolder(string? overrideDir) =>
        ResolveDataFolder(overrideDir, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string ResolveDataFolder(string? overrideDir, Func<string, string?> getEnvironment, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);

        string? xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, AppFolderName);

        if (string.IsNullOrEmpty(home))
            home = getEnvironment("HOME") ?? string.Empty;
        if (string.IsNullOrEmpty(home))
            home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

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
