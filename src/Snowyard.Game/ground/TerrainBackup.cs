using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>Copies of a terrain's whole height and alpha maps, taken at set-up and written back by a restore.</summary>
public static class TerrainBackup
{
    /// <summary>The sizes a digger reads at set-up: both height-map resolutions, the alpha map's width, height and layers.</summary>
    public static void Sizes(TerrainData data, out int xResolution, out int zResolution, out int alphaMapWidth, out int alphaMapHeight,
        out int numOfAlphaLayers)
    {
        xResolution = data.HeightmapResolution;
        zResolution = data.HeightmapResolution;
        alphaMapWidth = data.AlphamapWidth;
        alphaMapHeight = data.AlphamapHeight;
        numOfAlphaLayers = data.AlphamapLayers;
    }

    public static void Take(TerrainData data, out float[,] heights, out float[,,] alphas)
    {
        heights = data.CopyHeights();
        alphas = data.CopyAlphamaps();
    }

    /// <summary>Writes the copies back at origin (0, 0); a missing copy is skipped.</summary>
    public static void Restore(TerrainData data, float[,]? heights, float[,,]? alphas)
    {
        if (heights is not null)
        {
            if (heights.GetLength(0) == data.HeightmapResolution && heights.GetLength(1) == data.HeightmapResolution)
                data.RestoreHeights(heights);
            else
                data.SetHeights(0, 0, heights);
        }
        if (alphas is not null)
        {
            if (alphas.GetLength(0) == data.AlphamapHeight && alphas.GetLength(1) == data.AlphamapWidth && alphas.GetLength(2) == data.AlphamapLayers)
                data.RestoreAlphamaps(alphas);
            else
                data.SetAlphamaps(0, 0, alphas);
        }
    }
}
