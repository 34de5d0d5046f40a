using Snowyard.Engine;
using EngineTerrain = Snowyard.Engine.Terrain;

namespace Snowyard.Game;

/// <summary>
/// A height stamp: whenever anything enters its trigger volume, the terrain samples under it are set to one
/// fixed height. It stamps the engine's active terrain, or, when it has moved off that one, the active terrain
/// under it; a contact over no terrain stamps nothing. It keeps no backup of its own; the samples it changes are handed to <see cref="Undo"/>, which the
/// level's terrain reset writes back.
/// </summary>
public sealed class terrainEdit : Behaviour
{
    public EngineTerrain? terr;
    public int hmWidth, hmHeight;
    public int posXInTerrain, posYInTerrain;
    public float desiredHeight;

    /// <summary>Where the stamped samples' first heights are kept for the level's reset (wired by the scene builder).</summary>
    public TerrainStamps? Undo;

    public const float StampHeight = 0.018f;
    private readonly int size = 1;
    private float[,] _block = new float[1, 1];

    protected override void Start()
    {
        UseTerrain(EngineTerrain.ActiveTerrain);
        _block = new float[size, size];
    }

    private void UseTerrain(EngineTerrain? t)
    {
        terr = t;
        if (t is null) return;
        hmWidth = t.Data.HeightmapResolution;
        hmHeight = t.Data.HeightmapResolution;
    }

    private bool Under(EngineTerrain t)
    {
        var at = Transform.Position - t.Transform.Position;
        return at.X >= 0 && at.Z >= 0 && at.X < t.Data.Size.X && at.Z < t.Data.Size.Z;
    }

    protected override void OnTriggerEnter(Collider other) => ContactEnter(other.GameObject);

    /// <summary>Any collider entered the volume, whatever its tag.</summary>
    public void ContactEnter(GameObject other)
    {
        Log.Info(other.Name + " hit to tarrain");
        desiredHeight = StampHeight;

        // Off the terrain it took at set-up (the tool moved onto another one): the active terrain under it.
        if (terr is null || !Under(terr)) UseTerrain(EngineTerrain.ActiveUnder(Transform.Position) ?? terr);
        if (terr is null) return;

        var data = terr.Data;
        var at = Transform.Position - terr.Transform.Position;
        posXInTerrain = (int)(at.X / data.Size.X * hmWidth);
        posYInTerrain = (int)(at.Z / data.Size.Z * hmHeight);
        int x0 = posXInTerrain - size / 2, y0 = posYInTerrain - size / 2;

        // A stamp whose samples are not all on the map would land somewhere else: it is skipped.
        if (x0 < 0 || y0 < 0 || x0 + size > data.HeightmapResolution || y0 + size > data.HeightmapResolution)
        {
            Log.Info($"terrainEdit on '{Name}': sample ({posXInTerrain}, {posYInTerrain}) is off the terrain '{terr.Name}'; nothing stamped.");
            return;
        }

        Undo?.Keep(data, x0, y0, size, size);
        data.GetHeights(x0, y0, _block);
        for (int a = 0; a < size; a++)
            for (int b = 0; b < size; b++)
                _block[a, b] = desiredHeight;
        data.SetHeights(x0, y0, _block);
    }
}
