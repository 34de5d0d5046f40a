using Snowyard.Engine;
using Snowyard.Kits.Ads;
using Snowyard.Kits.Device;

namespace Snowyard.Game;

/// <summary>What the game asks of the device it runs on.</summary>
public interface IDeviceServices
{
    bool IsNetworkReachable { get; }

    /// <summary>Opens an address in the system's browser or store.</summary>
    void OpenAddress(string address);

    void Quit();

    /// <summary>The platform the game runs on ("LinuxPlayer", "Android", …).</summary>
    string Platform { get; }

    /// <summary>The read-only folder of the game's own files.</summary>
    string AssetFolder { get; }
}

public sealed class DesktopDeviceServices(DesktopDevice device) : IDeviceServices
{
    public bool IsNetworkReachable => device.IsNetworkReachable;
    public void OpenAddress(string address) => device.OpenAddress(address);
    public void Quit() => device.Quit();
    public string Platform => device.Platform;
    public string AssetFolder => device.AssetFolder;
}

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

/// <summary>Runs a piece of work away from the main thread.</summary>
public interface IBackgroundWork
{
    void Queue(Action work);
}

public sealed class ThreadPoolWork : IBackgroundWork
{
    public void Queue(Action work) => ThreadPool.QueueUserWorkItem(_ => work());
}

/// <summary>The result of background work, read by a routine once <see cref="IsDone"/> is true.</summary>
public sealed class BackgroundJob<T>
{
    private volatile bool _done;
    private T? _result;
    private Exception? _error;

    public bool IsDone => _done;
    public T? Result => _done ? _result : default;
    public Exception? Error => _done ? _error : null;

    public static BackgroundJob<T> Run(Func<T> work)
    {
        var job = new BackgroundJob<T>();
        GamePlatform.Work.Queue(() =>
        {
            try { job._result = work(); }
            catch (Exception e) { job._error = e; }
            job._done = true;
        });
        return job;
    }
}

/// <summary>
/// Work that runs on the thread pool at once and that the headless loop waits for before the next frame, so
/// a headless run (which runs frames faster than real time) sees each picture arrive one frame after it was
/// asked for, every time.
/// </summary>
public sealed class AwaitedWork : IBackgroundWork
{
    private readonly List<Task> _running = new();

    public void Queue(Action work)
    {
        lock (_running) _running.Add(Task.Run(work));
    }

    public void WaitAll()
    {
        Task[] tasks;
        lock (_running)
        {
            if (_running.Count == 0) return;
            tasks = _running.ToArray();
            _running.Clear();
        }
        Task.WaitAll(tasks);
    }
}
