namespace Snowyard.Engine;

/// <summary>The host's clock: scaled and unscaled time, the fixed step and the frame-time cap.</summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Scaled time since start, seconds.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>A frame longer than this counts as this long, so a stall does not run hundreds of steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>0 pauses scaled time and the physics steps; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal double FixedAccumulator;
}

/// <summary>The current host's clock, for components.</summary>
public static class Time
{
    private static Clock C => GameHost.Current.Clock;

    /// <summary>Scaled frame time; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime * (C.TimeScale > 0 ? 1 : 0) : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static float SinceStart => (float)C.Time;
    public static float UnscaledSinceStart => (float)C.UnscaledTime;
    public static long FrameCount => C.FrameCount;

    /// <summary>
    /// How far (0 to 1) scaled time has run past the last physics step towards the next: the share by which a
    /// drawn body is placed between its poses before and after that step.
    /// </summary>
    public static float FixedInterpolation => C.FixedDeltaTime > 0f ? Math.Clamp((float)(C.FixedAccumulator / C.FixedDeltaTime), 0f, 1f) : 1f;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
