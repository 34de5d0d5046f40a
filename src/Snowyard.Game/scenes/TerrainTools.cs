using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The loader's toothed digging bucket: on a level whose file switches on the "digger2" prop (the bucket the loader
/// takes up there), the loader's bucket edge carries a contact digger (<see cref="RaiseLowerTerrain1"/>) on the
/// level's dig site, and the bucket standing in the yard carries a height stamp (<see cref="terrainEdit"/>) that sets
/// the ground under it when anything knocks into it. The stamp stays off the loader: it fires on every collider,
/// so on the bucket each drift of snow would punch a hole under the wheels.
/// Both hand what they change to the manager's <see cref="TerrainStamps"/>, which the level's terrain reset writes
/// back, so nothing they dig outlives the level.
/// </summary>
public static class TerrainTools
{
    public const string ToolProp = "digger2";
    public const string EdgeName = "ToothEdge";
    public const string StampName = "ToolStamp";

    public static void Build(GameObject manager, MachineModels.LoaderParts loader, SiteTerrainSet ground, LevelFile? level, GameObject tool)
    {
        var stamps = manager.AddComponent<TerrainStamps>();
        if (level is null || !level.Props.Contains(ToolProp)) return;

        var site = level.TerrainSite is int i && i >= 0 && i < ground.Sites.Length ? ground.Sites[i] : ground.Ground;
        // Along the cutting edge, a little below the teeth so it meets the ground as the bucket is lowered.
        var edge = MachineRigging.Trigger(loader.Bucket, EdgeName, new Vector3(0, -0.7f, 0.75f), new Vector3(2.2f, 0.3f, 0.3f));
        edge.GameObject.AddComponent<RaiseLowerTerrain1>(r => { r.myTerrain = site; r.SmoothArea = 0; r.Undo = stamps; });
        // Around the bucket standing in the yard, at its foot.
        var stamp = MachineRigging.Trigger(tool.Transform, StampName, new Vector3(0, 0.6f, 0), new Vector3(3.6f, 1.2f, 1.2f));
        stamp.GameObject.AddComponent<terrainEdit>(t => t.Undo = stamps);
    }
}
