using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The bucket contact sensor, next to a bucket's trigger volume: tells the blackboard when the bucket is in
/// the ground or in the truck bed, and hands its own position (the bucket's contact point) to the level's
/// <see cref="RaiseLowerTerrain"/> when it enters the ground.
/// </summary>
public sealed class Digger : Behaviour
{
    public const string WheelLoaderName = "Wheel Loader";

    /// <summary>The object that carries the level's <see cref="RaiseLowerTerrain"/>.</summary>
    public GameObject? Position;

    protected override void OnTriggerEnter(Collider other) => ContactEnter(other.GameObject);

    protected override void OnTriggerExit(Collider other) => ContactLeave(other.GameObject);

    /// <summary>Another object's collider entered the bucket's volume. One object may match several checks.</summary>
    public void ContactEnter(GameObject other)
    {
        if (other.CompareTag("Terrain"))
        {
            GlobalScripts.bucketinGround = true;
            if (OnWheelLoader())
            {
                GlobalScripts.LoaderbucketinGround = true;
                Log.Info("Wheel loader Bucket is In Terrain");
            }
            var terrain = Position?.GetComponent<RaiseLowerTerrain>();
            if (terrain is not null) terrain.setposition(GameObject);
            else Log.Warning($"Digger on '{Name}': no RaiseLowerTerrain on its Position object; the dig point is not handed over.");
        }

        if (other.CompareTag("Truck"))
            GlobalScripts.bucketinTruck = true;

        // The loader's snow pieces and the snow box are checked after these.
    }

    /// <summary>Another object's collider left the bucket's volume.</summary>
    public void ContactLeave(GameObject other)
    {
        if (other.CompareTag("Terrain"))
        {
            GlobalScripts.bucketinGround = false;
            if (OnWheelLoader()) GlobalScripts.LoaderbucketinGround = false;
        }

        if (other.CompareTag("Truck"))
            GlobalScripts.bucketinTruck = false;
    }

    private bool OnWheelLoader()
    {
        var t = Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject.Name == WheelLoaderName;
    }
}
