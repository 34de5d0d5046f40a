using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Turns the machine flags on the blackboard into machine sounds: a running sound while the cab swings or a
/// hydraulic joint moves, a clank when a joint reaches its limit, a one-shot when the bucket fills, and a
/// running sound while the bucket or the truck empties. It only reads the blackboard.
/// <para>
/// Running sounds are scene objects whose <see cref="AudioSource"/> plays while the object is active; this
/// controller switches them on and off. Clanks and the filling sound are one-shots on <see cref="Source"/>.
/// One controller per machine, chosen by the three switches.
/// </para>
/// </summary>
public sealed class AudioController : Behaviour
{
    // Which machine's channels this controller runs.
    public bool ForExcavator;
    public bool ForTruck;
    public bool ForWheelLoader;

    /// <summary>Plays the one-shot clips on top of whatever it is already playing.</summary>
    public AudioSource? Source;

    /// <summary>[0] boom limit clank, [1] limit clank of every other joint, [2] bucket filling.</summary>
    public AudioClip?[] ExcavatorAudio = new AudioClip?[3];

    public GameObject? Excavatorcabsound;
    public GameObject? ExBoomSound;

    /// <summary>Excavator arm, or the loader arm on a loader's controller.</summary>
    public GameObject? ExArmSound;

    /// <summary>Excavator bucket, or the loader bucket on a loader's controller.</summary>
    public GameObject? ExBucketSound;

    public GameObject? BucketEmptySound;

    /// <summary>Bucket emptying sound of level index 17.</summary>
    public GameObject? BucketEmptySound1;

    public GameObject? TruckBackSound;
    public GameObject? TruckEmptySound;

    /// <summary>Truck emptying sound of level index 18.</summary>
    public GameObject? TruckEmptySound1;

    // The levels that bring their own emptying sounds.

    // Clip slots of ExcavatorAudio.
    private const int BoomClank = 0;
    private const int JointClank = 1;
    private const int BucketFilling = 2;

    // One latch per sound: true while the sound is idle and waits for its start, false once it has started.
    private bool OnetimeCabSound = true;
    private bool OnetimeBoomSound = true;
    private bool OnetimeArmSound = true;
    private bool OnetimeBucketSound = true;
    private bool OnetimeBucketFillingSound = true;
    private bool OnetimeBucketEmptingSound = true;
    private bool OnetimeTruckBackMovingSound = true;
    private bool OnetimeTruckEmptingSound = true;
    private bool OnetimeLoaderArmSound = true;
    private bool OnetimeLoaderBucketSound = true;

    // A missing source or clip would otherwise fail every frame it is needed; say so once per slot.
    private bool _reportedNoSource;
    private int _reportedClips;

    protected override void Update()
    {
        if (ForExcavator)
        {
            FlagChannel(ref OnetimeCabSound, GlobalScripts.CabAudioMoving, Excavatorcabsound, Excavatorcabsound);
            JointChannel(ref OnetimeBoomSound, GlobalScripts.BoomAudioGoingUp, GlobalScripts.BoomAudioGoingDown,
                GlobalScripts.BoomAudiofullAngle, ExBoomSound, BoomClank);
            JointChannel(ref OnetimeArmSound, GlobalScripts.ArmAudioGoingUp, GlobalScripts.ArmAudioGoingDown,
                GlobalScripts.ArmAudiofullAngle, ExArmSound, JointClank);
            JointChannel(ref OnetimeBucketSound, GlobalScripts.BucketAudioRotatingUp, GlobalScripts.BucketAudioRotatingDown,
                GlobalScripts.BucketAudiofullAngle, ExBucketSound, JointClank);
            OneShotChannel(ref OnetimeBucketFillingSound, GlobalScripts.BucketAudioFilling, BucketFilling);
            FlagChannel(ref OnetimeBucketEmptingSound, GlobalScripts.BucketAudioEmpting, BucketEmptySound, BucketEmptySound1, static l => l.LoadsWithSecondSet);
        }
        if (ForTruck)
        {
            JointChannel(ref OnetimeTruckBackMovingSound, GlobalScripts.TruckAudioBackisGoingUp, GlobalScripts.TruckAudioBackisGoingDown,
                GlobalScripts.TruckAudiofullAngle, TruckBackSound, JointClank);
            FlagChannel(ref OnetimeTruckEmptingSound, GlobalScripts.TruckAudioEmpting, TruckEmptySound, TruckEmptySound1, static l => l.TipsWithSecondSet);
        }
        if (ForWheelLoader)
        {
            JointChannel(ref OnetimeLoaderArmSound, GlobalScripts.LoaderArmAudioGoingUp, GlobalScripts.LoaderArmAudioGoingDown,
                GlobalScripts.LoaderArmAudiofullAngle, ExArmSound, JointClank);
            JointChannel(ref OnetimeLoaderBucketSound, GlobalScripts.LoaderBucketAudioRotatingUp, GlobalScripts.LoaderBucketAudioRotatingDown,
                GlobalScripts.LoaderBucketAudiofullAngle, ExBucketSound, JointClank);
        }
    }

    /// <summary>
    /// A hydraulic joint: its sound runs while the joint moves away from a limit; arriving at the limit
    /// clanks once and stops it. A press that starts at the limit stays silent.
    /// </summary>
    private void JointChannel(ref bool latch, bool up, bool down, bool full, GameObject? sound, int clank)
    {
        if (latch)
        {
            if ((up && !full) || (down && !full))
            {
                Switch(sound, true);
                latch = false;
            }
        }
        else if ((!up && !down) || full)
        {
            if (full) PlayOnce(clank);
            Switch(sound, false);
            latch = true;
        }
    }

    /// <summary>
    /// A sound that runs while its flag holds. The level's file picks between the usual object and the
    /// second set's one (<paramref name="second"/>), read at the moment of switching, on and off alike.
    /// </summary>
    private void FlagChannel(ref bool latch, bool flag, GameObject? usual, GameObject? levelOwn, Func<LevelFile, bool>? second = null)
    {
        if (latch)
        {
            if (!flag) return;
            Switch(UsesSecond(second) ? levelOwn : usual, true);
            latch = false;
        }
        else if (!flag)
        {
            Switch(UsesSecond(second) ? levelOwn : usual, false);
            latch = true;
        }
    }

    private static bool UsesSecond(Func<LevelFile, bool>? second) => second is not null && LevelTable.Current is { } level && second(level);

    /// <summary>Plays once each time the flag turns true; it re-arms only after a frame with the flag false.</summary>
    private void OneShotChannel(ref bool latch, bool flag, int clip)
    {
        if (latch)
        {
            if (!flag) return;
            PlayOnce(clip);
            latch = false;
        }
        else if (!flag)
        {
            latch = true;
        }
    }

    private static void Switch(GameObject? sound, bool on)
    {
        if (sound is not null) sound.SetActive(on);
    }

    private void PlayOnce(int index)
    {
        var clip = index < ExcavatorAudio.Length ? ExcavatorAudio[index] : null;
        if (Source is null)
        {
            if (!_reportedNoSource) Log.Warning($"AudioController on '{Name}' has no Source; its clanks and filling sound stay silent.");
            _reportedNoSource = true;
            return;
        }
        if (clip is null)
        {
            int bit = 1 << index;
            if ((_reportedClips & bit) == 0) Log.Warning($"AudioController on '{Name}' has no clip in ExcavatorAudio[{index}].");
            _reportedClips |= bit;
            return;
        }
        Source.PlayOneShot(clip);
    }
}
