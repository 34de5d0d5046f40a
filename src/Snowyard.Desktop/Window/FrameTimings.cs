/*
 * Keeps the logic, draw and present times of the last 60 frames in three ring buffers that share
 * one write index, and averages them only when a property is read. WindowRunner adds one sample
 * per presented frame, and its overlay reads the means.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Snowyard.Desktop.Audio;
using Snowyard.Desktop.Input;
using Snowyard.Desktop.Rendering;
using Snowyard.Engine;

namespace Snowyard.Desktop.Window;

/// <summary>Rolling frame-time split over the last second or so.</summary>
internal sealed class FrameTimings
{
    private const int N = 60;
    private readonly double[] _logic = new double[N], _draw = new double[N], _present = new double[N];
    private int _i, _count;

    public void Add(long logicTicks, long drawTicks, long presentTicks)
    {
        double f = 1000.0 / Stopwatch.Frequency;
        _logic[_i] = logicTicks * f;
        _draw[_i] = drawTicks * f;
        _present[_i] = presentTicks * f;
        _i = (_i + 1) % N;
        // Stops at 60, so until the buffers fill, Mean divides by the slots really written: 10
        // after ten frames.
        if (_count < N) _count++;
    }

    public double LogicMs => Mean(_logic);
    public double DrawMs => Mean(_draw);
    public double PresentMs => Mean(_present);
    public double FrameMs => LogicMs + DrawMs + PresentMs;
    public double Fps => FrameMs > 0 ? 1000.0 / FrameMs : 0;

    private double Mean(double[] a)
    {
        if (_count == 0) return 0;
        double s = 0;
        for (int i = 0; i < _count; i++) s += a[i];
        return s / _count;
    }
}
