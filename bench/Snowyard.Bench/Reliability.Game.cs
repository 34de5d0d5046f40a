using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Snowyard.Desktop.Cli;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Bench;

/// <summary>The parts of the reliability run that start the game itself, and the long run in one process.</summary>
public static partial class Reliability
{
    /// <summary>Most a run of the game may take of the memory, in bytes (peak resident set).</summary>
    private const long MemoryCap = 400L << 20;

    private static readonly Regex LogLine = new(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z (INFO |WARN |ERROR) ", RegexOptions.Compiled);

    private static string Game(string[] args)
    {
        int at = Array.IndexOf(args, "--game");
        return Path.GetFullPath(at >= 0 && at + 1 < args.Length ? args[at + 1] : Path.Combine(AppContext.BaseDirectory, "snowyard.dll"));
    }

    private sealed record GameResult(int Code, string Stdout, string Stderr, long PeakBytes, bool TimedOut, bool TooBig)
    {
        /// <summary>An exit the game never means: a crash, a runtime abort, a hang or a blown memory cap.</summary>
        public bool Crashed => TimedOut || TooBig || Code is not (0 or 1 or 2 or 3) || Stderr.Contains("Unhandled exception", StringComparison.Ordinal);
    }

    /// <summary>Starts the game with the arguments and waits for it, killing it at the timeout or past the memory cap.</summary>
    private static GameResult RunGame(string game, TimeSpan timeout, params string[] args) => RunGame(game, timeout, null, args);

    private static GameResult RunGame(string game, TimeSpan timeout, Func<Process, bool>? killWhen, params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = ""; // never a window, whatever the machine has
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        long peak = 0;
        bool timedOut = false, tooBig = false, killed = false;
        while (!p.WaitForExit(20))
        {
            peak = Math.Max(peak, PeakResident(p.Id));
            if (peak > MemoryCap) tooBig = true;
            if (watch.Elapsed > timeout) timedOut = true;
            if (killWhen?.Invoke(p) == true) killed = true;
            if (timedOut || tooBig || killed)
            {
                try { p.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                p.WaitForExit();
                break;
            }
        }
        p.WaitForExit();
        lock (stdout) lock (stderr)
            return new GameResult(killed ? -9 : p.ExitCode, stdout.ToString(), stderr.ToString(), peak, timedOut, tooBig);
    }

    /// <summary>The process's peak resident set so far, from the system (0 when it cannot be read).</summary>
    private static long PeakResident(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    private const string SeededSettings = """
        { "version": 1, "ints": { "Tank1": 20, "coinsreward": 500, "ConsentAd": 1, "snowscene": 1, "Custom.Kept": 7 },
          "strings": { "GameId": "snowyard", "Note": "keep me" } }
        """;

    /// <summary>Whether the seeded keys are all there with their values (progress and coins may only have grown).</summary>
    private static string? SeededKeysProblem(string folder)
    {
        string path = Path.Combine(folder, SettingsStore.FileName);
        if (!File.Exists(path)) return "settings.json is gone";
        var file = SettingsFile.Parse(File.ReadAllBytes(path));
        if (file.Unparsable is { } why) return $"settings.json is unparsable: {why}";
        if (file.Notes.Count > 0) return $"settings.json is damaged: {file.Notes[0]}";
        if (file.Ints.GetValueOrDefault("Tank1") < 20) return "Tank1 went down";
        if (file.Ints.GetValueOrDefault("coinsreward") < 500) return "coinsreward went down";
        if (file.Ints.GetValueOrDefault("Custom.Kept") != 7) return "Custom.Kept was lost";
        if (file.Strings.GetValueOrDefault("Note") != "keep me") return "Note was lost";
        if (file.Ints.GetValueOrDefault("ConsentAd") != 1) return "ConsentAd was lost";
        return null;
    }

    // ---- The game itself killed at random moments ----

    private static int GameKills(string game, int runs)
    {
        var watch = Stopwatch.StartNew();
        int lost = 0, restartFailed = 0, crashes = 0, killed = 0;
        var problems = new ConcurrentBag<string>();
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = 4 }, run =>
        {
            var random = new Random(7000 + run);
            string folder = NewFolder("game-kill");
            try
            {
                File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), SeededSettings);
                int level = random.Next(40);
                var killAt = TimeSpan.FromMilliseconds(random.Next(100, 1800));
                var started = Stopwatch.StartNew();
                var r = RunGame(game, TimeSpan.FromMinutes(2), _ => started.Elapsed >= killAt,
                    "--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay", "--data-dir", folder);
                if (r.Code == -9) Interlocked.Increment(ref killed);
                if (r.Code != -9 && r.Crashed) { Interlocked.Increment(ref crashes); problems.Add($"run {run}: exit {r.Code} {r.Stderr.Split('\n')[0]}"); }
                if (SeededKeysProblem(folder) is { } lostWhat) { Interlocked.Increment(ref lost); problems.Add($"run {run} (killed at {killAt.TotalMilliseconds:0} ms): {lostWhat}"); }
                // The next start after the kill runs as usual and still has every key.
                var again = RunGame(game, TimeSpan.FromMinutes(1), "--headless", "--frames", "5", "--data-dir", folder);
                if (again.Code != 0 || SeededKeysProblem(folder) is not null || Directory.GetFiles(folder, "*.tmp").Length > 0)
                {
                    Interlocked.Increment(ref restartFailed);
                    problems.Add($"run {run}: the start after the kill: exit {again.Code} {again.Stderr.Split('\n')[0]}");
                }
            }
            finally { Directory.Delete(folder, recursive: true); }
        });
        foreach (var p in problems.Take(10)) Console.WriteLine("  " + p);
        Console.WriteLine($"the game killed at random moments (0.1-1.8 s into an autoplayed level): {runs} runs, {killed} killed before they ended ({watch.Elapsed.TotalSeconds:0} s): " +
                          $"{lost} runs lost a saved key or left a damaged file, {restartFailed} next starts failed, {crashes} crashes");
        return lost + restartFailed + crashes == 0 ? 0 : 1;
    }

    // ---- Input scripts run by the game as real processes ----

    private static int ScriptRuns(string game, int cases)
    {
        var watch = Stopwatch.StartNew();
        int accepted = 0, refused = 0, crashes = 0, refusedUnclearly = 0, lost = 0;
        var problems = new ConcurrentBag<string>();
        Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, n =>
        {
            var random = new Random(20_000 + n);
            byte[] bytes = n % 2 == 0 ? RandomBytes(random) : Mutated(random);
            string folder = NewFolder("script-run");
            try
            {
                File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), SeededSettings);
                string script = Path.Combine(folder, "script.txt");
                File.WriteAllBytes(script, bytes);
                var r = RunGame(game, TimeSpan.FromMinutes(1), "--headless", "--seconds", "5", "--input", script, "--data-dir", folder);
                if (r.Crashed) { Interlocked.Increment(ref crashes); problems.Add($"case {n}: exit {r.Code}{(r.TimedOut ? " (hung)" : "")} {r.Stderr.Split('\n')[0]}"); }
                else if (r.Code == 2)
                {
                    Interlocked.Increment(ref refused);
                    if (!r.Stderr.Contains("--input", StringComparison.Ordinal)) { Interlocked.Increment(ref refusedUnclearly); problems.Add($"case {n}: refused without naming the script: {r.Stderr.Split('\n')[0]}"); }
                }
                else Interlocked.Increment(ref accepted);
                if (SeededKeysProblem(folder) is { } what) { Interlocked.Increment(ref lost); problems.Add($"case {n}: {what}"); }
            }
            finally { Directory.Delete(folder, recursive: true); }
        });
        foreach (var p in problems.Take(10)) Console.WriteLine("  " + p);
        Console.WriteLine($"{cases} fuzzed input scripts played by the game as real processes ({watch.Elapsed.TotalSeconds:0} s): " +
                          $"{crashes} crashes or hangs, {accepted} played, {refused} refused with exit 2 ({refusedUnclearly} without naming the script), {lost} lost saved keys");
        return crashes + refusedUnclearly + lost == 0 ? 0 : 1;
    }

    // ---- Level and asset files damaged ----

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
    }

    /// <summary>Puts one kind of damage in the file's place.</summary>
    private static void Damage(string path, string how, byte[] original)
    {
        if (File.Exists(path) || new FileInfo(path).LinkTarget is not null) File.Delete(path);
        switch (how)
        {
            case "a pipe": MakeFifo(path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "100 MB": using (var s = new FileStream(path, FileMode.CreateNew)) s.SetLength(100L << 20); break;
            case "UTF-16": File.WriteAllText(path, Encoding.UTF8.GetString(original), Encoding.Unicode); break;
            default:
                // So many coin gates: the count is in the name ("10000 coins").
                int count = int.Parse(how.Split(' ')[0], CultureInfo.InvariantCulture);
                string text = Encoding.UTF8.GetString(original);
                var coins = string.Join(",", Enumerable.Range(0, count).Select(i => $"{{\"x\":{(i % 100) * 0.5 - 25:0.0},\"z\":{(i / 100 % 100) * 0.5 - 25:0.0}}}"));
                var doc = System.Text.Json.Nodes.JsonNode.Parse(text)!;
                doc["pickups"] = System.Text.Json.Nodes.JsonNode.Parse("[" + coins + "]");
                File.WriteAllText(path, doc.ToJsonString());
                break;
        }
    }

    private static int DamagedGameFiles(string game, bool levels = true, bool assets = true)
    {
        var watch = Stopwatch.StartNew();
        string copy = NewFolder("game-copy");
        int broken = 0, cases = 0;
        try
        {
            CopyTree(Path.GetDirectoryName(game)!, copy);
            string copiedGame = Path.Combine(copy, Path.GetFileName(game));
            string content = Path.Combine(copy, "content");

            // Level files: the checker and the game must refuse them, with exit 2, at once and in little memory.
            string levelPath = Path.Combine(content, "levels", "level-03.json");
            byte[] level = File.ReadAllBytes(levelPath);
            int levelBroken = 0, levelCases = 0;
            foreach (var how in levels ? new[] { "a pipe", "a link to /dev/zero", "100 MB", "UTF-16", "10000 coins", "100000 coins", "1000000 coins" } : [])
            {
                Damage(levelPath, how, level);
                string data = NewFolder("level-data");
                try
                {
                    var check = RunGame(copiedGame, TimeSpan.FromSeconds(60), "--check-levels");
                    var play = RunGame(copiedGame, TimeSpan.FromSeconds(60), "--headless", "--level", "3", "--seconds", "5", "--data-dir", data);
                    levelCases += 2;
                    string Verdict(GameResult r) => r.TimedOut ? "hung" : r.TooBig ? $"over {MemoryCap >> 20} MB" : r.Code != 2 ? $"exit {r.Code}" : r.Stderr.Contains("level-03", StringComparison.Ordinal) ? "" : "exit 2 without naming the file";
                    foreach (var (what, r) in new[] { ("--check-levels", check), ("--level 3", play) })
                    {
                        string v = Verdict(r);
                        if (v.Length == 0) continue;
                        levelBroken++;
                        Console.WriteLine($"  level file as {how}: {what}: {v} (peak {r.PeakBytes >> 20} MB)");
                    }
                }
                finally
                {
                    Directory.Delete(data, recursive: true);
                    File.Delete(levelPath);
                    File.WriteAllBytes(levelPath, level);
                }
            }
            if (levels) Console.WriteLine($"damaged level files (7 kinds, each with --check-levels and --level): {levelBroken} of {levelCases} runs not refused with exit 2 at once under {MemoryCap >> 20} MB");

            // Asset files: the game starts, shows its menus and ends as usual, with a log line for the file.
            int assetBroken = 0, assetCases = 0;
            var assetFiles = !assets ? [] : new[] { "assets/ads.json", "assets/store-links.json", "assets/privacy-passphrase.txt", "assets/snowyard/UserContent.txt", "assets/snowyard/UserSplash.jpg", "assets/snowyard/ConsentS1.jpg" };
            foreach (var asset in assetFiles)
            {
                string path = Path.Combine(content, asset);
                byte[] original = File.ReadAllBytes(path);
                foreach (var how in new[] { "a pipe", "a link to /dev/zero", "100 MB" })
                {
                    Damage(path, how, original);
                    string data = NewFolder("asset-data");
                    try
                    {
                        string script = Path.Combine(data, "menu.txt");
                        File.WriteAllText(script, "1.0 click tickbutton\n1.5 click consentokbutton\n8.5 click privacyButton\n9.5 click Rateus\n10.0 click moregames\n");
                        // From a first start (the consent screens read the privacy text) through to the menus.
                        var r = RunGame(copiedGame, TimeSpan.FromSeconds(90), "--headless", "--seconds", "11", "--input", script, "--data-dir", data);
                        assetCases++;
                        string log = File.Exists(Path.Combine(data, DiagnosticLog.FileName)) ? File.ReadAllText(Path.Combine(data, DiagnosticLog.FileName)) : "";
                        string name = Path.GetFileName(asset);
                        string v = r.TimedOut ? "hung" : r.TooBig ? $"over {MemoryCap >> 20} MB" : r.Code != 0 ? $"exit {r.Code}: {r.Stderr.Split('\n')[0]}"
                            : !log.Contains(name, StringComparison.Ordinal) && !log.Contains("not a regular file", StringComparison.Ordinal) ? "no log line names it" : "";
                        if (v.Length > 0)
                        {
                            assetBroken++;
                            Console.WriteLine($"  {asset} as {how}: {v} (peak {r.PeakBytes >> 20} MB)");
                        }
                    }
                    finally
                    {
                        Directory.Delete(data, recursive: true);
                        File.Delete(path);
                        File.WriteAllBytes(path, original);
                    }
                }
            }
            if (assets) Console.WriteLine($"damaged asset files ({assetFiles.Length} files x pipe, link to /dev/zero, 100 MB): {assetBroken} of {assetCases} starts hung, crashed, passed {MemoryCap >> 20} MB or left no log line");
            broken = levelBroken + assetBroken;
            cases = levelCases + assetCases;
        }
        finally { Directory.Delete(copy, recursive: true); }
        Console.WriteLine($"damaged game files: {cases} runs ({watch.Elapsed.TotalSeconds:0} s), {broken} broken");
        return broken == 0 ? 0 : 1;
    }

    // ---- Output options aimed at the game's own files ----

    private static int OutputsOnOwnFiles(string game)
    {
        var watch = Stopwatch.StartNew();
        string root = NewFolder("outputs");
        int runs = 0, notRefused = 0, changed = 0;
        var problems = new ConcurrentBag<string>();
        try
        {
            string data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, SettingsStore.FileName), SeededSettings);
            File.WriteAllText(Path.Combine(data, DiagnosticLog.FileName), "2027-01-01T00:00:00.000Z INFO  an earlier run\n");
            File.WriteAllText(Path.Combine(data, DiagnosticLog.RotatedFileName), "2026-12-31T00:00:00.000Z INFO  an older run\n");
            File.WriteAllText(Path.Combine(data, SettingsStore.LockFileName), "");
            File.WriteAllText(Path.Combine(data, SettingsStore.InstanceLockFileName), "");
            File.WriteAllText(Path.Combine(data, "settings.json.999-abc.tmp"), "{}");
            File.WriteAllText(Path.Combine(data, "settings.corrupt-20260101-000000.json"), "kept aside");
            string script = Path.Combine(root, "script.txt");
            File.WriteAllText(script, "0.1 key A down\n");
            MakeFifo(Path.Combine(root, "fifo"));
            File.CreateSymbolicLink(Path.Combine(root, "link-to-settings"), Path.Combine(data, SettingsStore.FileName));
            using (var ln = Process.Start("ln", [Path.Combine(data, SettingsStore.FileName), Path.Combine(root, "second-name")])!) ln.WaitForExit();
            string levelFile = Path.Combine(Path.GetDirectoryName(game)!, "content", "levels", "level-00.json");

            var watched = Directory.GetFiles(data).Append(script).Append(levelFile).ToDictionary(f => f, File.ReadAllBytes);
            var targets = Directory.GetFiles(data).Concat(new[]
            {
                script, root, "/dev/null", Path.Combine(root, "fifo"), Path.Combine(root, "nowhere", "out"),
                Path.Combine(root, "link-to-settings"), Path.Combine(root, "second-name"), levelFile,
            }).ToArray();
            var options = new[] { "--dump", "--record", "--frame-times", "--audio-capture", "--screenshot" };
            Parallel.ForEach(options.SelectMany(o => targets.Select(t => (o, t))), new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
            {
                var args = c.o == "--screenshot"
                    ? new[] { "--frames", "5", "--input", script, "--data-dir", data, c.o, c.t }
                    : new[] { "--headless", "--frames", "5", "--input", script, "--data-dir", data, c.o, c.t };
                var r = RunGame(game, TimeSpan.FromSeconds(30), args);
                Interlocked.Increment(ref runs);
                if (r.Code != 2 || r.Crashed)
                {
                    Interlocked.Increment(ref notRefused);
                    problems.Add($"{c.o} {c.t}: exit {r.Code}{(r.TimedOut ? " (hung)" : "")}");
                }
            });
            foreach (var (file, bytes) in watched)
            {
                if (!File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) { changed++; problems.Add($"{file} was changed"); }
            }
        }
        finally { Directory.Delete(root, recursive: true); }
        foreach (var p in problems.Take(10)) Console.WriteLine("  " + p);
        Console.WriteLine($"output options aimed at the game's own files, the input, folders, devices, pipes and missing folders: {runs} runs ({watch.Elapsed.TotalSeconds:0} s): " +
                          $"{notRefused} not refused with exit 2, {changed} of the game's files changed");
        return notRefused + changed == 0 ? 0 : 1;
    }

    // ---- Several copies sharing one log ----

    private static int SharedLog(string game, int copies, int rounds)
    {
        var watch = Stopwatch.StartNew();
        int missing = 0, torn = 0, failed = 0;
        for (int round = 0; round < rounds; round++)
        {
            string folder = NewFolder("shared-log");
            try
            {
                File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), SeededSettings);
                var runs = Enumerable.Range(0, copies).Select(c => Task.Run(() =>
                    RunGame(game, TimeSpan.FromMinutes(2), "--headless", "--level", ((round * copies + c) % 40).ToString(CultureInfo.InvariantCulture), "--seconds", "4", "--data-dir", folder))).ToArray();
                Task.WaitAll(runs);
                failed += runs.Count(t => t.Result.Code != 0);
                var lines = new[] { DiagnosticLog.RotatedFileName, DiagnosticLog.FileName }
                    .Select(n => Path.Combine(folder, n)).Where(File.Exists)
                    .SelectMany(f => File.ReadAllText(f).Split('\n', StringSplitOptions.RemoveEmptyEntries)).ToList();
                torn += lines.Count(l => !LogLine.IsMatch(l));
                // The game's own first line ("Snowyard <version> starting; data folder ..."), whatever the version.
                string startLine = Launcher.StartLine("");
                missing += copies - lines.Count(l => l.Contains(startLine, StringComparison.Ordinal));
                if (SeededKeysProblem(folder) is { } what) { failed++; Console.WriteLine($"  round {round}: {what}"); }
            }
            finally { Directory.Delete(folder, recursive: true); }
        }
        Console.WriteLine($"{copies} copies of the game at once on one data folder, {rounds} rounds ({watch.Elapsed.TotalSeconds:0} s): " +
                          $"{missing} of {copies * rounds} \"Snowyard starting\" lines lost, {torn} torn lines, {failed} copies failed");
        return missing + torn + failed == 0 ? 0 : 1;
    }

    // ---- One process loading levels over and over ----

    private static int LongRunInChild(int loads)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
        if (!string.Equals(Path.GetFileNameWithoutExtension(Environment.ProcessPath), "Snowyard.Bench", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(Reliability).Assembly.Location);
        foreach (var a in new[] { "--reliability", "long-run", "--loads", loads.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        child.WaitForExit();
        return child.ExitCode == 0 ? 0 : 1;
    }

    private static int LongRun(int loads)
    {
        var watch = Stopwatch.StartNew();
        string data = NewFolder("long-run");
        var samples = new List<(int Load, long WorkingSet)>();
        (long Heap, long WorkingSet) at100 = default, atEnd = default;
        try
        {
            VehicleSceneManager.RegisterPlayerVehicle(null);
            using var host = new GameHost(new GameHostOptions { DataFolder = data });
            host.SetService<IBackgroundWork>(new AwaitedWork());
            GameScenes.Register(host);
            for (int i = 1; i <= loads; i++)
            {
                // Mostly levels straight after one another; now and then back through the menus, as a player goes.
                if (i % 25 == 0) { host.Scenes.LoadScene(GameScenes.MainMenuPosition); host.Run(0.2f, 1f / 60f); }
                GlobalScripts.CurrLevelIndex = i % LevelTable.LevelCount;
                host.Scenes.LoadScene(GameScenes.GamePlayPosition);
                for (int f = 0; f < 4; f++) host.Step(1f / 60f);
                if (i % 20 == 0) samples.Add((i, Environment.WorkingSet));
                if (i == 100) at100 = Settled();
            }
            atEnd = Settled();
        }
        finally { Directory.Delete(data, recursive: true); }

        // What the process holds once the garbage is gone: the managed heap, and the memory it keeps resident.
        static (long Heap, long WorkingSet) Settled()
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            return (GC.GetTotalMemory(forceFullCollection: false), Environment.WorkingSet);
        }
        static double Median(IEnumerable<long> values)
        {
            var v = values.OrderBy(x => x).ToArray();
            return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2.0;
        }
        double early = Median(samples.Where(s => s.Load > 100 && s.Load <= 300).Select(s => s.WorkingSet));
        double late = Median(samples.Where(s => s.Load > loads - 200).Select(s => s.WorkingSet));
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        bool held = atEnd.WorkingSet <= at100.WorkingSet * 1.10 && atEnd.Heap <= at100.Heap * 1.10;
        Console.WriteLine($"one process loading levels {loads} times ({watch.Elapsed.TotalSeconds:0} s): after a full collection " +
                          $"{at100.WorkingSet / 1e6:0} MB resident ({at100.Heap / 1e6:0.0} MB managed) after 100 loads and {atEnd.WorkingSet / 1e6:0} MB ({atEnd.Heap / 1e6:0.0} MB) after {loads}; " +
                          $"median resident between collections {early / 1e6:0} MB over loads 100-300 and {late / 1e6:0} MB over the last 200; peak {peak / 1e6:0} MB" +
                          (held ? "" : " (grew more than 10 %)"));
        return held && peak <= MemoryCap ? 0 : 1;
    }
}
