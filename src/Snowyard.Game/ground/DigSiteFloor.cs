using Snowyard.Engine;
using EngineTerrain = Snowyard.Engine.Terrain;

namespace Snowyard.Game;

/// <summary>
/// The hard ground under a dig site: a bucket cuts the site's loose earth down to it and no further. It lies as deep
/// as the excavator digs under the middle of the site's dig zone, over the hollow the yard is lowered into while the
/// site shows (<see cref="SiteTerrains.DigFloorUnder"/>), and never below the bottom of the site's height range; so a
/// pit can be dug to the class's depth and the yard never shows through its walls, and outside the dig zone the site
/// is not dug at all.
/// </summary>
public sealed class DigSiteFloor : Behaviour
{
    /// <summary>The site's number (<see cref="SiteTerrains.DigZoneCentres"/>).</summary>
    public int Site;

    private EngineTerrain? _terrain;

    private EngineTerrain? Terrain => _terrain ??= GetComponent<EngineTerrain>();

    /// <summary>World height of the hard ground at a world point.</summary>
    public float FloorAt(float x, float z)
    {
        float bottom = Terrain?.Origin.Y ?? float.NegativeInfinity;
        return MathF.Max(bottom, SiteTerrains.DigFloorUnder(Site, x, z));
    }

    /// <summary>The hard ground at a point given relative to the site's origin, in metres above the origin.</summary>
    public float FloorLocal(float x, float z)
    {
        var o = Terrain?.Origin ?? System.Numerics.Vector3.Zero;
        return FloorAt(o.X + x, o.Z + z) - o.Y;
    }
}
