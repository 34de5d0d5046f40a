using BenchmarkDotNet.Running;

namespace Snowyard.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The window benchmark draws real frames and compares with a bare loop; it is not a BenchmarkDotNet job.
        if (args.Contains("--bench-render"))
        {
            Environment.ExitCode = RenderBench.Run(args);
            return;
        }
        // Every frame of the start-up flow timed on its own, to report the longest.
        if (args.Contains("--bench-startup-frames"))
        {
            Environment.ExitCode = StartupSceneBenchmarks.RunFrames(21);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
