using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The bucket contact sensor, next to a bucket's trigger volume: tells the blackboard when the bucket is in
/// the ground or in the truck bed, and hands its own position (the bucket's contact point) to the level's
/// <see cref="RaiseLowerTerrain"/> when it enters the ground. It also counts the snow pieces ("Left", "Right",
/// "Center") the bucket collects and, on the loader's bucket, makes the load in the bucket grow in 23 stages;
/// and it takes the snow box ("SnowBox") back into the bucket after the loader let it go.
/// </summary>
public sealed class Digger : Behaviour
{
    /// <summary>How many stages the load grows through.</summary>
    public const int StageCount = 23;

    /// <summary>How many meshes the load needs: five load meshes of growing size, then the two side heaps.</summary>
    public const int MeshCount = 7;

    /// <summary>The object that carries the level's <see cref="RaiseLowerTerrain"/>.</summary>
    public GameObject? Position;

    /// <summary>The mesh that shows the load now.</summary>
    public GameObject? snowMesh;

    /// <summary>Entries 0 to 4: the load meshes, growing; 5 and 6: the side heaps.</summary>
    public GameObject[] SnowMeshes = Array.Empty<GameObject>();

    /// <summary>The load's pose at each stage, 0 to 22 (world position, rotation and local scale).</summary>
    public GameObject[] SnowPosition = Array.Empty<GameObject>();

    /// <summary>One flag a stage: true while the stage has not fired yet.</summary>
    public bool[] onetimecheck = new bool[StageCount];

    /// <summary>Where the snow box is held in the bucket.</summary>
    public GameObject? Parent;

    /// <summary>The snow box, with its <see cref="parentTrigger"/>.</summary>
    public GameObject? OBJ;

    /// <summary>Snow collected, in pieces: a centre piece counts 1, a side piece 0.5.</summary>
    public float counter;

    /// <summary>On the loader's bucket: the load is staged only there.</summary>
    public bool ForLoadersOnly;

    private bool _stagesReady;

    protected override void Start()
    {
        counter = 0;
        if (onetimecheck.Length != StageCount) onetimecheck = new bool[StageCount];
        for (int i = 0; i < onetimecheck.Length; i++) onetimecheck[i] = true;
        foreach (var mesh in SnowMeshes) mesh?.SetActive(false);
        _stagesReady = !ForLoadersOnly || StagesWired();
    }

    // A loader bucket without its meshes and poses says so once and counts without showing.
    private bool StagesWired()
    {
        string? fault = SnowMeshes.Length < MeshCount ? $"{SnowMeshes.Length} snow meshes (needs {MeshCount})"
            : SnowPosition.Length < StageCount ? $"{SnowPosition.Length} snow poses (needs {StageCount})"
            : Array.Exists(SnowMeshes, m => m is null) || Array.Exists(SnowPosition, p => p is null) ? "an empty snow mesh or pose" : null;
        if (fault is null) return true;
        Log.Warning($"Digger on '{Name}': {fault}; the load in the bucket is not shown.");
        return false;
    }

    protected override void OnTriggerEnter(Collider other) => ContactEnter(other.GameObject);

    protected override void OnTriggerExit(Collider other) => ContactLeave(other.GameObject);

    /// <summary>Another object's collider entered the bucket's volume. One object may match several checks.</summary>
    public void ContactEnter(GameObject other)
    {
        if (other.CompareTag("Terrain"))
        {
            GlobalScripts.bucketinGround = true;
            if (OnWheelLoader())
            {
                GlobalScripts.LoaderbucketinGround = true;
                Log.Info("Wheel loader Bucket is In Terrain");
            }
            var terrain = Position?.GetComponent<RaiseLowerTerrain>();
            if (terrain is not null) terrain.setposition(GameObject);
            else Log.Warning($"Digger on '{Name}': no RaiseLowerTerrain on its Position object; the dig point is not handed over.");
        }

        if (other.CompareTag("Truck"))
            GlobalScripts.bucketinTruck = true;

        // Snow pieces: collected once; a piece already hidden (a second report of the same step) counts nothing.
        string name = other.Name;
        bool side = name is "Left" or "Right";
        if ((side || name == "Center") && other.ActiveSelf)
        {
            other.SetActive(false);
            float count = side ? 0.5f : 1f;
            counter += count;
            // The loader's bucket takes the piece's snow (up to its capacity; the rest it pushes ahead).
            if (ForLoadersOnly) Position?.GetComponent<RaiseLowerTerrain>()?.Scoop(count);
        }

        if (name == "SnowBox" && OBJ is not null && OBJ.GetComponent<parentTrigger>() is { nullparent: true } carried)
        {
            OBJ.Transform.SetParent(Parent?.Transform, worldPositionStays: true);
            OBJ.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            carried.nullparent = false;
            carried.backmesh?.SetActive(false);
        }
    }

    /// <summary>Another object's collider left the bucket's volume.</summary>
    public void ContactLeave(GameObject other)
    {
        if (other.CompareTag("Terrain"))
        {
            GlobalScripts.bucketinGround = false;
            if (OnWheelLoader()) GlobalScripts.LoaderbucketinGround = false;
        }

        if (other.CompareTag("Truck"))
            GlobalScripts.bucketinTruck = false;
    }

    protected override void Update()
    {
        if (!ForLoadersOnly || !_stagesReady) return;
        for (int s = 0; s < StageCount; s++)
        {
            if (!onetimecheck[s] || !InStage(s, counter)) continue;
            onetimecheck[s] = false;
            Fire(s);
        }
    }

    /// <summary>Whether <paramref name="count"/> lies in stage <paramref name="stage"/>'s range.</summary>
    public static bool InStage(int stage, float count) => stage switch
    {
        0 => count == 0f,
        22 => count > 63f && count <= 70f,
        _ => count > 3f * (stage - 1) && count <= 3f * stage,
    };

    /// <summary>The load mesh a stage takes (-1: it keeps the current one) and whether it shows it.</summary>
    public static (int Entry, bool Show) StageMesh(int stage) => stage switch
    {
        0 or 1 or 16 or 20 => (0, true),
        10 or 17 => (1, true),
        12 or 18 => (2, true),
        14 or 19 => (3, true),
        15 => (4, true),
        21 => (1, false),
        22 => (4, false),
        _ => (-1, false),
    };

    private void Fire(int s)
    {
        var (entry, show) = StageMesh(s);
        if (entry >= 0)
        {
            snowMesh = SnowMeshes[entry];
            if (show) snowMesh.SetActive(true);
        }
        if (s == 2)
        {
            SnowMeshes[5].SetActive(true);
            SnowMeshes[6].SetActive(true);
        }
        if (snowMesh is not null)
        {
            var pose = SnowPosition[s].Transform;
            snowMesh.Transform.Position = pose.Position;
            snowMesh.Transform.Rotation = pose.Rotation;
            snowMesh.Transform.LocalScale = pose.LocalScale;
        }
        float grow = s switch { 3 or 5 => 0.2f, 4 or 6 => 0.1f, _ => 0f };
        if (grow > 0f)
            for (int h = 5; h <= 6; h++)
            {
                var t = SnowMeshes[h].Transform;
                var scale = t.LocalScale;
                scale.Y += grow;
                t.LocalScale = scale;
            }
    }

    /// <summary>Whether this bucket is on the wheel loader: its machine's collider says so (the identity the machine builder puts there).</summary>
    private bool OnWheelLoader()
    {
        var t = Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject.GetComponentInChildren<MachineIdentity>(includeInactive: true)?.Descriptor.Role == MachineRole.Loader;
    }
}
