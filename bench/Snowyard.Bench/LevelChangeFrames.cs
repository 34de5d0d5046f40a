using System.Diagnostics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Bench;

/// <summary>
/// Every main-thread frame of a restart and of a next level, as the window runs them: level 13 in play with
/// the settings on disk, the level built on a worker thread behind the bar and the saves on the thread pool.
/// From the key press (R on the pause panel; Return on the success dialog) to half a second after the new
/// level went live, each frame is timed on its own (at 60 frames a second of wall time); reported are the longest frame of each change, the frame
/// the new level went live in, and the first frame after it:
/// <c>dotnet run -c Release --project bench/Snowyard.Bench -- --bench-level-change [--runs N]</c>. The game ships
/// ReadyToRun-compiled; to measure its code as shipped, publish the benchmarks the same way first
/// (<c>dotnet publish bench/Snowyard.Bench -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o OUT</c>,
/// then <c>dotnet OUT/Snowyard.Bench.dll --bench-level-change</c>): a plain build compiles the teardown and the
/// physics paths of the first changes of a process on the spot.
/// </summary>
public static class LevelChangeFrames
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        int runs = RenderBench.ArgInt(args, "--runs", 8);
        bool ok = true;
        foreach (bool next in new[] { false, true })
        {
            var longest = new List<(double Ms, string Where)>();
            var live = new List<double>();
            var after = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                var (l, where, liveMs, afterMs) = Once(next);
                longest.Add((l, where));
                live.Add(liveMs);
                after.Add(afterMs);
                Console.WriteLine($"{(next ? "next level" : "restart")} {r + 1}: longest frame {l:0.00} ms ({where}); live-in frame {liveMs:0.00} ms, the one after {afterMs:0.00} ms");
            }
            // The first change of the process builds the scene's code paths cold on the worker; the frames do not wait for it.
            var warm = longest.Skip(1).Select(x => x.Ms).Order().ToList();
            var worst = longest.MaxBy(x => x.Ms);
            Console.WriteLine($"{(next ? "Next level" : "Restart")}, level 13, {runs} runs: longest frame median {warm[warm.Count / 2]:0.00} ms (after the first run), worst {worst.Ms:0.00} ms ({worst.Where}); live-in frame median {Median(live):0.00} ms; the frame after median {Median(after):0.00} ms");
            ok &= worst.Ms <= 8.0;
        }
        return ok ? 0 : 1;
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s[s.Count / 2];
    }

    private static (double Longest, string Where, double Live, double After) Once(bool next)
    {
        string data = Directory.CreateTempSubdirectory("snowyard-bench-change-").FullName;
        VehicleSceneManager.RegisterPlayerVehicle(null);
        var host = new GameHost(new GameHostOptions { DataFolder = data });
        GlobalScripts.CurrLevelIndex = 13;
        host.Settings.Worker = static save => ThreadPool.UnsafeQueueUserWorkItem(static s => ((Action)s!)(), save);
        host.SetService<IAdsSdk>(new HouseAdsSdk(new Snowyard.Kits.Ads.HouseAds(new Snowyard.Kits.Ads.HouseAdsOptions { HouseContent = false })));
        try
        {
            GameScenes.Register(host);
            host.Scenes.LoadScene(GameScenes.GamePlayPosition);
            host.Run(4f, Frame);
            var play = host.Scenes.ActiveScene.Find("PlayButton") ?? throw new InvalidOperationException("no play button");
            UiEvents.Click(play);
            host.Run(2f, Frame);
            if (next)
            {
                GameDialogs.instance!.Dia_Success();
                host.Run(0.5f, Frame);
            }
            else
            {
                Press(host, KeyCode.Escape);
                host.Run(0.2f, Frame);
            }
            var old = host.Scenes.ActiveScene;
            host.Input.SetKey(next ? KeyCode.Return : KeyCode.R, true);
            double longest = 0, liveMs = -1, afterMs = -1;
            int gc0 = GC.CollectionCount(0);
            double pausedInLongest = 0;
            string where = "";
            int liveAt = -1;
            for (int f = 0; f < 600 && (liveAt < 0 || f < liveAt + 30); f++)
            {
                if (f == 1) host.Input.SetKey(next ? KeyCode.Return : KeyCode.R, false);
                var pause0 = GC.GetTotalPauseDuration();
                long t0 = Stopwatch.GetTimestamp();
                host.Step(Frame);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                double paused = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
                // Frames at the window's pace, so the worker builds while they run, as it does under a player.
                while (Stopwatch.GetElapsedTime(t0).TotalMilliseconds < 1000.0 * Frame) Thread.Sleep(1);
                bool wentLive = liveAt < 0 && !ReferenceEquals(host.Scenes.ActiveScene, old);
                if (wentLive) { liveAt = f; liveMs = ms; }
                else if (liveAt >= 0 && f == liveAt + 1) afterMs = ms;
                if (ms > longest)
                {
                    pausedInLongest = paused;
                    longest = ms;
                    where = liveAt < 0 ? $"frame {f} of the old level" : f == liveAt ? "the live-in frame" : $"frame {f - liveAt} of the new level";
                }
            }
            if (liveAt < 0) throw new InvalidOperationException("the new level never went live: " + string.Join(" | ", host.Log.Last(5).Select(l => l.Text)));
            if (GlobalScripts.CurrLevelIndex != (next ? 14 : 13)) throw new InvalidOperationException("the wrong level went live");
            where += $", {pausedInLongest:0.00} ms of it in a collection; {GC.CollectionCount(0) - gc0} collections during the change";
            return (longest, where, liveMs, afterMs);
        }
        finally
        {
            host.Dispose();
            VehicleSceneManager.RegisterPlayerVehicle(null);
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Press(GameHost host, KeyCode key)
    {
        host.Input.SetKey(key, true);
        host.Step(Frame);
        host.Input.SetKey(key, false);
        host.Step(Frame);
    }
}
