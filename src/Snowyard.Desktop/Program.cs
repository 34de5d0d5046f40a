using Snowyard.Desktop.Cli;

namespace Snowyard.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // An error no thread caught is reported with the version, the scene and the stack in the log, then exit 1.
        AppDomain.CurrentDomain.UnhandledException += CrashReport.OnUnhandled;
        StartUpWarmUp.Begin();
        return Launcher.Run(args, Console.Out, Console.Error, Window.WindowEntry.Run, Window.DisplayProbe.Problem);
    }
}
