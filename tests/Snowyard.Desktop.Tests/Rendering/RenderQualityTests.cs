using System.Numerics;
using Snowyard.Desktop.Cli;
using Snowyard.Desktop.Rendering;
using Snowyard.Engine;

namespace Snowyard.Desktop.Tests;

public sealed class RenderQualityTests
{
    private static RenderQuality Settle(QualityGovernor g, double frameMs, int frames = 400)
    {
        for (int i = 0; i < frames; i++) g.Add(frameMs);
        return g.Quality;
    }

    [Theory]
    [InlineData(80.0, RenderQuality.Low)]     // a slow machine ends at low, through medium
    [InlineData(25.0, RenderQuality.Medium)]  // between the marks: medium stays
    [InlineData(6.0, RenderQuality.High)]     // a fast machine climbs once
    public void The_governor_picks_the_quality_from_the_frame_time_and_then_keeps_it(double frameMs, RenderQuality expected)
    {
        var g = new QualityGovernor(null);
        Assert.False(g.Fixed);
        Assert.Equal(expected, Settle(g, frameMs));
        // Once settled, a burst of slow or fast frames (a level loading, a paused game) changes nothing.
        Assert.Equal(expected, Settle(g, frameMs > 30 ? 5.0 : 90.0));
    }

    [Fact]
    public void A_quality_chosen_by_the_player_never_changes()
    {
        var g = new QualityGovernor(RenderQuality.High);
        Assert.True(g.Fixed);
        Assert.Equal(RenderQuality.High, Settle(g, 200.0));
    }

    [Theory]
    [InlineData("low", RenderQuality.Low)]
    [InlineData("Medium", RenderQuality.Medium)]
    [InlineData("HIGH", RenderQuality.High)]
    public void The_command_line_takes_the_quality_in_any_letter_case(string text, RenderQuality expected)
    {
        Assert.Equal(expected, CommandLine.Parse(["--quality", text]).Quality);
        Assert.Null(CommandLine.Parse([]).Quality);
    }

    [Fact]
    public void Every_level_above_low_draws_shadows_and_each_level_draws_more_than_the_one_below()
    {
        var low = QualityProfile.For(RenderQuality.Low);
        var med = QualityProfile.For(RenderQuality.Medium);
        var high = QualityProfile.For(RenderQuality.High);
        Assert.False(low.Shadows);
        Assert.True(med.Shadows && high.Shadows);
        Assert.True(high.ShadowMapSize > med.ShadowMapSize && high.ShadowTaps > med.ShadowTaps);
        Assert.True(low.ParticleBudget < med.ParticleBudget && med.ParticleBudget < high.ParticleBudget);
    }

    [Fact]
    public void The_shadow_map_covers_the_view_out_to_its_distance_and_does_not_crawl_as_the_camera_moves()
    {
        var rot = MathUtil.Euler(30, 20, 0);
        var sun = Vector3.Normalize(new Vector3(0.4f, 0.8f, -0.3f));
        float tanY = MathF.Tan(30 * MathUtil.Deg2Rad), tanX = tanY * 16f / 9f, dist = 50f;
        var cam = new Vector3(10, 12, -5);
        var (clip, _, radius, _, _) = ShadowMap.FitLight(cam, rot, tanX, tanY, dist, sun, 1024);

        // Every corner of the view slice, and the eye, land inside the map.
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        foreach (var sx in new[] { -1, 1 })
            foreach (var sy in new[] { -1, 1 })
                foreach (var p in new[] { cam, cam + (fwd + right * sx * tanX + up * sy * tanY) * dist })
                {
                    var c = Vector4.Transform(new Vector4(p, 1), clip);
                    Assert.InRange(c.X, -1.0001f, 1.0001f);
                    Assert.InRange(c.Y, -1.0001f, 1.0001f);
                    Assert.InRange(c.Z, -1f, 1f);
                }

        // A point nearer the sun maps to a smaller depth (what the shadow test compares).
        var ground = Vector4.Transform(new Vector4(cam + fwd * 20, 1), clip);
        var above = Vector4.Transform(new Vector4(cam + fwd * 20 + sun * 3, 1), clip);
        Assert.True(above.Z < ground.Z);

        // Moving the camera a little moves a fixed world point in the map by whole texels only.
        var (clip2, _, radius2, _, _) = ShadowMap.FitLight(cam + new Vector3(0.37f, 0, 0.21f), rot, tanX, tanY, dist, sun, 1024);
        Assert.Equal(radius, radius2, 4);
        var probe = new Vector4(3, 0, 7, 1);
        var a = Vector4.Transform(probe, clip);
        var b = Vector4.Transform(probe, clip2);
        float texels = (a.X - b.X) * 1024 / 2f;
        Assert.Equal(MathF.Round(texels), texels, 2);
    }
}
