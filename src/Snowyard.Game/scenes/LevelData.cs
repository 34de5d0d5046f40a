using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The per-level data of the gameplay scene: start positions (markers), time limits, and the objective
/// lists with their checkpoints. The yard lies around the world origin; the dig sites and the tipping
/// place are where the site terrains put them.
/// </summary>
public sealed class LevelData
{
    public const int LevelCount = 40;

    public required ExcavatorManager.Positions[] Levels;
    public required Level[] Objectives;
    public required Transform TippingPlace14;
    public required Transform TippingPlace18;

    /// <summary>Seconds each level allows: enough for a careful player, tight enough to matter.</summary>
    public static readonly int[] TimeLimits = BuildTimeLimits();

    private static int[] BuildTimeLimits()
    {
        var t = new int[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            t[i] = i switch
            {
                13 or 17 => 300,                 // three bucket loads
                14 or 18 => 200,                 // drive to the tipping place and tip
                3 or 28 => 240,                  // the loader at a dig site among parked machines
                0 or 2 or 4 or 6 or 25 or 27 => 180,
                1 or 5 or 8 or 11 or 21 or 23 or 26 or 31 or 35 or 38 => 240, // the long big truck
                7 or 9 or 15 or 29 or 33 => 180,
                10 or 12 or 16 or 19 or 30 or 32 => 210, // the excavator is slow on its tracks
                _ => 240,                        // forklift
            };
        }
        return t;
    }

    private enum Kind { LoaderYard, BigTruck, Truck, ExcavatorDrive, DigLoad, Tip, LoaderSite, Forklift }

    private static Kind KindOf(int level) => level switch
    {
        0 or 2 or 4 or 6 or 25 or 27 => Kind.LoaderYard,
        1 or 5 or 8 or 11 or 21 or 23 or 26 or 31 or 35 or 38 => Kind.BigTruck,
        7 or 9 or 15 or 29 or 33 => Kind.Truck,
        10 or 12 or 16 or 19 or 30 or 32 => Kind.ExcavatorDrive,
        13 or 17 => Kind.DigLoad,
        14 or 18 => Kind.Tip,
        3 or 28 => Kind.LoaderSite,
        _ => Kind.Forklift,
    };

    public static LevelData Build(SiteTerrainSet ground, MachineModels.ExcavatorParts ex, MachineModels.TruckParts tr,
        MachineModels.LoaderParts lo, MachineModels.ForkliftParts fo, MachineModels.BigTruckParts bt)
    {
        var root = new GameObject("LevelData").Transform;
        var markers = new GameObject("StartPositions", root).Transform;
        var checkpoints = new GameObject("Checkpoints", root).Transform;

        // The ground under a point: the highest terrain whose footprint holds it (a dig site covers the yard).
        float Surface(Vector3 at)
        {
            float h = ground.Ground.SampleHeight(at);
            foreach (var t in ground.Sites)
            {
                var o = t.Transform.Position;
                var size = t.Data.Size;
                if (at.X >= o.X && at.X <= o.X + size.X && at.Z >= o.Z && at.Z <= o.Z + size.Z) h = MathF.Max(h, t.SampleHeight(at));
            }
            return h;
        }

        Transform Marker(string name, Vector3 at, float yaw)
        {
            var t = new GameObject(name, markers).Transform;
            t.Position = new Vector3(at.X, Surface(at) + 0.3f, at.Z);
            t.EulerAngles = new Vector3(0, yaw, 0);
            return t;
        }

        GameObject Gate(int level, int index, Vector3 at)
        {
            var go = new GameObject($"Checkpoint{level}_{index}", checkpoints);
            go.Transform.Position = new Vector3(at.X, Surface(at), at.Z);
            go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(8, 5, 8); c.Center = new Vector3(0, 2.5f, 0); });
            go.AddComponent<Checkpoint>();
            // A ring of flags so the player sees where to go.
            for (int k = 0; k < 6; k++)
            {
                float a = k * MathF.PI / 3f;
                var pole = MachineModels.Post(go.Transform, "Pole", new Vector3(MathF.Cos(a) * 3.6f, 1.2f, MathF.Sin(a) * 3.6f), 0.12f, 2.4f, MachineModels.Steel);
                var flag = MachineModels.Box(pole.Transform.Parent!, "Flag", pole.Transform.LocalPosition + new Vector3(0.3f, 1.0f, 0), new Vector3(0.55f, 0.35f, 0.04f), k % 2 == 0 ? MachineModels.Orange : MachineModels.Yellow);
                flag.GetComponent<MeshRenderer>()!.Material.Unlit = true;
            }
            var disc = Primitives.CreateObject(PrimitiveType.Cylinder, "Glow", go.Transform, new Color(1f, 0.75f, 0.2f, 0.35f));
            disc.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
            disc.Transform.LocalScale = new Vector3(7.2f, 0.02f, 7.2f);
            var mat = disc.GetComponent<MeshRenderer>()!.Material;
            mat.Transparent = true;
            mat.Unlit = true;
            go.SetActive(false); // the objective list shows each level's own
            return go;
        }

        // The dig face of a loading level: a bucket inside stands at its filling angle, one that leaves does not.
        void FillingZone(int level, Vector3 at)
        {
            var zone = new GameObject($"FillingZone{level}", checkpoints);
            zone.Transform.Position = new Vector3(at.X, Surface(at), at.Z);
            zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(9, 3, 6); c.Center = new Vector3(0, 0.5f, 0); });
            zone.AddComponent<settrigger>();
        }

        // A delivery spot the machine parks in to finish (the forklift levels until their pallet tasks come).
        GameObject ParkingSpot(int level, Vector3 at)
        {
            var go = new GameObject($"ParkingSpot{level}", checkpoints);
            go.Transform.Position = new Vector3(at.X, Surface(at), at.Z);
            go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(5, 4, 5); c.Center = new Vector3(0, 2, 0); });
            go.AddComponent<parkingpoint>();
            foreach (var (x, z) in new[] { (-2.3f, 0f), (2.3f, 0f), (0f, -2.3f), (0f, 2.3f) })
            {
                var line = MachineModels.Box(go.Transform, "Line", new Vector3(x, 0.03f, z),
                    x == 0 ? new Vector3(4.7f, 0.04f, 0.15f) : new Vector3(0.15f, 0.04f, 4.7f), MachineModels.Yellow);
                line.GetComponent<MeshRenderer>()!.Material.Unlit = true;
            }
            var sign = MachineModels.Post(go.Transform, "SignPost", new Vector3(2.6f, 1.1f, 2.6f), 0.1f, 2.2f, MachineModels.Steel);
            var board = MachineModels.Box(go.Transform, "Sign", sign.Transform.LocalPosition + new Vector3(0, 1.2f, 0), new Vector3(0.9f, 0.6f, 0.06f), MachineModels.RoyalBlue);
            board.GetComponent<MeshRenderer>()!.Material.Unlit = true;
            go.SetActive(false);
            return go;
        }

        var levels = new ExcavatorManager.Positions[LevelCount];
        var objectives = new Level[LevelCount];
        var site = ground.Sites;
        Vector3 SiteCentre(int i) => site[i].Transform.Position + new Vector3(site[i].Data.Size.X * 0.5f, 0, site[i].Data.Size.Z * 0.5f);

        for (int level = 0; level < LevelCount; level++)
        {
            var p = new ExcavatorManager.Positions();
            var gates = new List<Vector3>();
            int v = level % 4; // a little variety between the levels of one kind
            switch (KindOf(level))
            {
                case Kind.LoaderYard:
                    p.UsingWheelLoaderPosition = true;
                    p.WheelLoaderPosition = Marker($"L{level}_Loader", new Vector3(-12 + v * 6, 0, -30), v * 20);
                    gates.Add(new Vector3(-20 + v * 10, 0, 8 + v * 3));
                    break;
                case Kind.BigTruck:
                    p.Usingbigtruckposition = true;
                    p.BigTruckPosition = Marker($"L{level}_BigTruck", new Vector3(-25 + v * 4, 0, -40), 0);
                    // On the first big-truck levels the checkpoint stops the truck for good, so it is the only one.
                    if (level is not (1 or 5)) gates.Add(new Vector3(-25 + v * 4, 0, 0));
                    gates.Add(new Vector3(10 + v * 5, 0, 35));
                    break;
                case Kind.Truck:
                    p.UsingTruckPosition = true;
                    p.TruckPosition = Marker($"L{level}_Truck", new Vector3(20, 0, -35), -v * 15);
                    gates.Add(new Vector3(10 - v * 6, 0, -5));
                    gates.Add(new Vector3(18 + v * 4, 0, 25));
                    break;
                case Kind.ExcavatorDrive:
                    p.UsingExcavatorPosition = true;
                    // South of the parked loader props, on open ground.
                    p.ExcavatorPosition = Marker($"L{level}_Excavator", new Vector3(-25, 0, -10 - v * 5), 90);
                    gates.Add(new Vector3(-5, 0, -10 - v * 6));
                    break;
                case Kind.DigLoad:
                {
                    var c = SiteCentre(level == 13 ? 0 : 1);
                    FillingZone(level, c + new Vector3(0, 0, -3.5f));
                    p.UsingExcavatorPosition = p.UsingTruckPosition = true;
                    p.ExcavatorPosition = Marker($"L{level}_Excavator", c + new Vector3(0, 0, -9), 0);
                    p.TruckPosition = Marker($"L{level}_Truck", c + new Vector3(5.6f, 0, -8.2f), 0);
                    break;
                }
                case Kind.Tip:
                    p.UsingTruckPosition = true;
                    p.TruckPosition = Marker($"L{level}_Truck", new Vector3(-5, 0, level == 14 ? -30 : 30), 90);
                    gates.Add(new Vector3(62, 0, level == 14 ? 0 : 8));
                    break;
                case Kind.LoaderSite:
                {
                    var c = SiteCentre(level == 3 ? 2 : 3);
                    p.UsingWheelLoaderPosition = p.UsingExcavatorPosition = p.UsingTruckPosition = true;
                    p.WheelLoaderPosition = Marker($"L{level}_Loader", c + new Vector3(0, 0, -20), 0);
                    p.ExcavatorPosition = Marker($"L{level}_Excavator", c + new Vector3(-11, 0, -12), 30);
                    p.TruckPosition = Marker($"L{level}_Truck", c + new Vector3(11, 0, -12), -30);
                    gates.Add(c);
                    break;
                }
                default:
                    p.UsingForklifterPosition = true;
                    p.forklifter = Marker($"L{level}_Forklift", new Vector3(12 + v * 3, 0, 12), 180);
                    break;
            }
            levels[level] = p;

            var items = new List<AssociatedObject>();
            for (int g = 0; g < gates.Count; g++) items.Add(new AssociatedObject(Gate(level, g, gates[g]), disableOnNext: true));
            objectives[level] = KindOf(level) switch
            {
                // The truck goal ends the loading levels; their list only keeps the truck's load area in view.
                Kind.DigLoad => new Level(new Objective(ObjectiveTypes.Secure)),
                // Reaching the tipping place is one of two items: the unloading itself wins the level.
                Kind.Tip => new Level(new Objective(ObjectiveTypes.Kill, items[0], new AssociatedObject(new GameObject($"TipDone{level}", checkpoints)))),
                Kind.Forklift => new Level(new Objective(ObjectiveTypes.Secure,
                    new AssociatedObject(ParkingSpot(level, new Vector3(6 + (level % 4) * 4.5f, 0, 30 - (level % 3) * 6))))),
                _ => new Level(new Objective(ObjectiveTypes.Kill, items.ToArray())),
            };
        }

        var tip14 = new GameObject("levelfourSuccessPosition", root).Transform;
        tip14.Position = new Vector3(72, Surface(new Vector3(72, 0, 0)) + 0.3f, 0);
        tip14.EulerAngles = new Vector3(0, 90, 0);
        var tip18 = new GameObject("levelEightSuccessPosition", root).Transform;
        tip18.Position = new Vector3(72, Surface(new Vector3(72, 0, 8)) + 0.3f, 8);
        tip18.EulerAngles = new Vector3(0, 90, 0);

        return new LevelData { Levels = levels, Objectives = objectives, TippingPlace14 = tip14, TippingPlace18 = tip18 };
    }
}
