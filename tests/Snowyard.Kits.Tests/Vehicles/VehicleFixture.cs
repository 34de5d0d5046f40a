using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Kits.Tests.Vehicles;

internal static class VehicleFixture
{
    public static GameHost Host(Action build)
    {
        var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        host.Scenes.AddToBuild(new SceneDefinition("Drive", _ => build()));
        host.Scenes.LoadScene(0);
        host.Step(0.02f);
        return host;
    }

    /// <summary>Runs seconds of frames of exactly one physics step each.</summary>
    public static void Run(GameHost host, float seconds, Action? everyStep = null)
    {
        int steps = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < steps; i++)
        {
            everyStep?.Invoke();
            host.Step(0.02f);
        }
    }

    /// <summary>A terrain of 2 m cells whose ground height (m) at a world (x, z) is given by <paramref name="height"/>.</summary>
    public static TerrainData Ground(Func<float, float, float> height, int resolution = 129, float size = 256f, float range = 40f)
    {
        var go = new GameObject("Ground");
        var data = new TerrainData(resolution, new Vector3(size, range, size), 16, 1);
        var block = new float[resolution, resolution];
        float cell = size / (resolution - 1);
        for (int y = 0; y < resolution; y++)
            for (int x = 0; x < resolution; x++) block[y, x] = height(x * cell, y * cell) / range;
        data.SetHeights(0, 0, block);
        go.AddComponent<Terrain>(t => t.Data = data);
        go.AddComponent<TerrainCollider>();
        return data;
    }

    /// <summary>A 1.5 t four-wheeler: rear-wheel drive, front steering, chassis box over the wheels.</summary>
    public static VehicleController Truck(Vector3 position, float yawDegrees = 0f, bool tracked = false, float maxSpeed = 40f)
    {
        var root = new GameObject(tracked ? "Dozer" : "Truck");
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yawDegrees, 0);
        root.AddComponent<RigidBody>(b => { b.Mass = 1500f; b.CenterOfMass = new Vector3(0, 0.3f, 0); });
        var chassis = new GameObject("Chassis", root.Transform);
        chassis.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        chassis.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 0.8f, 4f));
        var vehicle = root.AddComponent<VehicleController>(v =>
        {
            v.MaxSpeed = maxSpeed;
            v.SkidSteer = tracked;
        });
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var anchor = new GameObject($"Wheel {x} {z}", root.Transform);
            anchor.Transform.LocalPosition = new Vector3(x, 0.35f, z);
            vehicle.AddWheel(anchor.Transform, powered: tracked || z < 0, steering: !tracked && z > 0);
        }
        return vehicle;
    }

    public static VehicleInput Throttle(float t = 1f, float steer = 0f) => new(t, 0f, steer);
}

/// <summary>Counts contact starts on the machine's root object.</summary>
internal sealed class ContactCounter : Behaviour
{
    public readonly List<string> Tags = new();
    protected override void OnCollisionEnter(Collision collision) => Tags.Add(collision.GameObject.Tag);
}
