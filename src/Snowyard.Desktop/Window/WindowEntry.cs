using Snowyard.Desktop.Cli;
using Snowyard.Engine;

namespace Snowyard.Desktop.Window;

/// <summary>Opens the game window for a host set up by the launcher.</summary>
internal static class WindowEntry
{
    /// <summary>
    /// An input script plays in the window exactly as headless: its events are applied by the unscaled
    /// time of the frame about to run, after the devices were read, so a script can drive the window.
    /// </summary>
    public static int Run(GameHost host, CommandLineOptions o, IReadOnlyList<InputEvent>? script)
    {
        Snowyard.Game.Autoplay? autoplay = null;
        var player = script is null ? null : new InputScriptPlayer(script);
        Action<GameHost, long>? afterInput = o.Autoplay || player is not null || o.Frames is not null || o.Seconds is not null
            ? (h, frame) =>
            {
                // --frames N draws N frames; --seconds S stops once S seconds of unscaled time have run.
                if (frame > o.Frames || h.Clock.UnscaledTime >= o.Seconds - 1e-9)
                {
                    h.Quit();
                    return;
                }
                player?.ApplyDue(h);
                if (o.Autoplay && h.Scenes.ActiveScene.Name == Snowyard.Game.GameScenes.GamePlay) (autoplay ??= new Snowyard.Game.Autoplay(h)).BeforeFrame();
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
