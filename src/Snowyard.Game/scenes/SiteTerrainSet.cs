using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>The terrains of the gameplay scene, as built by <see cref="SiteTerrains.Build"/>.</summary>
public sealed class SiteTerrainSet
{
    public SiteTerrainSet(Terrain ground, Terrain[] sites, Terrain cutSceneTerrain)
    {
        Ground = ground;
        Sites = sites;
        CutSceneTerrain = cutSceneTerrain;
    }

    /// <summary>The yard and its surroundings, always shown.</summary>
    public Terrain Ground { get; }

    /// <summary>The five dig sites, in the order the terrain selection numbers them.</summary>
    public Terrain[] Sites { get; }

    /// <summary>The hills the cut scene looks over, far from the yard; built hidden.</summary>
    public Terrain CutSceneTerrain { get; }

    /// <summary>World height of a terrain's surface at a world point's x and z.</summary>
    public static float GroundHeight(Terrain t, Vector3 world) => t.SampleHeight(world);
}
