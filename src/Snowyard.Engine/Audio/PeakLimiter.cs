namespace Snowyard.Engine;

/// <summary>
/// Keeps the mix below <see cref="Ceiling"/> without clipping. The gain drops at once to what the loudest
/// sample of a frame needs, holds for <see cref="HoldSeconds"/> (longer than a cycle of the lowest engine
/// note, so it does not ripple with the waveform) and then recovers smoothly over about
/// <see cref="ReleaseSeconds"/>. A mix that stays under the ceiling passes untouched. Allocation-free.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>−1.2 dBFS: a little under −1 dBFS, so rounding to 16-bit samples cannot push a peak over it.</summary>
    public static readonly float Ceiling = MathF.Pow(10f, -1.2f / 20f);

    public const float HoldSeconds = 0.05f;
    public const float ReleaseSeconds = 0.3f;

    private readonly int _holdFrames;
    private readonly float _release;
    private float _gain = 1f;
    private int _hold;

    public PeakLimiter(int sampleRate)
    {
        _holdFrames = (int)(HoldSeconds * sampleRate);
        // Per-frame factor that closes 1/e of the gap to full gain each ReleaseSeconds.
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain applied to the last frame (1 when the limiter is idle).</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved stereo frames in place.</summary>
    public void Process(Span<float> stereo)
    {
        float ceiling = Ceiling;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float needed = peak > ceiling ? ceiling / peak : 1f;
            if (needed <= _gain)
            {
                _gain = needed;
                _hold = _holdFrames;
            }
            else if (_hold > 0) _hold--;
            else
            {
                _gain += (1f - _gain) * _release;
                if (_gain > needed) _gain = needed;
            }
            stereo[i] = l * _gain;
            stereo[i + 1] = r * _gain;
        }
    }
}
