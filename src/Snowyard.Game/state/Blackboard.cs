namespace Snowyard.Game;

/// <summary>
/// The blackboard of one game host: the flags through which the gameplay components exchange level,
/// control-mode, bucket, truck and sound state, with the design's names and start values. The components reach
/// the current host's through <see cref="GlobalScripts"/>. A host makes its blackboard on first use and never
/// resets it: a level starts with whatever the previous one left, apart from the few writes its own set-up
/// makes. One host runs on one thread at a time, so nothing here is locked.
/// </summary>
public sealed class Blackboard
{
    // Level and flow
    /// <summary>The last level until one is picked: the level table's count minus one.</summary>
    public int CurrLevelIndex = LevelTable.LevelCount - 1;
    public int tweenCheck = 0;

    // Driving and control mode
    public int DriveSetting = 2;
    public bool OnRCC = false;

    // Excavator bucket and digging
    public bool RequiredAngleFill = false;
    public bool RequiredAngleEmpty = false;
    public bool bucketfilled = false;
    public bool bucketEmpty = true;
    public bool bucketMoved = false;
    public bool bucketinGround = false;
    public bool bucketinTruck = false;
    public bool LoaderbucketinGround = false;

    // Truck and level goals
    public bool TruckisFull = false;
    public bool TruckisEmpty = true;
    public bool TruckEmptyAngle = false;
    public bool SuccessCondition = false;

    /// <summary>Goal flag of the snow levels; the loading levels clear it at set-up and on success.</summary>
    public bool SuccessConditionforSnow = false;

    // Sound triggers: truck bed
    public bool TruckAudioBackisGoingUp = false;
    public bool TruckAudioBackisGoingDown = false;
    public bool TruckAudiofullAngle = false;
    public bool TruckAudioEmpting = false;

    // Sound triggers: excavator arm, boom, cab
    public bool ArmAudioGoingUp = false;
    public bool ArmAudioGoingDown = false;
    public bool ArmAudiofullAngle = false;
    public bool BoomAudioGoingUp = false;
    public bool BoomAudioGoingDown = false;
    public bool BoomAudiofullAngle = false;
    public bool CabAudioMoving = false;

    // Sound triggers: excavator bucket
    public bool BucketAudioRotatingUp = false;
    public bool BucketAudioRotatingDown = false;
    public bool BucketAudiofullAngle = false;
    public bool BucketAudioFilling = false;
    public bool BucketAudioEmpting = false;

    // Sound triggers: loader arm and bucket
    public bool LoaderArmAudioGoingUp = false;
    public bool LoaderArmAudioGoingDown = false;
    public bool LoaderArmAudiofullAngle = false;
    public bool LoaderBucketAudioRotatingUp = false;
    public bool LoaderBucketAudioRotatingDown = false;
    public bool LoaderBucketAudiofullAngle = false;
}
