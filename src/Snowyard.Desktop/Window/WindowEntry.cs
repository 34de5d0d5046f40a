using Snowyard.Desktop.Cli;
using Snowyard.Engine;

namespace Snowyard.Desktop.Window;

/// <summary>Opens the game window for a host set up by the launcher.</summary>
internal static class WindowEntry
{
    public static int Run(GameHost host, CommandLineOptions o)
    {
        Autoplay? autoplay = null;
        Action<GameHost, long>? afterInput = o.Autoplay
            ? (h, _) =>
            {
                if (h.Scenes.ActiveScene.Name == Snowyard.Game.GameScenes.GamePlay) (autoplay ??= new Autoplay(h)).BeforeFrame();
            }
            : null;
        return WindowRunner.Run(host, Options(host, o), afterInput);
    }

    private static WindowOptions Options(GameHost host, CommandLineOptions o) => new(
        Width: o.Width,
        Height: o.Height,
        Fullscreen: o.Fullscreen,
        VSync: o.VSync,
        ScreenshotFile: o.ScreenshotFile,
        ScreenshotFrame: o.ScreenshotFrame,
        AudioCaptureFile: o.AudioCaptureFile,
        DataFolder: host.DataFolder ?? DataFolder.ResolveDataFolder(null),
        Quality: o.Quality);
}
