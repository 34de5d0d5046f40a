using System.Runtime.InteropServices;

namespace Snowyard.Engine;

/// <summary>Forces a folder's entries (a rename just made in it) to disk, where the system allows it.</summary>
internal static class FolderSync
{
    // What the system offers, found once per process (not game state): set when libc has no open or fsync.
    private static bool _unavailable;

    public static void Sync(string folder)
    {
        if (_unavailable || OperatingSystem.IsWindows())
            return;
        try
        {
            int fd = Open(folder, 0 /* O_RDONLY */);
            if (fd < 0)
                return;
            _ = FSync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true; // the file itself was synced; only the folder entry waits for the system
        }
    }

    [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
