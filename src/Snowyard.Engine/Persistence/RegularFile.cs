using System.Runtime.InteropServices;

namespace Snowyard.Engine;

/// <summary>
/// Reading files the player or another program may have put anything in: only regular files (a FIFO would
/// block the game, a device would never end) and only up to a size cap, checked before a byte is read.
/// </summary>
public static class RegularFile
{
    /// <summary>The cap for settings and binding files.</summary>
    public const long SmallFileCap = 1L << 20;

    /// <summary>What <paramref name="path"/> names, following symbolic links. Never throws.</summary>
    public static PathKind KindOf(string path)
    {
        try
        {
            if (Directory.Exists(path))
                return PathKind.Directory;
            if (!File.Exists(path))
                return PathKind.Missing;
            return IsNonRegular(path) ? PathKind.Other : PathKind.RegularFile;
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            return PathKind.Missing;
        }
    }

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/>. Never throws: false with a short
    /// reason (for a log line or message) when the file is missing, not a regular file, too large or unreadable.
    /// </summary>
    public static bool TryRead(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        switch (KindOf(path))
        {
            case PathKind.Missing:
                problem = "it does not exist";
                return false;
            case PathKind.Directory:
                problem = "it is a directory, not a file";
                return false;
            case PathKind.Other:
                problem = "it is not a regular file (a pipe, socket or device)";
                return false;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            if (stream.CanSeek && stream.Length > maxBytes)
            {
                problem = $"it is larger than {Describe(maxBytes)}";
                return false;
            }
            // Read at most one byte past the cap, whatever the file claims its length is.
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            while (true)
            {
                int want = (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length);
                if (want <= 0)
                {
                    problem = $"it is larger than {Describe(maxBytes)}";
                    return false;
                }
                int n = stream.Read(chunk, 0, want);
                if (n == 0) break;
                buffer.Write(chunk, 0, n);
            }
            bytes = buffer.ToArray();
            problem = "";
            return true;
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            problem = $"it cannot be read: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// Whether an output path can be written as a plain file: not a directory, device or pipe, and its folder
    /// exists. Null when it can, else why not. Existing regular files may be replaced.
    /// </summary>
    public static string? WhyNotWritable(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            switch (KindOf(full))
            {
                case PathKind.Directory: return "it is a directory";
                case PathKind.Other: return "it is not a regular file (a pipe, socket or device)";
            }
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
                return $"the folder {folder} does not exist";
            return null;
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            return e.Message;
        }
    }

    private static string Describe(long bytes) =>
        bytes >= 1L << 20 && bytes % (1L << 20) == 0 ? $"{bytes >> 20} MB" : $"{bytes} bytes";

    // ---- The file type ----

    // .NET tells files, folders and links apart but not a pipe, socket or device from a regular file (all
    // three report the attributes "Normal", the length 0 and plain permissions), and opening a pipe to look
    // blocks until a writer comes. So the type is asked of the system itself, through its documented
    // calls: statx on Linux (one record layout on every architecture), stat on macOS.

    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000;

    /// <summary>True when the path (links followed) is something other than a regular file or directory.</summary>
    private static bool IsNonRegular(string path)
    {
        int? mode = null;
        try
        {
            if (OperatingSystem.IsLinux()) mode = LinuxMode(path);
            else if (OperatingSystem.IsMacOS()) mode = MacMode(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An older C library: the size cap still bounds what is read.
        }
        // Windows keeps no pipes or devices among its files; unknown, gone or unreadable: the open that follows reports it.
        if (mode is not int m) return false;
        int type = m & TypeMask;
        return type != TypeRegular && type != TypeDirectory;
    }

    private const int AtCurrentFolder = -100, StatxType = 0x1, StatxRecordBytes = 256, StatxModeOffset = 28;

    private static unsafe int? LinuxMode(string path)
    {
        byte* record = stackalloc byte[StatxRecordBytes];
        if (Statx(AtCurrentFolder, path, 0, StatxType, record) != 0) return null;
        if ((*(uint*)record & StatxType) == 0) return null;
        return *(ushort*)(record + StatxModeOffset);
    }

    // macOS's stat record (64-bit inodes, the only kind on Apple silicon; "stat$INODE64" on Intel): the
    // device (4 bytes), then the mode (2 bytes).
    private const int MacStatRecordBytes = 256, MacModeOffset = 4;

    private static unsafe int? MacMode(string path)
    {
        byte* record = stackalloc byte[MacStatRecordBytes];
        int rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacStatIntel(path, record) : MacStat(path, record);
        return rc != 0 ? null : *(ushort*)(record + MacModeOffset);
    }

    [DllImport("libc.so.6", EntryPoint = "statx", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern unsafe int Statx(int folder, string path, int flags, uint mask, byte* record);

    [DllImport("libc", EntryPoint = "stat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern unsafe int MacStat(string path, byte* record);

    [DllImport("libc", EntryPoint = "stat$INODE64", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern unsafe int MacStatIntel(string path, byte* record);
}
