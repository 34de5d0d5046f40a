using Snowyard.Desktop.Cli;
using Snowyard.Engine;

namespace Snowyard.Desktop.Window;

/// <summary>Opens the game window for a host set up by the launcher.</summary>
internal static class WindowEntry
{
    public static int Run(GameHost host, CommandLineOptions o)
    {
        Console.Error.WriteLine("snowyard: the window is not part of this build yet; run with --headless.");
        return 2;
    }
}
