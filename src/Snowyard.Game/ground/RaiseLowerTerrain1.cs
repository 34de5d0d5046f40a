using System.Numerics;
using Snowyard.Engine;
using EngineTerrain = Snowyard.Engine.Terrain;

namespace Snowyard.Game;

/// <summary>
/// A contact digger on a digging tool with a trigger volume: each time the volume touches the terrain it lowers
/// <see cref="myTerrain"/> once, in a small block just ahead of the tool, and fills and empties the excavator
/// bucket on the blackboard — without load meshes, sounds or truck stages. Development builds back the terrain up
/// at set-up and put it back when the application quits; in every build the samples it lowered are handed to
/// <see cref="Undo"/>, which the level's terrain reset writes back.
/// </summary>
public sealed class RaiseLowerTerrain1 : Behaviour
{
    public EngineTerrain? myTerrain;
    public int SmoothArea;

    // Filled at set-up
    public int xResolution, zResolution;
    public int alphaMapWidth, alphaMapHeight, numOfAlphaLayers;
    public float[,]? heightMapBackup;
    public float[,,]? alphaMapBackup;

    /// <summary>The last dig point relative to the terrain's origin.</summary>
    public Vector3 pos;

    /// <summary>Where the dug samples' first heights are kept for the level's reset (wired by the scene builder).</summary>
    public TerrainStamps? Undo;

    public const float DigStep = -0.0005f;
    private const int Len = 2;

    private readonly DigKernel _kernel = new();

    protected override void Start()
    {
        if (myTerrain is null)
        {
            Log.Warning($"RaiseLowerTerrain1 on '{Name}': no terrain to dig; its contacts only set the bucket flags.");
            return;
        }
        var data = myTerrain.Data;
        TerrainBackup.Sizes(data, out xResolution, out zResolution, out alphaMapWidth, out alphaMapHeight, out numOfAlphaLayers);
        if (Log.IsDevelopmentBuild)
        {
            TerrainBackup.Take(data, out var heights, out var alphas);
            heightMapBackup = heights;
            alphaMapBackup = alphas;
        }
    }

    protected override void OnApplicationQuit()
    {
        if (Log.IsDevelopmentBuild && myTerrain is not null)
            TerrainBackup.Restore(myTerrain.Data, heightMapBackup, alphaMapBackup);
    }

    protected override void OnTriggerEnter(Collider other) => ContactEnter(other.GameObject);

    /// <summary>Another object's collider entered the tool's volume: one dig per entry into the terrain.</summary>
    public void ContactEnter(GameObject other)
    {
        if (!other.CompareTag("Terrain")) return;
        Log.Info(other.Name + " hit to tarrain");

        if (myTerrain is not null)
        {
            pos = Transform.Position - myTerrain.Transform.Position;
            // A contact off this terrain (the tool touched another one) digs nothing here.
            if (OnMap(pos, myTerrain.Data))
            {
                var data = myTerrain.Data;
                const int shift = (Len + Len) / 2;
                var (x0, z0, w, h) = DigKernel.Patch(data, pos, xResolution, zResolution, Len, Len, SmoothArea, shift);
                if (w > 0 && h > 0) Undo?.Keep(data, x0, z0, w, h);
                _kernel.Dig(data, pos, xResolution, zResolution, Len, Len, SmoothArea, DigStep, shift);
            }
        }

        if (GlobalScripts.bucketinGround && GlobalScripts.bucketMoved)
        {
            Log.Info("Digging");
            if (GlobalScripts.bucketEmpty && GlobalScripts.RequiredAngleFill)
            {
                GlobalScripts.bucketfilled = true;
                GlobalScripts.bucketEmpty = false;
                GlobalScripts.bucketMoved = false;
                Log.Info("Bucket is now filled with mud");
            }
        }
    }

    protected override void Update()
    {
        if (!GlobalScripts.bucketfilled || !GlobalScripts.RequiredAngleEmpty) return;
        if (GlobalScripts.bucketinTruck)
        {
            Log.Info("Seccess Mud is in truck");
            GlobalScripts.bucketfilled = false;
            GlobalScripts.bucketEmpty = true;
        }
        GlobalScripts.bucketinTruck = false;
    }

    private static bool OnMap(Vector3 p, TerrainData data) =>
        p.X >= 0 && p.Z >= 0 && p.X < data.Size.X && p.Z < data.Size.Z;
}
