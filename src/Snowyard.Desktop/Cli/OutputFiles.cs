using Snowyard.Engine;

namespace Snowyard.Desktop.Cli;

/// <summary>
/// The files a run writes on request (--dump, --screenshot, --audio-capture), checked before the run starts:
/// each must be a plain file that can be written, none may be one of the game's own files (the saved settings,
/// the log, the input script) and no two may be the same.
/// </summary>
internal static class OutputFiles
{
    public static void Check(CommandLineOptions o, string dataFolder)
    {
        var own = new Dictionary<string, string>(StringComparer.Ordinal);
        void Own(string path, string what)
        {
            if (Canonical(path) is { } c) own.TryAdd(c, what);
        }
        Own(Path.Combine(dataFolder, SettingsStore.FileName), "saved settings");
        Own(Path.Combine(dataFolder, SettingsStore.LockFileName), "settings lock");
        Own(Path.Combine(dataFolder, SettingsStore.InstanceLockFileName), "settings lock");
        Own(Path.Combine(dataFolder, DiagnosticLog.FileName), "log");
        Own(Path.Combine(dataFolder, DiagnosticLog.RotatedFileName), "log");
        if (o.InputFile is not null) Own(o.InputFile, "input script");

        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (option, path) in new[] { ("--dump", o.DumpFile), ("--screenshot", o.ScreenshotFile), ("--audio-capture", o.AudioCaptureFile) })
        {
            if (path is null) continue;
            string? full = Canonical(path);
            if (full is null)
                throw new CommandLineException($"{option} \"{path}\" is not a usable path.");
            if (RegularFile.WhyNotWritable(full) is { } why)
                throw new CommandLineException($"{option} \"{path}\": {why}.");
            if (own.TryGetValue(full, out string? what))
                throw new CommandLineException($"{option} \"{path}\" is the game's own {what}; choose another file.");
            if (seen.TryGetValue(full, out string? other))
                throw new CommandLineException($"{option} and {other} name the same file \"{path}\".");
            seen[full] = option;
            if (ProbeWrite(full) is { } cannot)
                throw new CommandLineException($"{option} \"{path}\" cannot be written: {cannot}.");
        }
    }

    /// <summary>The full path, through a symbolic link to what it names; null when the path is not usable.</summary>
    private static string? Canonical(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (new FileInfo(full).LinkTarget is not null && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target)
                return target.FullName;
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Opens the file for writing without changing it (or creates and removes it); why not, or null.</summary>
    private static string? ProbeWrite(string full)
    {
        try
        {
            if (File.Exists(full))
            {
                using var _ = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
            }
            else
            {
                using var _ = new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
