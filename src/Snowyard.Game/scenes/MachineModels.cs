using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The machines, modelled from primitives in their real proportions (metres). Each builder makes only the
/// look and the joint hierarchy; the scene adds physics, the vehicle kit and the game's components.
/// Every machine root keeps the same first children, so the sound holder is always child 6:
/// 0 "Body", 1 collider object, 2 "Wheels", 3 "Lights", 4 "CameraTarget", 5 "Effects", 6 "Sounds".
/// </summary>
public static class MachineModels
{
    public static readonly Color Yellow = Color.FromHex("#F2B705");
    public static readonly Color DeepYellow = Color.FromHex("#E09A00");
    public static readonly Color Orange = Color.FromHex("#E8641B");
    public static readonly Color Red = Color.FromHex("#C8102E");
    public static readonly Color RoyalBlue = Color.FromHex("#1F4E9C");
    public static readonly Color Steel = Color.FromHex("#8A9099");
    public static readonly Color DarkSteel = Color.FromHex("#4A4F57");
    public static readonly Color Rubber = Color.FromHex("#1E1F22");
    public static readonly Color Glass = new(0.55f, 0.75f, 0.9f, 0.45f);
    public static readonly Color Chrome = Color.FromHex("#C9CED6");
    public static readonly Color Lamp = Color.FromHex("#FFF4C2");

    /// <summary>The parts every machine shares.</summary>
    public sealed class Machine
    {
        public required GameObject Root;
        public required Transform Body;
        public required GameObject ColliderObject;
        public required Transform Wheels;
        public required Transform CameraTarget;
        public required Transform Effects;
        public required Transform Sounds;
        public List<Transform> WheelAnchors { get; } = new();
        public List<MeshRenderer> TrackRenderers { get; } = new();
    }

    public sealed class ExcavatorParts
    {
        public required Machine Machine;
        public required Transform Cab;
        public required Transform Boom;
        public required Transform Arm;
        public required Transform Bucket;
        public required Transform BucketTip;
        public required Transform BucketLoadAnchor;
    }

    public sealed class TruckParts
    {
        public required Machine Machine;
        public required Transform Bed;
        public required Transform Rod;
        public required Transform BedLoadAnchor;
    }

    public sealed class LoaderParts
    {
        public required Machine Machine;
        public required Transform Arm;
        public required Transform Bucket;
        public required Transform BucketTip;
    }

    public sealed class ForkliftParts
    {
        public required Machine Machine;
        public required Transform Mast;
        public required Transform Carriage;
    }

    public sealed class BigTruckParts
    {
        public required Machine Machine;
        public required Transform Deck;
    }

    // ---------------------------------------------------------------- building blocks

    public static GameObject Box(Transform parent, string name, Vector3 position, Vector3 size, Color color, float gloss = 0.25f)
    {
        var go = Primitives.CreateObject(PrimitiveType.Cube, name, parent, color);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.Material.Gloss = gloss;
        return go;
    }

    /// <summary>A cylinder lying along the local x axis (wheels, pins, rollers).</summary>
    public static GameObject Roller(Transform parent, string name, Vector3 position, float diameter, float width, Color color)
    {
        var go = Primitives.CreateObject(PrimitiveType.Cylinder, name, parent, color);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        go.Transform.LocalScale = new Vector3(diameter, width * 0.5f, diameter);
        return go;
    }

    /// <summary>A cylinder standing along local y (rams, exhausts, mast posts).</summary>
    public static GameObject Post(Transform parent, string name, Vector3 position, float diameter, float length, Color color)
    {
        var go = Primitives.CreateObject(PrimitiveType.Cylinder, name, parent, color);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(diameter, length * 0.5f, diameter);
        return go;
    }

    public static GameObject GlassPane(Transform parent, string name, Vector3 position, Vector3 size)
    {
        var go = Box(parent, name, position, size, Glass, gloss: 0.9f);
        go.GetComponent<MeshRenderer>()!.Material.Transparent = true;
        return go;
    }

    public static Transform Node(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        return go.Transform;
    }

    private static Machine Frame(string rootName, string colliderName)
    {
        var root = new GameObject(rootName);
        var body = Node(root.Transform, "Body", Vector3.Zero);
        var col = new GameObject(colliderName, root.Transform);
        var wheels = Node(root.Transform, "Wheels", Vector3.Zero);
        Node(root.Transform, "Lights", Vector3.Zero);
        var camTarget = Node(root.Transform, "CameraTarget", new Vector3(0, 2, 0));
        var effects = Node(root.Transform, "Effects", Vector3.Zero);
        var sounds = Node(root.Transform, "Sounds", Vector3.Zero);
        return new Machine
        {
            Root = root, Body = body, ColliderObject = col, Wheels = wheels, CameraTarget = camTarget,
            Effects = effects, Sounds = sounds,
        };
    }

    private static void Wheel(Machine m, string name, Vector3 position, float diameter, float width)
    {
        var anchor = Node(m.Wheels, name, position);
        m.WheelAnchors.Add(anchor);
        Roller(anchor, "Tyre", Vector3.Zero, diameter, width, Rubber);
        Roller(anchor, "Rim", new Vector3(MathF.Sign(position.X) * width * 0.08f, 0, 0), diameter * 0.55f, width * 0.9f, Steel);
    }

    private static void Headlights(Transform parent, float y, float z, float halfWidth)
    {
        foreach (float x in new[] { -halfWidth, halfWidth })
        {
            var l = Box(parent, "Headlight", new Vector3(x, y, z), new Vector3(0.25f, 0.18f, 0.06f), Lamp, 0.9f);
            l.GetComponent<MeshRenderer>()!.Material.Unlit = true;
        }
    }

    // ---------------------------------------------------------------- excavator

    /// <summary>A 20-tonne tracked excavator: tracks, a cab that swings, boom, arm and bucket.</summary>
    public static ExcavatorParts Excavator(string rootName = "Excavator")
    {
        var m = Frame(rootName, "Excavator");
        var body = m.Body;

        // Undercarriage: two tracks with rollers; the track material scrolls as the machine moves.
        foreach (float side in new[] { -1f, 1f })
        {
            var track = Box(body, side < 0 ? "TrackLeft" : "TrackRight", new Vector3(side * 1.25f, 0.45f, 0), new Vector3(0.6f, 0.9f, 4.4f), Rubber, 0.1f);
            m.TrackRenderers.Add(track.GetComponent<MeshRenderer>()!);
            Roller(body, "Idler", new Vector3(side * 1.25f, 0.45f, 2.0f), 0.8f, 0.5f, DarkSteel);
            Roller(body, "Sprocket", new Vector3(side * 1.25f, 0.45f, -2.0f), 0.85f, 0.5f, DarkSteel);
            var anchor = Node(m.Wheels, side < 0 ? "TrackWheelL" : "TrackWheelR", new Vector3(side * 1.25f, 0.45f, 0));
            m.WheelAnchors.Add(anchor);
        }
        Box(body, "Carbody", new Vector3(0, 0.75f, 0), new Vector3(1.9f, 0.5f, 2.4f), DarkSteel);
        Post(body, "SwingRing", new Vector3(0, 1.05f, 0), 1.9f, 0.15f, DarkSteel);

        // The house swings on the ring: counterweight behind, cab front left, boom foot front centre.
        var cab = Node(m.Root.Transform, "Cab", new Vector3(0, 1.15f, 0));
        Box(cab, "House", new Vector3(0, 0.55f, -0.3f), new Vector3(2.5f, 1.0f, 2.9f), Yellow);
        Box(cab, "Counterweight", new Vector3(0, 0.7f, -1.95f), new Vector3(2.5f, 1.1f, 0.6f), DeepYellow);
        Box(cab, "EngineCover", new Vector3(0.35f, 1.15f, -1.0f), new Vector3(1.6f, 0.25f, 1.3f), DeepYellow);
        Post(cab, "Exhaust", new Vector3(0.9f, 1.55f, -1.2f), 0.12f, 0.6f, DarkSteel);
        Box(cab, "CabFrame", new Vector3(-0.72f, 1.55f, 0.55f), new Vector3(0.95f, 1.6f, 1.15f), Yellow);
        GlassPane(cab, "CabWindowFront", new Vector3(-0.72f, 1.7f, 1.14f), new Vector3(0.8f, 1.1f, 0.04f));
        GlassPane(cab, "CabWindowSide", new Vector3(-1.2f, 1.7f, 0.55f), new Vector3(0.04f, 1.0f, 0.9f));
        Box(cab, "CabRoof", new Vector3(-0.72f, 2.38f, 0.55f), new Vector3(1.0f, 0.08f, 1.2f), DarkSteel);
        Headlights(cab, 2.2f, 1.16f, 0.3f);

        // Boom, arm and bucket pivot at their pins; each joint's local x rotation pitches the part.
        var boom = Node(cab, "Boom", new Vector3(0.2f, 1.0f, 1.1f));
        Box(boom, "BoomBeam", new Vector3(0, 1.1f, 1.6f), new Vector3(0.55f, 0.6f, 3.6f), Yellow).Transform.LocalEulerAngles = new Vector3(-32, 0, 0);
        Box(boom, "BoomNose", new Vector3(0, 2.05f, 3.55f), new Vector3(0.55f, 0.55f, 1.0f), Yellow);
        Post(boom, "BoomRam", new Vector3(0, 0.5f, 1.0f), 0.18f, 1.9f, Chrome).Transform.LocalEulerAngles = new Vector3(60, 0, 0);

        var arm = Node(boom, "Arm", new Vector3(0, 2.05f, 3.9f));
        Box(arm, "ArmBeam", new Vector3(0, -1.1f, 0.1f), new Vector3(0.42f, 2.6f, 0.45f), Yellow);
        Post(arm, "ArmRam", new Vector3(0, 0.25f, -0.35f), 0.15f, 1.2f, Chrome).Transform.LocalEulerAngles = new Vector3(-20, 0, 0);

        var bucket = Node(arm, "Bucket", new Vector3(0, -2.4f, 0.1f));
        Box(bucket, "BucketBack", new Vector3(0, -0.35f, -0.2f), new Vector3(1.1f, 0.7f, 0.12f), DarkSteel);
        Box(bucket, "BucketFloor", new Vector3(0, -0.7f, 0.15f), new Vector3(1.1f, 0.1f, 0.75f), DarkSteel);
        Box(bucket, "BucketSideL", new Vector3(-0.53f, -0.45f, 0.05f), new Vector3(0.06f, 0.6f, 0.6f), DarkSteel);
        Box(bucket, "BucketSideR", new Vector3(0.53f, -0.45f, 0.05f), new Vector3(0.06f, 0.6f, 0.6f), DarkSteel);
        for (int i = 0; i < 5; i++)
            Box(bucket, "Tooth", new Vector3(-0.44f + i * 0.22f, -0.72f, 0.58f), new Vector3(0.08f, 0.06f, 0.18f), Steel);
        var tip = Node(bucket, "BucketTip", new Vector3(0, -0.72f, 0.5f));
        var load = Node(bucket, "BucketLoad", new Vector3(0, -0.45f, 0.12f));

        return new ExcavatorParts { Machine = m, Cab = cab, Boom = boom, Arm = arm, Bucket = bucket, BucketTip = tip, BucketLoadAnchor = load };
    }

    // ---------------------------------------------------------------- dump truck

    /// <summary>A two-axle dump truck with a tipping bed lifted by a ram at the front.</summary>
    public static TruckParts DumpTruck(string rootName = "DumpTruck")
    {
        var m = Frame(rootName, "Truck");
        var body = m.Body;
        Box(body, "Chassis", new Vector3(0, 0.95f, 0), new Vector3(1.2f, 0.3f, 6.6f), DarkSteel);
        Box(body, "Bumper", new Vector3(0, 0.85f, 3.35f), new Vector3(2.4f, 0.35f, 0.2f), DarkSteel);
        Box(body, "CabBox", new Vector3(0, 2.0f, 2.45f), new Vector3(2.4f, 1.7f, 1.6f), Orange);
        Box(body, "Hood", new Vector3(0, 1.45f, 2.95f), new Vector3(2.3f, 0.7f, 0.8f), Orange);
        GlassPane(body, "Windscreen", new Vector3(0, 2.35f, 3.26f), new Vector3(2.1f, 0.8f, 0.04f));
        GlassPane(body, "SideWindowL", new Vector3(-1.21f, 2.4f, 2.45f), new Vector3(0.04f, 0.7f, 1.1f));
        GlassPane(body, "SideWindowR", new Vector3(1.21f, 2.4f, 2.45f), new Vector3(0.04f, 0.7f, 1.1f));
        Box(body, "Grille", new Vector3(0, 1.4f, 3.36f), new Vector3(1.4f, 0.5f, 0.04f), DarkSteel);
        Headlights(body, 1.15f, 3.47f, 0.9f);
        Post(body, "Exhaust", new Vector3(1.05f, 2.9f, 1.6f), 0.14f, 1.4f, Chrome);
        Box(body, "FuelTank", new Vector3(-0.85f, 1.0f, 1.2f), new Vector3(0.5f, 0.5f, 0.9f), Steel);

        Wheel(m, "WheelFL", new Vector3(-1.05f, 0.55f, 2.4f), 1.1f, 0.45f);
        Wheel(m, "WheelFR", new Vector3(1.05f, 0.55f, 2.4f), 1.1f, 0.45f);
        Wheel(m, "WheelRL", new Vector3(-1.05f, 0.55f, -1.8f), 1.1f, 0.6f);
        Wheel(m, "WheelRR", new Vector3(1.05f, 0.55f, -1.8f), 1.1f, 0.6f);

        // The bed hinges at its rear edge; a negative pitch tips it up.
        var bed = Node(m.Root.Transform, "Bed", new Vector3(0, 1.25f, -3.0f));
        Box(bed, "BedFloor", new Vector3(0, 0.05f, 2.25f), new Vector3(2.4f, 0.12f, 4.5f), Steel);
        Box(bed, "BedSideL", new Vector3(-1.17f, 0.55f, 2.25f), new Vector3(0.08f, 1.0f, 4.5f), Orange);
        Box(bed, "BedSideR", new Vector3(1.17f, 0.55f, 2.25f), new Vector3(0.08f, 1.0f, 4.5f), Orange);
        Box(bed, "BedFront", new Vector3(0, 0.7f, 4.5f), new Vector3(2.4f, 1.3f, 0.1f), Orange);
        Box(bed, "BedCanopy", new Vector3(0, 1.3f, 4.75f), new Vector3(2.4f, 0.08f, 0.5f), Orange);
        Box(bed, "Tailgate", new Vector3(0, 0.55f, 0.02f), new Vector3(2.3f, 0.9f, 0.06f), DeepYellow);
        var bedLoad = Node(bed, "BedLoad", new Vector3(0, 0.5f, 2.25f));

        // The ram rod stands between chassis and bed; its length and angle follow the bed's tilt.
        var rod = Node(m.Root.Transform, "Rod", new Vector3(0, 1.1f, 1.25f));
        Post(rod, "RodCylinder", new Vector3(0, 0.3f, 0), 0.22f, 0.6f, Chrome);

        return new TruckParts { Machine = m, Bed = bed, Rod = rod, BedLoadAnchor = bedLoad };
    }

    // ---------------------------------------------------------------- wheel loader

    /// <summary>An articulated wheel loader with a lifting arm and a wide bucket.</summary>
    public static LoaderParts WheelLoader(string rootName = "Wheel Loader")
    {
        var m = Frame(rootName, "wheel loader");
        var body = m.Body;
        Box(body, "RearFrame", new Vector3(0, 1.3f, -1.2f), new Vector3(2.2f, 1.3f, 2.6f), Yellow);
        Box(body, "EngineHood", new Vector3(0, 2.05f, -1.6f), new Vector3(1.8f, 0.5f, 1.8f), DeepYellow);
        Box(body, "Counterweight", new Vector3(0, 1.2f, -2.6f), new Vector3(2.3f, 1.0f, 0.4f), DarkSteel);
        Box(body, "FrontFrame", new Vector3(0, 1.0f, 1.3f), new Vector3(1.4f, 0.7f, 2.2f), Yellow);
        Box(body, "CabFrame", new Vector3(0, 2.75f, 0.0f), new Vector3(1.6f, 1.7f, 1.5f), Yellow);
        GlassPane(body, "CabGlassFront", new Vector3(0, 2.85f, 0.76f), new Vector3(1.4f, 1.2f, 0.04f));
        GlassPane(body, "CabGlassL", new Vector3(-0.81f, 2.85f, 0.0f), new Vector3(0.04f, 1.1f, 1.2f));
        GlassPane(body, "CabGlassR", new Vector3(0.81f, 2.85f, 0.0f), new Vector3(0.04f, 1.1f, 1.2f));
        Box(body, "CabRoof", new Vector3(0, 3.65f, 0.0f), new Vector3(1.75f, 0.1f, 1.65f), DarkSteel);
        Post(body, "Exhaust", new Vector3(0.6f, 2.7f, -2.0f), 0.12f, 0.8f, DarkSteel);
        Headlights(body, 3.5f, 0.85f, 0.6f);
        Wheel(m, "WheelFL", new Vector3(-1.1f, 0.8f, 1.5f), 1.6f, 0.6f);
        Wheel(m, "WheelFR", new Vector3(1.1f, 0.8f, 1.5f), 1.6f, 0.6f);
        Wheel(m, "WheelRL", new Vector3(-1.1f, 0.8f, -1.5f), 1.6f, 0.6f);
        Wheel(m, "WheelRR", new Vector3(1.1f, 0.8f, -1.5f), 1.6f, 0.6f);

        var arm = Node(m.Root.Transform, "LoaderArm", new Vector3(0, 1.9f, 1.0f));
        Box(arm, "ArmBeamL", new Vector3(-0.6f, -0.35f, 1.3f), new Vector3(0.2f, 0.35f, 2.8f), DeepYellow).Transform.LocalEulerAngles = new Vector3(15, 0, 0);
        Box(arm, "ArmBeamR", new Vector3(0.6f, -0.35f, 1.3f), new Vector3(0.2f, 0.35f, 2.8f), DeepYellow).Transform.LocalEulerAngles = new Vector3(15, 0, 0);
        Box(arm, "CrossTube", new Vector3(0, -0.3f, 1.3f), new Vector3(1.2f, 0.25f, 0.25f), DeepYellow);
        var bucket = Node(arm, "LoaderBucket", new Vector3(0, -0.75f, 2.7f));
        Box(bucket, "BucketBack", new Vector3(0, 0.1f, 0.05f), new Vector3(2.7f, 1.0f, 0.12f), DarkSteel);
        Box(bucket, "BucketFloor", new Vector3(0, -0.4f, 0.55f), new Vector3(2.7f, 0.1f, 1.0f), DarkSteel);
        Box(bucket, "BucketSideL", new Vector3(-1.33f, -0.05f, 0.45f), new Vector3(0.06f, 0.8f, 0.9f), DarkSteel);
        Box(bucket, "BucketSideR", new Vector3(1.33f, -0.05f, 0.45f), new Vector3(0.06f, 0.8f, 0.9f), DarkSteel);
        Box(bucket, "CuttingEdge", new Vector3(0, -0.42f, 1.06f), new Vector3(2.7f, 0.06f, 0.1f), Steel);
        var tip = Node(bucket, "BucketTip", new Vector3(0, -0.42f, 1.0f));
        return new LoaderParts { Machine = m, Arm = arm, Bucket = bucket, BucketTip = tip };
    }

    // ---------------------------------------------------------------- forklift

    /// <summary>A counterbalanced forklift with a mast and a fork carriage that slides up it.</summary>
    public static ForkliftParts Forklift(string rootName = "Forklifter")
    {
        var m = Frame(rootName, "forklifter");
        var body = m.Body;
        Box(body, "Chassis", new Vector3(0, 0.75f, -0.1f), new Vector3(1.2f, 0.8f, 2.2f), Red);
        Box(body, "Counterweight", new Vector3(0, 0.95f, -1.15f), new Vector3(1.25f, 1.0f, 0.45f), DarkSteel);
        Box(body, "Seat", new Vector3(0, 1.35f, -0.35f), new Vector3(0.55f, 0.35f, 0.5f), Rubber);
        foreach (float x in new[] { -0.55f, 0.55f })
            foreach (float z in new[] { -0.8f, 0.6f })
                Post(body, "GuardPost", new Vector3(x, 1.95f, z), 0.07f, 1.6f, DarkSteel);
        Box(body, "OverheadGuard", new Vector3(0, 2.75f, -0.1f), new Vector3(1.2f, 0.06f, 1.5f), DarkSteel);
        Headlights(body, 2.65f, 0.65f, 0.45f);
        Wheel(m, "WheelFL", new Vector3(-0.55f, 0.35f, 0.6f), 0.7f, 0.3f);
        Wheel(m, "WheelFR", new Vector3(0.55f, 0.35f, 0.6f), 0.7f, 0.3f);
        Wheel(m, "WheelRL", new Vector3(-0.5f, 0.3f, -0.85f), 0.6f, 0.25f);
        Wheel(m, "WheelRR", new Vector3(0.5f, 0.3f, -0.85f), 0.6f, 0.25f);

        var mast = Node(m.Root.Transform, "Mast", new Vector3(0, 0.2f, 1.05f));
        Box(mast, "MastRailL", new Vector3(-0.35f, 1.4f, 0), new Vector3(0.1f, 2.8f, 0.12f), DarkSteel);
        Box(mast, "MastRailR", new Vector3(0.35f, 1.4f, 0), new Vector3(0.1f, 2.8f, 0.12f), DarkSteel);
        Box(mast, "MastTop", new Vector3(0, 2.78f, 0), new Vector3(0.8f, 0.08f, 0.12f), DarkSteel);
        Post(mast, "LiftRam", new Vector3(0, 1.1f, -0.08f), 0.1f, 2.0f, Chrome);
        var carriage = Node(mast, "ForkCarriage", new Vector3(0, 0.15f, 0.12f));
        Box(carriage, "CarriagePlate", new Vector3(0, 0.35f, 0), new Vector3(0.95f, 0.6f, 0.06f), DarkSteel);
        Box(carriage, "ForkL", new Vector3(-0.28f, 0.02f, 0.55f), new Vector3(0.12f, 0.05f, 1.1f), Steel);
        Box(carriage, "ForkR", new Vector3(0.28f, 0.02f, 0.55f), new Vector3(0.12f, 0.05f, 1.1f), Steel);
        return new ForkliftParts { Machine = m, Mast = mast, Carriage = carriage };
    }

    // ---------------------------------------------------------------- big truck

    /// <summary>A tractor unit with a low flatbed trailer that carries another machine.</summary>
    public static BigTruckParts BigTruck(string rootName = "Big_Truck")
    {
        var m = Frame(rootName, "Truck");
        var body = m.Body;
        Box(body, "Chassis", new Vector3(0, 0.95f, 0), new Vector3(1.2f, 0.3f, 13.5f), DarkSteel);
        Box(body, "CabBox", new Vector3(0, 2.3f, 5.6f), new Vector3(2.5f, 2.2f, 2.0f), RoyalBlue);
        Box(body, "Hood", new Vector3(0, 1.6f, 6.9f), new Vector3(2.3f, 1.0f, 0.9f), RoyalBlue);
        Box(body, "Sleeper", new Vector3(0, 2.1f, 4.3f), new Vector3(2.5f, 1.8f, 0.6f), RoyalBlue);
        GlassPane(body, "Windscreen", new Vector3(0, 2.8f, 6.61f), new Vector3(2.2f, 0.9f, 0.04f));
        Box(body, "Grille", new Vector3(0, 1.6f, 7.36f), new Vector3(1.5f, 0.8f, 0.04f), Chrome);
        Box(body, "Bumper", new Vector3(0, 0.9f, 7.45f), new Vector3(2.5f, 0.35f, 0.2f), Chrome);
        Headlights(body, 1.2f, 7.56f, 0.95f);
        Post(body, "ExhaustL", new Vector3(-1.3f, 3.0f, 4.8f), 0.16f, 2.2f, Chrome);
        Post(body, "ExhaustR", new Vector3(1.3f, 3.0f, 4.8f), 0.16f, 2.2f, Chrome);
        var deck = Node(m.Root.Transform, "Deck", new Vector3(0, 1.2f, -1.8f));
        Box(deck, "DeckFloor", new Vector3(0, 0, 0), new Vector3(2.8f, 0.2f, 9.0f), Steel);
        Box(deck, "DeckRailL", new Vector3(-1.38f, 0.15f, 0), new Vector3(0.06f, 0.15f, 9.0f), Yellow);
        Box(deck, "DeckRailR", new Vector3(1.38f, 0.15f, 0), new Vector3(0.06f, 0.15f, 9.0f), Yellow);
        Wheel(m, "WheelFL", new Vector3(-1.15f, 0.55f, 5.9f), 1.1f, 0.4f);
        Wheel(m, "WheelFR", new Vector3(1.15f, 0.55f, 5.9f), 1.1f, 0.4f);
        Wheel(m, "WheelML", new Vector3(-1.15f, 0.55f, 2.8f), 1.1f, 0.6f);
        Wheel(m, "WheelMR", new Vector3(1.15f, 0.55f, 2.8f), 1.1f, 0.6f);
        Wheel(m, "WheelRL", new Vector3(-1.15f, 0.55f, -4.8f), 1.1f, 0.6f);
        Wheel(m, "WheelRR", new Vector3(1.15f, 0.55f, -4.8f), 1.1f, 0.6f);
        return new BigTruckParts { Machine = m, Deck = deck };
    }
}
