using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Engine.Tests.Physics;

/// <summary>A headless host with one scene built by the test.</summary>
internal static class PhysicsFixture
{
    public static GameHost Host(Action build)
    {
        var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        host.Scenes.AddToBuild(new SceneDefinition("Physics", _ => build()));
        host.Scenes.LoadScene(0);
        host.Step(1f / 50);
        return host;
    }

    public static PhysicsWorld World(GameHost host) => host.Scenes.ActiveScene.GetSystem<PhysicsWorld>();

    /// <summary>Runs whole fixed steps (frames of exactly 0.02 s).</summary>
    public static void Steps(GameHost host, int steps)
    {
        for (int i = 0; i < steps; i++) host.Step(0.02f);
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return go;
    }

    public static GameObject Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>(c => c.Radius = radius);
        go.AddComponent<RigidBody>(b => b.Mass = mass);
        return go;
    }

    public static TerrainData FlatTerrain(GameObject go, int resolution, float size, float heightRange, float level)
    {
        var data = new TerrainData(resolution, new Vector3(size, heightRange, size), 16, 1);
        var block = new float[resolution, resolution];
        for (int y = 0; y < resolution; y++)
            for (int x = 0; x < resolution; x++) block[y, x] = level;
        data.SetHeights(0, 0, block);
        go.AddComponent<Terrain>(t => t.Data = data);
        go.AddComponent<TerrainCollider>();
        return data;
    }
}

/// <summary>Counts the reports an object gets, by kind and by other object.</summary>
internal sealed class ReportLog : Behaviour
{
    public readonly List<string> Lines = new();
    public int Enters, Exits, Contacts;
    public Collision? LastCollision;

    protected internal override void OnTriggerEnter(Collider other) { Enters++; Lines.Add("enter " + other.Name); }
    protected internal override void OnTriggerExit(Collider other) { Exits++; Lines.Add("exit " + other.Name); }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Contacts++;
        LastCollision = collision;
        Lines.Add("contact " + collision.GameObject.Name);
    }

    public int Count(string line) => Lines.Count(l => l == line);
}
