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

    /// <summary>Which file a path names on its disk (links followed): equal for two names of one file.</summary>
    public readonly record struct Identity(long Device, long Inode);

    /// <summary>The identity of what <paramref name="path"/> names, or null when it is missing or the system does not tell.</summary>
    public static unsafe Identity? IdentityOf(string path)
    {
        byte* status = stackalloc byte[StatusBytes];
        return StatPath(path, status) ? IdentityIn(status) : null;
    }

    /// <summary>
    /// Whether the current user owns what <paramref name="path"/> names (links followed). True where the system
    /// has no owners to compare; false when it is missing.
    /// </summary>
    public static unsafe bool OwnedByCurrentUser(string path)
    {
        if (OperatingSystem.IsWindows())
            return Directory.Exists(path) || File.Exists(path);
        byte* status = stackalloc byte[StatusBytes];
        if (!StatPath(path, status))
            return false;
        try
        {
            return ((uint*)status)[2] == GetEffectiveUserId();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    private static string Describe(long bytes) =>
        bytes >= 1L << 20 && bytes % (1L << 20) == 0 ? $"{bytes >> 20} MB" : $"{bytes} bytes";

    // ---- The file type, which .NET does not expose ----

    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000;

    /// <summary>True when the path (links followed) is something other than a regular file or directory.</summary>
    private static unsafe bool IsNonRegular(string path)
    {
        if (OperatingSystem.IsWindows())
            return false;
        // The runtime's own stat shim: its record starts with two ints, flags then the mode with the type
        // bits normalised to the usual S_IFMT values on every Unix the runtime supports.
        byte* status = stackalloc byte[StatusBytes];
        try
        {
            if (NativeStat(path, status) != 0)
                return false; // gone, or unreadable: the open that follows reports it
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // the size cap still bounds what is read
        }
        int type = ((int*)status)[1] & TypeMask;
        return type != TypeRegular && type != TypeDirectory;
    }

    // The runtime's status record: size at byte 16, then the device, the raw device and the inode at bytes 88 to 112.
    internal const int StatusBytes = 512;
    private const int SizeOffset = 16, DeviceOffset = 88, InodeOffset = 104;

    internal static unsafe bool StatPath(string path, byte* status)
    {
        if (OperatingSystem.IsWindows())
            return false;
        try
        {
            return NativeStat(path, status) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    internal static unsafe bool StatHandle(IntPtr fd, byte* status)
    {
        try
        {
            return NativeFStat(fd, status) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    internal static unsafe Identity IdentityIn(byte* status) =>
        new(*(long*)(status + DeviceOffset), *(long*)(status + InodeOffset));

    internal static unsafe long SizeIn(byte* status) => *(long*)(status + SizeOffset);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    private static extern unsafe int NativeFStat(IntPtr fd, byte* status);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi)]
    private static extern unsafe int NativeStat(string path, byte* status);
}
