using System.Runtime.CompilerServices;
using Snowyard.Engine;
using static Snowyard.Game.SoundSynth;

namespace Snowyard.Game;

/// <summary>
/// Every sound of the game, synthesised into 44.1 kHz mono clips the first time one is asked for and kept
/// for the rest of the process. Nothing is read from disk. Loops repeat whole cycles of their tones and
/// crossfade their noise at the seam, so they can run for as long as a machine works without a click.
/// All clips peak at about -3 dBFS and come out the same on every run.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = SoundSynth.Rate;

    public const string EngineExcavator = "engine.excavator";
    public const string EngineDumpTruck = "engine.dumptruck";
    public const string EngineWheelLoader = "engine.wheelloader";
    public const string EngineForklift = "engine.forklift";
    public const string EngineBigTruck = "engine.bigtruck";

    public const string HydraulicCab = "hydraulic.cab";
    public const string HydraulicBoom = "hydraulic.boom";
    public const string HydraulicArm = "hydraulic.arm";
    public const string HydraulicBucket = "hydraulic.bucket";
    public const string HydraulicTruckBed = "hydraulic.truckbed";

    public const string ClankBoom = "clank.boom";
    public const string ClankJoint = "clank.joint";

    public const string BucketFill = "bucket.fill";
    public const string BucketPour = "bucket.pour";
    public const string TruckUnload = "truck.unload";

    public const string UiClick = "ui.click";
    public const string UiType = "ui.type";
    public const string LevelComplete = "level.complete";
    public const string LevelFail = "level.fail";

    public const string RouteCheckpoint = "route.checkpoint";
    public const string RouteMetal = "route.metal";
    public const string RouteExplosion = "route.explosion";

    /// <summary>What a sound is: its name, its length in seconds and whether it is meant to loop.</summary>
    public sealed record SoundInfo(string Name, float Seconds, bool Loop);

    private sealed record Recipe(SoundInfo Info, Func<SoundInfo, float[]> Make);

    private static readonly Recipe[] Recipes =
    {
        // Machine engines: firing rate per revolution, idle revolutions, body resonance, grit, turbo.
        Engine(EngineExcavator, 2f, new EngineVoice(RevHz: 18.5, Firings: 3, Rolloff: 0.85f, BodyHz: 160f, Grit: 0.35f, GritHz: 420f, TurboHz: 0, Seed: 11)),
        Engine(EngineDumpTruck, 2f, new EngineVoice(RevHz: 14.5, Firings: 4, Rolloff: 0.75f, BodyHz: 120f, Grit: 0.45f, GritHz: 380f, TurboHz: 2350, Seed: 12)),
        Engine(EngineWheelLoader, 2f, new EngineVoice(RevHz: 16.5, Firings: 3, Rolloff: 0.8f, BodyHz: 140f, Grit: 0.4f, GritHz: 500f, TurboHz: 3100, Seed: 13)),
        Engine(EngineForklift, 2f, new EngineVoice(RevHz: 25.0, Firings: 2, Rolloff: 1.0f, BodyHz: 230f, Grit: 0.3f, GritHz: 650f, TurboHz: 0, Seed: 14)),
        Engine(EngineBigTruck, 2f, new EngineVoice(RevHz: 11.5, Firings: 3, Rolloff: 0.7f, BodyHz: 95f, Grit: 0.5f, GritHz: 300f, TurboHz: 1900, Seed: 15)),

        // Hydraulics: pump tone, the band the pitched flow noise sits in, broad hiss, mechanical rumble.
        Hydraulic(HydraulicCab, new HydraulicVoice(PumpHz: 150, HissHz: 900f, Rumble: 0.5f, Seed: 21)),
        Hydraulic(HydraulicBoom, new HydraulicVoice(PumpHz: 230, HissHz: 1600f, Rumble: 0.15f, Seed: 22)),
        Hydraulic(HydraulicArm, new HydraulicVoice(PumpHz: 280, HissHz: 1900f, Rumble: 0.12f, Seed: 23)),
        Hydraulic(HydraulicBucket, new HydraulicVoice(PumpHz: 340, HissHz: 2300f, Rumble: 0.1f, Seed: 24)),
        Hydraulic(HydraulicTruckBed, new HydraulicVoice(PumpHz: 190, HissHz: 1300f, Rumble: 0.3f, Seed: 25)),

        new(new SoundInfo(ClankBoom, 0.8f, false), i => Clank(i, baseHz: 155f, ring: 0.22f, thudHz: 70f, seed: 31)),
        new(new SoundInfo(ClankJoint, 0.5f, false), i => Clank(i, baseHz: 390f, ring: 0.12f, thudHz: 110f, seed: 32)),

        new(new SoundInfo(BucketFill, 1.0f, false), Fill),
        new(new SoundInfo(BucketPour, 1.5f, true), Pour),
        new(new SoundInfo(TruckUnload, 3.0f, true), Unload),

        new(new SoundInfo(UiClick, 0.05f, false), Click),
        new(new SoundInfo(UiType, 0.03f, false), TypeTick),
        new(new SoundInfo(LevelComplete, 1.3f, false), Complete),
        new(new SoundInfo(LevelFail, 1.6f, false), Fail),

        new(new SoundInfo(RouteCheckpoint, 0.6f, false), Chime),
        new(new SoundInfo(RouteMetal, 0.4f, false), i => Clank(i, baseHz: 610f, ring: 0.08f, thudHz: 140f, seed: 33)),
        new(new SoundInfo(RouteExplosion, 2.2f, false), Explosion),
    };

    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Built = new(() => Build());

    /// <summary>Every sound the game has, in a fixed order.</summary>
    public static IReadOnlyList<SoundInfo> Catalogue { get; } = Array.ConvertAll(Recipes, r => r.Info);

    /// <summary>Every clip by name (built on first use).</summary>
    public static IReadOnlyDictionary<string, AudioClip> All => Built.Value;

    /// <summary>The clip of that name, or null (with a logged warning) when there is none.</summary>
    public static AudioClip? Get(string name)
    {
        if (All.TryGetValue(name, out var clip)) return clip;
        Log.Warning($"There is no game sound named '{name}'.");
        return null;
    }

    /// <summary>Whether the named sound is meant to loop (engines, hydraulics, pouring, unloading).</summary>
    public static bool IsLoop(string name)
    {
        foreach (var r in Recipes) if (r.Info.Name == name) return r.Info.Loop;
        return false;
    }

    /// <summary>
    /// A running-sound object under <paramref name="parent"/>: it plays the named clip (looping when the
    /// sound loops) while it is active. It is created switched off; a sound controller switches it on.
    /// </summary>
    public static GameObject CreateRunningSound(string objectName, string soundName, Transform? parent = null, float volume = 1f)
    {
        var go = new GameObject(objectName, parent);
        go.SetActive(false);
        var clip = Get(soundName);
        go.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = IsLoop(soundName);
            s.PlayOnAwake = true;
            s.Volume = volume;
        });
        return go;
    }

    /// <summary>Synthesises every clip afresh; the game itself uses <see cref="All"/>, which calls this once.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Build()
    {
        // Each sound has its own seed and state, so building them side by side gives the same samples.
        var made = new float[Recipes.Length][];
        Parallel.For(0, Recipes.Length, i => made[i] = Recipes[i].Make(Recipes[i].Info));
        var clips = new Dictionary<string, AudioClip>(Recipes.Length);
        for (int i = 0; i < Recipes.Length; i++)
            clips.Add(Recipes[i].Info.Name, AudioClip.FromPcm(Recipes[i].Info.Name, made[i], 1, Rate));
        return clips;
    }

    // ---- Engines ---------------------------------------------------------------------------------------

    private readonly record struct EngineVoice(double RevHz, int Firings, float Rolloff, float BodyHz, float Grit, float GritHz, double TurboHz, ulong Seed);

    private static Recipe Engine(string name, float seconds, EngineVoice v) =>
        new(new SoundInfo(name, seconds, true), info => EngineLoop(info.Seconds, v));

    /// <summary>
    /// A diesel at idle: one crank revolution as a wave table rich in harmonics, strongest at the firing
    /// rate and its multiples, the rest from cylinders that do not fire quite alike; combustion grit pulsed
    /// with each firing, each firing a little stronger or weaker; a slow drift of speed and level.
    /// Speed and level drift in whole cycles of the loop and the firings are counted round it, so the loop
    /// meets itself; only the grit needs the crossfade.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] EngineLoop(float seconds, EngineVoice v)
    {
        var noise = new Noise(v.Seed);
        int n = Frames(seconds), fade = Frames(0.12f);
        double rev = WholeCycles(v.RevHz, seconds);

        int harmonics = Math.Min(64, (int)(1400 / rev));
        var amp = new float[harmonics];
        var phase = new float[harmonics];
        for (int k = 1; k <= harmonics; k++)
        {
            double hz = k * rev;
            float firing = k % v.Firings == 0 ? 1f : noise.Range(0.18f, 0.42f);
            float body = 1f + 1.8f * MathF.Exp(-MathF.Pow((float)(hz - v.BodyHz) / (v.BodyHz * 0.6f), 2f));
            float top = 1f / (1f + MathF.Pow((float)hz / 700f, 4f)); // no fizz above the engine note
            amp[k - 1] = firing * body * top * MathF.Pow(k, -v.Rolloff);
            phase[k - 1] = noise.Unit();
        }
        var table = new WaveTable(amp, phase);

        int firingsPerLoop = (int)Math.Round(rev * seconds) * v.Firings;
        var strength = new float[firingsPerLoop];
        for (int i = 0; i < strength.Length; i++) strength[i] = noise.Range(-1f, 1f);

        // Slow drifts of speed and level, whole cycles of the loop.
        var drift1 = new Sine(1.0 / n, noise.Unit());
        var drift3 = new Sine(3.0 / n, noise.Unit());
        var swell = new Sine(2.0 / n, noise.Unit());
        var turbo = Sine.Of(v.TurboHz > 0 ? WholeCycles(v.TurboHz, seconds) : 0);
        float turboLevel = v.TurboHz > 0 ? 0.05f : 0f;
        var grit = Biquad.BandPass(v.GritHz, 0.9f);
        var gritLow = Biquad.LowPass(v.GritHz * 2.2f);

        // The firing pulse: sharp, and silent at each firing's edges, so the firing strength can change there.
        var pulseShape = new float[257];
        for (int i = 0; i < pulseShape.Length; i++)
        {
            float c = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * i / (pulseShape.Length - 1));
            c *= c;
            pulseShape[i] = c * c;
        }

        var buf = new float[n + fade];
        double ph = 0; // crank phase within the revolution, cycles
        int revs = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double drift = 0.012 * drift1.Next() + 0.006 * drift3.Next();
            float level = 1f + 0.05f * swell.Next();

            double fire = ph * v.Firings;
            int inRev = (int)fire;
            float pulse = pulseShape[(int)((fire - inRev) * (pulseShape.Length - 1))];
            float s = strength[(revs * v.Firings + inRev) % firingsPerLoop];

            float tone = table.At(ph) * (1f + 0.22f * s * pulse);
            float g = gritLow.Process(grit.Process(noise.Bipolar())) * (0.25f + pulse * (1f + 0.4f * s));
            buf[i] = level * (tone + v.Grit * 12f * g + turboLevel * turbo.Next());

            ph += rev * (1.0 + drift) / Rate;
            if (ph >= 1.0) { ph -= 1.0; revs++; }
        }
        var loop = CloseLoop(buf, n, fade);
        Normalise(loop);
        return loop;
    }

    // ---- Hydraulics ------------------------------------------------------------------------------------

    private readonly record struct HydraulicVoice(double PumpHz, float HissHz, float Rumble, ulong Seed);

    private static Recipe Hydraulic(string name, HydraulicVoice v) =>
        new(new SoundInfo(name, 1.5f, true), info => HydraulicLoop(info.Seconds, v));

    /// <summary>
    /// Pump whine and oil flow: the pump's tone with a few harmonics, narrow noise ringing at its third
    /// harmonic (the pitched part of the flow), broad hiss, and for the slow swing drives some gear rumble.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] HydraulicLoop(float seconds, HydraulicVoice v)
    {
        var noise = new Noise(v.Seed);
        int n = Frames(seconds), fade = Frames(0.1f);
        double pump = WholeCycles(v.PumpHz, seconds);
        var table = new WaveTable(
            new[] { 1f, 0.45f, 0.3f, 0.16f, 0.1f, 0.06f },
            new[] { noise.Unit(), noise.Unit(), noise.Unit(), noise.Unit(), noise.Unit(), noise.Unit() });
        var pitched = Biquad.BandPass((float)pump * 3f, 14f);
        var hiss = Biquad.BandPass(v.HissHz, 1.3f);
        var rumble = Biquad.LowPass(160f);
        var flutter = new Smoother(9f);
        var wobble1 = new Sine(1.0 / n, noise.Unit());
        var wobble4 = new Sine(4.0 / n, noise.Unit());
        var swell = new Sine(3.0 / n, noise.Unit());

        var buf = new float[n + fade];
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double wobble = 0.004 * wobble1.Next() + 0.002 * wobble4.Next();
            float level = 1f + 0.06f * swell.Next();
            float white = noise.Bipolar();
            float f = 1f + 0.5f * flutter.Process(noise.Bipolar()) * 6f; // oil flow is never quite steady
            float x = 0.55f * table.At(ph)
                + 10f * pitched.Process(white) * f
                + 1.1f * hiss.Process(white) * f
                + v.Rumble * 5f * rumble.Process(noise.Bipolar());
            buf[i] = level * x;
            ph += pump * (1.0 + wobble) / Rate;
        }
        var loop = CloseLoop(buf, n, fade);
        Normalise(loop);
        return loop;
    }

    // ---- Clanks ----------------------------------------------------------------------------------------

    /// <summary>
    /// A steel joint hitting its stop: inharmonic partials that die away fast (the higher, the faster), a
    /// bright noise tick at the impact and a short low thud of the structure.
    /// </summary>
    private static float[] Clank(SoundInfo info, float baseHz, float ring, float thudHz, ulong seed)
    {
        var noise = new Noise(seed);
        var s = new float[Frames(info.Seconds)];
        ReadOnlySpan<float> ratios = stackalloc float[] { 1f, 2.32f, 2.89f, 4.18f, 5.41f, 6.8f, 8.93f };
        for (int p = 0; p < ratios.Length; p++)
        {
            float hz = baseHz * ratios[p] * noise.Range(0.99f, 1.01f);
            float a = noise.Range(0.5f, 1f) / (1f + 0.35f * p);
            AddKnock(s, 0, a, hz, ring / (1f + 0.7f * p));
        }
        AddKnock(s, 0, 1.2f, thudHz, 0.05f);
        AddGrain(s, 0, 1.5f, 5000f, 0.7f, 0.004f, ref noise);
        FinishOneOff(s, 0.0007f, 0.05f);
        return s;
    }

    // ---- Material ------------------------------------------------------------------------------------

    /// <summary>The bucket biting into gravel: a gritty scrape with a rough, shifting level, crunching grains and a few stone knocks.</summary>
    private static float[] Fill(SoundInfo info)
    {
        var noise = new Noise(41);
        var s = new float[Frames(info.Seconds)];
        var scrape = Biquad.BandPass(700f, 0.8f);
        var body = Biquad.LowPass(180f);
        var rough = new Smoother(15f);
        for (int i = 0; i < s.Length; i++)
        {
            float r = MathF.Abs(rough.Process(noise.Bipolar())) * 14f;
            s[i] = scrape.Process(noise.Bipolar()) * (0.3f + r) + 1.5f * body.Process(noise.Bipolar());
        }
        for (int g = 0; g < 70; g++)
            AddGrain(s, (int)(noise.Unit() * s.Length * 0.9f), noise.Range(0.3f, 1.2f), noise.Range(1500f, 5000f), 2f, noise.Range(0.003f, 0.008f), ref noise);
        for (int k = 0; k < 6; k++)
            AddKnock(s, (int)(noise.Unit() * s.Length * 0.8f), noise.Range(0.1f, 0.25f), noise.Range(300f, 900f), 0.015f);
        Envelope(s, attack: 0.04f, decayFrom: 0.6f);
        FinishOneOff(s, 0.002f, 0.02f);
        return s;
    }

    /// <summary>Gravel falling out of the bucket: a dense patter of small stones over a rush and a low rumble.</summary>
    private static float[] Pour(SoundInfo info)
    {
        var noise = new Noise(42);
        int n = Frames(info.Seconds), fade = Frames(0.15f);
        var buf = new float[n + fade];
        var rush = Biquad.BandPass(1000f, 0.5f);
        var rumble = Biquad.LowPass(150f);
        for (int i = 0; i < buf.Length; i++)
            buf[i] = 0.5f * rush.Process(noise.Bipolar()) + 1.6f * rumble.Process(noise.Bipolar());
        int grains = (int)(400 * info.Seconds);
        for (int g = 0; g < grains; g++)
            AddGrain(buf, (int)(noise.Unit() * buf.Length), noise.Range(0.1f, 0.6f), noise.Range(2000f, 6000f), 3f, noise.Range(0.002f, 0.005f), ref noise);
        for (int k = 0; k < 25; k++)
            AddKnock(buf, (int)(noise.Unit() * buf.Length), noise.Range(0.1f, 0.25f), noise.Range(500f, 1500f), 0.01f);
        var loop = CloseLoop(buf, n, fade);
        RemoveDc(loop);
        Normalise(loop);
        return loop;
    }

    /// <summary>The load sliding off the tipped bed: a heavy rumble, a surging scrape and tumbling rocks.</summary>
    private static float[] Unload(SoundInfo info)
    {
        var noise = new Noise(43);
        int n = Frames(info.Seconds), fade = Frames(0.2f);
        var buf = new float[n + fade];
        var rumble = Biquad.LowPass(120f);
        var scrape = Biquad.BandPass(500f, 0.7f);
        var surge2 = new Sine(2.0 / n);
        var surge3 = new Sine(3.0 / n, 0.16);
        for (int i = 0; i < buf.Length; i++)
        {
            float surge = 1f + 0.35f * surge2.Next() * surge3.Next();
            buf[i] = 2.2f * rumble.Process(noise.Bipolar()) + 0.7f * surge * scrape.Process(noise.Bipolar());
        }
        int rocks = (int)(12 * info.Seconds);
        for (int k = 0; k < rocks; k++)
        {
            int at = (int)(noise.Unit() * buf.Length);
            AddKnock(buf, at, noise.Range(0.1f, 0.3f), noise.Range(150f, 400f), 0.03f);
            AddGrain(buf, at, noise.Range(0.2f, 0.5f), noise.Range(800f, 2500f), 1.5f, 0.01f, ref noise);
        }
        var loop = CloseLoop(buf, n, fade);
        RemoveDc(loop);
        Normalise(loop);
        return loop;
    }

    /// <summary>Attack ramp, then from <paramref name="decayFrom"/> seconds a smooth fall to silence at the end.</summary>
    private static void Envelope(float[] s, float attack, float decayFrom)
    {
        int a = Frames(attack), d = Frames(decayFrom);
        for (int i = 0; i < s.Length; i++)
        {
            float e = i < a ? (float)i / a : 1f;
            if (i > d)
            {
                float t = (float)(i - d) / (s.Length - d);
                e *= (1f - t) * (1f - t);
            }
            s[i] *= e;
        }
    }

    // ---- Interface ----------------------------------------------------------------------------------

    /// <summary>A short, dry tick: a bright ping that dies in a few milliseconds over a tiny noise edge.</summary>
    /// <summary>A typewriter tick: a short bright knock, quieter than the button click.</summary>
    private static float[] TypeTick(SoundInfo info)
    {
        var noise = new Noise(53);
        var s = new float[Frames(info.Seconds)];
        AddKnock(s, 0, 0.45f, 3100f, 0.003f);
        AddGrain(s, 0, 0.35f, 7000f, 1f, 0.001f, ref noise);
        FinishOneOff(s, 0.0002f, 0.004f);
        return s;
    }

    private static float[] Click(SoundInfo info)
    {
        var noise = new Noise(51);
        var s = new float[Frames(info.Seconds)];
        AddKnock(s, 0, 1f, 2200f, 0.006f);
        AddKnock(s, 0, 0.4f, 3900f, 0.003f);
        AddGrain(s, 0, 0.8f, 6000f, 1f, 0.0015f, ref noise);
        FinishOneOff(s, 0.0003f, 0.005f);
        return s;
    }

    /// <summary>Level won: C, E, G and the octave above, quick and rising, the last note left to ring.</summary>
    private static float[] Complete(SoundInfo info)
    {
        var s = new float[Frames(info.Seconds)];
        ReadOnlySpan<float> notes = stackalloc float[] { 523.25f, 659.26f, 783.99f, 1046.5f };
        ReadOnlySpan<float> bell = stackalloc float[] { 1f, 0.3f, 0.12f, 0.05f };
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            Note(s, 0.11f * i, notes[i], last ? 0.45f : 0.25f, 1f, bell);
        }
        FinishOneOff(s, 0.002f, 0.04f);
        return s;
    }

    /// <summary>A waypoint taken: a bright rising fifth, a coin's ring.</summary>
    private static float[] Chime(SoundInfo info)
    {
        var s = new float[Frames(info.Seconds)];
        ReadOnlySpan<float> bell = stackalloc float[] { 1f, 0.4f, 0.15f, 0.06f };
        Note(s, 0f, 987.77f, 0.12f, 0.8f, bell);
        Note(s, 0.07f, 1479.98f, 0.3f, 1f, bell);
        FinishOneOff(s, 0.002f, 0.05f);
        return s;
    }

    /// <summary>A machine blowing up: a sharp crack, then a deep rumbling roar of noise that dies away.</summary>
    private static float[] Explosion(SoundInfo info)
    {
        var noise = new Noise(51);
        var s = new float[Frames(info.Seconds)];
        var roar = Biquad.LowPass(420f);
        var deep = Biquad.LowPass(90f);
        var rough = new Smoother(9f);
        float k = MathF.Exp(-1f / (0.55f * Rate));
        float level = 1f;
        for (int i = 0; i < s.Length; i++)
        {
            float n = noise.Range(-1f, 1f);
            float wobble = 0.6f + 0.4f * rough.Process(noise.Range(0f, 1f));
            s[i] = (roar.Process(n) * 0.8f + deep.Process(n) * 2.6f) * level * wobble;
            level *= k;
        }
        AddKnock(s, 0, 1.4f, 55f, 0.35f);
        AddGrain(s, 0, 2.0f, 2600f, 0.6f, 0.03f, ref noise);
        FinishOneOff(s, 0.0005f, 0.2f);
        return s;
    }

    /// <summary>Level lost: G, F, E flat down to a long low C, a soft hollow tone.</summary>
    private static float[] Fail(SoundInfo info)
    {
        var s = new float[Frames(info.Seconds)];
        ReadOnlySpan<float> notes = stackalloc float[] { 392.0f, 349.23f, 311.13f, 261.63f };
        ReadOnlySpan<float> hollow = stackalloc float[] { 1f, 0f, 0.25f, 0f, 0.1f }; // odd harmonics: hollow, a little sad
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            Note(s, 0.18f * i, notes[i], last ? 0.55f : 0.22f, last ? 1f : 0.8f, hollow);
        }
        FinishOneOff(s, 0.002f, 0.06f);
        return s;
    }

    /// <summary>Adds a struck note: harmonics of <paramref name="hz"/> with a 4 ms attack and an exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Note(float[] s, float startSeconds, float hz, float decay, float gain, ReadOnlySpan<float> harmonics)
    {
        int start = Frames(startSeconds), attack = Frames(0.004f);
        float k = MathF.Exp(-1f / (decay * Rate));
        Span<Sine> osc = stackalloc Sine[harmonics.Length];
        for (int h = 0; h < osc.Length; h++) osc[h] = Sine.Of(hz * (h + 1));
        // Upper harmonics die away faster, as on a struck bar.
        Span<float> level = stackalloc float[harmonics.Length];
        Span<float> fall = stackalloc float[harmonics.Length];
        for (int h = 0; h < level.Length; h++)
        {
            level[h] = harmonics[h];
            fall[h] = MathF.Exp(-h * 3f / Rate);
        }
        float env = gain;
        for (int i = start; i < s.Length && env > 1e-3f * gain; i++)
        {
            float x = 0f;
            for (int h = 0; h < osc.Length; h++)
            {
                if (level[h] == 0f) continue;
                x += level[h] * osc[h].Next();
                level[h] *= fall[h];
            }
            float a = i - start < attack ? (float)(i - start) / attack : 1f;
            s[i] += env * a * x;
            env *= k;
        }
    }
}
