using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Ground;

/// <summary>
/// A gameplay scene cut down to what digging and loading need: the manager object with
/// <see cref="RaiseLowerTerrain"/>, five level terrains and the scene's own dig terrain (33 × 33, off the
/// world origin so a missed origin shows), an excavator bucket and a wheel-loader bucket with their
/// <see cref="Digger"/>s, the truck with its loads, markers, notices and effects.
/// </summary>
internal sealed class DigFixture : IDisposable
{
    public const int Res = 33;
    public static readonly Vector3 Size = new(32, 10, 32);
    public static readonly Vector3 Origin = new(100, 2, -50);

    public readonly GameHost Host;
    public RaiseLowerTerrain Rlt = null!;
    public GameObject Manager = null!;
    public Terrain SceneTerrain = null!;
    public Terrain[] Terrains = new Terrain[5];
    public Digger Bucket = null!, LoaderBucket = null!;
    public GameObject LoaderContact = null!;
    public GameObject Truck = null!, TruckBed = null!, TruckCol = null!;
    public GameObject MudOBJ = null!, MudOBJ1 = null!, BucketMud = null!, BucketMud1 = null!;
    public GameObject OutsideMudOBj = null!, OutsideMudOBj1 = null!;
    public GameObject[] MudPosition = new GameObject[5], OutsideMudPosition = new GameObject[4];
    public GameObject[] FilledText = new GameObject[5], Particals = new GameObject[2];
    public GameObject TruckEmptyParticals = null!, TruckEmptyParticals1 = null!;
    public int SmoothArea;

    /// <param name="arrange">Runs at the end of the scene build, before anything wakes (scene values of one test).</param>
    public DigFixture(int level, int smoothArea = 0, Action<DigFixture>? arrange = null)
    {
        SmoothArea = smoothArea;
        Host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        GlobalScripts.CurrLevelIndex = level;
        Host.Scenes.AddToBuild(new SceneDefinition("GamePlay", _ =>
        {
            Build();
            arrange?.Invoke(this);
        }));
        Host.Scenes.LoadScene(0);
        Host.Step(1f / 60);
    }

    /// <summary>The height every terrain starts with at sample (x column, y row): all different, all well inside 0..1.</summary>
    public static float StartHeight(int x, int y) => 0.3f + 0.004f * x + 0.0003f * y;

    /// <summary>The world point whose sample is (x, y) on a fixture terrain.</summary>
    public static Vector3 WorldAtSample(int x, int y) =>
        Origin + new Vector3((x + 0.5f) * Size.X / Res, 0, (y + 0.5f) * Size.Z / Res);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(1f / 60);
    }

    public void Run(float seconds) => Host.Run(seconds);

    public TerrainData Dig => Rlt.myTerrain!.Data;

    /// <summary>Puts the excavator bucket at a world point (its Digger object is the contact point).</summary>
    public void PlaceBucket(Vector3 world) => Bucket.Transform.Position = world;

    public GameObject TerrainObject => Rlt.myTerrain!.GameObject;

    /// <summary>One full bucket: into the ground at the fill angle while moving, then out of it.</summary>
    public void FillBucket()
    {
        Bucket.ContactEnter(TerrainObject);
        GlobalScripts.bucketMoved = true;
        GlobalScripts.RequiredAngleFill = true;
        Step();
        GlobalScripts.RequiredAngleFill = false;
        Bucket.ContactLeave(TerrainObject);
    }

    /// <summary>Moves the full bucket over the bed and tips it there.</summary>
    public void EmptyIntoTruck()
    {
        Bucket.ContactEnter(TruckBed);
        GlobalScripts.bucketMoved = true;
        GlobalScripts.RequiredAngleEmpty = true;
        Step();
        GlobalScripts.RequiredAngleEmpty = false;
        GlobalScripts.bucketMoved = false;
        Bucket.ContactLeave(TruckBed);
    }

    private static GameObject Marker(string name, Vector3 position, float scale)
    {
        var m = new GameObject(name);
        m.Transform.Position = position;
        m.Transform.LocalScale = new Vector3(scale);
        return m;
    }

    private static GameObject Hidden(string name, Transform? parent = null)
    {
        var g = new GameObject(name, parent);
        g.SetActive(false);
        return g;
    }

    public static Terrain MakeTerrain(string name)
    {
        var go = new GameObject(name) { Tag = "Terrain" };
        go.Transform.Position = Origin;
        var data = new TerrainData(Res, Size, 32, 2);
        for (int y = 0; y < Res; y++)
            for (int x = 0; x < Res; x++)
                data.SetHeight(x, y, StartHeight(x, y));
        return go.AddComponent<Terrain>(t => t.Data = data);
    }

    private void Build()
    {
        SceneTerrain = MakeTerrain("SceneTerrain");
        for (int i = 0; i < 5; i++) Terrains[i] = MakeTerrain("Terrain" + i);

        Truck = new GameObject("Truck");
        Truck.Transform.Position = new Vector3(110, 2, -40);
        TruckBed = new GameObject("Bed", Truck.Transform) { Tag = "Truck" };
        TruckCol = new GameObject("TruckCol", Truck.Transform);
        MudOBJ = Hidden("MudOBJ", Truck.Transform);
        MudOBJ1 = Hidden("MudOBJ1", Truck.Transform);
        OutsideMudOBj = new GameObject("OutsideMudOBj", Truck.Transform);
        OutsideMudOBj1 = Hidden("OutsideMudOBj1", Truck.Transform);
        for (int i = 0; i < 5; i++) MudPosition[i] = Marker("MudPosition" + i, new Vector3(110, 3 + 0.2f * i, -40), 0.5f + 0.1f * i);
        for (int i = 0; i < 4; i++) OutsideMudPosition[i] = Marker("OutsideMudPosition" + i, new Vector3(114, 2, -40 + i), 0.2f + 0.3f * i);
        for (int i = 0; i < 5; i++) FilledText[i] = new GameObject("FilledText" + i);
        FilledText[4].SetActive(false);
        for (int i = 0; i < 2; i++) Particals[i] = Hidden("Partical" + i);
        TruckEmptyParticals = Hidden("TruckEmptyParticals", Truck.Transform);
        TruckEmptyParticals1 = Hidden("TruckEmptyParticals1", Truck.Transform);

        Manager = new GameObject("ExcavatorManager") { Tag = "ExcavatorManager" };

        var excavator = new GameObject("Excavator");
        var bucketObj = new GameObject("Bucket", excavator.Transform) { Tag = "Bucket" };
        bucketObj.Transform.Position = WorldAtSample(16, 16);
        BucketMud = Hidden("BucketMud", bucketObj.Transform);
        BucketMud1 = Hidden("BucketMud1", bucketObj.Transform);
        Bucket = bucketObj.AddComponent<Digger>(d => d.Position = Manager);

        var loader = new GameObject("Wheel Loader");
        // The loader's collider object says which machine this is, as the machine builder has it.
        new GameObject("wheel loader", loader.Transform).AddComponent<MachineIdentity>(i => i.Descriptor = MachineDescriptors.Find("loader")!);
        var arm = new GameObject("Arm", loader.Transform);
        var loaderBucket = new GameObject("LoaderBucket", arm.Transform);
        LoaderBucket = loaderBucket.AddComponent<Digger>(d => d.Position = Manager);
        LoaderContact = new GameObject("LoaderContact", loaderBucket.Transform);
        LoaderContact.Transform.Position = WorldAtSample(10, 20);

        Rlt = Manager.AddComponent<RaiseLowerTerrain>(r =>
        {
            r.Showcase = go => GroundCalls.ShowcaseCamera?.Invoke(go);
            r.OnSuccessAfter = () => GroundCalls.OnSuccessAfter?.Invoke();
            r.EnemyKilled = () => GroundCalls.EnemyKilled?.Invoke();
            r.myTerrain = SceneTerrain;
            r.Terrain = Terrains.ToArray<Terrain?>();
            r.SmoothArea = SmoothArea;
            r.diggerPosition1 = LoaderContact;
            r.MudOBJ = MudOBJ;
            r.MudOBJ1 = MudOBJ1;
            r.TruckCol = TruckCol;
            r.BucketMud = BucketMud;
            r.BucketMud1 = BucketMud1;
            r.OutsideMudOBj = OutsideMudOBj;
            r.OutsideMudOBj1 = OutsideMudOBj1;
            r.MudPosition = MudPosition.ToArray<GameObject?>();
            r.OutsideMudPosition = OutsideMudPosition.ToArray<GameObject?>();
            r.FilledText = FilledText.ToArray<GameObject?>();
            r.particals = Particals.ToArray<GameObject?>();
            r.TruckEmptyParticals = TruckEmptyParticals;
            r.TruckEmptyParticals1 = TruckEmptyParticals1;
        });
    }

    public static float[,] Heights(TerrainData d) => d.GetHeights(0, 0, d.HeightmapResolution, d.HeightmapResolution);

    public void Dispose() => Host.Dispose();
}
