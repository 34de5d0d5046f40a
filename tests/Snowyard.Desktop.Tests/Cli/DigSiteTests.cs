using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Desktop.Tests.Autoplay;

/// <summary>What the dig-and-load levels do to the ground and to the machines on it, played by the driver.</summary>
public sealed class DigSiteTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-dig-").FullName;

    // The blackboard outlives scenes by design; each run here has a host of its own, so a fresh installation's state.
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed record Snapshot(float[,] Heights, Vector3 Excavator, Vector3 Truck);

    /// <summary>
    /// Three loads dug by the driver: after each one the hole is deeper; it is a bowl, deepest where the
    /// bucket worked and shallower towards its rim (never a ring dug deeper than its middle); it never reaches
    /// below the yard's ground under the site; and when the full truck hides the site, the excavator and the
    /// truck stay where they stood.
    /// </summary>
    [Theory]
    [InlineData(13)]
    [InlineData(17)]
    public void Each_load_takes_more_of_the_site_and_the_machines_stay_put_when_the_site_is_hidden(int level)
    {
        using var host = new GameHost(new GameHostOptions { DataFolder = _dir });
        GlobalScripts.CurrLevelIndex = level;
        GameScenes.Register(host);
        host.Scenes.LoadScene(GameScenes.GamePlay);
        host.Step(1f / 60);

        var scene = host.Scenes.ActiveScene;
        var dig = scene.FindObjectOfType<RaiseLowerTerrain>()!.myTerrain!;
        var ground = scene.Find("Ground")!.GetComponent<Terrain>()!;
        var setup = ExcavatorManager.instance!;
        var start = dig.Data.CopyHeights();
        var loads = new List<Snapshot>();
        Snapshot? beforeHidden = null, afterHidden = null;
        int hiddenAt = -1;
        var driver = new Snowyard.Game.Autoplay(host);
        bool filled = false;
        for (int frame = 0; frame < 60 * 240 && !driver.Finished; frame++)
        {
            var now = new Snapshot(dig.Data.CopyHeights(), setup.Excavator.Transform.Position, setup.truck.Transform.Position);
            driver.BeforeFrame();
            host.Step(1f / 60);
            if (!filled && GlobalScripts.bucketfilled) loads.Add(now);
            filled = GlobalScripts.bucketfilled;
            if (hiddenAt < 0 && !dig.GameObject.ActiveInHierarchy) { hiddenAt = frame; beforeHidden = now; }
            if (hiddenAt >= 0 && frame == hiddenAt + 180)
                afterHidden = new Snapshot(dig.Data.CopyHeights(), setup.Excavator.Transform.Position, setup.truck.Transform.Position);
        }
        Assert.True(driver.Finished, "the driver did not finish");
        Assert.NotNull(beforeHidden);
        Assert.NotNull(afterHidden);
        Assert.Equal(3, loads.Count);
        // The third load's dig, as the site was when the truck filled.
        var holes = loads.Skip(1).Select(l => l.Heights).Append(beforeHidden!.Heights).ToArray();

        var d = dig.Data;
        int n = d.HeightmapResolution;
        float cell = d.Size.X / (n - 1);
        float previousDug = 0f;
        for (int k = 0; k < holes.Length; k++)
        {
            float deepest = 0f, wx = 0, wz = 0, weight = 0;
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                {
                    float drop = (start[z, x] - holes[k][z, x]) * d.Size.Y;
                    // A dig levels its patch to the sinking middle, so a clod beside it may come up a little.
                    Assert.True(drop >= -0.1f, $"load {k + 1}: the ground rose {-drop:F2} m at ({x}, {z})");
                    if (drop <= 0.01f) continue;
                    var world = dig.Origin + new Vector3(x * cell, holes[k][z, x] * d.Size.Y, z * cell);
                    float under = ground.SampleHeight(world);
                    Assert.True(world.Y > under + 0.05f, $"load {k + 1}: the hole reaches the ground under the site at ({x}, {z}): {world.Y:F2} over {under:F2}");
                    deepest = MathF.Max(deepest, drop);
                    wx += x * drop; wz += z * drop; weight += drop;
                }
            // Each load is what the bucket's edge cut: more of the ground is gone at each fill (the bucket goes on
            // taking earth up to its capacity after the fill, so the part a fill sees is less than a whole load).
            float dugVolume = 0;
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                    dugVolume += MathF.Max(0, (start[z, x] - holes[k][z, x]) * d.Size.Y) * cell * cell;
            Console.WriteLine($"level {level} load {k + 1}: deepest {deepest:F2} m, {dugVolume:F2} m³ dug");
            Assert.True(dugVolume > previousDug + 0.2f && (k < holes.Length - 1 || dugVolume >= 1.5f * (float)RaiseLowerTerrain.ExcavatorCapacity),
                $"load {k + 1}: {dugVolume:F2} m³ dug after {previousDug:F2} m³");
            previousDug = dugVolume;
            // The middle of the dug ground (weighted by depth) is deep: a moat would leave it high.
            int cx = (int)MathF.Round(wx / weight), cz = (int)MathF.Round(wz / weight);
            float middle = (start[cz, cx] - holes[k][cz, cx]) * d.Size.Y;
            Assert.True(middle >= 0.5f * deepest, $"load {k + 1}: {middle:F2} m deep in the middle of the dig, {deepest:F2} m at its deepest");
        }

        foreach (var (name, a, b) in new[] { ("excavator", beforeHidden!.Excavator, afterHidden!.Excavator), ("truck", beforeHidden.Truck, afterHidden.Truck) })
            Assert.True(Vector3.Distance(a, b) < 0.1f, $"the {name} went from {a} to {b} when the site was hidden");
    }
}
