using System.Diagnostics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Desktop.Cli;

/// <summary>Turns checked options into a running game: host, saved-settings overrides, first scene, loop, dump.</summary>
public static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <summary>The window was wanted and cannot open (no display, no OpenGL 3.3).</summary>
    public const int ExitNoWindow = 3;

    /// <summary>Input scripts may be long recordings; anything larger is not a script.</summary>
    public const long ScriptCap = 64L << 20;

    /// <summary>
    /// Runs the game as the command line asks; returns the process exit code.
    /// </summary>
    /// <param name="window">Runs the window; null in a build without one.</param>
    /// <param name="windowProblem">Why the window cannot open, or null when it can; asked before anything is set up.</param>
    /// <param name="arrange">A test's set-up of the run's host (its machine set, say), before anything of the run.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr,
        Func<GameHost, CommandLineOptions, IReadOnlyList<InputEvent>?, int>? window = null, Func<string?>? windowProblem = null,
        Action<GameHost>? arrange = null)
    {
        CommandLineOptions options;
        List<InputEvent>? script = null;
        ReplayChecks? checks = null;
        int firstScene;
        string dataFolder;
        string? levelsFolder;
        try
        {
            options = CommandLine.Parse(args);
            if (options.ShowHelp)
            {
                stdout.WriteLine(CommandLine.Usage);
                return ExitOk;
            }
            if (options.ShowVersion)
            {
                stdout.WriteLine($"Snowyard {GameVersion.Text}");
                return ExitOk;
            }
            if (options.CheckLevels) return CheckLevels(options.LevelsFolder ?? LevelTable.DefaultFolder, stdout, stderr);
            levelsFolder = options.LevelsFolder is null ? null : Path.GetFullPath(options.LevelsFolder);
            firstScene = FirstScene(options);
            // A level asked for that cannot start is refused with the level check's lines, before anything runs.
            var levels = levelsFolder is null ? LevelTable.Shared : LevelTable.Load(levelsFolder);
            if (options.Level is int asked && levels.WhyRefused(asked) is { } refused)
            {
                stderr.WriteLine(refused);
                stderr.WriteLine($"snowyard: --level {asked}: the level cannot start; run --check-levels for every fault");
                return ExitUsage;
            }
            dataFolder = DataFolder.ResolveDataFolder(options.DataDir);
            OutputFiles.Check(options, dataFolder);
            if (options.InputFile is not null) script = LoadScript(options.InputFile, out checks);
        }
        catch (CommandLineException e)
        {
            return Refuse(stderr, e.Message);
        }

        if (!options.Headless && window is not null && windowProblem?.Invoke() is { } noWindow)
        {
            stderr.WriteLine($"snowyard: {noWindow}");
            return ExitNoWindow;
        }

        // A saved key keeps its type: a --set that would turn a stored number into a text (or back) is refused
        // before any of them is applied, and before the run's log has a line: the file is only looked at here
        // (a damaged one is dealt with, and said so in the log, by the run's own store).
        foreach (var s in options.Settings)
        {
            if (SettingsStore.SavedKind(dataFolder, s.Key) is bool holdsInt && holdsInt == (s.IntValue is null))
                return Refuse(stderr, CommandLine.TypeClash(s.Key, holdsInt));
        }

        using var host = new GameHost(new GameHostOptions { DataFolder = dataFolder, FirstLogLine = StartLine(dataFolder) });
        arrange?.Invoke(host);
        if (levelsFolder is not null) LevelTable.UseFolder(levelsFolder);
        foreach (var s in options.Settings)
        {
            if (s.IntValue is int n) host.Settings.SetInt(s.Key, n);
            else host.Settings.SetString(s.Key, s.StringValue ?? "");
        }
        // The texts' language: the saved one; on a player's first run in the window, the system's (then kept).
        if (!options.Headless)
        {
            string? system = Strings.SystemLanguage(Environment.GetEnvironmentVariable, System.Globalization.CultureInfo.CurrentUICulture.Name);
            host.SetService(Strings.Load(Strings.DefaultFolder, Strings.Choose(host.Settings, Strings.DefaultFolder, system), host.Log));
        }

        int code;
        CrashReport.Watch(host, stderr);
        try
        {
            code = Play(host, options, firstScene, script, checks, window, stderr);
        }
        catch (Exception e)
        {
            code = CrashReport.Write(host, e, stderr);
            // Whatever was won before the crash is still saved.
            try { host.Quit(); }
            catch (Exception) { }
            return code;
        }
        finally
        {
            CrashReport.Unwatch(host);
        }
        host.Quit();
        if (code != ExitOk && code != ExitUsage && LastError(host) is { } error)
            stderr.WriteLine($"snowyard: {error}");
        // Progress that could not be saved by the end is a failed run, whatever else went well.
        if (host.Settings.HasUnsavedChanges)
        {
            stderr.WriteLine($"snowyard: this run's progress was not saved. {host.Settings.SaveProblem}");
            if (code == ExitOk) code = ExitFailed;
        }
        return code;
    }

    /// <summary>The run itself, from the first scene to the dump; an error thrown out of it is a crash.</summary>
    private static int Play(GameHost host, CommandLineOptions options, int firstScene, List<InputEvent>? script, ReplayChecks? checks,
        Func<GameHost, CommandLineOptions, IReadOnlyList<InputEvent>?, int>? window, TextWriter stderr)
    {
        if (options.Level is int level) GlobalScripts.CurrLevelIndex = level;
        // Straight into a level, the selection is skipped: its repair of the saved progress is done here.
        if (firstScene == GameScenes.GamePlayPosition) Progress.Repair();
        GameScenes.Register(host);
        host.Scenes.LoadScene(firstScene);

        int code;
        if (options.Headless) code = RunHeadless(host, options, script, checks);
        else if (window is not null)
        {
            host.Settings.Worker = SaveOnThreadPool;
            code = window(host, options, script);
        }
        else
        {
            stderr.WriteLine("snowyard: this build has no window; run with --headless.");
            code = ExitUsage;
        }

        // The dump shows the scene as it stood at the last frame, so it is written before the teardown.
        if (options.DumpFile is not null)
        {
            try { StateDump.Write(host, options.DumpFile, options.DumpObjects); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"snowyard: could not write the dump to {options.DumpFile}: {e.Message}");
                code = code == ExitOk ? ExitFailed : code;
            }
        }
        if (options.TerrainDumpFile is not null)
        {
            try { TerrainDump.Write(host, options.TerrainDumpFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"snowyard: could not write the terrain dump to {options.TerrainDumpFile}: {e.Message}");
                code = code == ExitOk ? ExitFailed : code;
            }
        }
        return code;
    }

    /// <summary>The window's saves run on the thread pool; the quit flush waits for the one under way.</summary>
    private static void SaveOnThreadPool(Action save) => ThreadPool.UnsafeQueueUserWorkItem(static s => ((Action)s!)(), save);

    /// <summary>The log's first line: the version and where the data folder is.</summary>
    public static string StartLine(string dataFolder) => $"Snowyard {GameVersion.Text} starting; data folder {dataFolder}";

    /// <summary>Reads and checks every level file: each fault on its own line (file: field: problem), exit 2 on any.</summary>
    public static int CheckLevels(string folder, TextWriter stdout, TextWriter stderr)
    {
        var table = LevelTable.Load(folder);
        foreach (var p in table.Problems) stderr.WriteLine(p.ToString());
        if (table.Problems.Count > 0)
        {
            stderr.WriteLine($"snowyard: {table.Problems.Count} fault(s) in the level files of {folder}");
            return ExitUsage;
        }
        stdout.WriteLine($"snowyard: all {table.Count} level files of {folder} are good");
        return ExitOk;
    }

    private static int Refuse(TextWriter stderr, string message)
    {
        stderr.WriteLine($"snowyard: {message}");
        stderr.WriteLine();
        stderr.WriteLine(CommandLine.Usage);
        return ExitUsage;
    }

    private static string? LastError(GameHost host)
    {
        string? last = null;
        foreach (var line in host.Log.Last(200))
            if (line.Level == LogLevel.Error) last = line.Text;
        return last;
    }

    private static int FirstScene(CommandLineOptions o)
    {
        if (o.Level is not null) return GameScenes.GamePlayPosition;
        if (o.Scene is null) return 0;
        if (int.TryParse(o.Scene, out int pos))
        {
            if (pos < 0 || pos >= GameScenes.Names.Count)
                throw new CommandLineException($"--scene {pos}: there are scenes at positions 0 to {GameScenes.Names.Count - 1}.");
            return pos;
        }
        int byName = GameScenes.PositionOf(o.Scene);
        if (byName < 0) throw new CommandLineException($"--scene: no scene named \"{o.Scene}\" ({string.Join(", ", GameScenes.Names)}).");
        return byName;
    }

    private static List<InputEvent> LoadScript(string path, out ReplayChecks checks)
    {
        if (!RegularFile.TryRead(path, ScriptCap, out byte[] bytes, out string problem))
            throw new CommandLineException($"--input: cannot read \"{path}\": {problem}.");
        try
        {
            string text = InputScript.Decode(bytes);
            checks = ReplayChecks.Parse(text);
            return InputScript.Parse(text);
        }
        catch (InputScriptException e) { throw new CommandLineException($"--input {path}, {e.Message}"); }
    }

    /// <summary>The same frame loop as the window, with a fixed frame time and no devices.</summary>
    /// <remarks>A failure during the run (the audio capture's disk filling up) is logged as an error and ends it with code 1.</remarks>
    public static int RunHeadless(GameHost host, CommandLineOptions o, IReadOnlyList<InputEvent>? script, ReplayChecks? checks = null)
    {
        int code = ExitOk;
        var recorder = o.RecordFile is null ? null : new Recorder(host);
        var player = script is null ? null : new InputScriptPlayer(script) { Clicked = recorder is null ? null : recorder.Clicked };
        var work = new AwaitedWork();
        host.SetService<IBackgroundWork>(work);
        // Saves run off the frame too, and are waited for before the next frame like the rest of the work.
        host.Settings.Worker = work.Queue;
        Autoplay? autoplay = null;
        // Headless runs have no sound device; with --audio-capture the mix goes into a WAV file in step
        // with the game's frame time.
        WavCapture? capture = null;
        if (o.AudioCaptureFile is not null)
        {
            var mixer = host.GetService<IAudioBackend>() as MixingAudioBackend ?? new MixingAudioBackend();
            host.SetService<IAudioBackend>(mixer);
            try { capture = new WavCapture(mixer, o.AudioCaptureFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                host.Log.Error($"Cannot write the audio capture to {o.AudioCaptureFile}: {e.Message}");
                return ExitFailed;
            }
        }
        var times = new FrameTimeLog();
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop.Cancel(); };
        Console.CancelKeyPress += onCancel;
        try
        {
            long frames = 0;
            double finishedAt = -1;
            while (!stop.IsCancellationRequested && !host.HasQuit)
            {
                // With no limit given, an autoplayed run ends two seconds after the result dialog opened.
                if (autoplay is { Finished: true } && o.Frames is null && o.Seconds is null)
                {
                    if (finishedAt < 0) finishedAt = host.Clock.UnscaledTime;
                    else if (host.Clock.UnscaledTime - finishedAt >= 2.0) break;
                }
                if (o.Frames is long max && frames >= max) break;
                if (o.Seconds is double secs && host.Clock.UnscaledTime >= secs - 1e-9) break;
                work.WaitAll();
                long start = Stopwatch.GetTimestamp();
                player?.ApplyDue(host);
                if (o.Autoplay && host.Scenes.ActiveScene.Name == GameScenes.GamePlay) (autoplay ??= new Autoplay(host) { Clicked = recorder is null ? null : recorder.Clicked }).BeforeFrame();
                // A headless run is the same on every machine: a background build finishes before the next frame.
                if (host.Scenes.IsBuildingInBackground) host.Scenes.WaitForBackgroundBuild(TimeSpan.FromMinutes(1));
                // A recording replays with the frame times it was made with.
                float dt = checks?.FrameTimeAt(host.Clock.UnscaledTime) ?? o.Dt;
                host.Step(dt);
                try { capture?.Advance(dt); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    host.Log.Error($"The audio capture to {o.AudioCaptureFile} failed: {e.Message}");
                    code = ExitFailed;
                    break;
                }
                times.Add(Stopwatch.GetTimestamp() - start);
                frames++;
                CrashReport.ThrowIfAsked(frames);
                recorder?.AfterStep();
                checks?.AfterStep(host);
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            try { capture?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                host.Log.Error($"The audio capture to {o.AudioCaptureFile} could not be finished: {e.Message}");
                code = ExitFailed;
            }
        }
        times.Report(host.Log);
        checks?.Finish(host);
        if (recorder is not null && !recorder.TryWrite(o.RecordFile!, Recorder.StartOptions(o), host.Log)) code = ExitFailed;
        if (o.FrameTimesFile is not null)
        {
            try { times.Write(o.FrameTimesFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                host.Log.Error($"Cannot write the frame times to {o.FrameTimesFile}: {e.Message}");
                return ExitFailed;
            }
        }
        return code;
    }
}
