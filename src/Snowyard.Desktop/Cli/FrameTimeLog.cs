using System.Diagnostics;
using System.Globalization;
using Snowyard.Engine;

namespace Snowyard.Desktop.Cli;

/// <summary>
/// How long each frame of a run took on the wall clock, and how long the process took from its start to the end
/// of its first frame. Logged as two lines at the end of the run and, with <c>--frame-times FILE</c>, written
/// one frame a line.
/// </summary>
public sealed class FrameTimeLog
{
    private readonly List<double> _ms = new(1 << 14);

    /// <summary>Milliseconds from the process start to the end of the first frame (NaN before it).</summary>
    public double FirstFrameAfterStartMs { get; private set; } = double.NaN;

    public IReadOnlyList<double> Frames => _ms;

    /// <summary>The longest frame after the first, in milliseconds, and its number (from 1); (0, 0) with one frame.</summary>
    public (double Ms, int Frame) LongestAfterFirst
    {
        get
        {
            (double, int) best = (0, 0);
            for (int i = 1; i < _ms.Count; i++)
                if (_ms[i] > best.Item1) best = (_ms[i], i + 1);
            return best;
        }
    }

    public void Add(long ticks)
    {
        _ms.Add(ticks * 1000.0 / Stopwatch.Frequency);
        if (_ms.Count == 1) FirstFrameAfterStartMs = SinceProcessStart();
    }

    public static double SinceProcessStart()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return double.NaN; }
    }

    public void Report(DiagnosticLog log)
    {
        if (_ms.Count == 0) return;
        var (ms, frame) = LongestAfterFirst;
        log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame ended {FirstFrameAfterStartMs:0} ms after the process started (the frame itself {_ms[0]:0.0} ms)"));
        log.Info(string.Create(CultureInfo.InvariantCulture, $"Longest frame after the first: {ms:0.00} ms (frame {frame} of {_ms.Count})"));
    }

    /// <summary>The figures as text: two comment lines, then "frame ms" a line.</summary>
    public void Write(string path)
    {
        using var w = new StreamWriter(path);
        var (ms, frame) = LongestAfterFirst;
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# first frame ended {FirstFrameAfterStartMs:0.0} ms after the process started"));
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# longest frame after the first: {ms:0.000} ms (frame {frame} of {_ms.Count})"));
        for (int i = 0; i < _ms.Count; i++) w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1} {_ms[i]:0.000}"));
    }
}
