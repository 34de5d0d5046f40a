namespace Snowyard.Engine;

/// <summary>Sound data: float PCM samples in -1..1, interleaved by channel.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Interleaved samples: frame f, channel c is at f * Channels + c.</summary>
    public float[] Samples { get; }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>A clip over the given samples (not copied; the caller hands them over).</summary>
    public static AudioClip FromPcm(string name, float[] interleavedSamples, int channels, int sampleRate)
    {
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has 1 to 8 channels.");
        if (sampleRate < 1000 || sampleRate > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate out of range.");
        if (interleavedSamples.Length % channels != 0) throw new ArgumentException("The samples do not fill whole frames.", nameof(interleavedSamples));
        return new AudioClip(name, interleavedSamples, channels, sampleRate);
    }

    /// <summary>A mono sine tone with short fades, for beeps, tests and placeholders.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float amplitude = 0.5f, int sampleRate = 44100)
    {
        int frames = Math.Max(1, (int)(seconds * sampleRate));
        var s = new float[frames];
        int fade = Math.Min(frames / 4, sampleRate / 200);
        for (int i = 0; i < frames; i++)
        {
            float env = 1f;
            if (fade > 0 && i < fade) env = (float)i / fade;
            else if (fade > 0 && i >= frames - fade) env = (float)(frames - 1 - i) / fade;
            s[i] = amplitude * env * MathF.Sin(2f * MathF.PI * frequency * i / sampleRate);
        }
        return FromPcm(name, s, 1, sampleRate);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
