namespace Snowyard.Engine;

/// <summary>How a voice starts: volume 0..1, pitch (playback speed, 1 is normal), looping, and the bus whose volume it follows.</summary>
public readonly record struct VoiceSettings(float Volume = 1f, float Pitch = 1f, bool Loop = false, int Bus = 0)
{
    /// <summary>Full volume, normal pitch, once (a plain <c>new VoiceSettings()</c> must not mean silence).</summary>
    public VoiceSettings() : this(1f, 1f, false, 0) { }
}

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

/// <summary>Global listening volume; every backend multiplies its output by it.</summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    /// <summary>Master volume 0..1 for everything heard.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How many buses a source can be on (<see cref="AudioSource.Bus"/>).</summary>
    public const int BusCount = 8;

    private static readonly float[] BusVolumes = { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f };

    /// <summary>The volume 0..1 of one bus (a group of sounds the player can turn down on its own).</summary>
    public static float BusVolume(int bus) => bus is >= 0 and < BusCount ? BusVolumes[bus] : 1f;

    public static void SetBusVolume(int bus, float volume)
    {
        if (bus is >= 0 and < BusCount) BusVolumes[bus] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
    }
}

/// <summary>
/// Fixed pool of voices shared by the backends: handles carry a generation so that a stale handle never
/// steers a reused slot. Allocation-free after construction.
/// </summary>
public abstract class VoicePool : IAudioBackend
{
    protected struct Voice
    {
        public AudioClip? Clip;
        public int Handle;
        public double Position; // in clip frames
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public int Bus;
        public double StartClock; // used by the silent backend
    }

    protected readonly Voice[] Voices;
    private int _generation;

    protected VoicePool(int capacity)
    {
        if (capacity < 1 || capacity > 4096) throw new ArgumentOutOfRangeException(nameof(capacity));
        Voices = new Voice[capacity];
    }

    public int Capacity => Voices.Length;

    public int ActiveVoices
    {
        get
        {
            Refresh();
            int n = 0;
            for (int i = 0; i < Voices.Length; i++) if (Voices[i].Clip is not null) n++;
            return n;
        }
    }

    public int Play(AudioClip clip, VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Refresh();
        int slot = -1;
        for (int i = 0; i < Voices.Length; i++)
            if (Voices[i].Clip is null) { slot = i; break; }
        if (slot < 0) slot = Steal();
        _generation = (_generation + 1) & 0x7FFFF;
        if (_generation == 0) _generation = 1;
        int handle = (_generation << 12) | slot;
        Voices[slot] = new Voice
        {
            Clip = clip,
            Handle = handle,
            Volume = Math.Clamp(settings.Volume, 0f, 4f),
            Pitch = ClampPitch(settings.Pitch),
            Loop = settings.Loop,
            Bus = settings.Bus,
            StartClock = Now(),
        };
        return handle;
    }

    public void Stop(int voice)
    {
        int s = Find(voice);
        if (s >= 0) Voices[s] = default;
    }

    public void SetPaused(int voice, bool paused)
    {
        int s = Find(voice);
        if (s < 0 || Voices[s].Paused == paused) return;
        SyncPosition(ref Voices[s]);
        Voices[s].Paused = paused;
        Voices[s].StartClock = Now();
    }

    public void SetVolume(int voice, float volume)
    {
        int s = Find(voice);
        if (s >= 0) Voices[s].Volume = Math.Clamp(volume, 0f, 4f);
    }

    public void SetPitch(int voice, float pitch)
    {
        int s = Find(voice);
        if (s < 0) return;
        SyncPosition(ref Voices[s]);
        Voices[s].StartClock = Now();
        Voices[s].Pitch = ClampPitch(pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        int s = Find(voice);
        if (s >= 0) Voices[s].Loop = loop;
    }

    public bool IsPlaying(int voice) => Find(voice) >= 0;

    public bool IsPaused(int voice)
    {
        int s = Find(voice);
        return s >= 0 && Voices[s].Paused;
    }

    public float GetTime(int voice)
    {
        int s = Find(voice);
        if (s < 0) return 0f;
        SyncPosition(ref Voices[s]);
        Voices[s].StartClock = Now();
        return (float)(Voices[s].Position / Voices[s].Clip!.SampleRate);
    }

    /// <summary>Slot of a live handle, or -1.</summary>
    protected int Find(int handle)
    {
        if (handle <= 0) return -1;
        int slot = handle & 0xFFF;
        if (slot >= Voices.Length || Voices[slot].Handle != handle || Voices[slot].Clip is null) return -1;
        Refresh();
        return Voices[slot].Clip is null || Voices[slot].Handle != handle ? -1 : slot;
    }

    /// <summary>Clock of the backend in seconds (the silent backend follows the host's clock; the mixer its own output).</summary>
    protected virtual double Now() => 0;

    /// <summary>Brings a voice's position up to <see cref="Now"/> (the silent backend); the mixer moves positions as it mixes.</summary>
    protected virtual void SyncPosition(ref Voice v) { }

    /// <summary>Ends voices that have run out (the silent backend).</summary>
    protected virtual void Refresh() { }

    private int Steal()
    {
        // All slots busy: take the voice nearest its end that does not loop, else slot 0.
        int best = 0;
        double bestLeft = double.MaxValue;
        for (int i = 0; i < Voices.Length; i++)
        {
            if (Voices[i].Loop) continue;
            double left = Voices[i].Clip!.Frames - Voices[i].Position;
            if (left < bestLeft) { bestLeft = left; best = i; }
        }
        return best;
    }

    private static float ClampPitch(float p) => float.IsNaN(p) ? 1f : Math.Clamp(p, 0.05f, 8f);
}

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
