using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snowyard.Engine;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Bench;

/// <summary>
/// One physics frame of a gameplay-sized world: five machines on ray-cast wheels driving circles over a
/// 513 × 513 terrain, 200 static colliders and 60 trigger volumes (some on the machines' paths, so enters and
/// leaves happen during the run).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        List<VehicleController> machines = null!;
        _host.Scenes.AddToBuild(new SceneDefinition("PhysicsBench", scene => PhysicsScenes.Yard(out machines)));
        _host.Scenes.LoadScene(0);
        for (int i = 0; i < 300; i++) _host.Step(0.02f); // settle: machines on their springs and circling
        // Measure the world the summary describes, not a sleeping one.
        foreach (var m in machines)
            if (m.Speed < 5f || m.Wheels.Any(w => !w.IsGrounded))
                throw new InvalidOperationException($"{m.Name} is not driving ({m.Speed:F1} km/h).");
        if (PhysicsScenes.TriggerReports == 0) throw new InvalidOperationException("No machine has crossed a volume.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of exactly one fixed step: the machines' wheel casts, the step, the reports.</summary>
    [Benchmark]
    public void PhysicsStep() => _host.Step(0.02f);
}

/// <summary>What a 5 × 5 dig costs the terrain collider (the height write and the collider's update).</summary>
[MemoryDiagnoser]
public class PhysicsTerrainDigBenchmarks
{
    private GameHost _host = null!;
    private TerrainData _data = null!;
    private readonly float[,] _deep = new float[5, 5], _shallow = new float[5, 5];
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        _host.Scenes.AddToBuild(new SceneDefinition("DigBench", scene => _data = PhysicsScenes.Yard(out _)));
        _host.Scenes.LoadScene(0);
        for (int i = 0; i < 50; i++) _host.Step(0.02f);
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 5; x++)
            {
                _deep[y, x] = 0.05f;
                _shallow[y, x] = 0.08f;
            }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void DigFiveByFive()
    {
        _flip = !_flip;
        _data.SetHeights(300, 300, _flip ? _deep : _shallow);
    }
}

internal static class PhysicsScenes
{
    public static int TriggerReports;

    private sealed class VolumeCounter : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => TriggerReports++;
        protected internal override void OnTriggerExit(Collider other) => TriggerReports++;
    }

    /// <summary>Builds the benchmark yard in the scene being built; returns the terrain data.</summary>
    public static TerrainData Yard(out List<VehicleController> machines)
    {
        const int res = 513;
        var size = new Vector3(512, 40, 512);
        var data = new TerrainData(res, size, 64, 2);
        var block = new float[res, res];
        for (int y = 0; y < res; y++)
            for (int x = 0; x < res; x++)
                block[y, x] = 0.1f + 0.01f * MathF.Sin(x * 0.05f) * MathF.Cos(y * 0.04f);
        data.SetHeights(0, 0, block);
        var ground = new GameObject("Ground");
        ground.AddComponent<Terrain>(t => t.Data = data);
        ground.AddComponent<TerrainCollider>();

        float Height(float x, float z) => data.SampleHeight(x, z);

        // 200 static boxes in a block of the yard the machines do not drive through.
        for (int i = 0; i < 200; i++)
        {
            float x = 40 + (i % 20) * 22f, z = 330 + (i / 20) * 16f;
            var go = new GameObject("Static" + i);
            go.Transform.Position = new Vector3(x, Height(x, z) + 1f, z);
            go.Transform.EulerAngles = new Vector3(0, i * 17 % 90, 0);
            go.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 2, 3));
        }

        machines = new List<VehicleController>();
        for (int m = 0; m < 5; m++)
        {
            float cx = 60 + m * 90f, cz = 120f;
            machines.Add(Machine("Machine" + m, new Vector3(cx, Height(cx, cz) + 0.6f, cz)));
        }

        // 60 trigger volumes: every machine's circle crosses two of them; the rest stand about the yard.
        for (int i = 0; i < 60; i++)
        {
            Vector3 p;
            if (i < 10)
            {
                int m = i / 2;
                float cx = 60 + m * 90f + (i % 2 == 0 ? 6f : -6f), cz = 126f;
                p = new Vector3(cx, 0, cz);
            }
            else p = new Vector3(20 + (i % 10) * 48f, 0, 220 + (i / 10) * 18f);
            var go = new GameObject("Volume" + i);
            go.Transform.Position = new Vector3(p.X, Height(p.X, p.Z) + 1.5f, p.Z);
            go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 3, 4); c.IsTrigger = true; });
            go.AddComponent<VolumeCounter>();
        }
        return data;
    }

    private static VehicleController Machine(string name, Vector3 position)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        root.AddComponent<RigidBody>(b => { b.Mass = 1500f; b.CenterOfMass = new Vector3(0, 0.3f, 0); });
        var chassis = new GameObject("Chassis", root.Transform);
        chassis.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        chassis.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 0.8f, 4f));
        var vehicle = root.AddComponent<VehicleController>(v => v.MaxSpeed = 25f);
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var anchor = new GameObject("Wheel", root.Transform);
            anchor.Transform.LocalPosition = new Vector3(x, 0.35f, z);
            vehicle.AddWheel(anchor.Transform, powered: z < 0, steering: z > 0);
        }
        vehicle.Input = new VehicleInput(0.8f, 0f, 0.5f);
        return vehicle;
    }
}
