using System.Globalization;
using System.Numerics;
using System.Text;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Desktop.Cli;

/// <summary>
/// The checks a recording carries, compared while it is replayed: the first pose more than
/// <see cref="Tolerance"/> metres from the recorded one, or another machine, is where the replay diverged
/// (a level changed since it was recorded); the run goes on to the script's end and reports it once.
/// </summary>
public sealed class ReplayChecks
{
    public const float Tolerance = 0.5f;

    private readonly List<(int Line, double Time, string Text)> _checks = new();
    private readonly List<(double Time, float Dt)> _frameTimes = new();
    private (int Line, string Result)? _end;
    private int _next;

    /// <summary>True once the replay has been found to differ from the recording.</summary>
    public bool Diverged { get; private set; }

    public int Count => _checks.Count;

    public static ReplayChecks Parse(string text)
    {
        var c = new ReplayChecks();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var parts = lines[n].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || parts[0] != "#" || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double t)) continue;
            if (parts[2] == "dt" && parts.Length == 4 && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float dt)
                && dt >= 1e-4f && dt <= 1f) c._frameTimes.Add((t, dt));
            else if (parts[2] == "check" && parts.Length == 8 && parts[3] == "machine") c._checks.Add((n + 1, t, string.Join(' ', parts.Skip(3))));
            else if (parts[2] == "end" && parts.Length == 4) c._end = (n + 1, parts[3]);
        }
        c._frameTimes.Sort((a, b) => a.Time.CompareTo(b.Time));
        return c;
    }

    /// <summary>The frame time the recording had at <paramref name="now"/>, or null when it names none.</summary>
    public float? FrameTimeAt(double now)
    {
        while (_nextFrameTime < _frameTimes.Count && _frameTimes[_nextFrameTime].Time <= now + 1e-9) _dt = _frameTimes[_nextFrameTime++].Dt;
        return _dt;
    }

    private int _nextFrameTime;
    private float? _dt;

    public bool HasFrameTimes => _frameTimes.Count > 0;

    /// <summary>Call after each step of the replay.</summary>
    public void AfterStep(GameHost host)
    {
        double now = host.Clock.UnscaledTime + 1e-9;
        while (_next < _checks.Count && _checks[_next].Time <= now)
        {
            var (line, time, expected) = _checks[_next++];
            if (Diverged) continue;
            string? actual = Recorder.PoseLine();
            if (actual is null || !Near(expected, actual))
                Report(host, line, time, $"recorded {expected}, now {actual ?? "no machine"}");
        }
    }

    /// <summary>Call when the replay ends: compares the result and says whether the replay kept to the recording.</summary>
    public void Finish(GameHost host)
    {
        if (_end is { } end && !Diverged)
        {
            string result = Recorder.Result(host);
            if (result != end.Result) Report(host, end.Line, host.Clock.UnscaledTime, $"recorded the result {end.Result}, now {result}");
        }
        if (!Diverged && (_checks.Count > 0 || _end is not null)) host.Log.Info("Replay kept to the recording.");
    }

    private void Report(GameHost host, int line, double time, string what)
    {
        Diverged = true;
        host.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Replay diverged at {time:0.00} s (script line {line}): {what}; the script plays on to its end."));
    }

    private static bool Near(string expected, string actual)
    {
        var e = expected.Split(' ');
        var a = actual.Split(' ');
        if (e.Length != 5 || a.Length != 5 || e[1] != a[1]) return false;
        float d2 = 0;
        for (int i = 2; i < 5; i++)
        {
            if (!float.TryParse(e[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                || !float.TryParse(a[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)) return false;
            d2 += (x - y) * (x - y);
        }
        return d2 <= Tolerance * Tolerance;
    }
}
