using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Scenes;

/// <summary>
/// The gameplay scene's ground and props without any gameplay: the terrains, every level prop (the big
/// truck's loads on a big truck's deck), the yard dressing and a camera, stepped once so physics has them.
/// </summary>
internal sealed class YardScene : IDisposable
{
    public readonly GameHost Host;
    public SiteTerrainSet Terrains = null!;
    public GameObject Loader1 = null!, Loader2 = null!, Gravel = null!, Car = null!, Digger1 = null!, Digger2 = null!;
    public GameObject Cutscene = null!, Dressing = null!;
    public MachineModels.BigTruckParts BigTruck = null!;
    public GameObject[] DeckLoads = null!;

    public YardScene()
    {
        Host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        Host.Scenes.AddToBuild(new SceneDefinition("GamePlay", _ =>
        {
            Terrains = SiteTerrains.Build();
            Loader1 = Props.WheelLoaderObject1();
            Loader2 = Props.WheelLoaderObject2();
            BigTruck = MachineModels.BigTruck();
            BigTruck.Machine.Root.Transform.Position = new Vector3(0, 0, -20);
            DeckLoads = [Props.BigTruckObjectLoader(), Props.BigTruckObjectTruck(), Props.BigTruckExcavator(), Props.BigTruckForklifter()];
            foreach (var load in DeckLoads) Props.PutOnDeck(load, BigTruck.Deck);
            Gravel = Props.Gravel1();
            Car = Props.Car();
            Digger1 = Props.Digger1();
            Digger2 = Props.Digger2();
            Cutscene = Props.Cutscene();
            Dressing = Props.BuildYardDressing();
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 8, -30);
        }));
        Host.Scenes.LoadScene(0);
        Host.Step(1f / 60);
    }

    public IEnumerable<Terrain> AllTerrains => Terrains.Sites.Prepend(Terrains.Ground).Append(Terrains.CutSceneTerrain);

    /// <summary>Lowest and highest world points of everything drawn under an object.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(GameObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh!.Vertices)
            {
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    /// <summary>An object and everything under it.</summary>
    public static IEnumerable<GameObject> Descendants(GameObject root)
    {
        yield return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
            foreach (var d in Descendants(root.Transform.GetChild(i).GameObject)) yield return d;
    }

    public static bool InSiteFootprint(float x, float z, float margin = 0f)
    {
        foreach (var c in SiteTerrains.SiteCentres)
            if (MathF.Abs(x - c.X) < 16f + margin && MathF.Abs(z - c.Z) < 16f + margin) return true;
        return false;
    }

    public void Dispose() => Host.Dispose();
}
