namespace Snowyard.Game;

/// <summary>
/// The game's blackboard: one process-wide set of flags through which the gameplay components exchange
/// level, control-mode, bucket, truck and sound state. It is static on purpose and the game never resets it:
/// a level starts with whatever the previous one left, apart from the few writes its own set-up makes.
/// Everything runs on the main thread, so nothing here is locked.
/// </summary>
public static class GlobalScripts
{
    // Level and flow
    public static int CurrLevelIndex = 39;
    public static int tweenCheck = 0;

    // Driving and control mode
    public static int DriveSetting = 2;
    public static bool OnRCC = false;

    // Excavator bucket and digging
    public static bool RequiredAngleFill = false;
    public static bool RequiredAngleEmpty = false;
    public static bool bucketfilled = false;
    public static bool bucketEmpty = true;
    public static bool bucketMoved = false;
    public static bool bucketinGround = false;
    public static bool bucketinTruck = false;
    public static bool LoaderbucketinGround = false;

    // Truck and level goals
    public static bool TruckisFull = false;
    public static bool TruckisEmpty = true;
    public static bool TruckEmptyAngle = false;
    public static bool SuccessCondition = false;

    // Sound triggers: truck bed
    public static bool TruckAudioBackisGoingUp = false;
    public static bool TruckAudioBackisGoingDown = false;
    public static bool TruckAudiofullAngle = false;
    public static bool TruckAudioEmpting = false;

    // Sound triggers: excavator arm, boom, cab
    public static bool ArmAudioGoingUp = false;
    public static bool ArmAudioGoingDown = false;
    public static bool ArmAudiofullAngle = false;
    public static bool BoomAudioGoingUp = false;
    public static bool BoomAudioGoingDown = false;
    public static bool BoomAudiofullAngle = false;
    public static bool CabAudioMoving = false;

    // Sound triggers: excavator bucket
    public static bool BucketAudioRotatingUp = false;
    public static bool BucketAudioRotatingDown = false;
    public static bool BucketAudiofullAngle = false;
    public static bool BucketAudioFilling = false;
    public static bool BucketAudioEmpting = false;

    // Sound triggers: loader arm and bucket
    public static bool LoaderArmAudioGoingUp = false;
    public static bool LoaderArmAudioGoingDown = false;
    public static bool LoaderArmAudiofullAngle = false;
    public static bool LoaderBucketAudioRotatingUp = false;
    public static bool LoaderBucketAudioRotatingDown = false;
    public static bool LoaderBucketAudiofullAngle = false;

    /// <summary>Every field by name with its current value, in declaration order (for state dumps).</summary>
    public static IEnumerable<KeyValuePair<string, object>> Snapshot()
    {
        foreach (var f in typeof(GlobalScripts).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            yield return new KeyValuePair<string, object>(f.Name, f.GetValue(null)!);
    }
}
