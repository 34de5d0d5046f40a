using BenchmarkDotNet.Running;

namespace Snowyard.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The window benchmark draws real frames and compares with a bare loop, and the cold-start and reliability
        // runs start new processes; none of them is a BenchmarkDotNet job.
        if (Reliability.RunChild(args) is int childCode)
        {
            Environment.ExitCode = childCode;
            return;
        }
        if (args.Contains("--reliability"))
        {
            Environment.ExitCode = Reliability.Run(args);
            return;
        }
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
