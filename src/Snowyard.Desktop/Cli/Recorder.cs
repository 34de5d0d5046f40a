using System.Globalization;
using System.Numerics;
using System.Text;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Desktop.Cli;

/// <summary>
/// Writes what the player did as an input script that <c>--input</c> plays back: every key, axis and pointer
/// change and every button the drivers pressed, timed to the frame it went into (the game clock at the start
/// of that frame), not to the moment it happened. Comment lines carry the frame times ("# T dt S": from T on
/// each frame is S seconds long, so a window's uneven frames replay as they ran) and what the replay checks:
/// once a second the pose of the machine being driven, and at the end the result.
/// </summary>
public sealed class Recorder : IInputObserver
{
    /// <summary>Frames between two pose checks.</summary>
    public const int CheckEvery = 60;

    private readonly GameHost _host;
    // One entry per input change, frame-time change and check. Frame times and checks keep their numbers and
    // are written out only with the script, so a frame of a window recording makes no text.
    private readonly List<Entry> _lines = new();

    private readonly record struct Entry(double Time, string? Text, float Dt = 0, string? Machine = null, Vector3 Position = default);
    private float _lastDt = float.NaN;
    private Scene? _scene;

    // Where the newest gameplay attempt starts: its first frame and its first line.
    private long _attemptFrame = -1;
    private double _attemptTime;
    private int _attemptLine;
    private int _attemptLevel;

    public Recorder(GameHost host)
    {
        _host = host;
        host.Input.Observer = this;
    }

    /// <summary>The frame the next step will run: inputs set now go into it.</summary>
    private long Frame => _host.Clock.FrameCount;

    public void KeyChanged(KeyCode key, bool held) => Add($"key {key} {(held ? "down" : "up")}");

    public void AxisChanged(string name, float value) => Add($"axis \"{name}\" {F(value)}");

    public void PointerChanged(Vector2 position, bool held, bool moved) =>
        Add(moved ? $"pointer {F(position.X)} {F(position.Y)}" : $"pointer {F(position.X)} {F(position.Y)} {(held ? "down" : "up")}");

    /// <summary>A button a driver or a script pressed without the pointer.</summary>
    public void Clicked(GameObject button) => Add($"click {button.Name}");

    /// <summary>Call after each step: notes where a gameplay attempt starts and checks the machine's pose once a second.</summary>
    public void AfterStep()
    {
        Observe();
        _result = Result(_host);
        float dt = _host.Clock.UnscaledDeltaTime;
        if (Frame > 0 && dt != _lastDt)
        {
            _lastDt = dt;
            _lines.Add(new Entry(_host.Clock.UnscaledTime - dt, null, Dt: dt));
        }
        if (Frame % CheckEvery == 0 && GameManager1.instance?.FollowedMachine?.Invoke() is { } m)
            _lines.Add(new Entry(Now, null, Machine: m.Name, Position: m.Transform.Position));
    }

    private double Now => _host.Clock.UnscaledTime;

    // The result as of the last step (the window's scene is gone by the time the recording is written).
    private string _result = "none";

    // A scene gone live in the last step: a gameplay scene starts a new attempt.
    private void Observe()
    {
        var scene = _host.Scenes.ActiveScene;
        if (scene == _scene) return;
        _scene = scene;
        if (scene.Name != GameScenes.GamePlay) return;
        _attemptFrame = Frame - 1;
        _attemptTime = Now - _host.Clock.UnscaledDeltaTime;
        _lastDt = float.NaN; // the attempt's script starts with its frame time
        _attemptLine = _lines.Count;
        _attemptLevel = GlobalScripts.CurrLevelIndex;
    }

    private void Add(string text)
    {
        Observe();
        _lines.Add(new Entry(Now, text));
    }

    /// <summary>How a run like this one starts, for the replay line of the header.</summary>
    public static string StartOptions(CommandLineOptions o) =>
        o.Level is int l ? "--level " + l.ToString(CultureInfo.InvariantCulture) : o.Scene is { } s ? "--scene " + s : "";

    /// <summary>Writes the whole recording; a failure is logged as an error.</summary>
    public bool TryWrite(string path, string start, DiagnosticLog log)
    {
        try
        {
            Write(path, Script(start));
            log.Info($"Recording written to {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Cannot write the recording to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The whole recording, from the first frame.</summary>
    public string Script(string start) => Text(0, 0, 0, start);

    /// <summary>The newest gameplay attempt alone, timed from the frame its level went live, as a <c>--level</c> run starts it; null before any.</summary>
    public string? LastAttempt() => _attemptFrame < 0 ? null
        : Text(_attemptLine, _attemptFrame, _attemptTime, "--level " + _attemptLevel.ToString(CultureInfo.InvariantCulture));

    private string Text(int fromLine, long fromFrame, double fromTime, string start)
    {
        var sb = new StringBuilder();
        sb.Append("# Snowyard recording; replay: snowyard --headless ").Append(start)
          .Append(" --frames ").Append((Frame - fromFrame).ToString(CultureInfo.InvariantCulture))
          .Append(" --input FILE\n");
        for (int i = fromLine; i < _lines.Count; i++)
        {
            var e = _lines[i];
            string at = Time(e.Time - fromTime);
            if (e.Text is { } text) sb.Append(at).Append(' ').Append(text).Append('\n');
            else if (e.Machine is { } name) sb.Append("# ").Append(at).Append(" check ").Append(PoseText(name, e.Position)).Append('\n');
            else sb.Append("# ").Append(at).Append(" dt ").Append(F(e.Dt)).Append('\n');
        }
        sb.Append("# ").Append(Time(Now - fromTime)).Append(" end ").Append(_result).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes the recording through a temporary file beside the target.</summary>
    public static void Write(string path, string text)
    {
        string full = Path.GetFullPath(path);
        string tmp = full + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        File.WriteAllText(tmp, text, new UTF8Encoding(false));
        File.Move(tmp, full, overwrite: true);
    }

    // Nine decimals: the replay applies an event once its time is within a nanosecond of the clock.
    private static string Time(double t) => Math.Max(0, t).ToString("0.#########", CultureInfo.InvariantCulture);

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The machine being driven and its position, as a check line reads it: "machine NAME X Y Z".</summary>
    public static string? PoseLine()
    {
        var m = GameManager1.instance?.FollowedMachine?.Invoke();
        if (m is null) return null;
        return PoseText(m.Name, m.Transform.Position);
    }

    private static string PoseText(string name, Vector3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"machine {name.Replace(' ', '_')} {p.X:0.000} {p.Y:0.000} {p.Z:0.000}");

    /// <summary>What the run came to so far: success, failure or none.</summary>
    public static string Result(GameHost host)
    {
        if (host.Scenes.ActiveScene.Name != GameScenes.GamePlay || GameDialogs.instance is not { ResultShown: true } d) return "none";
        return d.successPanel is { ActiveSelf: true } ? "success" : "failure";
    }
}
