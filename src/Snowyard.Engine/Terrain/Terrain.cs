using System.Numerics;

namespace Snowyard.Engine;

/// <summary>A terrain in the scene; its object's position is the terrain's origin (the corner of sample 0, 0).</summary>
public sealed class Terrain : Behaviour
{
    public TerrainData Data { get; set; } = new(33, new Vector3(32, 10, 32), 32, 1);

    /// <summary>The most recently enabled terrain that is still active.</summary>
    public static Terrain? ActiveTerrain
    {
        get
        {
            var Active = GameHost.Current.Terrains;
            for (int i = Active.Count - 1; i >= 0; i--)
                if (!Active[i].IsDestroyed && Active[i].IsActiveAndEnabled) return Active[i];
            return null;
        }
    }

    /// <summary>The most recently enabled active terrain whose footprint holds the world (x, z), or null.</summary>
    public static Terrain? ActiveUnder(Vector3 world)
    {
        var Active = GameHost.Current.Terrains;
        for (int i = Active.Count - 1; i >= 0; i--)
        {
            var t = Active[i];
            if (t.IsDestroyed || !t.IsActiveAndEnabled) continue;
            float x = world.X - t.Origin.X, z = world.Z - t.Origin.Z;
            if (x >= 0 && z >= 0 && x < t.Data.Size.X && z < t.Data.Size.Z) return t;
        }
        return null;
    }

    public Vector3 Origin => Transform.Position;

    /// <summary>World height of the ground at a world (x, z).</summary>
    public float SampleHeight(Vector3 world) => Data.SampleHeight(world.X - Origin.X, world.Z - Origin.Z) + Origin.Y;

    protected internal override void OnEnable() { Host.Terrains.Remove(this); Host.Terrains.Add(this); }
    protected internal override void OnDisable() => Host.Terrains.Remove(this);
    protected internal override void OnDestroy() => Host.Terrains.Remove(this);
}
