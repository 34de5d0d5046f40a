using System.Buffers.Binary;
using System.Globalization;
using Snowyard.Engine;

namespace Snowyard.Desktop.Tests;

public class AudioTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { RethrowExceptions = true });
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snowyard-audio-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private AudioSource Source(Action<AudioSource>? configure = null)
    {
        AudioSource? src = null;
        _host.Scenes.AddToBuild(new SceneDefinition("Sound", _ => src = new GameObject("Speaker").AddComponent<AudioSource>(s => configure?.Invoke(s))));
        _host.Scenes.LoadScene(0);
        _host.Step(1f / 60);
        return src!;
    }

    private static AudioClip Clip(float seconds) => AudioClip.Tone("tone", 440, seconds, 0.5f, 8000);

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1.0f)]
    public void Without_a_device_a_clip_plays_for_its_length_over_the_pitch(float pitch, float expected)
    {
        var src = Source(s => { s.PlayOnAwake = false; s.Clip = Clip(0.5f); s.Pitch = pitch; });
        src.Play();
        _host.Run(expected - 0.05f);
        Assert.True(src.IsPlaying, "Still playing just before the end.");
        _host.Run(0.1f);
        Assert.False(src.IsPlaying, "Stopped just after the end.");
        Assert.IsType<NullAudioBackend>(_host.GetService<IAudioBackend>());
    }

    [Fact]
    public void Play_on_awake_loops_until_the_source_is_disabled()
    {
        var src = Source(s => { s.Clip = Clip(0.2f); s.Loop = true; });
        _host.Run(1f);
        Assert.True(src.IsPlaying);
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        Assert.Equal(0, _host.GetService<IAudioBackend>()!.ActiveVoices);
        src.Enabled = true; // enabling plays again because of PlayOnAwake
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void One_shots_count_as_playing_and_stop_with_the_source()
    {
        var src = Source(s => s.PlayOnAwake = false);
        Assert.False(src.IsPlaying);
        src.PlayOneShot(Clip(0.3f));
        src.PlayOneShot(Clip(0.6f));
        _host.Run(0.4f);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, _host.GetService<IAudioBackend>()!.ActiveVoices);
    }

    [Fact]
    public void A_paused_source_keeps_its_place()
    {
        var src = Source(s => { s.PlayOnAwake = false; s.Clip = Clip(0.5f); });
        src.Play();
        _host.Run(0.2f);
        src.Pause();
        _host.Run(1f);
        Assert.False(src.IsPlaying);
        src.UnPause();
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.15f, 0.25f);
        _host.Run(0.35f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void The_mixer_resamples_by_pitch_and_applies_volumes()
    {
        var mixer = new MixingAudioBackend(8000);
        var clip = AudioClip.FromPcm("dc", Enumerable.Repeat(0.5f, 800).ToArray(), 1, 8000); // 0.1 s of a constant level
        int v = mixer.Play(clip, new VoiceSettings(Volume: 0.5f, Pitch: 2f));
        var buf = new float[2 * 1000];
        mixer.Mix(buf.AsSpan(0, 2 * 300));
        Assert.Equal(0.25f, buf[0], 4);          // 0.5 level at half volume
        Assert.Equal(buf[0], buf[1]);             // mono goes to both sides
        Assert.Equal(0.25f, buf[2 * 299], 4);     // still inside: 300 frames at pitch 2 use 600 of 800
        mixer.Mix(buf.AsSpan(0, 2 * 300));
        Assert.Equal(0.25f, buf[2 * 99], 4);      // frames 300..399 read clip frames 600..798
        Assert.Equal(0f, buf[2 * 101]);           // then the voice is over
        Assert.False(mixer.IsPlaying(v));

        AudioListener.Volume = 0.5f;
        mixer.Play(clip, new VoiceSettings(Volume: 1f));
        mixer.Mix(buf.AsSpan(0, 20));
        Assert.Equal(0.25f, buf[0], 4);
    }

    /// <summary>A source's bus volume scales what it plays, at once for a playing voice, and leaves other buses alone.</summary>
    [Fact]
    public void Each_bus_has_its_own_volume_in_the_mix_even_for_voices_already_playing()
    {
        var mixer = new MixingAudioBackend(8000);
        _host.SetService<IAudioBackend>(mixer);
        var clip = AudioClip.FromPcm("dc", Enumerable.Repeat(0.5f, 8000).ToArray(), 1, 8000);
        var engine = Source(s => { s.Clip = clip; s.Bus = 1; s.Loop = true; });
        var buf = new float[2 * 10];
        mixer.Mix(buf);
        Assert.Equal(0.5f, buf[0], 4);

        AudioListener.SetBusVolume(1, 0.2f);
        mixer.Mix(buf);
        Assert.Equal(0.1f, buf[0], 4);
        mixer.Play(clip, new VoiceSettings(Volume: 1f, Bus: 0)); // another bus: full volume
        mixer.Mix(buf);
        Assert.Equal(0.6f, buf[0], 4);
        Assert.True(engine.IsPlaying);
    }

    [Fact]
    public void A_stale_handle_does_not_steer_the_voice_that_reused_its_slot()
    {
        var mixer = new MixingAudioBackend(8000, capacity: 1);
        var clip = Clip(0.1f);
        int first = mixer.Play(clip, new VoiceSettings());
        mixer.Stop(first);
        int second = mixer.Play(clip, new VoiceSettings());
        Assert.NotEqual(first, second);
        mixer.Stop(first);
        mixer.SetVolume(first, 0);
        Assert.True(mixer.IsPlaying(second));
        Assert.False(mixer.IsPlaying(first));
    }

    /// <summary>RMS of the left channel between two times of a 16-bit stereo WAV file.</summary>
    internal static double Rms(byte[] wav, double from, double to)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(wav.Length - 44, dataBytes);
        int frames = dataBytes / 4;
        int f0 = (int)(from * rate), f1 = Math.Min(frames, (int)(to * rate));
        Assert.True(f1 > f0, $"The file holds {frames / (double)rate:0.###} s, not up to {to} s.");
        double sum = 0;
        for (int f = f0; f < f1; f++)
        {
            double s = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + f * 4)) / 32768.0;
            sum += s * s;
        }
        return Math.Sqrt(sum / (f1 - f0));
    }

    [Fact]
    public void A_headless_capture_puts_a_one_shot_where_it_was_played()
    {
        var mixer = new MixingAudioBackend();
        _host.SetService<IAudioBackend>(mixer);
        var src = Source(s => s.PlayOnAwake = false);
        var path = Path.Combine(_folder, "shot.wav");
        using (var capture = new WavCapture(mixer, path))
        {
            capture.Advance(1f / 60); // the frame Source() ran
            bool played = false;
            for (int i = 0; i < 60; i++)
            {
                _host.Step(1f / 60);
                if (!played && _host.Clock.UnscaledTime >= 0.5) { src.PlayOneShot(AudioClip.Tone("beep", 660, 0.3f)); played = true; }
                capture.Advance(1f / 60);
            }
            Assert.InRange(capture.FramesWritten, 61 * 44100 / 60 - 1, 61 * 44100 / 60 + 1);
        }
        var wav = File.ReadAllBytes(path);
        Assert.True(Rms(wav, 0, 0.48) < 1e-4, "Silence before the one-shot.");
        Assert.True(Rms(wav, 0.53, 0.78) > 0.2, "The tone after it.");
        Assert.True(Rms(wav, 0.86, 1.0) < 1e-4, "Silence once it ended.");
    }

    [Fact]
    public void Wav_files_read_back_as_the_clip_that_was_written()
    {
        var mixer = new MixingAudioBackend();
        var path = Path.Combine(_folder, "tone.wav");
        var tone = AudioClip.Tone("t", 500, 0.2f, 0.5f);
        mixer.Play(tone, new VoiceSettings());
        using (var c = new WavCapture(mixer, path)) c.Advance(0.25f);
        var back = WavFile.Load(path)!;
        Assert.Equal((2, 44100), (back.Channels, back.SampleRate));
        Assert.Equal(0.25f, back.Length, 3);
        for (int f = 100; f < 8000; f += 397) Assert.Equal(tone.Samples[f], back.Samples[f * 2], 3);
        Assert.Null(WavFile.Load(Path.Combine(_folder, "missing.wav")));
        File.WriteAllBytes(Path.Combine(_folder, "bad.wav"), [1, 2, 3, 4]);
        Assert.Null(WavFile.Load(Path.Combine(_folder, "bad.wav")));
        Assert.Equal(2, _host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("could not be read")));

        // Nothing that is not a regular file is opened: a device would never end, a pipe would block.
        File.CreateSymbolicLink(Path.Combine(_folder, "zero.wav"), "/dev/zero");
        Assert.Null(WavFile.Load(Path.Combine(_folder, "zero.wav")));
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("zero.wav") && l.Text.Contains("not a regular file"));
    }

    [WindowFact]
    public void The_window_captures_a_one_shot_at_the_time_it_played()
    {
        Directory.CreateDirectory(_folder);
        using var screen = VirtualScreen.Start(640, 360);
        var path = Path.Combine(_folder, "window.wav");
        // The quit leaves room for a busy machine's long frames: the tone must be captured for 0.25 s after it starts.
        var r = ChildWindow.Run(screen, "audio", "--capture", path, "--at", "0.5", "--quit", "2.0", "--stall", "1");
        Assert.True(r.ExitCode == 0, r.Output);
        double at = double.Parse(r["played"], CultureInfo.InvariantCulture);
        Assert.InRange(at, 0.5, 1.5);
        var wav = File.ReadAllBytes(path);
        Assert.True(Rms(wav, 0, at - 0.05) < 1e-4, "Silence before the one-shot.\n" + r.Output);
        Assert.True(Rms(wav, at + 0.05, at + 0.25) > 0.2, "The tone after it.\n" + r.Output);
        Assert.DoesNotContain("No sound device", r.Output); // capturing never opens the device
    }
}
