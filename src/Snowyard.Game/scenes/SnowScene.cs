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

    private static readonly Lazy<Mesh> PushedMesh = new(() => Primitives.Heap(2.6f, 1.2f, 0.75f, seed: 27));
    private static readonly Lazy<Mesh> HeapMesh = new(() => Primitives.Heap(1f, 1f, 1f, seed: 29));

    /// <summary>The colour of loose snow in a bucket, a pile or a heap.</summary>
    public static Color SnowColor => Snow;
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
        // The design's load meshes and side heaps mark the stages the counter passes through; what shows in the
        // bucket is its snow at its real volume (GamePlayScene's loads).
        var meshes = new GameObject[Digger.MeshCount];
        for (int i = 0; i < 5; i++) meshes[i] = Holder(bucket, $"SnowMesh{i}", LoadFloor);
        meshes[5] = Holder(bucket, "SnowHeapL", LoadFloor + new Vector3(-0.92f, 0.02f, 0.05f), new Vector3(1f, 0.6f, 1f));
        meshes[6] = Holder(bucket, "SnowHeapR", LoadFloor + new Vector3(0.92f, 0.02f, 0.05f), new Vector3(1f, 0.6f, 1f));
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
        // What the pile holds shows on it (PushedSurfaces): an empty bucket pushes nothing.
        var box = new GameObject("SnowBox", holder.Transform);
        var spill = Holder(box.Transform, "Spill", new Vector3(0, -0.97f, -0.1f));
        spill.SetActive(false);
        box.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2.4f, 1.0f, 1.1f); c.Center = new Vector3(0, -0.5f, 0.1f); });
        box.AddComponent<parentTrigger>(p => { p.WheelLoader = loader.Machine.Root; p.backmesh = spill; });

        sensor.ForLoadersOnly = true;
        sensor.SnowMeshes = meshes;
        sensor.SnowPosition = poses;
        sensor.Parent = holder;
        sensor.OBJ = box;
    }

    private static GameObject Holder(Transform parent, string name, Vector3 at, Vector3? scale = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale ?? Vector3.One;
        return go;
    }

    /// <summary>The pile pushed ahead of the bucket: its snow at its volume, down on the ground in front of the cutting edge.</summary>
    public static void PushedSurfaces(GameObject box, GameObject manager) =>
        GamePlayScene.Surface(box.Transform, "Pushed", PushedMesh.Value, new Vector3(0, -0.95f, 0), Snow, manager,
            static l => l.Pushed(LooseMaterial.Snow), 3.0, 0.5f, 1f, pastCapacity: true);

    /// <summary>The heaps of snow the loader empties out of its bucket, hidden until snow falls on them.</summary>
    public static SnowHeaps BuildHeaps()
    {
        var root = new GameObject("SnowHeaps");
        var heaps = new GameObject[6];
        for (int i = 0; i < heaps.Length; i++)
        {
            heaps[i] = new GameObject($"SnowHeap{i}", root.Transform);
            Shaped(heaps[i].Transform, "Heap", HeapMesh.Value, Vector3.Zero, Vector3.One, i % 2 == 0 ? Snow : ShadedSnow, 0.12f);
        }
        var (volume, top) = LoadSurface.Measure(HeapMesh.Value);
        return root.AddComponent<SnowHeaps>(h => { h.Heaps = heaps; h.MeshVolume = volume; h.MeshTop = top; h.MeshWidth = 1f; });
    }

    /// <summary>Snow falling out of the loader's bucket as it empties: shown for a moment by the dig component.</summary>
    public static GameObject Pour(Transform bucketTip)
    {
        var pour = new GameObject("LoaderPour", bucketTip);
        pour.Transform.LocalEulerAngles = new Vector3(90, 0, 0); // forward points down
        pour.AddComponent<ParticleEmitter>(e =>
        {
            e.Capacity = 200; e.Rate = 160f; e.Lifetime = 1.0f; e.Speed = 1.0f; e.Spread = 0.3f; e.Gravity = 9f;
            e.Drag = 0.3f; e.StartSize = 0.2f; e.EndSize = 0.3f; e.Color = new Color(0.96f, 0.97f, 1f, 0.95f); e.EndAlpha = 0.7f;
            e.EmitBox = new Vector3(2.4f, 0.3f, 0.3f);
        });
        pour.SetActive(false);
        return pour;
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
        var markers = new GameObject?[drifts.Count];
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
            markers[i] = Ring(drift.Transform, "DriftMarker", 1.95f, 1.35f, 14, MarkerPaint, surface);
        }
        var puff = new GameObject("SnowPuff", lane.Transform);
        puff.Transform.EulerAngles = new Vector3(-90, 0, 0); // forward points up
        var emitter = puff.AddComponent<ParticleEmitter>(e =>
        {
            e.Capacity = 90; e.Emitting = false; e.Rate = 0; e.Lifetime = 1.0f; e.Speed = 2.2f; e.Spread = 0.9f; e.Gravity = 5f;
            e.Drag = 0.8f; e.StartSize = 0.22f; e.EndSize = 0.45f; e.Color = new Color(0.97f, 0.98f, 1f, 0.9f); e.EndAlpha = 0.1f;
            e.EmitBox = new Vector3(1.2f, 0.5f, 1.2f);
        });
        lane.AddComponent<SnowLane>(l => { l.Pieces = pieces.ToArray(); l.Markers = markers; l.Puff = emitter; });
        lane.SetActive(false);
        return lane;
    }

    /// <summary>Spray paint on the snow: what is still to be worked.</summary>
    public static readonly Color MarkerPaint = Color.FromHex("#FF6A00");

    /// <summary>
    /// A dashed ring painted on the ground around a point (<paramref name="across"/> and <paramref name="along"/> the
    /// half widths of the ellipse), unlit so it reads in any light: the outline of a drift still to take, or of the
    /// frozen ground to scrape.
    /// </summary>
    public static GameObject Ring(Transform parent, string name, float across, float along, int dashes, Color paint, Func<Vector3, float> surface)
    {
        var ring = new GameObject(name, parent);
        for (int k = 0; k < dashes; k++)
        {
            float a0 = k * MathF.Tau / dashes, a1 = (k + 0.6f) * MathF.Tau / dashes;
            var p0 = new Vector3(MathF.Cos(a0) * across, 0, MathF.Sin(a0) * along);
            var p1 = new Vector3(MathF.Cos(a1) * across, 0, MathF.Sin(a1) * along);
            var mid = (p0 + p1) * 0.5f;
            var d = p1 - p0;
            // Each dash lies on the ground under it, which need not be level.
            var world = ring.Transform.TransformPoint(mid);
            mid.Y = surface(world) - ring.Transform.Position.Y + 0.04f;
            var dash = Box(ring.Transform, "Dash", mid, new Vector3(0.16f, 0.05f, d.Length()), paint, 0.05f);
            dash.Transform.LocalEulerAngles = new Vector3(0, MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, 0);
            dash.GetComponent<MeshRenderer>()!.Material.Unlit = true;
        }
        return ring;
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
