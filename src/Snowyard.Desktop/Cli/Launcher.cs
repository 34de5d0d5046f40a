using System.Diagnostics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Desktop.Cli;

/// <summary>Turns checked options into a running game: host, saved-settings overrides, first scene, loop, dump.</summary>
public static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;

    /// <summary>Runs the game as the command line asks; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr,
        Func<GameHost, CommandLineOptions, IReadOnlyList<InputEvent>?, int>? window = null)
    {
        CommandLineOptions options;
        List<InputEvent>? script = null;
        int firstScene;
        try
        {
            options = CommandLine.Parse(args);
            if (options.ShowHelp)
            {
                stdout.WriteLine(CommandLine.Usage);
                return ExitOk;
            }
            if (options.CheckLevels) return CheckLevels(LevelTable.DefaultFolder, stdout, stderr);
            firstScene = FirstScene(options);
            if (options.InputFile is not null) script = LoadScript(options.InputFile);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"snowyard: {e.Message}");
            stderr.WriteLine();
            stderr.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }

        string dataFolder = DataFolder.ResolveDataFolder(options.DataDir);
        using var host = new GameHost(new GameHostOptions { DataFolder = dataFolder });
        host.Log.Info($"Snowyard starting; data folder {dataFolder}");
        foreach (var s in options.Settings)
        {
            if (s.IntValue is int n) host.Settings.SetInt(s.Key, n);
            else host.Settings.SetString(s.Key, s.StringValue ?? "");
        }
        if (options.Level is int level) GlobalScripts.CurrLevelIndex = level;
        // Straight into a level, the selection is skipped: its repair of the saved progress is done here.
        if (firstScene == GameScenes.GamePlayPosition) Progress.Repair();
        GameScenes.Register(host);
        host.Scenes.LoadScene(firstScene);

        int code;
        if (options.Headless) code = RunHeadless(host, options, script);
        else if (window is not null) code = window(host, options, script);
        else
        {
            stderr.WriteLine("snowyard: this build has no window; run with --headless.");
            code = ExitUsage;
        }

        // The dump shows the scene as it stood at the last frame, so it is written before the teardown.
        if (options.DumpFile is not null)
        {
            try { StateDump.Write(host, options.DumpFile, options.DumpObjects); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"snowyard: could not write the dump to {options.DumpFile}: {e.Message}");
                code = code == ExitOk ? 1 : code;
            }
        }
        host.Quit();
        return code;
    }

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
        stdout.WriteLine($"snowyard: all {LevelTable.LevelCount} level files of {folder} are good");
        return ExitOk;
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

    private static List<InputEvent> LoadScript(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"--input: cannot read \"{path}\": {e.Message}");
        }
        try { return InputScript.Parse(text); }
        catch (InputScriptException e) { throw new CommandLineException($"--input {path}, {e.Message}"); }
    }

    /// <summary>The same frame loop as the window, with a fixed frame time and no devices.</summary>
    public static int RunHeadless(GameHost host, CommandLineOptions o, IReadOnlyList<InputEvent>? script)
    {
        var player = script is null ? null : new InputScriptPlayer(script);
        Autoplay? autoplay = null;
        // Headless runs have no sound device; with --audio-capture the mix goes into a WAV file in step
        // with the game's frame time.
        WavCapture? capture = null;
        if (o.AudioCaptureFile is not null)
        {
            var mixer = host.GetService<IAudioBackend>() as MixingAudioBackend ?? new MixingAudioBackend();
            host.SetService<IAudioBackend>(mixer);
            try { capture = new WavCapture(mixer, o.AudioCaptureFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                host.Log.Error($"Cannot write the audio capture to {o.AudioCaptureFile}: {e.Message}");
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
                long start = Stopwatch.GetTimestamp();
                player?.ApplyDue(host);
                if (o.Autoplay && host.Scenes.ActiveScene.Name == GameScenes.GamePlay) (autoplay ??= new Autoplay(host)).BeforeFrame();
                host.Step(o.Dt);
                capture?.Advance(o.Dt);
                times.Add(Stopwatch.GetTimestamp() - start);
                frames++;
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            capture?.Dispose();
        }
        times.Report(host.Log);
        if (o.FrameTimesFile is not null)
        {
            try { times.Write(o.FrameTimesFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                host.Log.Error($"Cannot write the frame times to {o.FrameTimesFile}: {e.Message}");
                return 1;
            }
        }
        return ExitOk;
    }
}
