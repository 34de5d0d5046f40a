using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The first heights of the terrain samples the level's height stamps changed, on the manager object: the level's
/// terrain reset (<see cref="RaiseLowerTerrain.ResetTerrain"/>) writes them back, so a stamp lasts no longer than
/// its level. Only the stamped samples are kept, so the reset leaves every other change to the terrain alone.
/// </summary>
public sealed class TerrainStamps : Behaviour
{
    private readonly List<(TerrainData Data, int X, int Y, float Height)> _kept = new();
    private readonly HashSet<(TerrainData, int, int)> _seen = new();

    /// <summary>Number of samples kept for the reset.</summary>
    public int Count => _kept.Count;

    /// <summary>Keeps the present heights of a block about to be stamped (each sample once, the first time).</summary>
    public void Keep(TerrainData data, int x0, int y0, int width, int height)
    {
        for (int y = y0; y < y0 + height; y++)
            for (int x = x0; x < x0 + width; x++)
                if (_seen.Add((data, x, y)))
                    _kept.Add((data, x, y, data.GetHeight(x, y)));
    }

    /// <summary>Writes the kept heights back and forgets them.</summary>
    public void Restore()
    {
        for (int i = _kept.Count - 1; i >= 0; i--)
        {
            var (data, x, y, h) = _kept[i];
            data.SetHeight(x, y, h);
        }
        _kept.Clear();
        _seen.Clear();
    }
}
