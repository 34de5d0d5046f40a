using Raylib_cs;
using Snowyard.Game;

namespace Snowyard.Desktop.Window;

/// <summary>
/// The window follows the player's display settings: at opening (unless the command line said how to open)
/// and whenever they change on the settings screen — full screen or windowed, the window's size, vsync.
/// The graphics quality is read by the renderer from <see cref="PlayerSettings.Quality"/>.
/// </summary>
internal sealed class DisplayFollower(PlayerSettings settings, bool commandLineWins)
{
    private int _seen = settings.Version;

    /// <summary>How the window opens: the command line's choice, else the player's saved one.</summary>
    public WindowOptions Opening(WindowOptions given)
    {
        if (commandLineWins || !settings.HasDisplayChoice) return given;
        var size = settings.WindowSize ?? (given.Width, given.Height);
        return given with { Width = size.W, Height = size.H, Fullscreen = settings.FullScreen, VSync = settings.VSync };
    }

    /// <summary>Called once a frame on the window's thread; applies what changed since the last call.</summary>
    public void Follow()
    {
        if (settings.Version == _seen) return;
        _seen = settings.Version;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full != settings.FullScreen) Raylib.ToggleBorderlessWindowed();
        if (!settings.FullScreen && settings.WindowSize is { } size && (Raylib.GetScreenWidth() != size.W || Raylib.GetScreenHeight() != size.H))
            Raylib.SetWindowSize(size.W, size.H);
        bool vsync = Raylib.IsWindowState(ConfigFlags.VSyncHint);
        if (vsync != settings.VSync)
        {
            if (settings.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                Raylib.SetTargetFPS(0);
            }
        }
    }
}
