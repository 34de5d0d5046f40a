using System.Reflection;
using Snowyard.Engine;

namespace Snowyard.Game.Tests.Sound;

/// <summary>
/// The machine sound controller, driven frame by frame the way the joint rigs and the digging drive it:
/// blackboard flags change between frames, and we look at which running-sound objects are switched on and
/// which clips were played once.
/// </summary>
public sealed class AudioControllerTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { RethrowExceptions = true });
    private readonly RecordingAudio _probe;
    private readonly Dictionary<string, GameObject> _sounds = new();

    private static readonly string[] SoundObjects =
    {
        "Excavatorcabsound", "ExBoomSound", "ExArmSound", "ExBucketSound", "BucketEmptySound", "BucketEmptySound1",
        "TruckBackSound", "TruckEmptySound", "TruckEmptySound1",
    };

    public AudioControllerTests()
    {
        _probe = new RecordingAudio(_host.Clock);
        _host.SetService<IAudioBackend>(_probe);
    }

    public void Dispose() => _host.Dispose();

    // ---- fixture -----------------------------------------------------------------------------------

    /// <summary>One machine with a controller for the given machine kinds and every running-sound object, all off.</summary>
    private void Build(string machines, bool withObjects = true, bool withSource = true, AudioClip?[]? clips = null)
    {
        _host.Scenes.AddToBuild(new SceneDefinition("Machine", _ =>
        {
            var machine = new GameObject("Machine");
            AudioSource? source = null;
            if (withSource) source = new GameObject("Speaker", machine.Transform).AddComponent<AudioSource>(s => s.PlayOnAwake = false);
            if (withObjects)
                foreach (var name in SoundObjects)
                    _sounds[name] = GameSounds.CreateRunningSound(name, name.Contains("Empty") ? GameSounds.BucketPour : GameSounds.HydraulicArm, machine.Transform);
            machine.AddComponent<AudioController>(c =>
            {
                c.ForExcavator = machines.Contains("excavator");
                c.ForTruck = machines.Contains("truck");
                c.ForWheelLoader = machines.Contains("loader");
                c.Source = source;
                c.ExcavatorAudio = clips ?? new[] { Clip(GameSounds.ClankBoom), Clip(GameSounds.ClankJoint), Clip(GameSounds.BucketFill) };
                if (!withObjects) return;
                c.Excavatorcabsound = _sounds["Excavatorcabsound"];
                c.ExBoomSound = _sounds["ExBoomSound"];
                c.ExArmSound = _sounds["ExArmSound"];
                c.ExBucketSound = _sounds["ExBucketSound"];
                c.BucketEmptySound = _sounds["BucketEmptySound"];
                c.BucketEmptySound1 = _sounds["BucketEmptySound1"];
                c.TruckBackSound = _sounds["TruckBackSound"];
                c.TruckEmptySound = _sounds["TruckEmptySound"];
                c.TruckEmptySound1 = _sounds["TruckEmptySound1"];
            });
        }));
        _host.Scenes.LoadScene(0);
        Frame();
        Assert.Empty(Running()); // everything starts switched off
    }

    private static AudioClip Clip(string name) => GameSounds.Get(name)!;

    private void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) _host.Step(1f / 60);
    }

    private static void Set(string flag, bool value)
    {
        var f = typeof(Blackboard).GetField(flag, BindingFlags.Public | BindingFlags.Instance);
        Assert.NotNull(f);
        f!.SetValue(GlobalScripts.Current, value);
    }

    /// <summary>Names of the running-sound objects switched on.</summary>
    private string[] Running() => _sounds.Where(kv => kv.Value.ActiveSelf).Select(kv => kv.Key).OrderBy(n => n).ToArray();

    private string[] OneShots() => _probe.OneShots.ToArray();

    private bool Audible(string sound) => _sounds[sound].GetComponent<AudioSource>()!.IsPlaying;

    // ---- joint channels ------------------------------------------------------------------------------

    /// <summary>machine, up flag, down flag, limit flag, running object, limit clank.</summary>
    public static TheoryData<string, string, string, string, string, string> Joints => new()
    {
        { "excavator", "BoomAudioGoingUp", "BoomAudioGoingDown", "BoomAudiofullAngle", "ExBoomSound", GameSounds.ClankBoom },
        { "excavator", "ArmAudioGoingUp", "ArmAudioGoingDown", "ArmAudiofullAngle", "ExArmSound", GameSounds.ClankJoint },
        { "excavator", "BucketAudioRotatingUp", "BucketAudioRotatingDown", "BucketAudiofullAngle", "ExBucketSound", GameSounds.ClankJoint },
        { "truck", "TruckAudioBackisGoingUp", "TruckAudioBackisGoingDown", "TruckAudiofullAngle", "TruckBackSound", GameSounds.ClankJoint },
        { "loader", "LoaderArmAudioGoingUp", "LoaderArmAudioGoingDown", "LoaderArmAudiofullAngle", "ExArmSound", GameSounds.ClankJoint },
        { "loader", "LoaderBucketAudioRotatingUp", "LoaderBucketAudioRotatingDown", "LoaderBucketAudiofullAngle", "ExBucketSound", GameSounds.ClankJoint },
    };

    [Theory]
    [MemberData(nameof(Joints))]
    public void A_press_and_release_mid_range_runs_the_joint_sound_without_a_clank(string machine, string up, string down, string full, string sound, string clank)
    {
        _ = full; _ = clank;
        Build(machine);
        foreach (var direction in new[] { up, down })
        {
            Set(direction, true);
            Frame();
            Assert.Equal(new[] { sound }, Running());
            Assert.True(Audible(sound));
            Frame(20);
            Assert.Equal(new[] { sound }, Running());

            Set(direction, false);
            Frame();
            Assert.Empty(Running());
            Assert.False(Audible(sound));
        }
        Assert.Equal(2, _probe.Started.Count(s => s.Loop)); // one start per press, not one per frame
        Assert.Empty(OneShots());
    }

    [Theory]
    [MemberData(nameof(Joints))]
    public void Holding_into_a_limit_clanks_once_and_stops_the_sound(string machine, string up, string down, string full, string sound, string clank)
    {
        _ = down;
        Build(machine);
        Set(up, true);
        Frame(10);
        Assert.Equal(new[] { sound }, Running());

        Set(full, true); // the joint arrives at its stop, the control still held
        Frame();
        Assert.Empty(Running());
        Assert.Equal(new[] { clank }, OneShots());

        Frame(30);
        Set(up, false); // let go at the limit
        Frame(10);
        Assert.Empty(Running());
        Assert.Equal(new[] { clank }, OneShots());
    }

    [Theory]
    [MemberData(nameof(Joints))]
    public void Reversing_out_of_the_limit_starts_the_sound_again(string machine, string up, string down, string full, string sound, string clank)
    {
        _ = down;
        Build(machine);
        Set(up, true);
        Frame();
        Set(full, true);
        Frame(5);
        Assert.Empty(Running());

        // The rig does not rewrite its movement flag on a reversal that skips the rest position: only the
        // limit flag clears as the joint leaves its stop.
        Set(full, false);
        Frame();
        Assert.Equal(new[] { sound }, Running());
        Assert.True(Audible(sound));

        Set(up, false);
        Frame();
        Assert.Empty(Running());
        Assert.Equal(new[] { clank }, OneShots());
    }

    [Theory]
    [MemberData(nameof(Joints))]
    public void At_the_limit_neither_a_press_nor_being_dragged_there_makes_a_sound(string machine, string up, string down, string full, string sound, string clank)
    {
        _ = sound; _ = clank;
        Build(machine);
        // Dragged to the limit while the control is idle (the loader bucket by its arm, for one).
        Set(full, true);
        Frame(5);
        // A press that pushes further into the stop.
        Set(down, true);
        Frame(10);
        Set(up, true);
        Frame(5);
        Set(up, false);
        Set(down, false);
        Frame(5);
        Assert.Empty(Running());
        Assert.Empty(_probe.Started);
    }

    // ---- filling one-shot ----------------------------------------------------------------------------

    [Fact]
    public void The_filling_sound_plays_once_per_filling_and_rearms_only_after_a_frame_without_it()
    {
        Build("excavator");
        Set("BucketAudioFilling", true);
        Frame(15);
        Assert.Equal(new[] { GameSounds.BucketFill }, OneShots());

        // Off and on again between two frames: the controller never saw it off.
        Set("BucketAudioFilling", false);
        Set("BucketAudioFilling", true);
        Frame(5);
        Assert.Single(OneShots());

        Set("BucketAudioFilling", false);
        Frame();
        Set("BucketAudioFilling", true);
        Frame(5);
        Assert.Equal(new[] { GameSounds.BucketFill, GameSounds.BucketFill }, OneShots());
        Assert.Empty(Running());
    }

    // ---- flag channels and the level-specific emptying sounds ----------------------------------------

    [Theory]
    [InlineData("excavator", "CabAudioMoving", 13, "Excavatorcabsound")]
    [InlineData("excavator", "BucketAudioEmpting", 13, "BucketEmptySound")]
    [InlineData("excavator", "BucketAudioEmpting", 16, "BucketEmptySound")]
    [InlineData("excavator", "BucketAudioEmpting", 17, "BucketEmptySound1")]
    [InlineData("excavator", "BucketAudioEmpting", 18, "BucketEmptySound")]
    [InlineData("truck", "TruckAudioEmpting", 13, "TruckEmptySound")]
    [InlineData("truck", "TruckAudioEmpting", 17, "TruckEmptySound")]
    [InlineData("truck", "TruckAudioEmpting", 18, "TruckEmptySound1")]
    [InlineData("truck", "TruckAudioEmpting", 19, "TruckEmptySound")]
    public void A_swing_or_emptying_flag_runs_its_sound_while_it_holds(string machine, string flag, int level, string sound)
    {
        GlobalScripts.CurrLevelIndex = level;
        Build(machine);
        Set(flag, true);
        Frame();
        Assert.Equal(new[] { sound }, Running());
        Assert.True(Audible(sound));
        Frame(30);
        Assert.Equal(new[] { sound }, Running());

        Set(flag, false);
        Frame();
        Assert.Empty(Running());
        Assert.Empty(OneShots());

        Set(flag, true); // and again for the next load
        Frame();
        Assert.Equal(new[] { sound }, Running());
    }

    // ---- each controller handles only its own machine -------------------------------------------------

    private static readonly Dictionary<string, (string[] Moving, string[] Limits, string[] Running, string[] AtLimits, string[] Clips)> Machines = new()
    {
        ["excavator"] = (
            new[] { "CabAudioMoving", "BoomAudioGoingUp", "ArmAudioGoingDown", "BucketAudioRotatingUp", "BucketAudioFilling", "BucketAudioEmpting" },
            new[] { "BoomAudiofullAngle", "ArmAudiofullAngle", "BucketAudiofullAngle" },
            new[] { "BucketEmptySound", "ExArmSound", "ExBoomSound", "ExBucketSound", "Excavatorcabsound" },
            new[] { "BucketEmptySound", "Excavatorcabsound" },
            new[] { GameSounds.BucketFill, GameSounds.ClankBoom, GameSounds.ClankJoint, GameSounds.ClankJoint }),
        ["truck"] = (
            new[] { "TruckAudioBackisGoingUp", "TruckAudioEmpting" },
            new[] { "TruckAudiofullAngle" },
            new[] { "TruckBackSound", "TruckEmptySound" },
            new[] { "TruckEmptySound" },
            new[] { GameSounds.ClankJoint }),
        ["loader"] = (
            new[] { "LoaderArmAudioGoingUp", "LoaderBucketAudioRotatingDown" },
            new[] { "LoaderArmAudiofullAngle", "LoaderBucketAudiofullAngle" },
            new[] { "ExArmSound", "ExBucketSound" },
            Array.Empty<string>(),
            new[] { GameSounds.ClankJoint, GameSounds.ClankJoint }),
    };

    [Theory]
    [InlineData("excavator", "excavator")]
    [InlineData("excavator", "truck")]
    [InlineData("excavator", "loader")]
    [InlineData("truck", "excavator")]
    [InlineData("truck", "truck")]
    [InlineData("truck", "loader")]
    [InlineData("loader", "excavator")]
    [InlineData("loader", "truck")]
    [InlineData("loader", "loader")]
    public void A_controller_answers_only_the_flags_of_its_own_machine(string controller, string flagsOf)
    {
        Build(controller);
        var m = Machines[flagsOf];
        bool own = controller == flagsOf;
        foreach (var f in m.Moving) Set(f, true);
        Frame();
        Assert.Equal(own ? m.Running.OrderBy(n => n) : Array.Empty<string>(), Running());

        foreach (var f in m.Limits) Set(f, true);
        Frame();
        Assert.Equal(own ? m.AtLimits.OrderBy(n => n) : Array.Empty<string>(), Running());
        Assert.Equal(own ? m.Clips.OrderBy(n => n) : Array.Empty<string>(), OneShots().OrderBy(n => n));
    }

    // ---- incomplete wiring -----------------------------------------------------------------------------

    [Fact]
    public void Unset_sound_objects_are_skipped_and_a_missing_source_is_reported_once()
    {
        Build("excavator truck loader", withObjects: false, withSource: false);
        foreach (var m in Machines.Values)
            foreach (var f in m.Moving) Set(f, true);
        Frame();
        foreach (var m in Machines.Values)
            foreach (var f in m.Limits) Set(f, true);
        Frame(3);
        Assert.Equal(1, _host.Log.Count("AudioController on 'Machine' has no Source; its clanks and filling sound stay silent."));
        Assert.Empty(_probe.Started);
    }

    [Fact]
    public void A_missing_clip_is_reported_once_and_the_others_still_play()
    {
        Build("excavator", clips: new[] { Clip(GameSounds.ClankBoom), Clip(GameSounds.ClankJoint) });
        for (int i = 0; i < 2; i++)
        {
            Set("BucketAudioFilling", true);
            Set("BoomAudioGoingUp", true);
            Frame();
            Set("BoomAudiofullAngle", true);
            Frame();
            Set("BucketAudioFilling", false);
            Set("BoomAudioGoingUp", false);
            Set("BoomAudiofullAngle", false);
            Frame();
        }
        Assert.Equal(1, _host.Log.Count("AudioController on 'Machine' has no clip in ExcavatorAudio[2]."));
        Assert.Equal(new[] { GameSounds.ClankBoom, GameSounds.ClankBoom }, OneShots());
    }
}
