using System.Numerics;
using Snowyard.Engine;
using static Snowyard.Game.MachineModels;

namespace Snowyard.Game;

/// <summary>
/// The loader's snow: the load that grows in its bucket (five lumpy loads, two heaps piling at the bucket's
/// ends and the 23 poses they take as the snow comes in), the snow it pushes ahead of the bucket (the snow
/// box, let go when the loader backs off and taken again when the bucket drives into it), and the drifts of
/// a level's lane.
/// </summary>
public static class SnowScene
{
    private static readonly Color Snow = Props.SnowWhite;
    private static readonly Color ShadedSnow = new(0.86f, 0.9f, 0.97f);
    // Drifts a little bluer than the yard's snow, so they stand out from it.
    private static readonly Color DriftSnow = new(0.9f, 0.94f, 1f);
    private static readonly Color DriftShade = new(0.8f, 0.86f, 0.96f);

    // The five loads, each a little wider, deeper and higher than the last; they fill the bucket's floor
    // (2.6 m by 1 m) at full scale and heap up over its lip.
    private static readonly Lazy<Mesh>[] LoadMeshes =
    [
        new(() => Primitives.Heap(2.45f, 0.95f, 0.34f, seed: 21)),
        new(() => Primitives.Heap(2.5f, 1.05f, 0.46f, seed: 22)),
        new(() => Primitives.Heap(2.55f, 1.15f, 0.56f, seed: 23)),
        new(() => Primitives.Heap(2.6f, 1.25f, 0.64f, seed: 24)),
        new(() => Primitives.Heap(2.62f, 1.35f, 0.72f, seed: 25)),
    ];
    private static readonly Lazy<Mesh> SideHeapMesh = new(() => Primitives.Heap(0.75f, 0.95f, 0.55f, seed: 26));
    private static readonly Lazy<Mesh> PushedMesh = new(() => Primitives.Heap(2.6f, 1.2f, 0.75f, seed: 27));
    private static readonly Lazy<Mesh> SpillMesh = new(() => Primitives.Heap(3.2f, 1.9f, 0.35f, seed: 28));
    // A few shapes of drift, so a lane reads as drifted snow and not as a row of copies.
    private static readonly Lazy<Mesh>[] CenterDriftMeshes =
    [
        new(() => Primitives.Heap(1.8f, 2.1f, 1.15f, seed: 31)),
        new(() => Primitives.Heap(2.0f, 1.8f, 0.95f, seed: 33)),
        new(() => Primitives.Heap(1.6f, 2.3f, 1.25f, seed: 35)),
    ];
    private static readonly Lazy<Mesh>[] SideDriftMeshes =
    [
        new(() => Primitives.Heap(1.25f, 1.8f, 0.8f, seed: 32)),
        new(() => Primitives.Heap(1.1f, 2.0f, 0.65f, seed: 34)),
        new(() => Primitives.Heap(1.35f, 1.6f, 0.9f, seed: 36)),
    ];

    /// <summary>Where the load lies in the bucket: on its floor, half way between the back and the cutting edge.</summary>
    public static readonly Vector3 LoadFloor = new(0, -0.37f, 0.55f);

    /// <summary>Stage poses: offset from the floor point, and scale, for each of the 23 stages.</summary>
    public static (Vector3 Offset, Vector3 Scale) StagePose(int stage)
    {
        // Stages 0 to 9 grow the first load from a dusting to a full floor; from 10 on, each bigger load takes
        // over and the later ones crown the heap, so the load rises over the lip until it is heaped full.
        if (stage <= 9)
        {
            float f = stage / 9f;
            return (Vector3.Zero, new Vector3(0.75f + 0.25f * f, 0.12f + 0.88f * f, 0.7f + 0.3f * f));
        }
        return stage switch
        {
            10 => (Vector3.Zero, new Vector3(0.96f, 0.85f, 0.95f)),
            11 => (Vector3.Zero, Vector3.One),
            12 => (new Vector3(0, 0, 0.02f), new Vector3(0.97f, 0.9f, 0.96f)),
            13 => (new Vector3(0, 0, 0.02f), Vector3.One),
            14 => (new Vector3(0, 0, 0.03f), Vector3.One),
            15 => (new Vector3(0, 0, 0.04f), new Vector3(1f, 0.95f, 1f)),
            16 => (new Vector3(-0.45f, 0.3f, 0.04f), new Vector3(0.5f, 0.9f, 1f)),
            17 => (new Vector3(0.45f, 0.28f, 0.04f), new Vector3(0.5f, 0.8f, 1f)),
            18 => (new Vector3(0, 0.2f, 0.05f), new Vector3(0.75f, 0.7f, 0.95f)),
            19 => (new Vector3(0, 0.24f, 0.05f), new Vector3(0.8f, 0.7f, 0.95f)),
            20 => (new Vector3(0, 0.5f, 0.06f), new Vector3(0.6f, 0.8f, 0.9f)),
            21 => (new Vector3(0, 0.42f, 0.06f), new Vector3(0.7f, 0.7f, 0.9f)),
            _ => (new Vector3(0, 0.18f, 0.08f), new Vector3(0.92f, 1f, 1f)),
        };
    }

    /// <summary>Puts the growing load, its poses and the snow box on the loader's bucket sensor.</summary>
    public static void BuildLoad(MachineModels.LoaderParts loader, Digger sensor)
    {
        var bucket = loader.Bucket;
        var meshes = new GameObject[Digger.MeshCount];
        for (int i = 0; i < 5; i++)
            meshes[i] = Shaped(bucket, $"SnowMesh{i}", LoadMeshes[i].Value, LoadFloor, Vector3.One, i % 2 == 0 ? Snow : ShadedSnow, 0.12f);
        // The heaps that pile up at the bucket's two ends, over its side plates.
        meshes[5] = Shaped(bucket, "SnowHeapL", SideHeapMesh.Value, LoadFloor + new Vector3(-0.92f, 0.02f, 0.05f), new Vector3(1f, 0.6f, 1f), Snow, 0.12f);
        meshes[6] = Shaped(bucket, "SnowHeapR", SideHeapMesh.Value, LoadFloor + new Vector3(0.92f, 0.02f, 0.05f), new Vector3(1f, 0.6f, 1f), Snow, 0.12f);
        var poses = new GameObject[Digger.StageCount];
        for (int s = 0; s < poses.Length; s++)
        {
            var (offset, scale) = StagePose(s);
            var marker = new GameObject($"SnowPosition{s}", bucket);
            marker.Transform.LocalPosition = LoadFloor + offset;
            marker.Transform.LocalScale = scale;
            poses[s] = marker;
        }

        // The snow box: a mound pushed ahead of the cutting edge, reaching down to the ground while the arm rests.
        // It is held by the arm, not the bucket: rolling the bucket back must not lift the pushed snow into the air.
        var holder = new GameObject("SnowBoxHolder", bucket);
        holder.Transform.LocalPosition = new Vector3(0, -0.2f, 1.9f);
        holder.Transform.SetParent(loader.Arm, worldPositionStays: true);
        var box = new GameObject("SnowBox", holder.Transform);
        Shaped(box.Transform, "Pushed", PushedMesh.Value, new Vector3(0, -0.95f, 0), Vector3.One, Snow, 0.1f);
        var spill = Shaped(box.Transform, "Spill", SpillMesh.Value, new Vector3(0, -0.97f, -0.1f), Vector3.One, ShadedSnow, 0.1f);
        spill.SetActive(false);
        box.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2.4f, 1.0f, 1.1f); c.Center = new Vector3(0, -0.5f, 0.1f); });
        box.AddComponent<parentTrigger>(p => { p.WheelLoader = loader.Machine.Root; p.backmesh = spill; });

        sensor.ForLoadersOnly = true;
        sensor.SnowMeshes = meshes;
        sensor.SnowPosition = poses;
        sensor.Parent = holder;
        sensor.OBJ = box;
    }

    /// <summary>The snow readout at the left edge under the view button; hidden until a lane shows it.</summary>
    public static void BuildReadout(Transform hud, Color panel)
    {
        // Under the objective count; on a level that also has a course, beside its coin counter and the "+10" it
        // pops up, and on a first level with its tutorial panel at the top middle, below that panel.
        var file = LevelTable.Shared[GlobalScripts.CurrLevelIndex];
        bool coins = file is not null && (file.Route.Length > 0 || file.Pickups.Length > 0);
        bool tutorial = file?.Hints is not null;
        var box = Ui.Panel(hud, "SnowReadout", new Vector2(0, 1), new Vector2(coins ? 420 : 20, coins && tutorial ? -306 : -212), new Vector2(210, 52), panel);
        Ui.Rect(box).Pivot = new Vector2(0, 1);
        box.GetComponent<Image>()!.CornerRadius = 12;
        box.GetComponent<Image>()!.RaycastTarget = false;
        var line = Ui.Label(box.Transform, "SnowLeftText", "", 21, Color.White);
        line.Bold = true;
        box.AddComponent<SnowReadout>(r => r.Line = line);
        box.SetActive(false);
        box.Transform.SetSiblingIndex(0); // under the pause panel and the result dialogs
    }

    /// <summary>
    /// A level's lane: a drift at each point — a "Center" piece with a "Left" and a "Right" piece beside it,
    /// across the way on to the next drift — hidden until the objective shows it.
    /// </summary>
    public static GameObject Lane(int level, IReadOnlyList<GroundPoint> drifts, Transform parent, Func<Vector3, float> surface)
    {
        var lane = new GameObject($"SnowLane{level}", parent);
        var pieces = new List<GameObject>(drifts.Count * 3);
        for (int i = 0; i < drifts.Count; i++)
        {
            var at = new Vector3(drifts[i].X, 0, drifts[i].Z);
            var next = i + 1 < drifts.Count ? new Vector3(drifts[i + 1].X, 0, drifts[i + 1].Z) : at + (at - (i > 0 ? new Vector3(drifts[i - 1].X, 0, drifts[i - 1].Z) : at - Vector3.UnitZ));
            var along = next - at;
            float yaw = MathF.Atan2(along.X, along.Z) * MathUtil.Rad2Deg;
            var drift = new GameObject($"Drift{i}", lane.Transform);
            drift.Transform.Position = new Vector3(at.X, surface(at), at.Z);
            drift.Transform.EulerAngles = new Vector3(0, yaw, 0);
            pieces.Add(Piece(drift.Transform, "Center", Vector3.Zero, CenterDriftMeshes[i % 3].Value, DriftSnow, new Vector3(1.1f, 1.6f, 1.4f), i));
            pieces.Add(Piece(drift.Transform, "Left", new Vector3(-0.95f, 0, 0.2f), SideDriftMeshes[(i + 1) % 3].Value, DriftShade, new Vector3(0.7f, 1.4f, 1.2f), i + 7));
            pieces.Add(Piece(drift.Transform, "Right", new Vector3(0.95f, 0, -0.15f), SideDriftMeshes[(i + 2) % 3].Value, DriftShade, new Vector3(0.7f, 1.4f, 1.2f), i + 3));
        }
        var puff = new GameObject("SnowPuff", lane.Transform);
        puff.Transform.EulerAngles = new Vector3(-90, 0, 0); // forward points up
        var emitter = puff.AddComponent<ParticleEmitter>(e =>
        {
            e.Capacity = 90; e.Emitting = false; e.Rate = 0; e.Lifetime = 1.0f; e.Speed = 2.2f; e.Spread = 0.9f; e.Gravity = 5f;
            e.Drag = 0.8f; e.StartSize = 0.22f; e.EndSize = 0.45f; e.Color = new Color(0.97f, 0.98f, 1f, 0.9f); e.EndAlpha = 0.1f;
            e.EmitBox = new Vector3(1.2f, 0.5f, 1.2f);
        });
        lane.AddComponent<SnowLane>(l => { l.Pieces = pieces.ToArray(); l.Puff = emitter; });
        lane.SetActive(false);
        return lane;
    }

    private static GameObject Piece(Transform drift, string name, Vector3 at, Mesh mesh, Color color, Vector3 box, int turn)
    {
        var piece = new GameObject(name, drift);
        piece.Transform.LocalPosition = at;
        // Each drift turned a little its own way, so a lane does not read as a row of copies.
        piece.Transform.LocalEulerAngles = new Vector3(0, (turn * 37 % 40) - 20, 0);
        Shaped(piece.Transform, "Drift", mesh, new Vector3(0, -0.1f, 0), Vector3.One, color, 0.15f);
        piece.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = box; c.Center = new Vector3(0, box.Y * 0.5f, 0); });
        return piece;
    }
}
