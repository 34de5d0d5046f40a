
namespace Snowyard.Game;

/// <summary>What the game asks of the device it runs on.</summary>
public interface IDeviceServices
{
    bool IsNetworkReachable { get; }

    /// <summary>Opens an address in the system's browser or store.</summary>
    void OpenAddress(string address);

    /// <summary>Shows one of the game's own folders (the data folder, where the log is) in the system's file manager.</summary>
    void OpenFolder(string folder);

    void Quit();

    /// <summary>The platform the game runs on ("LinuxPlayer", "Android", …).</summary>
    string Platform { get; }

    /// <summary>The read-only folder of the game's own files.</summary>
    string AssetFolder { get; }
}
