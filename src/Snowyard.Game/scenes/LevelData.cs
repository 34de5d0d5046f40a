using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The per-level scene content built from the level table: start positions (markers), time limits, task
/// texts, and the objective lists with their checkpoints. The yard lies around the world origin; the dig
/// sites and the tipping place are where the site terrains put them. A level whose file was refused gets
/// empty entries: it does not start.
/// </summary>
public sealed class LevelData
{
    public required ExcavatorManager.Positions[] Levels;
    public required Level[] Objectives;
    public required int[] TimeLimits;
    public required string[] Tasks;
    public required Transform TippingPlace14;
    public required Transform TippingPlace18;

    /// <summary>The start marker's name part for a machine the level files name ("Excavator" for <c>excavator</c>).</summary>
    private static string MarkerSuffix(string machine) => char.ToUpperInvariant(machine[0]) + machine[1..];

    /// <summary>The level's pallet task root ("pallet" objective item), shown when its objective begins; null when it has none.</summary>
    public required GameObject?[] PalletTasks;

    /// <summary>The ground under a point: the highest terrain whose footprint holds it (a dig site covers the yard).</summary>
    public static float SurfaceAt(SiteTerrainSet ground, Vector3 at)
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

    public static LevelData Build(SiteTerrainSet ground, LevelTable table)
    {
        var root = new GameObject("LevelData").Transform;
        var markers = new GameObject("StartPositions", root).Transform;
        var checkpoints = new GameObject("Checkpoints", root).Transform;

        float Surface(Vector3 at) => SurfaceAt(ground, at);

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
            // Its number in the level's order on a post at the ring's edge, readable from every side.
            var numberPost = MachineModels.Post(go.Transform, "NumberPost", new Vector3(3.6f, 1.7f, 0), 0.12f, 3.4f, MachineModels.Steel);
            numberPost.GetComponent<MeshRenderer>()!.Material.Unlit = true;
            GateNumber.Build(go.Transform, index + 1, new Vector3(3.6f, 3.9f, 0), 1.4f);
            GateNumber.Build(go.Transform, index + 1, new Vector3(3.6f, 2.4f, 0), 1.4f, yaw: 90f);
            var disc = Primitives.CreateObject(PrimitiveType.Cylinder, "Glow", go.Transform, new Color(1f, 0.75f, 0.2f, 0.35f));
            disc.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
            disc.Transform.LocalScale = new Vector3(7.2f, 0.02f, 7.2f);
            var mat = disc.GetComponent<MeshRenderer>()!.Material;
            mat.Transparent = true;
            mat.Unlit = true;
            go.SetActive(false); // the objective list shows each level's own
            return go;
        }

        // The frozen ground the loader scrapes, painted round on the snow with a stake at each quarter.
        void FrozenSite(int site)
        {
            var centre = SiteTerrains.DigZoneCentres[site];
            var mark = new GameObject("FrozenSiteMarking", root);
            mark.Transform.Position = new Vector3(centre.X, Surface(centre), centre.Z);
            float r = SiteTerrains.DigZoneRadius + 0.5f;
            SnowScene.Ring(mark.Transform, "Outline", r, r, 30, SnowScene.MarkerPaint, Surface);
            for (int k = 0; k < 4; k++)
            {
                float a = (k + 0.5f) * MathF.PI / 2f;
                var at = new Vector3(MathF.Cos(a) * (r + 0.4f), 0, MathF.Sin(a) * (r + 0.4f));
                at.Y = Surface(mark.Transform.Position + at) - mark.Transform.Position.Y + 0.7f;
                var stake = MachineModels.Post(mark.Transform, "Stake", at, 0.08f, 1.4f, SnowScene.MarkerPaint);
                stake.GetComponent<MeshRenderer>()!.Material.Unlit = true;
                var cap = MachineModels.Post(mark.Transform, "StakeBand", at + new Vector3(0, 0.45f, 0), 0.09f, 0.2f, Color.White);
                cap.GetComponent<MeshRenderer>()!.Material.Unlit = true;
            }
        }

        // The dig face of a loading level: a bucket inside stands at its filling angle, one that leaves does not. It
        // reaches down as deep as the pit is dug (6.6 m under the yard).
        void FillingZone(int level, Vector3 at)
        {
            var zone = new GameObject($"FillingZone{level}", checkpoints);
            zone.Transform.Position = new Vector3(at.X, Surface(at), at.Z);
            zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(9, 9.5f, 6); c.Center = new Vector3(0, -2.75f, 0); });
            zone.AddComponent<settrigger>();
        }

        // A delivery spot the machine parks in to finish.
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

        int count = LevelTable.LevelCount;
        var levels = new ExcavatorManager.Positions[count];
        var objectives = new Level[count];
        var limits = new int[count];
        var tasks = new string[count];
        var palletTasks = new GameObject?[count];
        Transform? tip14 = null, tip18 = null;

        for (int level = 0; level < count; level++)
        {
            var p = new ExcavatorManager.Positions();
            levels[level] = p;
            objectives[level] = new Level();
            tasks[level] = "";
            if (table[level] is not { } file) continue;
            limits[level] = file.TimeLimit;
            tasks[level] = file.Statement.Shown.Task;

            foreach (var pose in file.StartPoses)
            {
                var marker = Marker($"L{level}_{MarkerSuffix(pose.Machine)}", new Vector3(pose.X, 0, pose.Z), pose.Yaw);
                switch (MachineDescriptors.Find(pose.Machine)?.Role)
                {
                    case MachineRole.Excavator: p.UsingExcavatorPosition = true; p.ExcavatorPosition = marker; break;
                    case MachineRole.Truck: p.UsingTruckPosition = true; p.TruckPosition = marker; break;
                    case MachineRole.Loader: p.UsingWheelLoaderPosition = true; p.WheelLoaderPosition = marker; break;
                    case MachineRole.Forklift: p.UsingForklifterPosition = true; p.forklifter = marker; break;
                    case MachineRole.BigTruck: p.Usingbigtruckposition = true; p.BigTruckPosition = marker; break;
                    // A machine beyond the design's five keeps its marker by its level-file name.
                    case MachineRole.Driven: p.Others[pose.Machine] = marker; break;
                    case null: break;
                }
            }
            if (file.FillingZone is { } fz) FillingZone(level, new Vector3(fz.X, 0, fz.Z));
            if (level == GlobalScripts.CurrLevelIndex && file.LoaderDigs && file.TerrainSite is int frozen) FrozenSite(frozen);
            var gates = new GameObject[file.Checkpoints.Length];
            for (int g = 0; g < gates.Length; g++) gates[g] = Gate(level, g, new Vector3(file.Checkpoints[g].X, 0, file.Checkpoints[g].Z));
            GameObject? spot = file.ParkingSpot is { } ps ? ParkingSpot(level, new Vector3(ps.X, 0, ps.Z)) : null;
            if (file.Pallet is not null && file.DropZone is not null)
            {
                palletTasks[level] = new GameObject($"PalletTask{level}", root);
                palletTasks[level]!.SetActive(false);
            }
            GameObject? tipDone = file.TippingPlace is not null ? new GameObject($"TipDone{level}", checkpoints) : null;
            if (file.TippingPlace is { } tp)
            {
                var place = new GameObject($"TippingPlace{level}", root).Transform;
                place.Position = new Vector3(tp.X, Surface(new Vector3(tp.X, 0, tp.Z)) + 0.3f, tp.Z);
                place.EulerAngles = new Vector3(0, tp.Yaw, 0);
                // The level played hands its tipping place to the set-up's marker of its set of loads.
                if (level == GlobalScripts.CurrLevelIndex && file.TipsTruck)
                {
                    if (file.SecondLoadSet) { tip18 = place; place.GameObject.Name = "levelEightSuccessPosition"; }
                    else { tip14 = place; place.GameObject.Name = "levelfourSuccessPosition"; }
                }
            }

            AssociatedObject Item(string item) => item switch
            {
                "parkingSpot" => new AssociatedObject(spot!),
                "tipDone" => new AssociatedObject(tipDone!),
                "pallet" => new AssociatedObject(palletTasks[level]!),
                "snowCleared" => new AssociatedObject(SnowScene.Lane(level, file.SnowPieces, checkpoints, Surface)),
                _ => new AssociatedObject(gates[int.Parse(item.AsSpan("checkpoint ".Length), System.Globalization.CultureInfo.InvariantCulture)], disableOnNext: true),
            };
            objectives[level] = new Level(file.Objectives.Select(o => new Objective(o.Type, o.Items.Select(Item).ToArray())).ToArray());
        }

        // A refused tipping level still leaves the set-up a place to refer to.
        tip14 ??= new GameObject("levelfourSuccessPosition", root).Transform;
        tip18 ??= new GameObject("levelEightSuccessPosition", root).Transform;
        return new LevelData { Levels = levels, Objectives = objectives, TimeLimits = limits, Tasks = tasks, PalletTasks = palletTasks, TippingPlace14 = tip14, TippingPlace18 = tip18 };
    }
}
