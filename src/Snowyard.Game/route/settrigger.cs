using Snowyard.Engine;

// The game's own names for these volumes are lower case; the compiler's advice against that does not apply.
#pragma warning disable CS8981

namespace Snowyard.Game;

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
