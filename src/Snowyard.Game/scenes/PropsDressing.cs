using System.Numerics;
using Snowyard.Engine;
using static Snowyard.Game.MachineModels;

namespace Snowyard.Game;

public static partial class Props
{
    public static readonly Color CabinWall = Color.FromHex("#D6D2C6");
    public static readonly Color CabinTrim = Color.FromHex("#5C6B73");
    public static readonly Color CabinDoor = Color.FromHex("#7D8C94");
    public static readonly Color Timber = Color.FromHex("#6B5540");
    public static readonly Color Rail = Color.FromHex("#8C7A62");
    public static readonly Color PalletWood = Color.FromHex("#B59A6E");
    public static readonly Color PalletDark = Color.FromHex("#8F7754");
    public static readonly Color LampGrey = Color.FromHex("#5E646B");
    public static readonly Color ConeOrange = Color.FromHex("#E0692A");

    /// <summary>Half the side of the square fence round the yard.</summary>
    public const float FenceHalfSide = 66f;

    /// <summary>Length of one fence section (post to post).</summary>
    public const float FenceSection = 11f;

    /// <summary>Where the cabins stand, along the south edge of the yard, doors facing north.</summary>
    public static readonly Vector3[] CabinSpots = [new(-10, 0, -50), new(-3, 0, -50), new(4, 0, -50)];

    public static readonly Vector3[] PalletSpots = [new(13, 0, -50), new(15, 0, -48.2f), new(14.2f, 0, -52)];

    public static readonly Vector3[] LampSpots =
        [new(-30, 0, -62), new(30, 0, -62), new(-62, 0, 9), new(62, 0, -9), new(78, 0, 15), new(-22, 0, 62)];

    public static readonly Vector3[] SnowPileSpots =
    [
        new(-60, 0, -14), new(-60, 0, 14), new(60, 0, -14), new(60, 0, 14),
        new(-18, 0, -60), new(20, 0, -60), new(-30, 0, 60), new(30, 0, 60),
    ];

    /// <summary>
    /// The yard's dressing, under one root "YardDressing": site cabins, the fence round the yard (gaps where the
    /// tracks and the north site pass), traffic cones at the tipping place and the track mouths, stacked
    /// pallets, ploughed snow piles, pines on the hills and lamp posts. Cabins, pallet stacks and lamp posts
    /// are solid; fence sections are solid and tagged "Wall". Under 400 drawn objects in all.
    /// </summary>
    public static GameObject BuildYardDressing()
    {
        var root = new GameObject("YardDressing");
        var t = root.Transform;

        var cabins = Node(t, "Cabins", Vector3.Zero);
        foreach (var spot in CabinSpots) Cabin(cabins, spot);

        Fence(Node(t, "Fence", Vector3.Zero));

        var cones = Node(t, "Cones", Vector3.Zero);
        var tip = SiteTerrains.TippingPlace;
        for (int i = 0; i < 8; i++)
        {
            // A horseshoe round the tipping place, open towards the track the trucks come in on.
            float a = (35f + i * 41.4f) * MathF.PI / 180f;
            Cone(cones, tip + new Vector3(-MathF.Cos(a) * 11f, 0, MathF.Sin(a) * 11f));
        }
        foreach (float x in new[] { -58f, -50f, 50f, 58f })
            foreach (float z in new[] { -6.5f, 6.5f })
                Cone(cones, new Vector3(x, 0, z));

        var pallets = Node(t, "Pallets", Vector3.Zero);
        for (int i = 0; i < PalletSpots.Length; i++) PalletStack(pallets, PalletSpots[i], 5 - i, 15f * i);

        var piles = Node(t, "SnowPiles", Vector3.Zero);
        for (int i = 0; i < SnowPileSpots.Length; i++)
        {
            var p = Primitives.CreateObject(PrimitiveType.Sphere, "SnowPile", piles, SnowWhite);
            p.Transform.Position = SnowPileSpots[i] + new Vector3(0, -0.4f, 0);
            float s = 0.8f + 0.4f * SiteTerrains.Hash(i, 0, 41);
            p.Transform.LocalScale = new Vector3(6f * s, 2.6f * s, 4.5f * s);
            p.Transform.EulerAngles = new Vector3(0, 360f * SiteTerrains.Hash(i, 1, 41), 0);
            p.GetComponent<MeshRenderer>()!.Material.Gloss = 0.05f;
        }

        var trees = Node(t, "Trees", Vector3.Zero);
        foreach (var at in TreeSpots()) Pine(trees, at.Position, at.Scale);

        var lamps = Node(t, "Lamps", Vector3.Zero);
        foreach (var spot in LampSpots) LampPost(lamps, spot);
        return root;
    }

    /// <summary>Twenty pines scattered on the hills outside the fence, clear of the tracks and the north site.</summary>
    internal static List<(Vector3 Position, float Scale)> TreeSpots()
    {
        var spots = new List<(Vector3, float)>();
        for (int i = 0; spots.Count < 20 && i < 500; i++)
        {
            float x = -150f + 300f * SiteTerrains.Hash(i, 0, 53), z = -150f + 300f * SiteTerrains.Hash(i, 1, 53);
            float d = MathF.Max(MathF.Abs(x), MathF.Abs(z));
            if (d < 84f || d > 140f) continue;
            if (MathF.Abs(z) < 16f || (z > 0 && MathF.Abs(x) < 26f)) continue; // tracks and the north site
            if (Vector2.Distance(new Vector2(x, z), new Vector2(SiteTerrains.TippingPlace.X, 0)) < 30f) continue;
            bool crowded = false;
            foreach (var (p, _) in spots)
                if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(x, z)) < 12f) crowded = true;
            if (crowded) continue;
            spots.Add((new Vector3(x, SiteTerrains.GroundY(x, z) - 0.2f, z), 1.0f + 0.6f * SiteTerrains.Hash(i, 2, 53)));
        }
        return spots;
    }

    private static void Cabin(Transform parent, Vector3 at)
    {
        var cabin = new GameObject("SiteCabin", parent);
        cabin.Transform.Position = at;
        var t = cabin.Transform;
        Box(t, "Walls", new Vector3(0, 1.45f, 0), new Vector3(6.0f, 2.6f, 2.5f), CabinWall, 0.3f);
        Box(t, "Roof", new Vector3(0, 2.82f, 0), new Vector3(6.2f, 0.16f, 2.7f), CabinTrim, 0.3f);
        SnowCap(t, new Vector3(0, 2.97f, 0), new Vector3(6.1f, 0.14f, 2.6f));
        Box(t, "Door", new Vector3(1.9f, 1.2f, 1.26f), new Vector3(0.9f, 2.0f, 0.04f), CabinDoor, 0.3f);
        GlassPane(t, "WindowL", new Vector3(-1.9f, 1.75f, 1.26f), new Vector3(1.3f, 0.8f, 0.04f));
        GlassPane(t, "WindowM", new Vector3(0, 1.75f, 1.26f), new Vector3(1.3f, 0.8f, 0.04f));
        Box(t, "Skids", new Vector3(0, 0.08f, 0), new Vector3(6.0f, 0.16f, 2.3f), CabinTrim, 0.2f);
        cabin.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 1.5f, 0); b.Size = new Vector3(6.2f, 3.0f, 2.7f); });
    }

    /// <summary>
    /// A timber post-and-rail fence on the square round the yard, one "Wall" per section whose rails give before
    /// a solid stop (<see cref="FenceGive"/>).
    /// </summary>
    private static void Fence(Transform parent)
    {
        foreach (var (centre, dir, lastOfRun) in FenceSections())
        {
            var section = new GameObject("FenceSection", parent) { Tag = WallTag };
            section.Transform.Position = centre;
            section.Transform.Rotation = MathUtil.LookRotation(Vector3.Cross(dir, Vector3.UnitY), Vector3.UnitY);
            var st = section.Transform;
            // The section's local x runs along the fence; its post stands at the section's start.
            Post(st, "FencePost", new Vector3(-FenceSection * 0.5f, 0.7f, 0), 0.16f, 1.4f, Timber);
            var low = Box(st, "RailLow", new Vector3(0, 0.5f, 0), new Vector3(FenceSection, 0.12f, 0.06f), Rail, 0.1f);
            var high = Box(st, "RailHigh", new Vector3(0, 1.1f, 0), new Vector3(FenceSection, 0.12f, 0.06f), Rail, 0.1f);
            // The rails give on their posts: a trigger where they stand, the solid stop as far out as they bend.
            var outward = Vector3.Dot(st.Forward, centre) >= 0f ? st.Forward : -st.Forward;
            section.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 0.7f, 0); b.Size = new Vector3(FenceSection, 1.4f, 0.3f); b.IsTrigger = true; });
            section.AddComponent<FenceGive>(g => { g.Outward = outward; g.HalfLength = FenceSection * 0.5f; g.Rails = [low.Transform, high.Transform]; });
            var stop = new GameObject("FenceStop", st) { Tag = WallTag };
            stop.Transform.LocalPosition = st.InverseTransformDirection(outward) * (FenceGive.Give + 0.15f);
            stop.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 0.7f, 0); b.Size = new Vector3(FenceSection, 1.4f, 0.3f); });
            if (lastOfRun) Post(st, "FencePost", new Vector3(FenceSection * 0.5f, 0.7f, 0), 0.16f, 1.4f, Timber);
        }
    }

    /// <summary>
    /// The fence's sections: the middle of each, the way it runs (x or z), and whether a run of sections ends
    /// with it (a corner or a gap follows). The level checks read the fence from here.
    /// </summary>
    internal static IEnumerable<(Vector3 Centre, Vector3 Dir, bool LastOfRun)> FenceSections()
    {
        float h = FenceHalfSide;
        int count = (int)MathF.Round(2f * h / FenceSection);
        // Each side runs from one corner to the next; gaps are given as a half width about the side's middle.
        var sides = new (Vector3 From, Vector3 Dir, float Gap)[]
        {
            (new Vector3(-h, 0, -h), Vector3.UnitX, 0f),   // south
            (new Vector3(-h, 0, h), Vector3.UnitX, 17f),   // north: the north track and site
            (new Vector3(h, 0, -h), Vector3.UnitZ, 7f),    // east: the track to the tipping place
            (new Vector3(-h, 0, -h), Vector3.UnitZ, 7f),   // west track
        };
        foreach (var (from, dir, gap) in sides)
            for (int i = 0; i < count; i++)
            {
                float s0 = -h + i * FenceSection, s1 = s0 + FenceSection;
                if (gap > 0f && s1 > -gap && s0 < gap) continue;
                bool lastOfRun = i == count - 1 || (gap > 0f && s1 + FenceSection > -gap && s1 < gap);
                yield return (from + dir * (i + 0.5f) * FenceSection, dir, lastOfRun);
            }
    }

    private static void Cone(Transform parent, Vector3 at)
    {
        var cone = Node(parent, "TrafficCone", at);
        Box(cone, "Base", new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), ConeOrange, 0.3f);
        var body = Primitives.CreateObject(PrimitiveType.Capsule, "Body", cone, ConeOrange);
        body.Transform.LocalPosition = new Vector3(0, 0.38f, 0);
        body.Transform.LocalScale = new Vector3(0.3f, 0.34f, 0.3f);
        Post(cone, "Band", new Vector3(0, 0.46f, 0), 0.29f, 0.1f, SnowWhite);
    }

    private static void PalletStack(Transform parent, Vector3 at, int count, float yaw)
    {
        var stack = new GameObject("PalletStack", parent);
        stack.Transform.Position = at;
        stack.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var t = stack.Transform;
        const float step = 0.15f;
        for (int i = 0; i < count; i++)
        {
            Box(t, "PalletBlocks", new Vector3(0, i * step + 0.05f, 0), new Vector3(1.1f, 0.1f, 0.72f), PalletDark, 0.1f);
            Box(t, "PalletDeck", new Vector3(0, i * step + 0.12f, 0), new Vector3(1.2f, 0.04f, 0.8f), PalletWood, 0.1f);
        }
        SnowCap(t, new Vector3(0, count * step + 0.02f, 0), new Vector3(1.15f, 0.06f, 0.75f));
        stack.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, count * step * 0.5f, 0); b.Size = new Vector3(1.2f, count * step, 0.8f); });
    }

    private static void LampPost(Transform parent, Vector3 at)
    {
        var lamp = new GameObject("LampPost", parent);
        lamp.Transform.Position = at;
        // The head leans out over the yard.
        var inward = new Vector3(-at.X, 0, -at.Z);
        lamp.Transform.Rotation = MathUtil.LookRotation(inward, Vector3.UnitY);
        var t = lamp.Transform;
        Post(t, "Mast", new Vector3(0, 3.5f, 0), 0.18f, 7.0f, LampGrey);
        Box(t, "Arm", new Vector3(0, 6.9f, 0.6f), new Vector3(0.1f, 0.1f, 1.3f), LampGrey);
        var head = Box(t, "LampHead", new Vector3(0, 6.8f, 1.2f), new Vector3(0.4f, 0.12f, 0.6f), Lamp, 0.9f);
        head.GetComponent<MeshRenderer>()!.Material.Unlit = true;
        lamp.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 3.5f, 0); b.Size = new Vector3(0.3f, 7f, 0.3f); });
    }
}
