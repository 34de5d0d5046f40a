using BenchmarkDotNet.Running;

namespace Snowyard.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The window benchmark draws real frames and compares with a bare loop, and the cold-start and reliability
        // runs start new processes; none of them is a BenchmarkDotNet job.
        int c = Array.IndexOf(args, "--bench-render-case");
        if (c >= 0 && c + 2 < args.Length)
        {
            Environment.ExitCode = GameViewBench.RunCase(int.Parse(args[c + 1], System.Globalization.CultureInfo.InvariantCulture), args[c + 2]);
            return;
        }
        int l = Array.IndexOf(args, "--bench-render-level");
        if (l >= 0 && l + 2 < args.Length)
        {
            Environment.ExitCode = LevelDrawBench.RunCase(int.Parse(args[l + 1], System.Globalization.CultureInfo.InvariantCulture), args[l + 2]);
            return;
        }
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
        if (args.Contains("--bench-level-change"))
        {
            Environment.ExitCode = LevelChangeFrames.Run(args);
            return;
        }
        if (args.Contains("--bench-coin-gates"))
        {
            Environment.ExitCode = CoinGateFrames.Run(args);
            return;
        }
        if (args.Contains("--machine-trials"))
        {
            Environment.ExitCode = MachineTrials.Run(args);
            return;
        }
        if (args.Contains("--bench-paint"))
        {
            Environment.ExitCode = RenderBench.PaintStrokes(300);
            return;
        }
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
