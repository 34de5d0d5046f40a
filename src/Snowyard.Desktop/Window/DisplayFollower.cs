using Raylib_cs;
using Snowyard.Game;

namespace Snowyard.Desktop.Window;

/// <summary>
/// The window follows the player's display settings: at opening (unless the command line said how to open)
/// and whenever one of them changes on the settings screen — full screen or windowed, the window's size,
/// vsync. Only the setting that changed is applied, so turning the volume down never resizes the window.
/// F11 switches full screen on its own, and the saved choice follows it. The graphics quality is handed to the
/// window runner, which asks for it every frame (see <see cref="WindowEntry"/>).
/// </summary>
internal sealed class DisplayFollower(PlayerSettings settings, (bool Size, bool Fullscreen, bool VSync) given)
{
    private bool _full = settings.FullScreen;
    private (int W, int H)? _size = settings.WindowSize;
    private bool _vsync = settings.VSync;
    private bool? _windowFull;

    /// <summary>How the window opens: what the command line gave, else the player's saved choice, else the defaults.</summary>
    public WindowOptions Opening(WindowOptions options)
    {
        (int W, int H) size = !given.Size && settings.WindowSize is { } saved ? saved : (options.Width, options.Height);
        return options with
        {
            Width = size.W,
            Height = size.H,
            Fullscreen = given.Fullscreen ? options.Fullscreen : settings.FullScreen,
            VSync = given.VSync ? options.VSync : settings.VSync,
        };
    }

    /// <summary>Called once a frame on the window's thread; applies what changed since the last call.</summary>
    public void Follow()
    {
        bool windowFull = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (_windowFull is { } was && was != windowFull && settings.FullScreen != windowFull)
        {
            settings.SetFullScreen(windowFull); // F11
            _full = windowFull;
        }
        _windowFull = windowFull;

        if (settings.FullScreen != _full)
        {
            _full = settings.FullScreen;
            if (windowFull != _full) Raylib.ToggleBorderlessWindowed();
            _windowFull = _full;
        }
        if (settings.WindowSize != _size)
        {
            _size = settings.WindowSize;
            if (!_full && _size is { } size) Raylib.SetWindowSize(size.W, size.H);
        }
        if (settings.VSync != _vsync)
        {
            _vsync = settings.VSync;
            if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                Raylib.SetTargetFPS(0);
            }
        }
    }
}
