using Snowyard.Engine;

namespace Snowyard.Game.Tests.Sound;

/// <summary>The synthesised sounds: present, audible, not clipping, of their designed length, seamless where they loop, repeatable.</summary>
public sealed class GameSoundsTests
{

    public static TheoryData<string, float, bool> Designed => new()
    {
        { "engine.excavator", 2f, true },
        { "engine.dumptruck", 2f, true },
        { "engine.wheelloader", 2f, true },
        { "engine.forklift", 2f, true },
        { "engine.bigtruck", 2f, true },
        { "hydraulic.cab", 1.5f, true },
        { "hydraulic.boom", 1.5f, true },
        { "hydraulic.arm", 1.5f, true },
        { "hydraulic.bucket", 1.5f, true },
        { "hydraulic.truckbed", 1.5f, true },
        { "clank.boom", 0.8f, false },
        { "clank.joint", 0.5f, false },
        { "bucket.fill", 1f, false },
        { "bucket.pour", 1.5f, true },
        { "truck.unload", 3f, true },
        { "ui.click", 0.05f, false },
        { "ui.type", 0.03f, false },
        { "level.complete", 1.3f, false },
        { "level.fail", 1.6f, false },
        { "route.checkpoint", 0.6f, false },
        { "route.metal", 0.4f, false },
        { "route.explosion", 2.2f, false },
    };

    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var s in GameSounds.Catalogue) d.Add(s.Name);
        return d;
    }

    public static TheoryData<string> LoopNames()
    {
        var d = new TheoryData<string>();
        foreach (var s in GameSounds.Catalogue.Where(s => s.Loop)) d.Add(s.Name);
        return d;
    }

    [Fact]
    public void The_catalogue_holds_exactly_the_designed_sounds()
    {
        var designed = Designed.Select(row => (string)row[0]).OrderBy(n => n);
        Assert.Equal(designed, GameSounds.Catalogue.Select(s => s.Name).OrderBy(n => n));
        Assert.Equal(designed, GameSounds.All.Keys.OrderBy(n => n));
    }

    [Theory]
    [MemberData(nameof(Designed))]
    public void Each_sound_is_a_mono_44k_clip_of_its_designed_length(string name, float seconds, bool loop)
    {
        var clip = GameSounds.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip!.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal((int)MathF.Round(seconds * 44100), clip.Frames);
        Assert.Equal(loop, GameSounds.IsLoop(name));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_is_audible_and_peaks_near_minus_3_dBFS(string name)
    {
        var s = GameSounds.All[name].Samples;
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.68f, 0.73f); // -3 dBFS is 0.708
        Assert.True(Rms(s, 0, s.Length) > 0.03, $"{name} is nearly silent");
        // Not a lone spike: a tenth of the clip carries real level somewhere.
        Assert.True(MaxWindowRms(s, s.Length / 10) > 0.08, $"{name} has no body");
    }

    [Theory]
    [MemberData(nameof(Designed))]
    public void One_off_sounds_start_and_end_at_silence(string name, float seconds, bool loop)
    {
        _ = seconds;
        if (loop) return; // loops are judged at their seam instead
        var s = GameSounds.All[name].Samples;
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.005f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.005f);
        Assert.True(Rms(s, s.Length - 441, s.Length) < 0.02, $"{name} is cut off while still sounding");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void A_loop_runs_on_across_its_seam(string name)
    {
        var s = GameSounds.All[name].Samples;
        Assert.True(SeamIsSmooth(s, out string why), $"{name}: {why}");
    }

    [Fact]
    public void The_seam_check_catches_a_loop_that_does_not_close()
    {
        // 100.25 cycles of a tone: the loop ends at a crest and jumps back to zero.
        var half = new float[44100];
        for (int i = 0; i < half.Length; i++) half[i] = 0.7f * MathF.Sin(2f * MathF.PI * 100.25f * i / half.Length);
        Assert.False(SeamIsSmooth(half, out _));
        // Whole cycles close.
        var whole = new float[44100];
        for (int i = 0; i < whole.Length; i++) whole[i] = 0.7f * MathF.Sin(2f * MathF.PI * 100f * i / whole.Length);
        Assert.True(SeamIsSmooth(whole, out string why), why);
        // The same faded in and out like a one-off: no jump, but it dips to silence at every repeat.
        int fade = 2205;
        for (int i = 0; i < fade; i++)
        {
            whole[i] *= (float)i / fade;
            whole[^(i + 1)] *= (float)i / fade;
        }
        Assert.False(SeamIsSmooth(whole, out _));
    }

    [Fact]
    public void Two_builds_give_the_same_samples_and_the_game_builds_only_once()
    {
        var a = GameSounds.Build();
        var b = GameSounds.Build();
        foreach (var (name, clip) in a)
            Assert.True(clip.Samples.AsSpan().SequenceEqual(b[name].Samples), $"{name} differs between builds");
        Assert.Same(GameSounds.All, GameSounds.All);
        Assert.Same(GameSounds.All[GameSounds.UiClick], GameSounds.Get(GameSounds.UiClick));
        Assert.NotSame(a[GameSounds.UiClick], b[GameSounds.UiClick]);
    }

    [Fact]
    public void The_sounds_differ_from_one_another()
    {
        // Each machine and joint has its own voice, not one clip under several names.
        var clips = GameSounds.All.Values.ToArray();
        for (int i = 0; i < clips.Length; i++)
            for (int j = i + 1; j < clips.Length; j++)
                if (clips[i].Frames == clips[j].Frames)
                    Assert.True(Correlation(clips[i].Samples, clips[j].Samples) < 0.5, $"{clips[i].Name} and {clips[j].Name} are nearly the same");
    }

    [Fact]
    public void The_win_phrase_rises_and_the_lose_phrase_falls()
    {
        var win = GameSounds.All[GameSounds.LevelComplete].Samples;
        var lose = GameSounds.All[GameSounds.LevelFail].Samples;
        Assert.True(Pitch(win, 0.0f, 0.09f) < Pitch(win, 0.5f, 0.8f), "win phrase does not rise");
        Assert.True(Pitch(lose, 0.0f, 0.15f) > Pitch(lose, 0.7f, 1.2f), "lose phrase does not fall");
    }

    [Fact]
    public void Engines_rumble_below_the_hydraulic_whine()
    {
        foreach (var engine in GameSounds.Catalogue.Where(s => s.Name.StartsWith("engine.")))
            Assert.True(Pitch(GameSounds.All[engine.Name].Samples, 0f, 0.5f, 30f, 2000f) < 160f, $"{engine.Name} is not a low rumble");
        foreach (var pump in GameSounds.Catalogue.Where(s => s.Name.StartsWith("hydraulic.")))
            Assert.True(Pitch(GameSounds.All[pump.Name].Samples, 0f, 0.5f, 30f, 2000f) > 140f, $"{pump.Name} does not whine");
    }

    [Fact]
    public void An_unknown_name_is_reported_not_thrown()
    {
        using var host = new GameHost();
        Assert.Null(GameSounds.Get("engine.steamroller"));
        Assert.Equal(1, host.Log.Count("There is no game sound named 'engine.steamroller'."));
        Assert.False(GameSounds.IsLoop("engine.steamroller"));
    }

    [Fact]
    public void A_running_sound_object_starts_off_and_loops_its_clip_while_on()
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        GameObject? go = null;
        host.Scenes.AddToBuild(new SceneDefinition("S", _ => go = GameSounds.CreateRunningSound("Boom", GameSounds.HydraulicBoom)));
        host.Scenes.LoadScene(0);
        host.Step(1f / 60);
        var src = go!.GetComponent<AudioSource>()!;
        Assert.False(go.ActiveSelf);
        Assert.False(src.IsPlaying);
        go.SetActive(true);
        host.Run(3f); // twice the clip's length
        Assert.True(src.IsPlaying);
        Assert.True(src.Loop);
        Assert.Same(GameSounds.All[GameSounds.HydraulicBoom], src.Clip);
        go.SetActive(false);
        Assert.False(src.IsPlaying);
    }

    // ---- measures --------------------------------------------------------------------------------

    private static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / Math.Max(1, to - from));
    }

    private static double MaxWindowRms(float[] s, int window)
    {
        double best = 0;
        for (int from = 0; from + window <= s.Length; from += window / 2) best = Math.Max(best, Rms(s, from, from + window));
        return best;
    }

    /// <summary>
    /// Played in a loop, the last sample must lead into the first like any ordinary step of the clip, and
    /// the level just before the seam must match the level just after it.
    /// </summary>
    private static bool SeamIsSmooth(float[] s, out string why)
    {
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        float usual = steps[(int)(steps.Length * 0.999)];
        float seam = MathF.Abs(s[0] - s[^1]);
        int w = 441; // 10 ms
        double before = Rms(s, s.Length - w, s.Length), after = Rms(s, 0, w), overall = Rms(s, 0, s.Length);
        why = $"seam step {seam:0.0000} vs usual {usual:0.0000}; level {before:0.000} before, {after:0.000} after, {overall:0.000} overall";
        return seam <= usual && before > overall / 3 && after > overall / 3 && before / after < 3 && after / before < 3;
    }

    private static double Correlation(float[] a, float[] b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < a.Length; i++) { ab += a[i] * b[i]; aa += a[i] * a[i]; bb += b[i] * b[i]; }
        return Math.Abs(ab) / Math.Sqrt(aa * bb);
    }

    /// <summary>The strongest frequency in a stretch, scanned in quarter-tone steps (Goertzel).</summary>
    private static float Pitch(float[] s, float fromSeconds, float toSeconds, float lo = 200f, float hi = 1400f)
    {
        int from = (int)(fromSeconds * 44100), to = Math.Min(s.Length, (int)(toSeconds * 44100));
        float best = 0f;
        double bestPower = -1;
        for (float f = lo; f <= hi; f *= 1.0293f)
        {
            double coeff = 2 * Math.Cos(2 * Math.PI * f / 44100), s1 = 0, s2 = 0;
            for (int i = from; i < to; i++)
            {
                double s0 = s[i] + coeff * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            double power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
            if (power > bestPower) { bestPower = power; best = f; }
        }
        return best;
    }
}
