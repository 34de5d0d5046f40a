using System.Diagnostics;
using System.Globalization;
using Snowyard.Desktop.Cli;
using Snowyard.Desktop.Rendering;
using Snowyard.Desktop.Window;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Bench;

/// <summary>
/// Frame times of the game's own views in the window: level 13 while the excavator digs and level 7 while
/// the truck drives, each at every render quality and at the quality the game picks for itself. Every case
/// runs in a child process of its own (the game's blackboard is static), plays the level with the
/// demonstration driver, and inside one run alternates, every ten frames, the full frame with the same frame
/// drawn without shadows and particles, so the two are measured side by side on the same views.
/// </summary>
public static class GameViewBench
{
    private const int Warmup = 150, Measured = 240, Block = 10;

    private static readonly (int Level, string What)[] Views = [(13, "digging"), (7, "driving")];

    /// <summary>Runs every case as a child and prints the table.</summary>
    public static void RunAll()
    {
        Console.WriteLine();
        Console.WriteLine("game views at 1280x720 (median ms per frame; fps; 'bare' = the same frames without shadows and particles, alternating in the same run)");
        Console.WriteLine($"{"view",-22} {"quality",-8} {"full ms",8} {"fps",5} {"bare ms",8} {"fps",5} {"ratio",6} {"renderer CPU ms",16} {"3-D draw ms",12} {"bytes/frame (max)",20}");
        foreach (var (level, what) in Views)
            foreach (var q in new[] { "low", "medium", "high", "auto" })
            {
                var line = Child(level, q);
                if (line is null) { Console.WriteLine($"level {level} {what,-13} {q,-8} (the run failed)"); continue; }
                var r = line.Split(' ').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => kv[1]);
                double full = D(r["full"]), bare = D(r["bare"]);
                string quality = q == "auto" ? "auto:" + r["picked"] : q;
                Console.WriteLine($"level {level} {what,-13} {quality,-8} {full,8:0.00} {1000 / full,5:0} {bare,8:0.00} {1000 / bare,5:0} {full / bare,6:0.00} {D(r["cpu"]),16:0.000} {D(r["draw"]),12:0.00} {r["bytes"] + " (" + r["bytesmax"] + ")",20}");
            }
    }

    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static string? Child(int level, string quality) => ChildRun.Result("--bench-render-case", level, quality);

    /// <summary>One case, in this process: prints one RESULT line.</summary>
    public static int RunCase(int level, string quality)
    {
        var chosen = quality == "auto" ? null : QualityProfile.Parse(quality);
        var data = Directory.CreateTempSubdirectory("snowyard-bench-").FullName;
        try
        {
            using var host = new GameHost(new GameHostOptions { DataFolder = data });
            GlobalScripts.CurrLevelIndex = level;
            GameScenes.Register(host);
            host.Scenes.LoadScene(GameScenes.GamePlayPosition);
            Autoplay? autoplay = null;
            SceneRenderer? renderer = null;
            var full = new List<double>();
            var bare = new List<double>();
            var cpu = new List<double>();
            var draw = new List<double>();
            var bytes = new List<double>();
            long last = 0;
            bool lastEffects = true;
            WindowRunner.Run(host, new WindowOptions(1280, 720, VSync: false, Quality: chosen, DataFolder: data), (h, frame) =>
            {
                if (h.Scenes.ActiveScene.Name == GameScenes.GamePlay) (autoplay ??= new Autoplay(h)).BeforeFrame();
                long now = Stopwatch.GetTimestamp();
                int i = (int)frame - Warmup;
                if (i > 0 && renderer is not null)
                {
                    // The interval that just ended drew the previous frame, with the effects set for it.
                    double ms = (now - last) * 1000.0 / Stopwatch.Frequency;
                    (lastEffects ? full : bare).Add(ms);
                    if (lastEffects)
                    {
                        cpu.Add(renderer.Stats.PrepareMs);
                        draw.Add(renderer.Stats.DrawMs);
                        bytes.Add(renderer.Stats.AllocatedBytes);
                    }
                }
                last = now;
                if (renderer is not null) renderer.Effects = i < 0 || (i / Block) % 2 == 0;
                lastEffects = renderer?.Effects ?? true;
                if (i >= Measured) h.Quit();
            }, r => renderer = r);
            string picked = renderer is null ? "?" : QualityProfile.Name(renderer.Quality);
            Console.WriteLine(FormattableString.Invariant(
                $"RESULT full={Median(full):0.000} bare={Median(bare):0.000} cpu={Median(cpu):0.0000} draw={Median(draw):0.000} bytes={Median(bytes):0} bytesmax={(bytes.Count > 0 ? bytes.Max() : 0):0} picked={picked}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static double Median(List<double> v) => ChildRun.Median(v);
}
