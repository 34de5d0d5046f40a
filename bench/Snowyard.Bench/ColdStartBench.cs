using System.Diagnostics;
using System.Globalization;

namespace Snowyard.Bench;

/// <summary>
/// Cold starts of the game as <c>./run.sh</c> builds it (not BenchmarkDotNet: each sample is a new process).
/// Each run starts the executable straight into level 13 with the demonstration driver playing it to its end
/// headless, and reads the two figures the game writes with <c>--frame-times</c>: the time from the process
/// start to the end of the first frame, and the longest frame after the first. It first builds the game with
/// <c>./run.sh --help</c> (building the benchmarks replaced that build with a plain one), unless
/// <c>--game PATH</c> names one:
/// <c>dotnet run -c Release --project bench/Snowyard.Bench -- --bench-cold-start [--runs N] [--game PATH] [--fresh-install]</c>
/// </summary>
public static class ColdStartBench
{
    public const string DefaultGame = "src/Snowyard.Desktop/bin/Release/net10.0/snowyard.dll";

    public static int Run(string[] args)
    {
        int runs = RenderBench.ArgInt(args, "--runs", 10);
        int at = Array.IndexOf(args, "--game");
        string game = at >= 0 && at + 1 < args.Length ? args[at + 1] : DefaultGame;
        if (at < 0)
        {
            var build = new ProcessStartInfo("bash") { ArgumentList = { "run.sh", "--help" }, RedirectStandardOutput = true };
            build.Environment["SNOWYARD_SKIP_DEPS"] = "1";
            if (!File.Exists("run.sh"))
            {
                Console.Error.WriteLine("Run this from the repository's top folder (where run.sh is), or pass --game PATH.");
                return 2;
            }
            using var b = Process.Start(build)!;
            b.StandardOutput.ReadToEnd();
            b.WaitForExit();
            if (b.ExitCode != 0)
            {
                Console.Error.WriteLine($"./run.sh --help failed with {b.ExitCode}.");
                return 1;
            }
        }
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"No game at {game}; build it with ./run.sh first (or pass --game PATH).");
            return 2;
        }
        // A player's later starts find the settings of the first one; --fresh-install gives every run an empty
        // data folder, as on the first start after installing (which saves the settings for the first time).
        bool fresh = args.Contains("--fresh-install");
        string kept = Directory.CreateTempSubdirectory("snowyard-cold-").FullName;
        if (!fresh && !Start(game, kept, out _)) return 1;
        var first = new List<double>();
        var longest = new List<(double Ms, int Frame)>();
        for (int i = 0; i < runs; i++)
        {
            string dir = fresh ? Directory.CreateTempSubdirectory("snowyard-cold-").FullName : kept;
            try
            {
                if (!Start(game, dir, out string times)) return 1;
                var lines = File.ReadLines(times).Take(2).ToArray();
                first.Add(Number(lines[0], "ended ", " ms"));
                longest.Add((Number(lines[1], "first: ", " ms"), (int)Number(lines[1], "(frame ", " of")));
                Console.WriteLine($"run {i + 1}: first frame {first[^1]:0.0} ms after the start; longest frame after it {longest[^1].Ms:0.00} ms (frame {longest[^1].Frame})");
            }
            finally
            {
                if (fresh) Delete(dir);
            }
        }
        Delete(kept);
        first.Sort();
        var worst = longest.MaxBy(l => l.Ms);
        var sortedLongest = longest.Select(l => l.Ms).Order().ToList();
        Console.WriteLine();
        Console.WriteLine($"{runs} cold starts of level 13 played to its end ({game}, {(fresh ? "each from an empty data folder" : "with the settings of an earlier start")}):");
        Console.WriteLine($"  start to the end of the first frame: median {first[first.Count / 2]:0.0} ms, worst {first[^1]:0.0} ms");
        Console.WriteLine($"  longest frame after the first: median {sortedLongest[sortedLongest.Count / 2]:0.00} ms, worst {worst.Ms:0.00} ms (frame {worst.Frame})");
        return 0;
    }

    /// <summary>One start of the game, played to its end; false (and a message) if it failed.</summary>
    private static bool Start(string game, string dataDir, out string times)
    {
        times = Path.Combine(dataDir, "frames.txt");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--headless", "--level", "13", "--autoplay", "--data-dir", dataDir, "--frame-times", times })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0 && File.Exists(times)) return true;
        Console.Error.WriteLine($"The game exited with {p.ExitCode}.");
        return false;
    }

    private static void Delete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private static double Number(string line, string before, string after)
    {
        int s = line.IndexOf(before, StringComparison.Ordinal) + before.Length;
        int e = line.IndexOf(after, s, StringComparison.Ordinal);
        return double.Parse(line[s..e], CultureInfo.InvariantCulture);
    }
}
