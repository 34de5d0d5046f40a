namespace Snowyard.Engine;

/// <summary>
/// Mixes every playing voice in software into interleaved stereo float frames at a fixed output rate.
/// Voices advance only as frames are mixed, so whoever pulls the mix (the sound device, a WAV capture or a
/// silent sink) sets the pace. Pitch resamples by linear interpolation. A <see cref="PeakLimiter"/> keeps the
/// sum of the voices under −1 dBFS, so a loud moment never clips. Allocation-free while mixing.
/// </summary>
public sealed class MixingAudioBackend : VoicePool
{
    private long _framesMixed;

    // The host whose listener volumes the mix follows: the one current where the backend was made, since the
    // sound device pulls the mix on a thread of its own, where no host is current.
    private readonly GameHost? _host = GameHost.CurrentOrNull;

    public MixingAudioBackend(int outputSampleRate = 44100, int capacity = 64) : base(capacity)
    {
        if (outputSampleRate < 8000 || outputSampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(outputSampleRate));
        OutputSampleRate = outputSampleRate;
        _limiter = new PeakLimiter(outputSampleRate);
    }

    private readonly PeakLimiter _limiter;

    /// <summary>The limiter's gain on the last frame mixed (1 while the mix is under its ceiling).</summary>
    public float LimiterGain => _limiter.Gain;

    public int OutputSampleRate { get; }

    /// <summary>Output channels (always stereo).</summary>
    public int OutputChannels => 2;

    /// <summary>Extra volume of this output on top of <see cref="AudioListener.Volume"/>.</summary>
    public float MasterVolume { get; set; } = 1f;

    public long FramesMixed => _framesMixed;

    protected override double Now() => (double)_framesMixed / OutputSampleRate;

    /// <summary>Fills <paramref name="output"/> (length a multiple of 2: left, right, …) with the next frames of the mix.</summary>
    public void Mix(Span<float> output)
    {
        int frames = output.Length / 2;
        output.Clear();
        var host = _host ?? GameHost.CurrentOrNull;
        float master = AudioListener.VolumeOf(host) * MasterVolume;
        for (int i = 0; i < Voices.Length; i++)
        {
            ref var v = ref Voices[i];
            if (v.Clip is null || v.Paused) continue;
            if (MixVoice(ref v, output, frames, master)) v = default;
        }
        _limiter.Process(output[..(frames * 2)]);
        _framesMixed += frames;
    }

    /// <summary>Adds one voice into the buffer; true when the voice has ended.</summary>
    private bool MixVoice(ref Voice v, Span<float> output, int frames, float master)
    {
        var clip = v.Clip!;
        var data = clip.Samples;
        int ch = clip.Channels;
        int clipFrames = clip.Frames;
        if (clipFrames == 0) return true;
        double step = v.Pitch * clip.SampleRate / OutputSampleRate;
        double pos = v.Position;
        float gain = v.Volume * master * AudioListener.BusVolumeOf(_host ?? GameHost.CurrentOrNull, v.Bus);
        for (int f = 0; f < frames; f++)
        {
            if (pos >= clipFrames)
            {
                if (!v.Loop) { v.Position = pos; return true; }
                pos %= clipFrames;
            }
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= clipFrames) i1 = v.Loop ? 0 : i0;
            float l, r;
            if (ch == 1)
            {
                l = data[i0] + (data[i1] - data[i0]) * t;
                r = l;
            }
            else
            {
                int a = i0 * ch, b = i1 * ch;
                l = data[a] + (data[b] - data[a]) * t;
                r = data[a + 1] + (data[b + 1] - data[a + 1]) * t;
            }
            output[f * 2] += l * gain;
            output[f * 2 + 1] += r * gain;
            pos += step;
        }
        if (pos >= clipFrames && !v.Loop) { v.Position = pos; return true; }
        v.Position = v.Loop ? pos % clipFrames : pos;
        return false;
    }
}
