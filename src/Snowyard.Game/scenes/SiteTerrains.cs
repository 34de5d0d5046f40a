using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The ground the machines work on. The base terrain is a flat snowy yard around the world origin with
/// packed-earth tracks leading out (east past the tipping place, west, and north), gravel pads where the
/// machines start, and snowy hills and banks beyond that close the world in. The dig sites are terrains of
/// their own that lie a few centimetres over the yard, with a patch of earth (the dig zone) where the bucket
/// works; the yard is lowered under a dig zone only while its site is shown (<see cref="SiteGround"/>), so a
/// site can be dug, restored, shown or hidden without leaving a hole in the yard. Everything is made from
/// fixed seeds: the same scene every time.
/// </summary>
public static class SiteTerrains
{
    public const string TerrainTag = "Terrain";

    // Base ground: 257 × 257 samples over 320 × 320 m, 32 m of height range from 8 m below the yard (room for the
    // hollow under a dig zone).
    public const int GroundResolution = 257;
    public static readonly Vector3 GroundSize = new(320, 32, 320);
    public static readonly Vector3 GroundOrigin = new(-160, -8, -160);

    // Dig sites: 65 × 65 samples over 32 × 32 m. The height range starts just above the bottom of the hollow
    // under the dig zone, as deep as the excavator digs (6.5 m below its tracks), so no dig ever reaches the yard's
    // ground beneath; a dig step (1/2000 of the range) takes 5 mm.
    public const int SiteResolution = 65;
    public static readonly Vector3 SiteSize = new(32, 10, 32);

    /// <summary>How far the site's surface lies over the yard outside its dig zone (machines stand on it; hidden, they settle on the yard).</summary>
    public const float SiteLift = 0.03f;

    /// <summary>How far under the yard the site's height range starts (its lowest possible surface).</summary>
    public const float SiteFloor = 6.6f;

    /// <summary>Site centres on the yard level (y = 0): the dig sites of levels 13, 17, 3, 28 and 32 to 34.</summary>
    public static readonly Vector3[] SiteCentres =
    [
        new(40, 0, 30),
        new(-40, 0, 30),
        new(40, 0, -40),
        new(-40, 0, -40),
        new(0, 0, 70),
    ];

    /// <summary>The sites that stand in the yard on a level that does not list its own (away from the start pads and tracks).</summary>
    public static readonly int[] StandingSites = [3, 4];

    /// <summary>Where trucks tip their loads, at the end of the east track.</summary>
    public static readonly Vector3 TippingPlace = new(75, 0, 0);

    /// <summary>The gravel pads the machines start on.</summary>
    public static readonly Vector3[] StartPads = [new(0, 0, -20), new(0, 0, 20)];

    /// <summary>Half the side of the flat square yard (a rounded square; the hills start well beyond it).</summary>
    public const float YardHalfSide = 72f;

    /// <summary>
    /// The middle of each site's dig zone: where the excavator placed for a dig level reaches with its bucket
    /// (sites 0 and 1), or the site's centre.
    /// </summary>
    public static readonly Vector3[] DigZoneCentres =
    [
        SiteCentres[0] + new Vector3(-1.2f, 0, -2.6f),
        SiteCentres[1] + new Vector3(-1.2f, 0, -2.6f),
        SiteCentres[2],
        SiteCentres[3],
        SiteCentres[4],
    ];

    /// <summary>Radius of a dig zone; the machines of a dig level stand outside it.</summary>
    public const float DigZoneRadius = 4.3f;

    /// <summary>How far the yard is lowered under the middle of a shown site's dig zone.</summary>
    public const float HollowDepth = SiteFloor + 0.15f;

    /// <summary>
    /// How far from the middle of a dig zone the yard is lowered: wider than the pit can be dug, so the yard, drawn
    /// straight between its samples 1.25 m apart, stays under every pit wall.
    /// </summary>
    public const float HollowRadius = DigZoneRadius + 2.2f;

    public static readonly Vector3 CutSceneCentre = new(0, 0, -400);
    public const int CutSceneResolution = 129;
    public static readonly Vector3 CutSceneSize = new(160, 30, 160);

    private const int Layers = 4; // snow, earth, gravel, mud
    private const int Snow = 0, Earth = 1, Gravel = 2, Mud = 3;

    /// <summary>Builds the ground, the five sites and the cut-scene terrain in the scene being built.</summary>
    public static SiteTerrainSet Build()
    {
        var ground = BuildGround();
        var sites = new Terrain[SiteCentres.Length];
        for (int i = 0; i < sites.Length; i++) sites[i] = BuildSite(i);
        ground.GameObject.AddComponent<SiteGround>(g => g.Sites = sites);
        for (int i = 0; i < sites.Length; i++)
        {
            int index = i;
            sites[i].GameObject.AddComponent<DigSiteFloor>(f => f.Site = index);
        }
        var cut = BuildCutSceneTerrain();
        return new SiteTerrainSet(ground, sites, cut);
    }

    /// <summary>The origin corner of site <paramref name="index"/>.</summary>
    public static Vector3 SiteOrigin(int index) =>
        SiteCentres[index] - new Vector3(SiteSize.X * 0.5f, SiteFloor, SiteSize.Z * 0.5f);

    // ---------------------------------------------------------------- base ground

    /// <summary>
    /// World height of the base ground as designed (the terrain samples this on its grid; between samples the
    /// terrain interpolates). Props placed outside the yard use it to stand on the hills.
    /// </summary>
    public static float GroundY(float x, float z)
    {
        float flat = FlatMask(x, z);
        float d = RoundedSquare(x, z);
        float rise = SmoothStep(88f, 140f, d);
        float hills = rise * (3f + 9f * Fbm(x * 0.018f, z * 0.018f, 11));
        float bank = 9f * SmoothStep(128f, 158f, MathF.Max(MathF.Abs(x), MathF.Abs(z)));
        return (1f - flat) * (hills + bank);
    }

    private static Terrain BuildGround()
    {
        int res = GroundResolution;
        var data = new TerrainData(res, GroundSize, res - 1, Layers);
        var (h, alpha) = GroundMaps.Value;
        data.SetHeights(0, 0, h);
        data.SetAlphamaps(0, 0, alpha);
        return MakeTerrainObject("Ground", data, GroundOrigin);
    }

    /// <summary>
    /// The yard's height and alpha maps depend on nothing but the constants of this class: they are made once
    /// a process (on a worker thread at start-up, through <see cref="Prepare"/>) and copied into the terrain of
    /// each scene built, so opening, restarting or moving on to a level does not make them again.
    /// </summary>
    private static readonly Lazy<(float[,] Heights, float[,,] Alpha)> GroundMaps = new(MakeGroundMaps);

    /// <summary>Makes the yard's maps now, if they are not made yet; safe on any thread.</summary>
    public static void Prepare() => _ = GroundMaps.Value;

    private static (float[,], float[,,]) MakeGroundMaps()
    {
        int res = GroundResolution;
        var h = new float[res, res];
        for (int y = 0; y < res; y++)
            for (int x = 0; x < res; x++)
            {
                var w = SampleWorld(x, y, res, GroundSize, GroundOrigin);
                h[y, x] = Math.Clamp((GroundY(w.X, w.Y) - GroundOrigin.Y) / GroundSize.Y, 0f, 1f);
            }

        int a = res - 1;
        var alpha = new float[a, a, Layers];
        for (int y = 0; y < a; y++)
            for (int x = 0; x < a; x++)
            {
                var w = SampleWorld(x, y, a, GroundSize, GroundOrigin);
                var (earth, gravel, mud) = GroundPaint(w);
                Paint(alpha, y, x, earth, gravel, mud);
            }
        return (h, alpha);
    }

    /// <summary>The yard's surface layers (earth, gravel, mud; snow takes the rest) at a world point.</summary>
    private static (float Earth, float Gravel, float Mud) GroundPaint(Vector2 w)
    {
        // The middle of the yard is trodden down to earth between the start pads and the track ends.
        float hub = 0.6f * (1f - SmoothStep(10f, 22f, BoxDistance(w.X, w.Y, 6f, 14f))) * (0.6f + 0.4f * Fbm(w.X * 0.15f, w.Y * 0.15f, 3));
        float earth = MathF.Max(hub, TrackMask(w.X, w.Y, paint: true));
        float gravel = 0f;
        foreach (var p in StartPads)
            gravel = MathF.Max(gravel, 1f - SmoothStep(0f, 1.5f, BoxDistance(w.X - p.X, w.Y - p.Z, 8f, 6f)));
        float tip = 1f - SmoothStep(9f, 12f, Vector2.Distance(w, new Vector2(TippingPlace.X, TippingPlace.Z)));
        float mud = tip * (0.55f + 0.45f * Fbm(w.X * 0.2f, w.Y * 0.2f, 5));
        earth = MathF.Max(earth, tip) * (1f - gravel);
        mud = MathF.Min(mud, earth);
        earth -= mud;
        return (earth, gravel, mud);
    }

    /// <summary>1 where the ground is kept level with the yard: the yard, the tracks, the tipping place and the north site.</summary>
    private static float FlatMask(float x, float z)
    {
        float yard = 1f - SmoothStep(YardHalfSide + 4f, YardHalfSide + 28f, RoundedSquare(x, z));
        float tip = 1f - SmoothStep(16f, 26f, MathF.Sqrt((x - TippingPlace.X) * (x - TippingPlace.X) + z * z));
        var s4 = SiteCentres[4];
        float north = 1f - SmoothStep(4f, 14f, BoxDistance(x - s4.X, z - s4.Z, SiteSize.X * 0.5f, SiteSize.Z * 0.5f));
        return MathF.Max(MathF.Max(yard, tip), MathF.Max(north, TrackMask(x, z, paint: false)));
    }

    /// <summary>
    /// The three tracks: east along z ≈ 0 through the tipping place, west along z ≈ 0, north along x ≈ 0.
    /// Painted they are 7 m wide; for levelling they are wider, and both fade out near the banks so a
    /// track climbs the last slope instead of cutting a ravine through it.
    /// </summary>
    private static float TrackMask(float x, float z, bool paint)
    {
        float half = paint ? 3.5f : 8f, blend = paint ? 1.5f : 10f;
        float m = 0f;
        // East and west: a slight wander so the tracks do not look ruled.
        float offZ = z - 1.5f * MathF.Sin(x * 0.05f);
        if (x > 10f) m = MathF.Max(m, Along(x, 10f) * Across(offZ, half, blend));
        if (x < -10f) m = MathF.Max(m, Along(-x, 10f) * Across(offZ, half, blend));
        float offX = x - 1.5f * MathF.Sin(z * 0.05f + 1f);
        if (z > 24f) m = MathF.Max(m, Along(z, 24f) * Across(offX, half, blend));
        return m;

        float Along(float t, float start) =>
            SmoothStep(start, start + 4f, t) * (1f - SmoothStep(paint ? 150f : 105f, paint ? 160f : 150f, t));
        static float Across(float o, float h, float b) => 1f - SmoothStep(h, h + b, MathF.Abs(o));
    }

    /// <summary>
    /// How far the yard is lowered under site <paramref name="index"/>'s dig zone at a world point, while the
    /// site is shown: a rounded hollow, so that a pit dug in the site never reaches the ground beneath it.
    /// </summary>
    public static float HollowUnder(int index, float x, float z)
    {
        var c = DigZoneCentres[index];
        float r = MathF.Sqrt((x - c.X) * (x - c.X) + (z - c.Z) * (z - c.Z));
        return HollowDepth * (1f - SmoothStep(DigZoneRadius - 0.4f, HollowRadius, r));
    }

    /// <summary>
    /// World height of the hard ground under site <paramref name="index"/> at a world point: as deep as the excavator
    /// digs (<see cref="SiteFloor"/> under the yard) in the middle of the dig zone, rising in steep walls to just
    /// under the site's surface at the zone's edge; outside the zone nothing is dug.
    /// </summary>
    public static float DigFloorUnder(int index, float x, float z)
    {
        var c = DigZoneCentres[index];
        float r = MathF.Sqrt((x - c.X) * (x - c.X) + (z - c.Z) * (z - c.Z));
        return SiteLift - 0.01f - SiteFloor * (1f - SmoothStep(DigZoneRadius - 1.7f, DigZoneRadius + 0.3f, r));
    }

    // ---------------------------------------------------------------- dig sites

    /// <summary>
    /// World height offset of site <paramref name="index"/>'s surface from the yard level at a local point
    /// (metres from the site's centre): <see cref="SiteLift"/> everywhere, with a fine ripple of clods and a low
    /// rise of loose earth in the dig zone.
    /// </summary>
    public static float SiteRelief(int index, float dx, float dz)
    {
        int seed = 101 + index * 17;
        var zc = DigZoneCentres[index] - SiteCentres[index];
        float r = MathF.Sqrt((dx - zc.X) * (dx - zc.X) + (dz - zc.Z) * (dz - zc.Z));
        float zone = 1f - SmoothStep(DigZoneRadius - 1.6f, DigZoneRadius, r);
        if (zone <= 0f) return SiteLift;
        float rough = 0.06f * (Fbm(dx * 0.55f, dz * 0.55f, seed) - 0.5f);
        float rise = 0.12f * (1f - SmoothStep(0f, DigZoneRadius, r));
        return SiteLift + zone * (rough + rise + 0.05f);
    }

    private static Terrain BuildSite(int index)
    {
        int res = SiteResolution;
        var origin = SiteOrigin(index);
        var data = new TerrainData(res, SiteSize, res - 1, Layers);
        var h = new float[res, res];
        float hx = SiteSize.X * 0.5f, hz = SiteSize.Z * 0.5f;
        for (int y = 0; y < res; y++)
            for (int x = 0; x < res; x++)
            {
                float dx = (float)x / (res - 1) * SiteSize.X - hx, dz = (float)y / (res - 1) * SiteSize.Z - hz;
                h[y, x] = (SiteFloor + SiteRelief(index, dx, dz)) / SiteSize.Y;
            }
        data.SetHeights(0, 0, h);

        int a = data.AlphamapResolution;
        var alpha = new float[a, a, Layers];
        int seed = 301 + index * 13;
        for (int y = 0; y < a; y++)
            for (int x = 0; x < a; x++)
            {
                // The yard's own surface, so a site lying over it does not show; bare earth in the dig zone with a
                // ragged edge into it, and mud in the wet patches.
                var w = SampleWorld(x, y, a, SiteSize, origin);
                var (yardEarth, yardGravel, yardMud) = GroundPaint(w);
                var zc = DigZoneCentres[index];
                float edge = Vector2.Distance(w, new Vector2(zc.X, zc.Z)) + 2.0f * (Fbm(w.X * 0.3f, w.Y * 0.3f, seed) - 0.5f);
                float earth = 1f - SmoothStep(DigZoneRadius - 0.5f, DigZoneRadius + 1.5f, edge);
                float mud = earth * SmoothStep(0.45f, 0.7f, Fbm(w.X * 0.22f + 3f, w.Y * 0.22f, seed + 1)) * 0.85f;
                float keep = 1f - earth;
                Paint(alpha, y, x, earth - mud + keep * yardEarth, keep * yardGravel, mud + keep * yardMud);
            }
        data.SetAlphamaps(0, 0, alpha);
        return MakeTerrainObject("Site" + index, data, origin);
    }

    // ---------------------------------------------------------------- cut scene

    private static Terrain BuildCutSceneTerrain()
    {
        int res = CutSceneResolution;
        var size = CutSceneSize;
        var origin = CutSceneCentre - new Vector3(size.X * 0.5f, 2f, size.Z * 0.5f);
        var data = new TerrainData(res, size, res - 1, Layers);
        var h = new float[res, res];
        for (int y = 0; y < res; y++)
            for (int x = 0; x < res; x++)
            {
                var w = SampleWorld(x, y, res, size, origin);
                h[y, x] = (CutSceneY(w.X, w.Y) - origin.Y) / size.Y;
            }
        data.SetHeights(0, 0, h);

        int a = data.AlphamapResolution;
        var alpha = new float[a, a, Layers];
        for (int y = 0; y < a; y++)
            for (int x = 0; x < a; x++)
            {
                var w = SampleWorld(x, y, a, size, origin);
                // A winding earth track down the valley, the only mark in the snow.
                float lx = w.X - CutSceneCentre.X - 10f * MathF.Sin((w.Y - CutSceneCentre.Z) * 0.04f);
                float earth = 0.8f * (1f - SmoothStep(2f, 3.5f, MathF.Abs(lx)));
                Paint(alpha, y, x, earth, 0f, 0f);
            }
        data.SetAlphamaps(0, 0, alpha);
        var t = MakeTerrainObject("CutSceneTerrain", data, origin);
        t.GameObject.SetActive(false);
        return t;
    }

    /// <summary>World height of the cut-scene hills at a world point: a snowy valley between rounded hills.</summary>
    public static float CutSceneY(float x, float z)
    {
        float lx = x - CutSceneCentre.X, lz = z - CutSceneCentre.Z;
        float valley = MathF.Abs(lx - 10f * MathF.Sin(lz * 0.04f));
        float sides = SmoothStep(6f, 60f, valley);
        // The rim rises all round so the view never runs off the edge of the terrain.
        float rim = 8f * SmoothStep(55f, 78f, MathF.Max(MathF.Abs(lx), MathF.Abs(lz)));
        return 1f + sides * (4f + 14f * Fbm(x * 0.025f, z * 0.025f, 23)) + rim + 2f * Fbm(x * 0.08f, z * 0.08f, 29);
    }

    // ---------------------------------------------------------------- helpers

    private static Terrain MakeTerrainObject(string name, TerrainData data, Vector3 origin)
    {
        var go = new GameObject(name) { Tag = TerrainTag };
        go.Transform.Position = origin;
        var terrain = go.AddComponent<Terrain>(t => t.Data = data);
        go.AddComponent<TerrainCollider>();
        return terrain;
    }

    /// <summary>World (x, z) of grid point (x, y) of an n-sample grid spanning a terrain.</summary>
    private static Vector2 SampleWorld(int x, int y, int n, Vector3 size, Vector3 origin) =>
        new(origin.X + (float)x / (n - 1) * size.X, origin.Z + (float)y / (n - 1) * size.Z);

    /// <summary>Writes one alpha sample; snow takes what the other layers leave.</summary>
    private static void Paint(float[,,] alpha, int y, int x, float earth, float gravel, float mud)
    {
        earth = MathUtil.Clamp01(earth);
        gravel = MathUtil.Clamp01(gravel);
        mud = MathUtil.Clamp01(mud);
        float sum = earth + gravel + mud;
        if (sum > 1f) { earth /= sum; gravel /= sum; mud /= sum; sum = 1f; }
        alpha[y, x, Snow] = 1f - sum;
        alpha[y, x, Earth] = earth;
        alpha[y, x, Gravel] = gravel;
        alpha[y, x, Mud] = mud;
    }

    /// <summary>A distance that grows like a square's near the axes and rounds off at the corners.</summary>
    private static float RoundedSquare(float x, float z)
    {
        float ax = x * x * x * x, az = z * z * z * z;
        return MathF.Sqrt(MathF.Sqrt(ax + az));
    }

    /// <summary>Distance from a point to an axis-aligned box of half sides (hx, hz) about the origin; 0 inside.</summary>
    private static float BoxDistance(float dx, float dz, float hx, float hz)
    {
        float ox = MathF.Max(MathF.Abs(dx) - hx, 0f), oz = MathF.Max(MathF.Abs(dz) - hz, 0f);
        return MathF.Sqrt(ox * ox + oz * oz);
    }

    private static float SmoothStep(float edge0, float edge1, float v)
    {
        float t = MathUtil.Clamp01((v - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }

    /// <summary>Three octaves of value noise, 0..1.</summary>
    private static float Fbm(float x, float z, int seed)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < 3; o++)
        {
            sum += amp * ValueNoise(x, z, seed + o * 31);
            norm += amp;
            x *= 2.03f;
            z *= 2.03f;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    private static float ValueNoise(float x, float z, int seed)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float tx = x - x0, tz = z - z0;
        tx = tx * tx * (3f - 2f * tx);
        tz = tz * tz * (3f - 2f * tz);
        float a = Hash(x0, z0, seed), b = Hash(x0 + 1, z0, seed), c = Hash(x0, z0 + 1, seed), d = Hash(x0 + 1, z0 + 1, seed);
        return (a * (1 - tx) + b * tx) * (1 - tz) + (c * (1 - tx) + d * tx) * tz;
    }

    /// <summary>A repeatable pseudo-random value in 0..1 for an integer lattice point.</summary>
    internal static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)z * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
