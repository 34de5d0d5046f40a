using Snowyard.Engine;

namespace Snowyard.Game.Tests;

/// <summary>
/// The silent backend with a record of every voice started, so a test can tell which clips were played
/// once (clicks, clanks, filling) and which were started looping (running sounds).
/// </summary>
internal sealed class RecordingAudio : IAudioBackend
{
    private readonly NullAudioBackend _inner;

    public RecordingAudio(Clock clock) => _inner = new NullAudioBackend(clock);

    public List<(string Clip, bool Loop)> Started { get; } = new();

    /// <summary>Names of every clip started, in order.</summary>
    public IEnumerable<string> Played => Started.Select(s => s.Clip);

    /// <summary>Names of the clips started without looping, in order.</summary>
    public IEnumerable<string> OneShots => Started.Where(s => !s.Loop).Select(s => s.Clip);

    public int Count(AudioClip clip) => Started.Count(s => s.Clip == clip.Name);

    public int Play(AudioClip clip, VoiceSettings settings)
    {
        Started.Add((clip.Name, settings.Loop));
        return _inner.Play(clip, settings);
    }

    public void Stop(int voice) => _inner.Stop(voice);
    public void SetPaused(int voice, bool paused) => _inner.SetPaused(voice, paused);
    public void SetVolume(int voice, float volume) => _inner.SetVolume(voice, volume);
    public void SetPitch(int voice, float pitch) => _inner.SetPitch(voice, pitch);
    public void SetLoop(int voice, bool loop) => _inner.SetLoop(voice, loop);
    public bool IsPlaying(int voice) => _inner.IsPlaying(voice);
    public bool IsPaused(int voice) => _inner.IsPaused(voice);
    public float GetTime(int voice) => _inner.GetTime(voice);
    public int ActiveVoices => _inner.ActiveVoices;
}
