using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Ground;

public sealed class LooseHeapTests
{
    [Theory]
    [InlineData(0.6)]
    [InlineData(1.0)]
    [InlineData(3.0)]
    public void A_pour_keeps_its_volume_and_settles_within_two_seconds_to_the_angle_of_repose(double volume)
    {
        using var f = new DigFixture(level: 5);
        var at = DigFixture.Origin + new Vector3(12.3f, 0, 20.6f);
        // The heap goes onto the shown terrain under the spot (the newest one where several lie on each other).
        var d = Terrain.ActiveUnder(at)!.Data;
        var before = d.CopyHeights();
        var heaps = new LooseHeaps();
        Assert.True(heaps.Pour(at, volume));
        Assert.Same(d, heaps.TerrainOf(0).Data);
        int frames = 0;
        while (heaps.Settling > 0 && frames < 1000) { heaps.Step(); frames++; }
        Assert.InRange(frames, 1, 120);
        Assert.Equal(volume, heaps.Volume(0), 4);
        // The ground gained the volume (samples 1 m apart, 10 m of height range).
        double gained = 0;
        for (int z = 0; z < DigFixture.Res; z++)
            for (int x = 0; x < DigFixture.Res; x++)
                gained += (d.GetHeight(x, z) - before[z, x]) * (double)DigFixture.Size.Y;
        Assert.Equal(volume, gained, 3);
        // Settled to the angle of repose: nothing steeper, and not spread flat either.
        Assert.InRange(heaps.SteepestSlope(0), 20f, LooseHeaps.ReposeDegrees + 0.5f);

        heaps.Restore();
        Assert.Equal(before.Cast<float>(), d.CopyHeights().Cast<float>());
    }

    [Fact]
    public void A_pour_where_no_terrain_shows_is_refused()
    {
        using var f = new DigFixture(level: 5);
        var heaps = new LooseHeaps();
        Assert.False(heaps.Pour(new Vector3(-5000, 0, -5000), 1.0));
        Assert.Equal(0, heaps.Count);
    }
}
