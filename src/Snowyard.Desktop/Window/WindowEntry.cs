using Snowyard.Desktop.Cli;
using Snowyard.Engine;

namespace Snowyard.Desktop.Window;

/// <summary>Opens the game window for a host set up by the launcher.</summary>
internal static class WindowEntry
{
    public static int Run(GameHost host, CommandLineOptions o) => WindowRunner.Run(host, new WindowOptions(
        Width: o.Width,
        Height: o.Height,
        Fullscreen: o.Fullscreen,
        VSync: o.VSync,
        ScreenshotFile: o.ScreenshotFile,
        ScreenshotFrame: o.ScreenshotFrame,
        AudioCaptureFile: o.AudioCaptureFile,
        DataFolder: host.DataFolder ?? DataFolder.ResolveDataFolder(null)));
}
