using System.Numerics;
using Snowyard.Engine;
using static Snowyard.Game.MachineModels;

namespace Snowyard.Game;

/// <summary>
/// The level props of the gameplay scene, built from primitives: parked loaders, the big truck's loads, the
/// gravel heap, the traffic car, the loader's spare tools and the cut-scene group. Each builder returns a root
/// object with the name the level set-up knows it by, standing at the given spot (or its usual one in the
/// yard). The machine props reuse the machine models but carry no vehicle physics.
/// </summary>
public static partial class Props
{
    // Muted colours for everything that is not a machine.
    public static readonly Color SnowWhite = Color.FromHex("#F2F5FA");
    public static readonly Color Granite = Color.FromHex("#8D8F8C");
    public static readonly Color GraniteLight = Color.FromHex("#A8A9A4");
    public static readonly Color GraniteDark = Color.FromHex("#6E706D");
    public static readonly Color StrapRed = Color.FromHex("#B3412E");
    public static readonly Color ChainGrey = Color.FromHex("#5F646B");
    public static readonly Color CarPaint = Color.FromHex("#5B7896");
    public static readonly Color TailLight = Color.FromHex("#B0202A");
    public static readonly Color PineGreen = Color.FromHex("#2F4F3E");
    public static readonly Color PineDark = Color.FromHex("#274234");
    public static readonly Color Bark = Color.FromHex("#5A4332");

    // Usual spots in the yard (world, y on the yard level).
    public static readonly Vector3 WheelLoaderObject1Spot = new(-15, 0, 10);
    public static readonly Vector3 WheelLoaderObject2Spot = new(-24, 0, 10);
    public static readonly Vector3 Gravel1Spot = new(14, 0, -32);
    public static readonly Vector3 CarSpot = new(-60, 0, -2);
    public static readonly Vector3 Digger1Spot = new(-14, 0, 30);
    public static readonly Vector3 Digger2Spot = new(-14, 0, 36);

    /// <summary>Height of the big truck's deck top above the deck node (its floor is 0.2 m thick about the node).</summary>
    public const float DeckTop = 0.1f;

    /// <summary>Tag of the gravel heap, recognised by the forklift task's gravel trigger.</summary>
    public const string GravelTag = "Gravel";

    /// <summary>Tag of obstacles that wreck a machine (fences, the traffic car's body).</summary>
    public const string WallTag = "Wall";

    public const string CarBodyName = "Car_Body";

    // ---------------------------------------------------------------- parked loaders

    /// <summary>"wheel_loader_object1": a loader parked since the last snowfall, snow on its roof, hood and bucket.</summary>
    public static GameObject WheelLoaderObject1(Vector3? at = null, float yaw = 30f)
    {
        var parts = ParkedLoader("wheel_loader_object1", at ?? WheelLoaderObject1Spot, yaw);
        var body = parts.Machine.Body;
        SnowCap(body, new Vector3(0, 3.75f, 0), new Vector3(1.7f, 0.12f, 1.6f));
        SnowCap(body, new Vector3(0, 2.37f, -1.6f), new Vector3(1.75f, 0.14f, 1.75f));
        SnowCap(body, new Vector3(0, 2.0f, -0.55f), new Vector3(2.1f, 0.1f, 0.6f));
        SnowCap(body, new Vector3(0, 1.75f, -2.6f), new Vector3(2.2f, 0.1f, 0.35f));
        // The bucket rests on the ground, filled to the brim with drifted snow.
        parts.Arm.LocalEulerAngles = new Vector3(14, 0, 0);
        var drift = Primitives.CreateObject(PrimitiveType.Sphere, "SnowDrift", parts.Bucket, SnowWhite);
        drift.Transform.LocalPosition = new Vector3(0, -0.2f, 0.5f);
        drift.Transform.LocalScale = new Vector3(2.6f, 0.6f, 1.0f);
        return parts.Machine.Root;
    }

    /// <summary>"wheel_loader_object2": a clean loader parked with its bucket just off the ground.</summary>
    public static GameObject WheelLoaderObject2(Vector3? at = null, float yaw = 60f)
    {
        var parts = ParkedLoader("wheel_loader_object2", at ?? WheelLoaderObject2Spot, yaw);
        parts.Arm.LocalEulerAngles = new Vector3(8, 0, 0);
        return parts.Machine.Root;
    }

    /// <summary>The solid box of a parked loader, about its root.</summary>
    public static readonly Vector3 ParkedLoaderColliderCentre = new(0, 1.7f, 0.6f), ParkedLoaderColliderSize = new(2.8f, 3.4f, 6.8f);

    private static LoaderParts ParkedLoader(string name, Vector3 at, float yaw)
    {
        var parts = WheelLoader(name);
        var root = parts.Machine.Root.Transform;
        root.Position = at;
        root.EulerAngles = new Vector3(0, yaw, 0);
        // A parked machine is solid, but it is no machine to the checkpoints: its collider object gets a
        // name of its own instead of the driven loader's "wheel loader".
        var col = parts.Machine.ColliderObject;
        col.Name = "ParkedLoaderCollider";
        col.AddComponent<BoxCollider>(b => { b.Center = ParkedLoaderColliderCentre; b.Size = ParkedLoaderColliderSize; });
        return parts;
    }

    // ---------------------------------------------------------------- the big truck's loads

    /// <summary>"BigTruck_object_loader": a wheel loader strapped down, bucket lowered to the deck.</summary>
    public static GameObject BigTruckObjectLoader()
    {
        var parts = WheelLoader("Load");
        parts.Arm.LocalEulerAngles = new Vector3(10, 0, 0);
        var root = DeckLoad("BigTruck_object_loader", parts.Machine, new Vector3(0, 0, -0.95f));
        Tie(root, -3.4f, 3.0f, 1.0f, 1.1f);
        return root.GameObject;
    }

    /// <summary>"BigTruck_object_truck": an empty dump truck chained to the deck.</summary>
    public static GameObject BigTruckObjectTruck()
    {
        var parts = DumpTruck("Load");
        var root = DeckLoad("BigTruck_object_truck", parts.Machine, new Vector3(0, 0, -0.25f));
        Tie(root, -2.2f, 2.3f, 0.9f, 0.6f, chain: true);
        return root.GameObject;
    }

    /// <summary>"BigTruck_Excavator": an excavator turned to face the rear, its arm and bucket folded in.</summary>
    public static GameObject BigTruckExcavator()
    {
        var parts = Excavator("Load");
        parts.Cab.LocalEulerAngles = new Vector3(0, 180, 0);
        // Its transport pose: the arm tucked right in and the bucket curled under it, the boom raised enough for the
        // long front to stay on the deck.
        parts.Boom.LocalEulerAngles = new Vector3(BoomTravel.Of(-12), 0, 0);
        parts.Arm.LocalEulerAngles = new Vector3(ArmTravel.Of(10), 0, 0);
        parts.Bucket.LocalEulerAngles = new Vector3(BucketTravel.Of(50), 0, 0);
        parts.Arm.GameObject.GetComponent<BucketLinkage>()?.Solve();
        var root = DeckLoad("BigTruck_Excavator", parts.Machine, new Vector3(0, 0, 2.3f));
        Tie(root, -0.1f, 3.5f, 0.6f, 1.25f, chain: true);
        return root.GameObject;
    }

    /// <summary>"BigTruck_Forklifter": a forklift strapped down with its forks on the deck.</summary>
    public static GameObject BigTruckForklifter()
    {
        var parts = Forklift("Load");
        var root = DeckLoad("BigTruck_Forklifter", parts.Machine, new Vector3(0, 0, -0.45f));
        Tie(root, -1.7f, 1.9f, 0.9f, 0.6f);
        return root.GameObject;
    }

    /// <summary>Parents a load on the big truck's deck, centred, standing on the deck's top.</summary>
    public static void PutOnDeck(GameObject load, Transform deck)
    {
        load.Transform.SetParent(deck, worldPositionStays: false);
        load.Transform.LocalPosition = new Vector3(0, DeckTop, 0);
        load.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>A load root whose origin is the middle of the load's footprint on the deck top.</summary>
    private static Transform DeckLoad(string name, Machine model, Vector3 modelOffset)
    {
        var root = new GameObject(name).Transform;
        model.Root.Transform.SetParent(root, worldPositionStays: false);
        model.Root.Transform.LocalPosition = modelOffset;
        // The load is scenery: its collider object must not pass for a machine's.
        model.ColliderObject.Name = "LoadCollider";
        return root;
    }

    /// <summary>Four tie-downs from the load's corners (at <paramref name="height"/>) to the deck's edges.</summary>
    private static void Tie(Transform root, float rearZ, float frontZ, float height, float halfWidth, bool chain = false)
    {
        var ties = Node(root, "TieDowns", Vector3.Zero);
        foreach (float side in new[] { -1f, 1f })
        {
            Strap(ties, "Tie", new Vector3(side * halfWidth, height, rearZ), new Vector3(side * 1.32f, 0.02f, rearZ - 0.9f), chain);
            Strap(ties, "Tie", new Vector3(side * halfWidth, height, frontZ), new Vector3(side * 1.32f, 0.02f, frontZ + 0.9f), chain);
        }
    }

    /// <summary>A thin box from one point to another (a strap or a chain).</summary>
    public static GameObject Strap(Transform parent, string name, Vector3 from, Vector3 to, bool chain = false)
    {
        var d = to - from;
        float t = chain ? 0.06f : 0.04f;
        var go = Box(parent, name, (from + to) * 0.5f, new Vector3(chain ? t : 0.09f, t, d.Length()), chain ? ChainGrey : StrapRed, chain ? 0.6f : 0.15f);
        go.Transform.LocalRotation = MathUtil.LookRotation(d, Vector3.UnitY);
        return go;
    }

    // ---------------------------------------------------------------- gravel, car, tools

    /// <summary>"gravel1": a heap of crushed stone, solid, tagged "Gravel".</summary>
    public static GameObject Gravel1(Vector3? at = null)
    {
        var root = new GameObject("gravel1") { Tag = GravelTag };
        root.Transform.Position = at ?? Gravel1Spot;
        var t = root.Transform;
        Lump(t, new Vector3(0, 0.4f, 0), new Vector3(4.2f, 1.5f, 3.6f), Granite);
        Lump(t, new Vector3(-0.6f, 0.55f, 0.3f), new Vector3(2.6f, 1.3f, 2.3f), GraniteLight);
        Lump(t, new Vector3(0.7f, 0.45f, -0.4f), new Vector3(2.4f, 1.2f, 2.1f), GraniteDark);
        Lump(t, new Vector3(0.1f, 1.0f, 0.05f), new Vector3(1.7f, 0.9f, 1.5f), Granite);
        Lump(t, new Vector3(1.5f, 0.05f, 1.0f), new Vector3(1.6f, 0.7f, 1.4f), GraniteLight);
        root.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 0.7f, 0); b.Size = new Vector3(4.2f, 1.4f, 3.6f); });
        return root;
    }

    /// <summary>A rough stone, a squashed sphere; rocks are heaps of them.</summary>
    internal static void Lump(Transform parent, Vector3 at, Vector3 size, Color color)
    {
        var go = Primitives.CreateObject(PrimitiveType.Sphere, "Stones", parent, color);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.Material.Gloss = 0.05f;
    }

    /// <summary>"Car": a small saloon; its body is the direct child "Car_Body", solid and tagged "Wall".</summary>
    public static GameObject Car(Vector3? at = null, float yaw = 90f, Color? paint = null)
    {
        var root = new GameObject("Car");
        root.Transform.Position = at ?? CarSpot;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var body = new GameObject(CarBodyName, root.Transform) { Tag = WallTag };
        body.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 0.75f, 0); b.Size = new Vector3(1.8f, 1.3f, 4.4f); });
        var c = paint ?? CarPaint;
        var t = body.Transform;
        Box(t, "LowerBody", new Vector3(0, 0.62f, 0), new Vector3(1.78f, 0.62f, 4.35f), c, 0.55f);
        Box(t, "Cabin", new Vector3(0, 1.17f, -0.2f), new Vector3(1.6f, 0.5f, 2.2f), c, 0.55f);
        GlassPane(t, "Windscreen", new Vector3(0, 1.15f, 0.92f), new Vector3(1.5f, 0.42f, 0.04f));
        GlassPane(t, "RearWindow", new Vector3(0, 1.15f, -1.32f), new Vector3(1.5f, 0.4f, 0.04f));
        GlassPane(t, "SideWindowL", new Vector3(-0.81f, 1.18f, -0.2f), new Vector3(0.04f, 0.38f, 1.9f));
        GlassPane(t, "SideWindowR", new Vector3(0.81f, 1.18f, -0.2f), new Vector3(0.04f, 0.38f, 1.9f));
        Box(t, "BumperFront", new Vector3(0, 0.42f, 2.2f), new Vector3(1.8f, 0.22f, 0.12f), DarkSteel);
        Box(t, "BumperRear", new Vector3(0, 0.42f, -2.2f), new Vector3(1.8f, 0.22f, 0.12f), DarkSteel);
        foreach (float x in new[] { -0.62f, 0.62f })
        {
            var lamp = Box(t, "Headlight", new Vector3(x, 0.72f, 2.18f), new Vector3(0.35f, 0.14f, 0.04f), Lamp, 0.9f);
            lamp.GetComponent<MeshRenderer>()!.Material.Unlit = true;
            Box(t, "TailLight", new Vector3(x, 0.75f, -2.18f), new Vector3(0.3f, 0.12f, 0.04f), TailLight, 0.6f);
        }
        foreach (float x in new[] { -0.8f, 0.8f })
            foreach (float z in new[] { -1.35f, 1.35f })
                Roller(t, "Wheel", new Vector3(x, 0.32f, z), 0.64f, 0.22f, Rubber);
        return root;
    }

    /// <summary>"digger1": the loader's snow blade, lying in the yard on its cutting edge.</summary>
    public static GameObject Digger1(Vector3? at = null, float yaw = 90f)
    {
        var root = new GameObject("digger1");
        root.Transform.Position = at ?? Digger1Spot;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var t = root.Transform;
        // A curved mould board from three tilted strips, a wear edge, and the frame that couples to the arm.
        Box(t, "BladeLow", new Vector3(0, 0.22f, 0.12f), new Vector3(3.2f, 0.42f, 0.06f), Yellow).Transform.LocalEulerAngles = new Vector3(-20, 0, 0);
        Box(t, "BladeMid", new Vector3(0, 0.6f, 0.0f), new Vector3(3.2f, 0.4f, 0.06f), Yellow);
        Box(t, "BladeTop", new Vector3(0, 0.96f, 0.1f), new Vector3(3.2f, 0.38f, 0.06f), Yellow).Transform.LocalEulerAngles = new Vector3(25, 0, 0);
        Box(t, "WearEdge", new Vector3(0, 0.03f, 0.2f), new Vector3(3.2f, 0.06f, 0.12f), Steel);
        Box(t, "SideL", new Vector3(-1.6f, 0.55f, -0.05f), new Vector3(0.06f, 1.1f, 0.3f), DeepYellow);
        Box(t, "SideR", new Vector3(1.6f, 0.55f, -0.05f), new Vector3(0.06f, 1.1f, 0.3f), DeepYellow);
        Box(t, "Frame", new Vector3(0, 0.5f, -0.35f), new Vector3(1.3f, 0.7f, 0.5f), DarkSteel);
        Roller(t, "CouplingPin", new Vector3(0, 0.75f, -0.62f), 0.12f, 1.1f, Chrome);
        SnowCap(t, new Vector3(0, 1.15f, 0.2f), new Vector3(3.1f, 0.06f, 0.12f));
        root.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 0.6f, -0.1f); b.Size = new Vector3(3.3f, 1.2f, 0.9f); });
        return root;
    }

    /// <summary>"digger2": a toothed digging bucket for the loader, set down on its floor.</summary>
    public static GameObject Digger2(Vector3? at = null, float yaw = 120f)
    {
        var root = new GameObject("digger2");
        root.Transform.Position = at ?? Digger2Spot;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var t = root.Transform;
        Box(t, "Floor", new Vector3(0, 0.05f, 0.35f), new Vector3(2.5f, 0.1f, 1.1f), DarkSteel);
        Box(t, "Back", new Vector3(0, 0.5f, -0.2f), new Vector3(2.5f, 0.9f, 0.1f), DarkSteel);
        Box(t, "Top", new Vector3(0, 0.95f, 0.05f), new Vector3(2.5f, 0.1f, 0.5f), DarkSteel);
        Box(t, "SideL", new Vector3(-1.22f, 0.45f, 0.3f), new Vector3(0.06f, 0.85f, 1.0f), DarkSteel);
        Box(t, "SideR", new Vector3(1.22f, 0.45f, 0.3f), new Vector3(0.06f, 0.85f, 1.0f), DarkSteel);
        Box(t, "Lip", new Vector3(0, 0.04f, 0.94f), new Vector3(2.5f, 0.08f, 0.12f), Steel);
        for (int i = 0; i < 7; i++)
            Box(t, "Tooth", new Vector3(-1.08f + i * 0.36f, 0.05f, 1.1f), new Vector3(0.1f, 0.08f, 0.26f), Steel);
        foreach (float x in new[] { -0.45f, 0.45f })
            Box(t, "Lug", new Vector3(x, 0.7f, -0.32f), new Vector3(0.08f, 0.5f, 0.2f), Yellow);
        root.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 0.5f, 0.4f); b.Size = new Vector3(2.5f, 1.0f, 1.5f); });
        return root;
    }

    // ---------------------------------------------------------------- cut scene

    /// <summary>Depth of the cut-scene camera: above the vehicle camera, so it fills the window while shown.</summary>
    public const float CutSceneCameraDepth = 5f;

    /// <summary>
    /// "cutscene": a camera rig at the north end of the cut-scene hills, looking down the valley, and
    /// pines along the valley. Built inactive; the level set-up shows it when the cut scene is due.
    /// </summary>
    public static GameObject Cutscene()
    {
        var root = new GameObject("cutscene");
        var c = SiteTerrains.CutSceneCentre;
        // Facing away from the yard, so that only the cut-scene hills are in view.
        var rig = Node(root.Transform, "CutSceneRig", new Vector3(c.X + 6, SiteTerrains.CutSceneY(c.X + 6, c.Z + 58) + 8f, c.Z + 58));
        var camGo = new GameObject("CutSceneCamera", rig);
        camGo.AddComponent<Camera>(cam => { cam.Depth = CutSceneCameraDepth; cam.FieldOfView = 50; cam.FarClipPlane = 600; });
        camGo.Transform.LookAt(new Vector3(c.X - 4, SiteTerrains.CutSceneY(c.X - 4, c.Z - 10) + 3f, c.Z - 10));

        var trees = Node(root.Transform, "Trees", Vector3.Zero);
        for (int i = 0; i < 9; i++)
        {
            float along = -40 + i * 10 + 4 * SiteTerrains.Hash(i, 1, 77);
            float side = (i % 2 == 0 ? -1 : 1) * (9 + 8 * SiteTerrains.Hash(i, 2, 77));
            float x = c.X + side + 10f * MathF.Sin(along * 0.04f), z = c.Z + along;
            Pine(trees, new Vector3(x, SiteTerrains.CutSceneY(x, z) - 0.2f, z), 0.9f + 0.5f * SiteTerrains.Hash(i, 3, 77));
        }
        root.SetActive(false);
        return root;
    }

    // ---------------------------------------------------------------- shared pieces

    /// <summary>A flat cap of snow lying on a surface.</summary>
    public static GameObject SnowCap(Transform parent, Vector3 at, Vector3 size)
    {
        var go = Box(parent, "SnowCap", at, size, SnowWhite, 0.05f);
        return go;
    }

    /// <summary>A snowy pine: a trunk, three tiers of needles and snow on top (five objects).</summary>
    public static Transform Pine(Transform parent, Vector3 at, float scale)
    {
        var tree = Node(parent, "Pine", at);
        tree.LocalScale = new Vector3(scale);
        Post(tree, "Trunk", new Vector3(0, 1.0f, 0), 0.45f, 2.0f, Bark);
        for (int i = 0; i < 3; i++)
        {
            // Wide flat tiers narrowing upwards read as a fir from any side.
            var tier = Primitives.CreateObject(PrimitiveType.Sphere, "Needles", tree, i == 1 ? PineDark : PineGreen);
            tier.Transform.LocalPosition = new Vector3(0, 2.0f + i * 1.3f, 0);
            tier.Transform.LocalScale = new Vector3(4.2f - i * 1.2f, 1.7f, 4.2f - i * 1.2f);
            tier.GetComponent<MeshRenderer>()!.Material.Gloss = 0.05f;
        }
        var cap = Primitives.CreateObject(PrimitiveType.Sphere, "Snow", tree, SnowWhite);
        cap.Transform.LocalPosition = new Vector3(0, 5.35f, 0);
        cap.Transform.LocalScale = new Vector3(1.0f, 0.75f, 1.0f);
        return tree;
    }
}
