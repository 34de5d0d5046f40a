using System.Diagnostics;

namespace Snowyard.Desktop.Rendering;

/// <summary>How much the renderer draws: shadows, their softness, particles, snowfall and surface detail.</summary>
public enum RenderQuality { Low, Medium, High }

/// <summary>What one quality level turns on.</summary>
/// <param name="ShadowMapSize">Texels along a side of the sun's shadow map; 0 draws no shadows.</param>
/// <param name="ShadowTaps">Depth comparisons per shaded pixel (4 or 16).</param>
/// <param name="ShadowDistance">Metres from the camera that shadows reach.</param>
/// <param name="TerrainCastsShadows">Whether the ground's own hills and dig walls cast shadows.</param>
/// <param name="ParticleBudget">Particles alive at most, over all emitters.</param>
/// <param name="Snowflakes">Flakes falling around the camera.</param>
/// <param name="SurfaceDetail">0 plain vertex colours, 1 fine grain and clods, 2 with sparkle and soil layers.</param>
public readonly record struct QualityProfile(
    int ShadowMapSize, int ShadowTaps, float ShadowDistance, bool TerrainCastsShadows,
    int ParticleBudget, int Snowflakes, int SurfaceDetail)
{
    public bool Shadows => ShadowMapSize > 0;

    public static QualityProfile For(RenderQuality q) => q switch
    {
        RenderQuality.Low => new(0, 0, 0, false, 160, 0, 1),
        RenderQuality.Medium => new(1024, 4, 42, false, 600, 250, 2),
        _ => new(2048, 16, 70, true, 1200, 600, 2),
    };

    /// <summary>"low", "medium" or "high" to a quality; null for anything else.</summary>
    public static RenderQuality? Parse(string text) => text.Trim().ToLowerInvariant() switch
    {
        "low" => RenderQuality.Low,
        "medium" => RenderQuality.Medium,
        "high" => RenderQuality.High,
        _ => null,
    };

    public static string Name(RenderQuality q) => q switch { RenderQuality.Low => "low", RenderQuality.Medium => "medium", _ => "high" };
}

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
