using Snowyard.Engine;
using Snowyard.Kits.Ads;
using Snowyard.Kits.Device;

namespace Snowyard.Game;

/// <summary>
/// The services that differ by host, as the current host holds them. The front end (or a test) installs
/// its own; a host with none gets the desktop's and the house advertising, made on first use.
/// </summary>
public static class GamePlatform
{
    public static IDeviceServices Device
    {
        get
        {
            var host = GameHost.Current;
            var d = host.GetService<IDeviceServices>();
            if (d is null)
            {
                d = new DesktopDeviceServices(new DesktopDevice());
                host.SetService(d);
            }
            return d;
        }
    }

    public static IAdsSdk Ads
    {
        get
        {
            var host = GameHost.Current;
            var a = host.GetService<IAdsSdk>();
            if (a is null)
            {
                a = new HouseAdsSdk(new HouseAds(AdsSettings.Load(Device.AssetFolder)));
                host.SetService(a);
            }
            return a;
        }
    }

    /// <summary>Work done off the main thread (picture decodes); tests install one they step.</summary>
    public static IBackgroundWork Work
    {
        get
        {
            var host = GameHost.Current;
            var w = host.GetService<IBackgroundWork>();
            if (w is null)
            {
                w = new ThreadPoolWork();
                host.SetService(w);
            }
            return w;
        }
    }
}
