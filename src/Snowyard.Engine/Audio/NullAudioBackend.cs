namespace Snowyard.Engine;

/// <summary>
/// The backend when nothing is heard (headless runs, tests): it keeps time the same way a real output
/// would, by the host's unscaled clock, so voices end when their clip would have ended.
/// </summary>
public sealed class NullAudioBackend : VoicePool
{
    private readonly Clock? _clock;
    private readonly Func<double>? _now;

    public NullAudioBackend(Clock clock, int capacity = 64) : base(capacity) => _clock = clock;

    /// <summary>With a custom time source in seconds.</summary>
    public NullAudioBackend(Func<double> now, int capacity = 64) : base(capacity) => _now = now;

    protected override double Now() => _now?.Invoke() ?? _clock!.UnscaledTime;

    protected override void SyncPosition(ref Voice v)
    {
        if (v.Clip is null || v.Paused) return;
        double elapsed = Now() - v.StartClock;
        if (elapsed <= 0) return;
        v.Position += elapsed * v.Clip.SampleRate * v.Pitch;
        if (v.Loop && v.Clip.Frames > 0) v.Position %= v.Clip.Frames;
    }

    protected override void Refresh()
    {
        double now = Now();
        for (int i = 0; i < Voices.Length; i++)
        {
            ref var v = ref Voices[i];
            if (v.Clip is null || v.Loop || v.Paused) continue;
            double pos = v.Position + (now - v.StartClock) * v.Clip.SampleRate * v.Pitch;
            if (pos >= v.Clip.Frames) v = default;
        }
    }
}
