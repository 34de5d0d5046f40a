/*
 * Queues the background warm-up first, then returns the launcher's result as the exit code.
 */
using Snowyard.Desktop.Cli;

namespace Snowyard.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartUpWarmUp.Begin();
        return Launcher.Run(args, Console.Out, Console.Error, Window.WindowEntry.Run, Window.DisplayProbe.Problem);
    }
}
