using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Ground;

/// <summary>The shape a load is drawn with holds the load's volume, whatever the container and however full.</summary>
public sealed class LoadSurfaceTests
{
    [Theory]
    // volume, capacity, spread when nearly empty, spread at capacity, widening past capacity
    [InlineData(0.05, 1.0, 0.55f, 1.2f, false)]
    [InlineData(0.5, 1.0, 0.55f, 1.2f, false)]
    [InlineData(1.0, 1.0, 0.55f, 1.2f, false)]
    [InlineData(1.4, 1.0, 0.55f, 1.2f, false)]
    [InlineData(3.0, 3.0, 0.75f, 1f, false)]
    [InlineData(16.0, 3.0, 0.5f, 1f, true)]
    public void The_heap_holds_the_volume_and_spreads_no_further_than_it_may(double volume, double capacity, float small, float full, bool past)
    {
        var mesh = Primitives.Heap(1.1f, 0.9f, 1f, seed: 5);
        var (v0, top) = LoadSurface.Measure(mesh);
        Assert.InRange(v0, 0.4 * 1.1 * 0.9, 0.7 * 1.1 * 0.9);
        Assert.InRange(top, 0.9f, 1.3f);
        var (spread, height) = LoadSurface.Scale(volume, capacity, small, v0, full, past);
        Assert.Equal(volume, spread * spread * height * v0, 6);
        Assert.InRange(spread, small, past ? float.MaxValue : full);
        if (!past && volume >= capacity) Assert.Equal(full, spread, 5);
        // A little more always stands higher.
        var (_, more) = LoadSurface.Scale(volume * 1.1, capacity, small, v0, full, past);
        Assert.True(more > height);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(2.75)]
    [InlineData(7.2)]
    public void A_snow_heap_is_a_cone_of_its_volume_at_the_angle_of_repose(double volume)
    {
        var (d, h) = SnowHeaps.Cone(volume);
        float r = d / 2;
        Assert.Equal(volume, Math.PI * r * r * h / 3, 4);
        Assert.Equal(SnowHeaps.ReposeDegrees, MathF.Atan2(h, r) * MathUtil.Rad2Deg, 2);
    }
}
