namespace Snowyard.Engine;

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
