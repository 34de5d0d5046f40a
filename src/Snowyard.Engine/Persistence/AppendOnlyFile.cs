using System.Runtime.InteropServices;

namespace Snowyard.Engine;

/// <summary>
/// A file that several processes append lines to at once (the log): opened for appending by the system, so
/// each line is one write that lands whole at the end of the file whoever else is writing, and never opened
/// through a symbolic link. <see cref="Refresh"/> notices when another process has renamed the file away (a
/// rotation) or removed it and opens the file now at the path. Where the system offers no append mode
/// (Windows), each write seeks to the end first. Not thread-safe: the log calls it under its lock.
/// </summary>
internal sealed unsafe class AppendOnlyFile : IDisposable
{
    private readonly string _path;
    private int _fd = -1;
    private RegularFile.Identity _identity;
    private FileStream? _stream; // where there is no append mode

    private AppendOnlyFile(string path) => _path = path;

    /// <summary>Opens (creating) <paramref name="path"/> for appending. Throws an <see cref="IOException"/> when it is a link or cannot be opened.</summary>
    public static AppendOnlyFile Open(string path)
    {
        var file = new AppendOnlyFile(path);
        file.OpenPath();
        return file;
    }

    /// <summary>The size of the file at the path now, as last seen by <see cref="Refresh"/>.</summary>
    public long Length { get; private set; }

    /// <summary>
    /// Makes sure the open file is the one at the path now (reopening it if another process rotated or removed
    /// it) and updates <see cref="Length"/>. Throws an <see cref="IOException"/> when the path can no longer be
    /// opened (a link was put in its place).
    /// </summary>
    public void Refresh()
    {
        if (_stream is not null)
        {
            Length = _stream.Length;
            return;
        }
        if (RegularFile.StatPath(_path, out RegularFile.Status status) && status.Identity == _identity)
        {
            Length = status.Size;
            return;
        }
        CloseHandle();
        OpenPath();
    }

    /// <summary>Tries to take the file's exclusive lock without waiting (shared by every process that has it open).</summary>
    public bool TryLock() => _stream is not null || (_fd >= 0 && Flock(_fd, LockExclusive | LockNoWait) == 0);

    public void Unlock()
    {
        if (_fd >= 0) _ = Flock(_fd, LockUnlock);
    }

    /// <summary>Appends the bytes with one write (more only if the system takes fewer at once).</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (_stream is not null)
        {
            _stream.Seek(0, SeekOrigin.End);
            _stream.Write(bytes);
            _stream.Flush();
            return;
        }
        fixed (byte* start = bytes)
        {
            int done = 0;
            while (done < bytes.Length)
            {
                nint n = Write(_fd, start + done, (nuint)(bytes.Length - done));
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == EINTR) continue;
                    throw new IOException($"cannot write '{_path}' (error {errno}{(errno == ENOSPC ? ": no space left on the disk" : "")})", errno);
                }
                done += (int)n;
            }
        }
        Length += bytes.Length;
    }

    public void Dispose() => CloseHandle();

    private void OpenPath()
    {
        if (IsLink(_path))
            throw new IOException($"'{_path}' is a link; the log is never written through one");
        if (!OperatingSystem.IsLinux())
        {
            _stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
            Length = _stream.Length;
            return;
        }
        // Not waiting: a pipe put in the log's place would otherwise hold the open until something reads it.
        int fd = OpenNative(_path, OWriteOnly | OCreate | OAppend | OCloseOnExec | ONonBlock | NoFollow, 0x1A4 /* rw-r--r-- */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno switch
            {
                ELOOP => $"'{_path}' is a link; the log is never written through one",
                ENXIO => $"'{_path}' is not a regular file",
                _ => $"cannot open '{_path}' (error {errno})",
            }, errno);
        }
        if (!RegularFile.StatHandle(fd, out RegularFile.Status status))
        {
            _ = Close(fd);
            throw new IOException($"cannot read what '{_path}' is");
        }
        // A pipe or device at the log's name would block or swallow the game's lines: only a regular file is used.
        if (!status.IsRegularFile)
        {
            _ = Close(fd);
            throw new IOException($"'{_path}' is not a regular file");
        }
        _fd = fd;
        _identity = status.Identity;
        Length = status.Size;
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e)) { return false; }
    }

    private void CloseHandle()
    {
        if (_fd >= 0) _ = Close(_fd);
        _fd = -1;
        _stream?.Dispose();
        _stream = null;
    }

    // Linux values; O_NOFOLLOW differs between the Arm and the x86 families.
    private const int OWriteOnly = 0x1, OCreate = 0x40, OAppend = 0x400, ONonBlock = 0x800, OCloseOnExec = 0x80000;
    private static readonly int NoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;
    private const int EINTR = 4, ENXIO = 6, ENOSPC = 28, ELOOP = 40;
    private const int LockExclusive = 2, LockNoWait = 4, LockUnlock = 8;

    [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int OpenNative(string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint Write(int fd, byte* buffer, nuint count);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
