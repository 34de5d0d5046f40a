using BenchmarkDotNet.Running;

namespace Snowyard.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The window benchmark draws real frames and compares with a bare loop; it is not a BenchmarkDotNet job.
        int c = Array.IndexOf(args, "--bench-render-case");
        if (c >= 0 && c + 2 < args.Length)
        {
            Environment.ExitCode = GameViewBench.RunCase(int.Parse(args[c + 1], System.Globalization.CultureInfo.InvariantCulture), args[c + 2]);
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
