using Snowyard.Engine;

namespace Snowyard.Engine.Tests.Audio;

/// <summary>The mix never clips: loud moments are held under −1 dBFS, a steady voice is not pumped, quiet ones pass.</summary>
public sealed class LimiterTests : IDisposable
{
    private const int Rate = 44100;
    private static readonly float MinusOneDb = MathF.Pow(10f, -1f / 20f);
    private readonly GameHost _host = new(new GameHostOptions { RethrowExceptions = true });

    public void Dispose() => _host.Dispose();

    private static float[] MixSeconds(MixingAudioBackend mixer, float seconds)
    {
        var all = new float[(int)(seconds * Rate) * 2];
        // In blocks the size the sound device asks for, so the limiter's state carries across calls.
        for (int at = 0; at < all.Length; at += 1024)
            mixer.Mix(all.AsSpan(at, Math.Min(1024, all.Length - at)));
        return all;
    }

    [Theory]
    [InlineData(1, 1.0f)]
    [InlineData(3, 0.9f)]
    [InlineData(8, 0.9f)]
    [InlineData(16, 1.0f)]
    public void However_many_loud_voices_play_no_sample_reaches_minus_one_dbfs(int voices, float amplitude)
    {
        var mixer = new MixingAudioBackend(Rate);
        for (int i = 0; i < voices; i++)
            mixer.Play(AudioClip.Tone("v" + i, 90f + 37f * i, 2f, amplitude), new VoiceSettings(Volume: 1f, Loop: true));
        var mix = MixSeconds(mixer, 2f);
        float peak = mix.Max(MathF.Abs);
        Assert.True(peak < MinusOneDb, $"peak {20 * MathF.Log10(peak):0.00} dBFS");
        Assert.True(peak > 0.8f * MinusOneDb, "the limiter holds the level near its ceiling, it does not mute");
    }

    [Fact]
    public void A_single_loud_steady_voice_keeps_a_steady_level()
    {
        var mixer = new MixingAudioBackend(Rate);
        mixer.Play(AudioClip.Tone("hum", 55f, 3f, 1f), new VoiceSettings(Volume: 1f, Loop: true));
        var mix = MixSeconds(mixer, 3f);
        // Peak of every 40 ms window after the first half second: the same to a fraction of a decibel.
        int window = Rate * 40 / 1000 * 2;
        float lo = float.MaxValue, hi = 0f;
        for (int at = Rate; at + window <= mix.Length - window; at += window)
        {
            float p = 0f;
            for (int i = at; i < at + window; i++) p = MathF.Max(p, MathF.Abs(mix[i]));
            lo = MathF.Min(lo, p);
            hi = MathF.Max(hi, p);
        }
        Assert.True(hi < MinusOneDb);
        Assert.True(20 * MathF.Log10(hi / lo) < 0.25f, $"level moves by {20 * MathF.Log10(hi / lo):0.00} dB");
    }

    [Fact]
    public void A_quiet_mix_passes_untouched_and_a_loud_moment_lets_go_after_it_ends()
    {
        var mixer = new MixingAudioBackend(Rate);
        var hum = AudioClip.FromPcm("hum", Enumerable.Repeat(0.4f, Rate).ToArray(), 1, Rate);
        mixer.Play(hum, new VoiceSettings(Volume: 1f, Loop: true));
        var before = MixSeconds(mixer, 0.5f);
        Assert.All(before, s => Assert.Equal(0.4f, s, 5));
        Assert.Equal(1f, mixer.LimiterGain);

        // A dump: 0.3 s of a loud crash over the hum.
        mixer.Play(AudioClip.FromPcm("crash", Enumerable.Repeat(1.2f, Rate * 3 / 10).ToArray(), 1, Rate), new VoiceSettings(Volume: 1f));
        var crash = MixSeconds(mixer, 0.3f);
        Assert.All(crash, s => Assert.True(s < MinusOneDb));
        var after = MixSeconds(mixer, 2f);
        Assert.All(after, s => Assert.True(s < MinusOneDb));
        Assert.Equal(0.4f, after[^1], 2); // the hum is back at its own level
    }

    [Fact]
    public void A_broken_sample_is_silence_not_a_stuck_limiter()
    {
        var limiter = new PeakLimiter(Rate);
        var buf = new[] { float.NaN, float.PositiveInfinity, 0.3f, -0.3f };
        limiter.Process(buf);
        Assert.Equal(new[] { 0f, 0f, 0.3f, -0.3f }, buf);
        Assert.Equal(1f, limiter.Gain);
    }
}
