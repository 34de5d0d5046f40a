using System.Diagnostics;
using Snowyard.Engine;

namespace Snowyard.Bench;

/// <summary>
/// Frames of play on the busiest course (level 31) with a coin gate every 40 frames and the saved settings on
/// disk, each frame timed on its own: the coins paid are saved a quarter of a second later, so about every
/// fortieth frame hands a save over. Run once with the saves on the thread pool, as the window runs them, and
/// once with each save written inside the frame, as before, for comparison:
/// <c>dotnet run -c Release --project bench/Snowyard.Bench -- --bench-coin-gates [--frames N]</c>
/// </summary>
public static class CoinGateFrames
{
    public static int Run(string[] args)
    {
        int frames = RenderBench.ArgInt(args, "--frames", 2400);
        // The old way first, so the measured way has the warmer process.
        var inFrame = Measure(frames, offThread: false);
        var offThread = Measure(frames, offThread: true);
        Console.WriteLine($"Level 31, a coin gate every 40 frames, settings on disk, {frames} frames each:");
        Report("saves on the worker    ", offThread);
        Report("saves inside the frame ", inFrame);
        return offThread.Store.Median <= 0.080 && offThread.Store.Max <= 1.0 ? 0 : 1;
    }

    private static void Report(string what, ((double Median, double P99, double Max) Store, (double Median, double P99, double Max) Frame, int Saves) r) =>
        Console.WriteLine($"  {what}: the store's time in a frame: median {r.Store.Median * 1000:0.0} µs, 99th percentile {r.Store.P99 * 1000:0.0} µs, longest {r.Store.Max * 1000:0.0} µs;"
            + $" whole frame: median {r.Frame.Median * 1000:0.0} µs, 99th percentile {r.Frame.P99 * 1000:0.0} µs, longest {r.Frame.Max * 1000:0.0} µs; {r.Saves} saves");

    private static (double Median, double P99, double Max) Stats(double[] times)
    {
        Array.Sort(times);
        return (times[times.Length / 2], times[(int)(times.Length * 0.99)], times[^1]);
    }

    private static ((double Median, double P99, double Max) Store, (double Median, double P99, double Max) Frame, int Saves) Measure(int frames, bool offThread)
    {
        var bench = new RouteBenchmarks();
        bench.Setup();
        try
        {
            var store = bench.Host.Settings;
            if (offThread) store.Worker = static save => ThreadPool.UnsafeQueueUserWorkItem(static s => ((Action)s!)(), save);
            string file = store.FilePath!;
            // Warm up: the pickups, the counter and a few saves of each kind.
            for (int i = 0; i < 1200; i++) bench.CourseFrameWithPickups();
            store.Flush();
            var times = new double[frames];
            var storeTimes = new double[frames];
            int saves = 0;
            var written = File.GetLastWriteTimeUtc(file);
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                long s0 = store.CallerTicks;
                bench.CourseFrameWithPickups();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                storeTimes[i] = (store.CallerTicks - s0) * 1000.0 / Stopwatch.Frequency;
                var now = File.GetLastWriteTimeUtc(file);
                if (now != written) { saves++; written = now; }
            }
            store.Flush();
            return (Stats(storeTimes), Stats(times), saves);
        }
        finally
        {
            bench.Cleanup();
        }
    }
}
