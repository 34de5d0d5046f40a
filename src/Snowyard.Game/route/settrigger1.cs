using Snowyard.Engine;

// The game's own names for these volumes are lower case; the compiler's advice against that does not apply.
#pragma warning disable CS8981

namespace Snowyard.Game;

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
