using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Bench;

/// <summary>
/// Cost of the excavator's dig step (a 5 × 5 patch with no smoothing: block read, one pass, block write)
/// and of the terrain restore at the end of a level, on a 513 × 513 height map with a 512 × 512 × 4 alpha map.
/// </summary>
[MemoryDiagnoser]
public class DigBenchmarks
{
    private GameHost _host = null!;
    private RaiseLowerTerrain _terrain = null!;
    private readonly Vector3 _point = new(250.3f, 0, 260.7f);
    private float _step = -0.0005f;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        _host.Scenes.AddToBuild(new SceneDefinition("Dig", _ =>
        {
            var data = new TerrainData(513, new Vector3(512, 50, 512), 512, 4);
            for (int y = 0; y < 513; y++)
                for (int x = 0; x < 513; x++)
                    data.SetHeight(x, y, 0.4f + 0.0001f * ((x * 7 + y * 13) % 100));
            var ground = new GameObject("Ground") { Tag = "Terrain" };
            var terrain = ground.AddComponent<Terrain>(t => t.Data = data);
            var manager = new GameObject("ExcavatorManager") { Tag = "ExcavatorManager" };
            _terrain = manager.AddComponent<RaiseLowerTerrain>(r =>
            {
                r.myTerrain = terrain;
                r.SmoothArea = 0;
            });
        }));
        _host.Scenes.LoadScene(0);
        _host.Step(1f / 60); // set-up: resolutions and the whole-map backups
        // Warm the dig block so the measured steps reuse it.
        _terrain.raiselowerTerrainArea(_point, 4, 4, 0, 0f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One excavator dig step; the sign flips each call so the patch neither sinks to 0 nor drifts.</summary>
    [Benchmark]
    public void ExcavatorDigStep()
    {
        _terrain.raiselowerTerrainArea(_point, 4, 4, 0, _step);
        _step = -_step;
    }

    /// <summary>The whole restore: 513 × 513 heights and 512 × 512 × 4 alpha weights written back.</summary>
    [Benchmark]
    public void RestoreTerrain() => _terrain.ResetTerrain();
}
