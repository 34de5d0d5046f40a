
namespace Snowyard.Desktop.Rendering;

/// <summary>
/// Picks the quality from measured frame times when the player did not choose one: it starts at medium,
/// waits for the frame time to settle, then steps down while frames take longer than <see cref="SlowMs"/>
/// and up once when they are well under <see cref="FastMs"/>. It never climbs back after stepping down, so
/// the picture does not flip between levels.
/// </summary>
public sealed class QualityGovernor
{
    public const double SlowMs = 40.0;  // under 25 frames a second
    public const double FastMs = 12.0;  // over 80 frames a second
    private const int Warmup = 30, Window = 45;
    private readonly double[] _samples = new double[Window];
    private int _seen, _count;
    private bool _steppedDown, _settled;

    public QualityGovernor(RenderQuality? chosen)
    {
        Fixed = chosen is not null;
        Quality = chosen ?? RenderQuality.Medium;
    }

    /// <summary>True when the player chose the quality: it never changes then.</summary>
    public bool Fixed { get; }

    public RenderQuality Quality { get; private set; }

    /// <summary>The median frame time that caused the last change (ms), or NaN.</summary>
    public double LastMedianMs { get; private set; } = double.NaN;

    /// <summary>Feeds one frame's time; returns true when the quality changed.</summary>
    public bool Add(double frameMs)
    {
        if (Fixed || _settled) return false;
        if (++_seen <= Warmup || !double.IsFinite(frameMs)) return false;
        _samples[_count++] = frameMs;
        if (_count < Window) return false;
        _count = 0;
        _seen = Warmup / 2; // let the next level settle a little before it is judged
        Array.Sort(_samples);
        double median = _samples[Window / 2];
        if (median > SlowMs && Quality > RenderQuality.Low)
        {
            Quality--;
            _steppedDown = true;
            _settled = Quality == RenderQuality.Low;
        }
        else if (median < FastMs && Quality < RenderQuality.High && !_steppedDown)
        {
            Quality++;
            _settled = true;
        }
        else
        {
            _settled = true; // a window without a change: the choice stands
            return false;
        }
        LastMedianMs = median;
        return true;
    }
}
