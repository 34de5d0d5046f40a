namespace Snowyard.Engine;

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
