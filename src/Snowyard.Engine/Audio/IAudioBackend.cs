namespace Snowyard.Engine;

/// <summary>
/// The host's sound output. Sources start voices and steer them through their handles; a handle of a voice
/// that ended or was stopped is simply not playing any more (its slot may be reused under a new handle).
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice and returns its handle (never 0).</summary>
    int Play(AudioClip clip, VoiceSettings settings);

    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);

    /// <summary>True while the voice runs or is paused (a paused voice still holds its place).</summary>
    bool IsPlaying(int voice);

    bool IsPaused(int voice);

    /// <summary>Position in the clip, seconds.</summary>
    float GetTime(int voice);

    /// <summary>Voices currently held (playing or paused).</summary>
    int ActiveVoices { get; }
}
