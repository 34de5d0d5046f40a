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
    public static Identity? IdentityOf(string path) =>
        StatPath(path, out Status status) ? status.Identity : null;

    /// <summary>
    /// Whether the current user owns what <paramref name="path"/> names (links followed). True where the system
    /// has no owners to compare; false when it is missing.
    /// </summary>
    public static bool OwnedByCurrentUser(string path)
    {
        if (OperatingSystem.IsWindows())
            return Directory.Exists(path) || File.Exists(path);
        if (!StatPath(path, out Status status))
            return false;
        try
        {
            return status.Owner == GetEffectiveUserId();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    private static string Describe(long bytes) =>
        bytes >= 1L << 20 && bytes % (1L << 20) == 0 ? $"{bytes >> 20} MB" : $"{bytes} bytes";

    // ---- The file type, owner and identity, which .NET does not expose ----

    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000;

    /// <summary>What the system says of one file (links followed): its mode, owner, identity and size.</summary>
    internal readonly record struct Status(int Mode, uint Owner, Identity Identity, long Size)
    {
        public bool IsRegularFile => (Mode & TypeMask) == TypeRegular;

        public bool IsDirectory => (Mode & TypeMask) == TypeDirectory;
    }

    /// <summary>True when the path (links followed) is something other than a regular file or directory.</summary>
    private static bool IsNonRegular(string path) =>
        // Gone, unreadable or not told: the open that follows reports it, and the size cap bounds what is read.
        StatPath(path, out Status status) && !status.IsRegularFile && !status.IsDirectory;

    /// <summary>The status of what <paramref name="path"/> names. False when it is missing, unreadable or the system does not tell (Windows).</summary>
    internal static unsafe bool StatPath(string path, out Status status)
    {
        status = default;
        if (OperatingSystem.IsWindows())
            return false;
        try
        {
            if (OperatingSystem.IsLinux())
                return StatxLinux(AtCurrentFolder, path, 0, out status);
            if (OperatingSystem.IsMacOS())
            {
                byte* buffer = stackalloc byte[MacStatBytes];
                int result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacStatX64(path, buffer) : MacStat(path, buffer);
                return result == 0 && MacStatus(buffer, out status);
            }
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The status of the open file <paramref name="fd"/>. False when the system does not tell.</summary>
    internal static unsafe bool StatHandle(int fd, out Status status)
    {
        status = default;
        try
        {
            if (OperatingSystem.IsLinux())
                return StatxLinux(fd, "", AtEmptyPath, out status);
            if (OperatingSystem.IsMacOS())
            {
                byte* buffer = stackalloc byte[MacStatBytes];
                int result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacFStatX64(fd, buffer) : MacFStat(fd, buffer);
                return result == 0 && MacStatus(buffer, out status);
            }
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // Linux: statx(2), with the record laid out as in <linux/stat.h>: stx_mask u32 at 0, stx_uid u32 at 20,
    // stx_mode u16 at 28, stx_ino u64 at 32, stx_size u64 at 40, stx_dev_major and stx_dev_minor u32 at 136 and 140.
    private const int StatxBytes = 256;
    private const int AtCurrentFolder = -100, AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxUid = 0x8, StatxIno = 0x100, StatxSize = 0x200;

    private static unsafe bool StatxLinux(int folder, string path, int flags, out Status status)
    {
        status = default;
        byte* buffer = stackalloc byte[StatxBytes];
        if (Statx(folder, path, flags, StatxType | StatxUid | StatxIno | StatxSize, buffer) != 0)
            return false;
        if ((*(uint*)buffer & StatxType) == 0)
            return false;
        long device = ((long)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140);
        status = new Status(*(ushort*)(buffer + 28), *(uint*)(buffer + 20), new Identity(device, *(long*)(buffer + 32)), *(long*)(buffer + 40));
        return true;
    }

    // macOS: stat(2) with 64-bit inodes, laid out as in <sys/stat.h>: st_dev i32 at 0, st_mode u16 at 4,
    // st_ino u64 at 8, st_uid u32 at 16, st_size i64 at 96, 144 bytes in all.
    private const int MacStatBytes = 144;

    private static unsafe bool MacStatus(byte* buffer, out Status status)
    {
        status = new Status(*(ushort*)(buffer + 4), *(uint*)(buffer + 16), new Identity(*(int*)buffer, *(long*)(buffer + 8)), *(long*)(buffer + 96));
        return true;
    }

    [DllImport("libc", EntryPoint = "statx")]
    private static extern unsafe int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    [DllImport("libc", EntryPoint = "stat")]
    private static extern unsafe int MacStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* buffer);

    [DllImport("libc", EntryPoint = "stat$INODE64")]
    private static extern unsafe int MacStatX64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* buffer);

    [DllImport("libc", EntryPoint = "fstat")]
    private static extern unsafe int MacFStat(int fd, byte* buffer);

    [DllImport("libc", EntryPoint = "fstat$INODE64")]
    private static extern unsafe int MacFStatX64(int fd, byte* buffer);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();
}
