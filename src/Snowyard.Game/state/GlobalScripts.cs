using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The game's blackboard by its design names: each name is the field of the current host's
/// <see cref="Blackboard"/>, read and written as a field (<c>GlobalScripts.OnRCC = true</c>, <c>ref
/// GlobalScripts.bucketMoved</c>). Two hosts in one process have two blackboards; a fresh host starts from the
/// design's values.
/// </summary>
public static class GlobalScripts
{
    private static readonly HostSlot<Blackboard> Slot = new(_ => new Blackboard());

    private static Blackboard B => Slot.Current;

    /// <summary>The current host's blackboard.</summary>
    public static Blackboard Current => Slot.Current;

    /// <summary>The blackboard of <paramref name="host"/>.</summary>
    public static Blackboard Of(GameHost host) => Slot.Of(host);

    // Level and flow
    public static ref int CurrLevelIndex => ref B.CurrLevelIndex;
    public static ref int tweenCheck => ref B.tweenCheck;

    // Driving and control mode
    public static ref int DriveSetting => ref B.DriveSetting;
    public static ref bool OnRCC => ref B.OnRCC;

    // Excavator bucket and digging
    public static ref bool RequiredAngleFill => ref B.RequiredAngleFill;
    public static ref bool RequiredAngleEmpty => ref B.RequiredAngleEmpty;
    public static ref bool bucketfilled => ref B.bucketfilled;
    public static ref bool bucketEmpty => ref B.bucketEmpty;
    public static ref bool bucketMoved => ref B.bucketMoved;
    public static ref bool bucketinGround => ref B.bucketinGround;
    public static ref bool bucketinTruck => ref B.bucketinTruck;
    public static ref bool LoaderbucketinGround => ref B.LoaderbucketinGround;

    // Truck and level goals
    public static ref bool TruckisFull => ref B.TruckisFull;
    public static ref bool TruckisEmpty => ref B.TruckisEmpty;
    public static ref bool TruckEmptyAngle => ref B.TruckEmptyAngle;
    public static ref bool SuccessCondition => ref B.SuccessCondition;

    /// <summary>Goal flag of the snow levels; the loading levels clear it at set-up and on success.</summary>
    public static ref bool SuccessConditionforSnow => ref B.SuccessConditionforSnow;

    // Sound triggers: truck bed
    public static ref bool TruckAudioBackisGoingUp => ref B.TruckAudioBackisGoingUp;
    public static ref bool TruckAudioBackisGoingDown => ref B.TruckAudioBackisGoingDown;
    public static ref bool TruckAudiofullAngle => ref B.TruckAudiofullAngle;
    public static ref bool TruckAudioEmpting => ref B.TruckAudioEmpting;

    // Sound triggers: excavator arm, boom, cab
    public static ref bool ArmAudioGoingUp => ref B.ArmAudioGoingUp;
    public static ref bool ArmAudioGoingDown => ref B.ArmAudioGoingDown;
    public static ref bool ArmAudiofullAngle => ref B.ArmAudiofullAngle;
    public static ref bool BoomAudioGoingUp => ref B.BoomAudioGoingUp;
    public static ref bool BoomAudioGoingDown => ref B.BoomAudioGoingDown;
    public static ref bool BoomAudiofullAngle => ref B.BoomAudiofullAngle;
    public static ref bool CabAudioMoving => ref B.CabAudioMoving;

    // Sound triggers: excavator bucket
    public static ref bool BucketAudioRotatingUp => ref B.BucketAudioRotatingUp;
    public static ref bool BucketAudioRotatingDown => ref B.BucketAudioRotatingDown;
    public static ref bool BucketAudiofullAngle => ref B.BucketAudiofullAngle;
    public static ref bool BucketAudioFilling => ref B.BucketAudioFilling;
    public static ref bool BucketAudioEmpting => ref B.BucketAudioEmpting;

    // Sound triggers: loader arm and bucket
    public static ref bool LoaderArmAudioGoingUp => ref B.LoaderArmAudioGoingUp;
    public static ref bool LoaderArmAudioGoingDown => ref B.LoaderArmAudioGoingDown;
    public static ref bool LoaderArmAudiofullAngle => ref B.LoaderArmAudiofullAngle;
    public static ref bool LoaderBucketAudioRotatingUp => ref B.LoaderBucketAudioRotatingUp;
    public static ref bool LoaderBucketAudioRotatingDown => ref B.LoaderBucketAudioRotatingDown;
    public static ref bool LoaderBucketAudiofullAngle => ref B.LoaderBucketAudiofullAngle;

    /// <summary>Every field by name with its current value, in declaration order (for state dumps).</summary>
    public static IEnumerable<KeyValuePair<string, object>> Snapshot()
    {
        var b = B;
        foreach (var f in typeof(Blackboard).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            yield return new KeyValuePair<string, object>(f.Name, f.GetValue(b)!);
    }
}
