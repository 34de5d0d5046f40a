using Raylib_cs;
using Snowyard.Engine;

namespace Snowyard.Desktop.Window;

/// <summary>The game's icon (snowyard.png beside the program) on the window, where the desktop shows one.</summary>
internal static unsafe class WindowIcon
{
    public static string PathBesideProgram => Path.Combine(AppContext.BaseDirectory, "snowyard.png");

    public static void Apply(DiagnosticLog log)
    {
        string path = PathBesideProgram;
        if (!File.Exists(path))
        {
            log.Warning($"The window icon {path} is missing; the window has the desktop's default.");
            return;
        }
        using var p = new Utf8Buffer(path);
        var image = Raylib.LoadImage(p.AsPointer());
        if (image.Data == null) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
