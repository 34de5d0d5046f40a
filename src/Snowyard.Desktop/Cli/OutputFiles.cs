using Snowyard.Engine;

namespace Snowyard.Desktop.Cli;

/// <summary>
/// The files a run writes on request (every option that names a file to write: --dump, --record, --screenshot,
/// --audio-capture, --frame-times, --dump-terrain), checked in one place before anything runs: each must be a plain file that
/// can be written in a folder that exists, none may be one of the game's own files (the saved settings, their
/// lock, temporaries and kept-aside copies, the log, the files beside the program) or the input script, and no
/// two may be the same. A link counts as the file it names; a second name of the same file (a hard link, the
/// folder through a link) counts as that file too.
/// </summary>
internal static class OutputFiles
{
    /// <summary>The options that write a file, with the path each was given (null when not given).</summary>
    public static IEnumerable<(string Option, string? Path)> Of(CommandLineOptions o) =>
    [
        ("--dump", o.DumpFile), ("--record", o.RecordFile), ("--screenshot", o.ScreenshotFile),
        ("--audio-capture", o.AudioCaptureFile), ("--frame-times", o.FrameTimesFile), ("--dump-terrain", o.TerrainDumpFile),
    ];

    public static void Check(CommandLineOptions o, string dataFolder) =>
        Check(Of(o), o.InputFile, dataFolder, Path.Combine(AppContext.BaseDirectory, "content"));

    /// <param name="programContent">The folder beside the program that holds the levels, assets and bindings.</param>
    internal static void Check(IEnumerable<(string Option, string? Path)> outputs, string? inputFile, string dataFolder, string programContent)
    {
        var seen = new List<(string Option, string Full, RegularFile.Identity? Id)>();
        foreach (var (option, path) in outputs)
        {
            if (path is null) continue;
            string? full = Canonical(path);
            if (full is null)
                throw new CommandLineException($"{option} \"{path}\" is not a usable path.");
            if (RegularFile.WhyNotWritable(full) is { } why)
                throw new CommandLineException($"{option} \"{path}\": {why}.");
            if (OwnFile(full, inputFile, dataFolder, programContent) is { } what)
                throw new CommandLineException($"{option} \"{path}\" is the game's own {what}; choose another file.");
            var id = RegularFile.IdentityOf(full);
            foreach (var other in seen)
            {
                if (string.Equals(other.Full, full, StringComparison.Ordinal) || (id is not null && id == other.Id))
                    throw new CommandLineException($"{option} and {other.Option} name the same file \"{path}\".");
            }
            seen.Add((option, full, id));
            if (ProbeWrite(full) is { } cannot)
                throw new CommandLineException($"{option} \"{path}\" cannot be written: {cannot}.");
        }
    }

    /// <summary>What of the game's own the output would write over, or null when it is none of them.</summary>
    private static string? OwnFile(string full, string? inputFile, string dataFolder, string programContent)
    {
        if (inputFile is not null && Canonical(inputFile) is { } input && SameFile(full, input))
            return "input script";
        string? folder = Path.GetDirectoryName(full);
        string name = Path.GetFileName(full);
        if (folder is not null && SameFolder(folder, dataFolder) && OwnDataFile(name) is { } what)
            return what;
        // A second name (a hard link) of one of the game's files there.
        if (RegularFile.IdentityOf(full) is { } id && Directory.Exists(dataFolder))
        {
            try
            {
                foreach (string file in Directory.EnumerateFiles(dataFolder))
                {
                    if (OwnDataFile(Path.GetFileName(file)) is { } own && RegularFile.IdentityOf(file) == id)
                        return own;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be listed holds nothing this check can name.
            }
        }
        // The levels, assets and bindings beside the program, at any depth.
        for (string? up = folder; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (SameFolder(up, programContent))
                return "file beside the program (levels, assets, bindings)";
        }
        return null;
    }

    /// <summary>The game's own files in the data folder, by name: what each is, or null for a name of the player's.</summary>
    internal static string? OwnDataFile(string name)
    {
        if (name == SettingsStore.FileName) return "saved settings";
        if (name is SettingsStore.LockFileName or SettingsStore.InstanceLockFileName) return "settings lock";
        if (name.StartsWith(SettingsStore.FileName, StringComparison.Ordinal) && name.EndsWith(".tmp", StringComparison.Ordinal))
            return "temporary settings file";
        if (name.StartsWith("settings.corrupt-", StringComparison.Ordinal)) return "copy of damaged settings";
        if (name.StartsWith(DiagnosticLog.FileName, StringComparison.Ordinal)) return "log";
        if (name.StartsWith(".write-probe-", StringComparison.Ordinal)) return "temporary file";
        if (name == Snowyard.Kits.Controls.ControlBindings.FileName) return "key bindings";
        return null;
    }

    private static bool SameFile(string a, string b)
    {
        if (string.Equals(a, b, StringComparison.Ordinal)) return true;
        var ia = RegularFile.IdentityOf(a);
        return ia is not null && ia == RegularFile.IdentityOf(b);
    }

    private static bool SameFolder(string a, string b)
    {
        string? ca = Canonical(a), cb = Canonical(b);
        if (ca is null || cb is null) return false;
        if (string.Equals(Path.TrimEndingDirectorySeparator(ca), Path.TrimEndingDirectorySeparator(cb), StringComparison.Ordinal)) return true;
        var ia = RegularFile.IdentityOf(ca);
        return ia is not null && ia == RegularFile.IdentityOf(cb);
    }

    /// <summary>The full path, through a symbolic link to what it names; null when the path is not usable.</summary>
    private static string? Canonical(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            var info = new FileInfo(full);
            if (info.LinkTarget is not null && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target)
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
