using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Lowers the yard under each shown dig site's dig zone, so a pit dug there never reaches the ground beneath
/// it, and levels it again when the site is hidden: a hidden site leaves no hollow where machines drive.
/// Checks the sites' visibility after every frame's work; it writes the yard only when one changes.
/// </summary>
public sealed class SiteGround : Behaviour
{
    /// <summary>The dig sites, numbered as <see cref="SiteTerrains.DigZoneCentres"/>.</summary>
    public Terrain[] Sites = [];

    private Terrain? _ground;
    private bool[] _lowered = [];
    private float[][,] _level = [];
    private (int X, int Z)[] _at = [];

    protected override void Awake()
    {
        _ground = GetComponent<Terrain>();
        _lowered = new bool[Sites.Length];
        _level = new float[Sites.Length][,];
        _at = new (int, int)[Sites.Length];
        if (_ground is null) return;
        var d = _ground.Data;
        int n = d.HeightmapResolution;
        float cell = d.Size.X / (n - 1);
        int half = (int)MathF.Ceiling((SiteTerrains.DigZoneRadius + 1f) / cell) + 1;
        for (int i = 0; i < Sites.Length && i < SiteTerrains.DigZoneCentres.Length; i++)
        {
            var c = SiteTerrains.DigZoneCentres[i];
            int cx = (int)MathF.Round((c.X - _ground.Origin.X) / cell), cz = (int)MathF.Round((c.Z - _ground.Origin.Z) / cell);
            int x0 = Math.Clamp(cx - half, 0, n - 1), z0 = Math.Clamp(cz - half, 0, n - 1);
            int w = Math.Min(2 * half + 1, n - x0), h = Math.Min(2 * half + 1, n - z0);
            _at[i] = (x0, z0);
            _level[i] = d.GetHeights(x0, z0, w, h);
        }
    }

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_ground is null) return;
        for (int i = 0; i < _lowered.Length; i++)
        {
            bool shown = Sites[i] is { } s && s.GameObject.ActiveInHierarchy;
            if (shown == _lowered[i] || _level[i] is null) continue;
            _lowered[i] = shown;
            Write(i, shown);
        }
    }

    private void Write(int index, bool lowered)
    {
        var d = _ground!.Data;
        var level = _level[index];
        int h = level.GetLength(0), w = level.GetLength(1);
        var block = (float[,])level.Clone();
        if (lowered)
        {
            float cell = d.Size.X / (d.HeightmapResolution - 1);
            var (x0, z0) = _at[index];
            for (int z = 0; z < h; z++)
                for (int x = 0; x < w; x++)
                {
                    float wx = _ground.Origin.X + (x0 + x) * cell, wz = _ground.Origin.Z + (z0 + z) * cell;
                    block[z, x] = MathF.Max(0f, level[z, x] - SiteTerrains.HollowUnder(index, wx, wz) / d.Size.Y);
                }
        }
        d.SetHeights(_at[index].X, _at[index].Z, block);
    }
}
