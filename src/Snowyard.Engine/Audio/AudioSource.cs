namespace Snowyard.Engine;

/// <summary>
/// Plays clips through the host's <see cref="IAudioBackend"/>. A host without one gets a silent backend that
/// keeps the same time, so game logic that waits for a sound behaves the same with or without a device.
/// Disabling the source stops it; enabling it plays the clip when <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const int MaxOneShots = 16;
    private readonly int[] _oneShots = new int[MaxOneShots];
    private readonly float[] _oneShotScale = new float[MaxOneShots];
    private int _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _paused;
    private IAudioBackend? _backend;

    public AudioClip? Clip { get; set; }

    /// <summary>The bus whose volume the source's voices follow (<see cref="AudioListener.SetBusVolume"/>); 0 by default.</summary>
    public int Bus { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }
    private bool _mute;

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != 0) Backend.SetLoop(_voice, value);
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    /// <summary>Playback speed; 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 8f);
            if (_backend is null) return;
            if (_voice != 0) _backend.SetPitch(_voice, _pitch);
            for (int i = 0; i < MaxOneShots; i++) if (_oneShots[i] != 0) _backend.SetPitch(_oneShots[i], _pitch);
        }
    }

    /// <summary>True while the clip or any one-shot of this source is sounding (a paused source is not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_backend is null || _paused) return false;
            if (_voice != 0 && _backend.IsPlaying(_voice)) return true;
            for (int i = 0; i < MaxOneShots; i++)
                if (_oneShots[i] != 0 && _backend.IsPlaying(_oneShots[i])) return true;
            return false;
        }
    }

    public bool IsPaused => _paused;

    /// <summary>Position in the current clip, seconds.</summary>
    public float Time => _voice != 0 && _backend is not null ? _backend.GetTime(_voice) : 0f;

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it if it was playing).</summary>
    public void Play()
    {
        if (Clip is null) return;
        var b = Backend;
        if (_voice != 0) b.Stop(_voice);
        _paused = false;
        _voice = b.Play(Clip, new VoiceSettings(EffectiveVolume(1f), _pitch, _loop, Bus));
    }

    /// <summary>Plays a clip once on top of whatever the source plays; <see cref="Stop"/> ends it too.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        var b = Backend;
        int slot = -1;
        for (int i = 0; i < MaxOneShots; i++)
        {
            if (_oneShots[i] == 0 || !b.IsPlaying(_oneShots[i])) { slot = i; break; }
        }
        if (slot < 0) slot = 0; // all busy: the oldest tracked one-shot keeps playing but is no longer tracked
        float scale = Math.Clamp(volumeScale, 0f, 4f);
        _oneShots[slot] = b.Play(clip, new VoiceSettings(EffectiveVolume(scale), _pitch, false, Bus));
        _oneShotScale[slot] = scale;
    }

    public void Stop()
    {
        _paused = false;
        if (_backend is null) return;
        if (_voice != 0) _backend.Stop(_voice);
        _voice = 0;
        for (int i = 0; i < MaxOneShots; i++)
        {
            if (_oneShots[i] != 0) _backend.Stop(_oneShots[i]);
            _oneShots[i] = 0;
        }
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    private void SetPaused(bool paused)
    {
        if (_paused == paused || _backend is null) return;
        _paused = paused;
        if (_voice != 0) _backend.SetPaused(_voice, paused);
        for (int i = 0; i < MaxOneShots; i++) if (_oneShots[i] != 0) _backend.SetPaused(_oneShots[i], paused);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private IAudioBackend Backend
    {
        get
        {
            if (_backend is not null) return _backend;
            var host = Host;
            var b = host.GetService<IAudioBackend>();
            if (b is null)
            {
                b = new NullAudioBackend(host.Clock);
                host.SetService<IAudioBackend>(b);
            }
            return _backend = b;
        }
    }

    private float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale;

    private void ApplyVolume()
    {
        if (_backend is null) return;
        if (_voice != 0) _backend.SetVolume(_voice, EffectiveVolume(1f));
        for (int i = 0; i < MaxOneShots; i++)
            if (_oneShots[i] != 0) _backend.SetVolume(_oneShots[i], EffectiveVolume(_oneShotScale[i]));
    }
}
