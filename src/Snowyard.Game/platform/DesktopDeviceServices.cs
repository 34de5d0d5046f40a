using Snowyard.Kits.Device;

namespace Snowyard.Game;

public sealed class DesktopDeviceServices(DesktopDevice device) : IDeviceServices
{
    public bool IsNetworkReachable => device.IsNetworkReachable;
    public void OpenAddress(string address) => device.OpenAddress(address);
    public void OpenFolder(string folder) => device.OpenFolder(folder);
    public void Quit() => device.Quit();
    public string Platform => device.Platform;
    public string AssetFolder => device.AssetFolder;
}
