
namespace Snowyard.Engine;

/// <summary>
/// Collides with a terrain's height map. It reads the live heights, so a dig is felt by wheels, ray casts and
/// trigger volumes in the next physics step; an edit only widens the bounds if the ground rose above them and
/// wakes the bodies resting on the changed patch.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? _data;

    /// <summary>The height map to collide with; null uses the <see cref="Terrain"/> on the same object.</summary>
    public TerrainData? TerrainData
    {
        get => _data ?? GetComponent<Terrain>()?.Data;
        set { _data = value; MarkDirty(); }
    }

    internal override bool UsesTriangleSet(RigidBody? body) => true;

    internal override TriangleSetProxy? CreateProxy()
    {
        var data = TerrainData;
        if (data is null)
        {
            Log.Warning($"Terrain collider on '{Name}' has no terrain data; it collides with nothing.");
            return null;
        }
        return new TerrainProxy(this, data);
    }
}
