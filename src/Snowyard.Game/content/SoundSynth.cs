using System.Runtime.CompilerServices;

namespace Snowyard.Game;

/// <summary>
/// Small building blocks for the game's synthesised sounds: a seeded noise source, filters, single-cycle
/// wave tables, loop seams and level normalising. Everything is deterministic for a given seed.
/// </summary>
internal static class SoundSynth
{
    public const int Rate = 44100;

    /// <summary>-3 dBFS, the peak every clip is normalised to.</summary>
    public const float PeakLevel = 0.70794576f;

    /// <summary>Seeded xorshift noise; the same seed gives the same samples on every run.</summary>
    public struct Noise
    {
        private ulong _s;

        public Noise(ulong seed) => _s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL | 1UL;

        public ulong NextBits()
        {
            _s ^= _s << 13;
            _s ^= _s >> 7;
            _s ^= _s << 17;
            return _s;
        }

        /// <summary>Uniform in [0, 1).</summary>
        public float Unit() => (NextBits() >> 40) * (1f / (1 << 24));

        /// <summary>Uniform in [-1, 1).</summary>
        public float Bipolar() => Unit() * 2f - 1f;

        public float Range(float lo, float hi) => lo + (hi - lo) * Unit();
    }

    /// <summary>Second-order filter (the usual cookbook forms), direct form I.</summary>
    public struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2;
        private float _x1, _x2, _y1, _y2;

        public static Biquad LowPass(float hz, float q = 0.7071f) => Make(hz, q, 0);
        public static Biquad HighPass(float hz, float q = 0.7071f) => Make(hz, q, 1);

        /// <summary>Band-pass with 0 dB at the centre.</summary>
        public static Biquad BandPass(float hz, float q) => Make(hz, q, 2);

        private static Biquad Make(float hz, float q, int kind)
        {
            float w = 2f * MathF.PI * Math.Clamp(hz, 10f, Rate * 0.45f) / Rate;
            float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
            float a0 = 1f + alpha;
            float b0, b1, b2;
            switch (kind)
            {
                case 0: b0 = (1f - cos) / 2f; b1 = 1f - cos; b2 = b0; break;
                case 1: b0 = (1f + cos) / 2f; b1 = -(1f + cos); b2 = b0; break;
                default: b0 = alpha; b1 = 0f; b2 = -alpha; break;
            }
            return new Biquad
            {
                _b0 = b0 / a0, _b1 = b1 / a0, _b2 = b2 / a0,
                _a1 = -2f * cos / a0, _a2 = (1f - alpha) / a0,
            };
        }

        public float Process(float x)
        {
            float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }

    /// <summary>One-pole low-pass, for smoothing control signals.</summary>
    public struct Smoother
    {
        private readonly float _k;
        private float _y;

        public Smoother(float hz) { _k = 1f - MathF.Exp(-2f * MathF.PI * hz / Rate); _y = 0f; }

        public float Process(float x) => _y += _k * (x - _y);
    }

    /// <summary>
    /// A sine by rotation rather than a call per sample: cycles per sample and a starting phase in cycles.
    /// In double precision it stays on pitch and level for far longer than any clip here.
    /// </summary>
    public struct Sine
    {
        private double _re, _im;
        private readonly double _c, _s;

        public Sine(double cyclesPerSample, double phaseCycles = 0)
        {
            double w = 2 * Math.PI * cyclesPerSample, p = 2 * Math.PI * phaseCycles;
            _c = Math.Cos(w); _s = Math.Sin(w);
            _re = Math.Cos(p); _im = Math.Sin(p);
        }

        /// <summary>A sine of <paramref name="hz"/> at the clip rate.</summary>
        public static Sine Of(double hz, double phaseCycles = 0) => new(hz / Rate, phaseCycles);

        /// <summary>The current value, then one sample on.</summary>
        public float Next()
        {
            double v = _im;
            double re = _re * _c - _im * _s;
            _im = _re * _s + _im * _c;
            _re = re;
            return (float)v;
        }
    }

    /// <summary>One period of a harmonic wave, read by phase in cycles with linear interpolation.</summary>
    public sealed class WaveTable
    {
        private const int Size = 4096;
        private readonly float[] _t = new float[Size + 1];

        /// <param name="amplitudes">amplitude of harmonic k+1 at index k</param>
        /// <param name="phases">phase of harmonic k+1 in cycles</param>
        public WaveTable(ReadOnlySpan<float> amplitudes, ReadOnlySpan<float> phases)
        {
            for (int k = 0; k < amplitudes.Length; k++)
            {
                float a = amplitudes[k];
                if (a == 0f) continue;
                var osc = new Sine((double)(k + 1) / Size, phases[k]);
                for (int i = 0; i < Size; i++) _t[i] += a * osc.Next();
            }
            _t[Size] = _t[0];
        }

        public float At(double phaseCycles)
        {
            double f = phaseCycles - Math.Floor(phaseCycles);
            double x = f * Size;
            int i = (int)x;
            if (i >= Size) i = Size - 1;
            float t = (float)(x - i);
            return _t[i] + (_t[i + 1] - _t[i]) * t;
        }
    }

    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>The nearest frequency that runs a whole number of cycles in <paramref name="seconds"/>, so a loop of that length meets itself.</summary>
    public static double WholeCycles(double hz, double seconds) => Math.Max(1, Math.Round(hz * seconds)) / seconds;

    /// <summary>
    /// Closes a loop: <paramref name="buffer"/> holds the loop's <paramref name="frames"/> plus a run-on of
    /// <paramref name="fade"/> frames; the run-on is crossfaded into the loop's start, so the last frame leads
    /// into the first exactly as it led into the run-on. Parts that repeat whole cycles pass through unchanged.
    /// </summary>
    public static float[] CloseLoop(float[] buffer, int frames, int fade)
    {
        var loop = new float[frames];
        Array.Copy(buffer, loop, frames);
        for (int i = 0; i < fade; i++)
        {
            float t = (float)i / fade;
            loop[i] = buffer[frames + i] * (1f - t) + buffer[i] * t;
        }
        return loop;
    }

    /// <summary>Short linear fades at both ends, so a one-off clip starts and ends at silence.</summary>
    public static void FadeEnds(float[] s, float inSeconds, float outSeconds)
    {
        int fi = Math.Min(s.Length / 2, Frames(inSeconds));
        int fo = Math.Min(s.Length / 2, Frames(outSeconds));
        for (int i = 0; i < fi; i++) s[i] *= (float)i / fi;
        for (int i = 0; i < fo; i++) s[s.Length - 1 - i] *= (float)i / fo;
    }

    /// <summary>Scales to a peak of <see cref="PeakLevel"/>.</summary>
    public static void Normalise(float[] s)
    {
        float peak = 0f;
        for (int i = 0; i < s.Length; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
        if (peak <= 0f) return;
        float g = PeakLevel / peak;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    public static void RemoveDc(float[] s)
    {
        double mean = 0;
        for (int i = 0; i < s.Length; i++) mean += s[i];
        mean /= s.Length;
        for (int i = 0; i < s.Length; i++) s[i] -= (float)mean;
    }

    /// <summary>Finishes a one-off clip: no DC, silent ends, normal level.</summary>
    public static void FinishOneOff(float[] s, float fadeIn, float fadeOut)
    {
        RemoveDc(s);
        FadeEnds(s, fadeIn, fadeOut);
        Normalise(s);
    }

    /// <summary>Adds a short grain of band-passed noise with an exponential decay at <paramref name="start"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddGrain(float[] s, int start, float amplitude, float hz, float q, float decaySeconds, ref Noise noise)
    {
        var bp = Biquad.BandPass(hz, q);
        int len = Math.Min(s.Length - start, (int)(decaySeconds * 6f * Rate));
        float k = MathF.Exp(-1f / (decaySeconds * Rate));
        float env = amplitude;
        int attack = Math.Max(1, Rate / 4000); // a quarter millisecond takes the edge off
        for (int i = 0; i < len; i++)
        {
            float a = i < attack ? env * i / attack : env;
            s[start + i] += a * bp.Process(noise.Bipolar());
            env *= k;
        }
    }

    /// <summary>Adds a decaying sine (a stone knock, a ping) at <paramref name="start"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddKnock(float[] s, int start, float amplitude, float hz, float decaySeconds)
    {
        int len = Math.Min(s.Length - start, (int)(decaySeconds * 6f * Rate));
        float k = MathF.Exp(-1f / (decaySeconds * Rate));
        float env = amplitude;
        var osc = Sine.Of(hz);
        for (int i = 0; i < len; i++)
        {
            s[start + i] += env * osc.Next();
            env *= k;
        }
    }
}
