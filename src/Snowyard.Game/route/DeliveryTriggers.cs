using Snowyard.Engine;

// The game's own names for these volumes are lower case; the compiler's advice against that does not apply.
#pragma warning disable CS8981

namespace Snowyard.Game;

/// <summary>
/// The parking spot that ends a drive: the player's machine rolling in wins the level through the success
/// dialog at once. There is no guard against a second entry; the dialogs ignore a repeated win themselves.
/// </summary>
public sealed class parkingpoint : Behaviour
{
    public const string PlayerTag = "Player";

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    /// <summary>What an object's collider entering the spot does.</summary>
    public void Entered(GameObject other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        var dialogs = GameDialogs.instance;
        if (dialogs is null)
        {
            Log.Warning($"Parking spot '{Name}': the scene has no result dialogs, so reaching it wins nothing.");
            return;
        }
        dialogs.Dia_Success();
        Log.Info("passszzz");
    }
}

/// <summary>
/// The filling zone of a digging level: while the excavator's bucket sensor is inside, the bucket counts as
/// at its filling angle. Entering and leaving overwrite whatever the bucket's own angle last wrote.
/// </summary>
public sealed class settrigger : Behaviour
{
    public const string BucketTag = "Bucket";

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    protected override void OnTriggerExit(Collider other) => Left(other.GameObject);

    public void Entered(GameObject other)
    {
        if (!other.CompareTag(BucketTag)) return;
        Log.Info("Enter Filling angle");
        GlobalScripts.RequiredAngleFill = true;
    }

    public void Left(GameObject other)
    {
        if (!other.CompareTag(BucketTag)) return;
        Log.Info("Exit Filling angle");
        GlobalScripts.RequiredAngleFill = false;
    }
}

/// <summary>
/// The tipping zone, twin of the filling zone, that only reports to the log. It leaves the emptying angle to
/// the bucket's own angle: its leave line answers the ground rather than the bucket, so a flag it set on the
/// bucket's entry would stay up after the bucket left and empty a loaded bucket anywhere it was tipped.
/// </summary>
public sealed class settrigger1 : Behaviour
{
    public const string BucketTag = "Bucket";
    public const string TerrainTag = "Terrain";

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    protected override void OnTriggerExit(Collider other) => Left(other.GameObject);

    public void Entered(GameObject other)
    {
        if (other.CompareTag(BucketTag)) Log.Info("Enter Empty angle");
    }

    public void Left(GameObject other)
    {
        if (other.CompareTag(TerrainTag)) Log.Info("Exit Empty anglesssssssssssssssssssssssssssssssss");
    }
}

/// <summary>A finish-area volume that names whatever enters it in the log, the player's machine twice.</summary>
public sealed class successout : Behaviour
{
    public const string PlayerTag = "Player";

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    public void Entered(GameObject other)
    {
        Log.Info(other.Name);
        if (other.CompareTag(PlayerTag)) Log.Info(other.Name);
    }
}
