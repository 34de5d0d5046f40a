
namespace Snowyard.Desktop.Rendering;

/// <summary>
/// Picks the quality from measured frame times when the player did not choose one, aiming at 60 frames a
/// second. It starts at medium; it steps down once frames have taken over <see cref="SlowMs"/> for
/// <see cref="SlowSeconds"/>, and up once they have taken under <see cref="FastMs"/> for
/// <see cref="FastSeconds"/>. Frames between the two marks hold the quality where it is, and each run of slow
/// or fast frames is counted in frame time, a frame on the other side taking back what it lasted, so a few
/// stray frames neither trigger a change nor undo a run. A step it left for being too slow is never tried
/// again, so it cannot flip between two steps. Frames over <see cref="StallMs"/> (a level loading, the window
/// being dragged) are not judged, and they start both counts afresh.
/// </summary>
public sealed class QualityGovernor
{
    public const double SlowMs = 20.0;      // under 50 frames a second
    public const double FastMs = 12.0;      // over 83 frames a second: room for the next step up
    public const double SlowSeconds = 1.0;
    public const double FastSeconds = 5.0;
    public const double StallMs = 250.0;

    private double _slow, _fast;            // seconds of the current run of slow or fast frames
    private double _slowSum, _fastSum;      // their frame time, for the reason given
    private int _slowFrames, _fastFrames;
    private RenderQuality _ceiling = RenderQuality.High;

    public QualityGovernor(RenderQuality? chosen)
    {
        Fixed = chosen is not null;
        Quality = chosen ?? RenderQuality.Medium;
    }

    /// <summary>True when the player chose the quality: it never changes then.</summary>
    public bool Fixed { get; }

    public RenderQuality Quality { get; private set; }

    /// <summary>The mean frame time of the run that caused the last change (ms), or NaN.</summary>
    public double LastMeanMs { get; private set; } = double.NaN;

    /// <summary>Why the quality last changed, for the log ("frames took over 20 ms for 1 s …"), or null.</summary>
    public string? Reason { get; private set; }

    /// <summary>Feeds one frame's time; returns true when the quality changed (then <see cref="Reason"/> says why).</summary>
    public bool Add(double frameMs)
    {
        if (Fixed || !double.IsFinite(frameMs) || frameMs < 0) return false;
        if (frameMs > StallMs)
        {
            ResetRuns();
            return false;
        }
        double seconds = frameMs / 1000.0;
        if (frameMs > SlowMs)
        {
            _slow += seconds;
            _slowSum += frameMs;
            _slowFrames++;
            TakeBack(ref _fast, ref _fastSum, ref _fastFrames, seconds);
        }
        else
        {
            TakeBack(ref _slow, ref _slowSum, ref _slowFrames, seconds);
            if (frameMs < FastMs)
            {
                _fast += seconds;
                _fastSum += frameMs;
                _fastFrames++;
            }
            else TakeBack(ref _fast, ref _fastSum, ref _fastFrames, seconds);
        }

        if (_slow >= SlowSeconds && Quality > RenderQuality.Low)
        {
            double mean = _slowSum / _slowFrames;
            var left = Quality;
            Quality--;
            _ceiling = Quality; // the step left for being slow is not tried again
            Change(mean, $"frames took over {SlowMs:0} ms for {SlowSeconds:0} s (mean {mean:0.0} ms); {QualityProfile.Name(left)} is not tried again");
            return true;
        }
        if (_fast >= FastSeconds && Quality < _ceiling)
        {
            double mean = _fastSum / _fastFrames;
            Quality++;
            Change(mean, $"frames took under {FastMs:0} ms for {FastSeconds:0} s (mean {mean:0.0} ms)");
            return true;
        }
        return false;
    }

    private void Change(double mean, string reason)
    {
        LastMeanMs = mean;
        Reason = reason;
        ResetRuns();
    }

    private void ResetRuns()
    {
        _slow = _fast = 0;
        _slowSum = _fastSum = 0;
        _slowFrames = _fastFrames = 0;
    }

    /// <summary>A frame on the other side shortens a run by its own length; a run used up starts again.</summary>
    private static void TakeBack(ref double run, ref double sum, ref int frames, double seconds)
    {
        if (frames == 0) return;
        run -= seconds;
        if (run > 0) return;
        run = 0;
        sum = 0;
        frames = 0;
    }
}
