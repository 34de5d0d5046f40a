using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Scenes;

public class TerrainLayoutTests : IDisposable
{
    private readonly YardScene _scene;

    public TerrainLayoutTests()
    {
        _scene = new YardScene();
    }

    public void Dispose() => _scene.Dispose();

    private Terrain Ground => _scene.Terrains.Ground;

    private void HideSites()
    {
        foreach (var site in _scene.Terrains.Sites) site.GameObject.SetActive(false);
        _scene.Host.Step(1f / 60);
    }

    [Fact]
    public void The_yard_the_start_pads_and_the_tipping_place_are_level_with_the_world_origin()
    {
        // A metre grid over the middle 100 × 100 m, the sites' footprints included: hidden, a site leaves no hollow.
        HideSites();
        int checkedPoints = 0;
        for (float x = -50; x <= 50; x += 1f)
            for (float z = -50; z <= 50; z += 1f)
            {
                float y = Ground.SampleHeight(new Vector3(x, 0, z));
                Assert.True(MathF.Abs(y) <= 0.1f, $"ground at ({x}, {z}) is {y:0.000} m");
                checkedPoints++;
            }
        Assert.True(checkedPoints > 10000);
        for (float x = 60; x <= 90; x += 1f)
            for (float z = -10; z <= 10; z += 1f)
                Assert.True(MathF.Abs(Ground.SampleHeight(new Vector3(x, 0, z))) <= 0.1f, $"tipping place at ({x}, {z})");
    }

    [Fact]
    public void The_hills_close_the_yard_in_and_the_tracks_stay_level_through_the_fence()
    {
        // Near the edge of the map the ground stands high all round, tracks included ...
        for (float s = -150; s <= 150; s += 5)
            foreach (var p in new[] { new Vector3(s, 0, -150), new Vector3(s, 0, 150), new Vector3(-150, 0, s), new Vector3(150, 0, s) })
                Assert.True(Ground.SampleHeight(p) > 5f, $"edge at {p}: {Ground.SampleHeight(p):0.0} m");
        // ... while each track runs level out to 100 m.
        foreach (var p in new[] { new Vector3(100, 0, 0), new Vector3(-100, 0, 0), new Vector3(0, 0, 100) })
            Assert.True(MathF.Abs(Ground.SampleHeight(p)) < 0.1f, $"track at {p}");
    }

    [Fact]
    public void Nothing_a_machine_drives_on_is_steeper_than_20_degrees()
    {
        float limit = MathF.Tan(20f * MathF.PI / 180f);
        // The sites as they lie, and the yard as it is where no site covers it.
        var heights = _scene.Terrains.Sites.Select(t => t.Data.CopyHeights()).ToArray();
        HideSites();
        for (int i = 0; i < heights.Length; i++) Assert.Equal(heights[i].Cast<float>(), _scene.Terrains.Sites[i].Data.CopyHeights().Cast<float>());
        foreach (var t in _scene.Terrains.Sites.Prepend(Ground))
        {
            var d = t.Data;
            int n = d.HeightmapResolution;
            float cell = d.Size.X / (n - 1);
            for (int y = 0; y < n - 1; y++)
                for (int x = 0; x < n - 1; x++)
                {
                    var world = t.Origin + new Vector3(x * cell, 0, y * cell);
                    if (MathF.Abs(world.X) > SiteTerrains.YardHalfSide + 4 || MathF.Abs(world.Z) > SiteTerrains.YardHalfSide + 18) continue;
                    float h = d.GetHeight(x, y);
                    float gx = MathF.Abs(d.GetHeight(x + 1, y) - h) * d.Size.Y / cell;
                    float gz = MathF.Abs(d.GetHeight(x, y + 1) - h) * d.Size.Y / cell;
                    Assert.True(gx <= limit && gz <= limit, $"{t.Name} at sample ({x}, {y}): slope {MathF.Max(gx, gz):0.00}");
                }
        }
    }

    [Theory]
    [InlineData(0, 40f, 30f)]
    [InlineData(1, -40f, 30f)]
    [InlineData(2, 40f, -40f)]
    [InlineData(3, -40f, -40f)]
    [InlineData(4, 0f, 70f)]
    public void Each_site_lies_just_over_the_yard_and_the_yard_is_lowered_under_its_dig_zone_only_while_it_is_shown(int index, float cx, float cz)
    {
        var site = _scene.Terrains.Sites[index];
        var centre = new Vector3(cx, 0, cz);
        var zone = SiteTerrains.DigZoneCentres[index];
        Assert.Equal("Site" + index, site.GameObject.Name);
        Assert.Equal(centre - new Vector3(16, SiteTerrains.SiteFloor, 16), site.Origin);
        Assert.InRange(site.SampleHeight(zone), 0f, 0.3f);

        for (float dx = -15; dx <= 15; dx += 1f)
            for (float dz = -15; dz <= 15; dz += 1f)
            {
                var p = centre + new Vector3(dx, 0, dz);
                float top = site.SampleHeight(p), under = Ground.SampleHeight(p);
                float r = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(zone.X, zone.Z));
                if (r > SiteTerrains.HollowRadius + 1f)
                {
                    // Well away from the dig zone the site lies a few centimetres over the level yard.
                    Assert.Equal(SiteTerrains.SiteLift, top, 3);
                    Assert.InRange(under, -0.1f, 0.1f);
                }
                else if (r < SiteTerrains.DigZoneRadius - 1.5f)
                {
                    // Under the middle of the dig zone the yard lies deep below the site's lowest possible surface.
                    Assert.True(under < site.Origin.Y, $"site {index} at ({dx}, {dz}): ground at {under:0.00} m");
                }
                Assert.True(top > under, $"site {index} at ({dx}, {dz}): site {top:0.00} m, ground {under:0.00} m");
            }

        // The hard ground a pit can be dug down to lies over the yard everywhere, between the yard's samples too, so
        // no pit wall shows the yard; and in the middle of the zone it is as deep as the excavator digs.
        for (float dx = -8; dx <= 8; dx += 0.25f)
            for (float dz = -8; dz <= 8; dz += 0.25f)
            {
                var p = zone + new Vector3(dx, 0, dz);
                float floor = SiteTerrains.DigFloorUnder(index, p.X, p.Z), under = Ground.SampleHeight(p);
                Assert.True(floor > under + 0.01f, $"site {index} at ({dx}, {dz}): hard ground {floor:0.00} m, yard {under:0.00} m");
            }
        Assert.True(SiteTerrains.DigFloorUnder(index, zone.X, zone.Z) < -6.5f);

        site.GameObject.SetActive(false);
        _scene.Host.Step(1f / 60);
        Assert.InRange(Ground.SampleHeight(zone), -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_ray_down_at_a_dig_zone_hits_that_site_and_without_the_site_the_level_yard(int index)
    {
        var site = _scene.Terrains.Sites[index];
        var c = SiteTerrains.DigZoneCentres[index];
        Assert.True(Physics.Raycast(c + new Vector3(0, 20, 0), -Vector3.UnitY, out var hit, 50f));
        Assert.Same(site.GameObject, hit.Collider!.GameObject);
        Assert.InRange(hit.Point.Y, 0f, 0.3f);

        site.GameObject.SetActive(false);
        _scene.Host.Step(1f / 60);
        Assert.True(Physics.Raycast(c + new Vector3(0, 20, 0), -Vector3.UnitY, out hit, 50f));
        Assert.Same(Ground.GameObject, hit.Collider!.GameObject);
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Every_terrain_is_a_tagged_collidable_terrain_with_a_2n_plus_1_map_and_whole_surface_weights()
    {
        var names = _scene.AllTerrains.Select(t => t.GameObject.Name).ToArray();
        Assert.Equal(new[] { "Ground", "Site0", "Site1", "Site2", "Site3", "Site4", "CutSceneTerrain" }, names);
        foreach (var t in _scene.AllTerrains)
        {
            Assert.Equal("Terrain", t.GameObject.Tag);
            Assert.NotNull(t.GameObject.GetComponent<TerrainCollider>());
            var d = t.Data;
            int res = d.HeightmapResolution;
            Assert.True(((res - 1) & (res - 2)) == 0, $"{t.Name}: {res}");
            Assert.Equal(4, d.AlphamapLayers);
            var alpha = d.GetAlphamaps(0, 0, d.AlphamapWidth, d.AlphamapHeight);
            for (int y = 0; y < d.AlphamapHeight; y++)
                for (int x = 0; x < d.AlphamapWidth; x++)
                {
                    float sum = 0;
                    for (int l = 0; l < 4; l++)
                    {
                        Assert.InRange(alpha[y, x, l], 0f, 1f);
                        sum += alpha[y, x, l];
                    }
                    Assert.True(MathF.Abs(sum - 1f) < 1e-4f, $"{t.Name} alpha ({x}, {y}) sums to {sum}");
                }
        }
        Assert.Equal((257, new Vector3(320, 32, 320), new Vector3(-160, -8, -160)), (Ground.Data.HeightmapResolution, Ground.Data.Size, Ground.Origin));
        Assert.All(_scene.Terrains.Sites, s => Assert.Equal((65, new Vector3(32, 10, 32)), (s.Data.HeightmapResolution, s.Data.Size)));
    }

    [Fact]
    public void The_surfaces_are_painted_where_the_machines_work()
    {
        float Layer(Terrain t, Vector3 world, int layer)
        {
            var d = t.Data;
            int x = (int)MathF.Round((world.X - t.Origin.X) / d.Size.X * (d.AlphamapResolution - 1));
            int y = (int)MathF.Round((world.Z - t.Origin.Z) / d.Size.Z * (d.AlphamapResolution - 1));
            return d.GetAlphamaps(x, y, 1, 1)[0, 0, layer];
        }
        // Earth tracks out of the yard, gravel start pads, snow in the open yard.
        foreach (var p in new[] { new Vector3(40, 0, 0), new Vector3(-40, 0, 0), new Vector3(0, 0, 40), new Vector3(120, 0, 0) })
            Assert.True(Layer(Ground, p, 1) > 0.5f, $"earth at {p}");
        foreach (var p in SiteTerrains.StartPads) Assert.True(Layer(Ground, p, 2) > 0.9f, $"gravel at {p}");
        Assert.True(Layer(Ground, new Vector3(-20, 0, -40), 0) > 0.99f);
        Assert.True(Layer(Ground, SiteTerrains.TippingPlace, 0) < 0.01f, "the tipping place is bare");
        // Sites: bare (earth or mud) in the dig zone, the yard's own surface (snow here) at the rims.
        for (int i = 0; i < 5; i++)
        {
            var site = _scene.Terrains.Sites[i];
            var c = SiteTerrains.SiteCentres[i];
            Assert.True(Layer(site, SiteTerrains.DigZoneCentres[i], 1) + Layer(site, SiteTerrains.DigZoneCentres[i], 3) > 0.99f, $"site {i} dig zone");
            Assert.True(Layer(site, c + new Vector3(15, 0, 15), 0) > 0.99f, $"site {i} rim");
        }
    }
}
