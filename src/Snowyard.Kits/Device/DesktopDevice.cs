using System.Diagnostics;
using System.Net.NetworkInformation;
using Snowyard.Engine;

namespace Snowyard.Kits.Device;

/// <summary>
/// The device services of a desktop: network reachability, opening an address in the system's browser,
/// quitting, the platform's name and the read-only asset folder beside the program.
/// </summary>
public sealed class DesktopDevice
{
    public const string AssetFolderName = "assets";

    public DesktopDevice(string? assetFolder = null) =>
        AssetFolder = assetFolder ?? Path.Combine(AppContext.BaseDirectory, "content", AssetFolderName);

    public string AssetFolder { get; }

    public string Platform =>
        OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : "Desktop";

    /// <summary>True when some network interface other than the loopback is up.</summary>
    public bool IsNetworkReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    /// <summary>
    /// Hands <paramref name="address"/> to the desktop's opener as one argument, never through a shell.
    /// Returns false (with one log line) when the opener cannot be started.
    /// </summary>
    public bool OpenAddress(string address) => StartOpener(OpenerFor(address), address);

    /// <summary>How the opener is started: its program, then the address as the last, separate argument.</summary>
    public static ProcessStartInfo OpenerFor(string address)
    {
        var info = new ProcessStartInfo(OpenerProgram) { UseShellExecute = false };
        // rundll32 takes the handler and the address as separate arguments; no command interpreter runs.
        if (OperatingSystem.IsWindows()) info.ArgumentList.Add("url.dll,FileProtocolHandler");
        info.ArgumentList.Add(address);
        return info;
    }

    /// <summary>
    /// Shows a folder of the game's own (the data folder) in the desktop's file manager: an existing folder,
    /// named by its full path as the opener's one argument, never through a shell. False (with one log line)
    /// when it is not such a folder or the opener cannot be started.
    /// </summary>
    public bool OpenFolder(string folder)
    {
        if (!Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
        {
            Log.Warning($"Could not open the folder {folder}: it is not a folder that exists.");
            return false;
        }
        return StartOpener(FolderOpenerFor(folder), $"the folder {folder}");
    }

    /// <summary>Starts an opener; false with one log line ("Could not open <paramref name="what"/>: why") when it cannot be started.</summary>
    private static bool StartOpener(ProcessStartInfo opener, string what)
    {
        try
        {
            using var process = Process.Start(opener);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {what}: {e.Message}");
            return false;
        }
    }

    /// <summary>How the file manager is started on a folder: its program and the folder's full path as the only argument.</summary>
    public static ProcessStartInfo FolderOpenerFor(string folder)
    {
        var info = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OpenerProgram) { UseShellExecute = false };
        info.ArgumentList.Add(Path.GetFullPath(folder));
        return info;
    }

    public static string OpenerProgram =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "rundll32" : "xdg-open";

    public void Quit() => GameHost.Current.Quit();
}
