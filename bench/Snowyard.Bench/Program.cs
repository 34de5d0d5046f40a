using BenchmarkDotNet.Running;

namespace Snowyard.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The window benchmark draws real frames and compares with a bare loop, and the cold-start one starts new
        // processes; neither is a BenchmarkDotNet job.
        if (args.Contains("--bench-cold-start"))
        {
            Environment.ExitCode = ColdStartBench.Run(args);
            return;
        }
        if (args.Contains("--bench-render"))
        {
            Environment.ExitCode = RenderBench.Run(args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
