using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Bench;

/// <summary>
/// The start-up scene headless: its first frame (the scene built and started, the picture decodes handed to
/// the worker) and the frame on which the three decoded pictures arrive and are put on screen.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StartupSceneBenchmarks
{
    private const float Frame = 1f / 60f;
    private GameHost _host = null!;
    private AwaitedWork _work = null!;
    private string _data = "";

    internal static GameHost NewHost(string? data, out AwaitedWork work)
    {
        Privacy_PolicyUIText.check = false;
        Privacy_PolicyUIText.result = "";
        var host = new GameHost(new GameHostOptions { DataFolder = data });
        work = new AwaitedWork();
        host.SetService<IBackgroundWork>(work);
        // Saves off the frame, as the game runs them, waited for between frames with the rest of the work.
        host.Settings.Worker = work.Queue;
        GameScenes.Register(host);
        return host;
    }

    [IterationSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("snowyard-bench-startup-").FullName;
        _host = NewHost(_data, out _work);
        _host.Scenes.LoadScene(GameScenes.SplashPosition);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _work.WaitAll();
        _host.Dispose();
        Directory.Delete(_data, true);
    }

    [Benchmark(Description = "Start-up scene: first frame (build, start, hand the decodes to the worker)")]
    public void FirstFrame() => _host.Step(Frame);

    [IterationSetup(Target = nameof(PicturesArrive))]
    public void SetupArrive()
    {
        Setup();
        _host.Step(Frame);
        _work.WaitAll();
    }

    [Benchmark(Description = "Start-up scene: the frame the decoded pictures and the privacy text arrive on")]
    public void PicturesArrive() => _host.Step(Frame);

    /// <summary>
    /// The whole first-run flow, start to main menu, run <paramref name="runs"/> times: every frame timed on
    /// its own, the worker's decodes waited for between frames (they run off the main thread and are not part
    /// of any frame). Reports the longest frame, the 99th percentile and the mean.
    /// </summary>
    public static int RunFrames(int runs)
    {
        // Saved settings in memory: the start-up scene's own frames. Then on disk, where the settings
        // store's write of a change (temporary file, sync, rename) lands in whichever frame its timer fires.
        int code = RunFrames(runs, persist: false);
        RunFrames(runs, persist: true);
        return code;
    }

    private static int RunFrames(int runs, bool persist)
    {
        var times = new List<double>();
        var slow = new List<(double Ms, int Run, int Frame)>();
        var handOver = new List<double>();
        double longest = 0;
        string longestWhere = "";
        for (int r = 0; r < runs; r++)
        {
            string data = Directory.CreateTempSubdirectory("snowyard-bench-startup-").FullName;
            using (var host = NewHost(persist ? data : null, out var work))
            {
                host.Scenes.LoadScene(GameScenes.SplashPosition);
                for (int f = 0; f < 60 * 9; f++)
                {
                    work.WaitAll();
                    if (f == 30) UiEvents.Click(host.Scenes.ActiveScene.Find("tickbutton")!);
                    if (f == 60) UiEvents.Click(host.Scenes.ActiveScene.Find("consentokbutton")!);
                    if (f > 0 && host.Scenes.ActiveScene.Name != GameScenes.Splash) break;
                    long t0 = Stopwatch.GetTimestamp();
                    host.Step(Frame);
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    if (r > 0) { times.Add(ms); slow.Add((ms, r, f + 1)); } // the first run warms the JIT up
                    if (r > 0 && host.Scenes.ActiveScene.Name == GameScenes.MainMenu) handOver.Add(ms); // the main menu went live in it
                    if (r > 0 && ms > longest) { longest = ms; longestWhere = $"frame {f + 1}"; }
                }
                if (host.Scenes.ActiveScene.Name != GameScenes.MainMenu)
                    throw new InvalidOperationException("the flow did not reach the main menu: " + string.Join(" | ", host.Log.Last(5).Select(l => l.Text)));
            }
            Directory.Delete(data, true);
        }
        times.Sort();
        Console.WriteLine($"Start-up scene, first run to main menu, saved settings {(persist ? "on disk" : "in memory")}, {runs - 1} timed runs, {times.Count} frames:");
        Console.WriteLine($"  longest frame {longest:F3} ms ({longestWhere}), 99th percentile {times[(int)(times.Count * 0.99)]:F3} ms, mean {times.Average():F3} ms");
        handOver.Sort();
        Console.WriteLine($"  the main menu's hand-over frame: median {handOver[handOver.Count / 2]:F3} ms, longest {handOver[^1]:F3} ms");
        Console.WriteLine("  slowest: " + string.Join(", ", slow.OrderByDescending(x => x.Ms).Take(6).Select(x => $"{x.Ms:F2} ms (run {x.Run}, frame {x.Frame})")));
        return longest <= 8.0 ? 0 : 1;
    }
}

/// <summary>Deciphering the privacy text: a 20 KB text, key derivation included.</summary>
[MemoryDiagnoser]
public class PrivacyBenchmarks
{
    private const string Pass = "snowyard-bench-pass";
    private string _file = "";

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder();
        while (Encoding.UTF8.GetByteCount(sb.ToString()) < 20 * 1024)
            sb.Append("Snowyard keeps your progress on your computer and sends nothing anywhere. ");
        _file = PrivacyCipher.Encipher(sb.ToString(), Pass);
    }

    [Benchmark(Description = "Privacy text: decipher 20 KB (Base64, PBKDF2-HMAC-SHA1 1000 rounds, Rijndael-256 CBC)")]
    public string Decipher20KB() =>
        PrivacyCipher.TryDecipher(_file, Pass, out string plain, out string error) ? plain : throw new InvalidOperationException(error);
}
