using System.Numerics;

namespace Snowyard.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Runs a small private world for a second of steps — a box machine with a part on a joint and a sensor
    /// falling onto ground and onto a block, a ball rolling on it, ray casts and overlaps — so that the code of
    /// contacts, sensors and queries is compiled before a level first needs it (the first bucket touching the
    /// truck would otherwise wait for it in the middle of play). Meant for a worker thread at start-up: it
    /// touches no host and no scene of the game.
    /// </summary>
    public static void WarmUp()
    {
        var scene = new Scene("Physics warm-up", -1);
        var before = Scene.Building;
        Scene.Building = scene;
        var world = new PhysicsWorld();
        try
        {
            var ground = new GameObject("Ground");
            var data = new TerrainData(17, new Vector3(16, 4, 16), 4, 1);
            var heights = new float[17, 17];
            for (int y = 0; y < 17; y++)
                for (int x = 0; x < 17; x++) heights[y, x] = 0.25f + 0.01f * MathF.Sin(x * 0.7f + y * 0.3f);
            data.SetHeights(0, 0, heights);
            ground.Transform.Position = new Vector3(-8, 0, -8);
            var terrain = ground.AddComponent<TerrainCollider>(c => c.TerrainData = data);

            var block = new GameObject("Block");
            block.Transform.Position = new Vector3(2, 1.5f, 0);
            var blockBox = block.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 2));

            var machine = new GameObject("Machine");
            machine.Transform.Position = new Vector3(1, 3, 0);
            var body = machine.AddComponent<RigidBody>(b => { b.Mass = 500; b.CenterOfMass = new Vector3(0, 0.2f, 0); });
            var hull = machine.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.5f, 1, 2.5f));
            var joint = new GameObject("Joint", machine.Transform).Transform;
            joint.LocalPosition = new Vector3(0, 0.5f, 1.5f);
            var part = new GameObject("Part", joint);
            part.Transform.LocalPosition = new Vector3(0, 0, 1);
            var partBox = part.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f, 0.5f, 0.6f));
            var sensor = part.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1, 0.7f, 0.8f); c.IsTrigger = true; });

            var ball = new GameObject("Ball");
            ball.Transform.Position = new Vector3(-3, 2, 0);
            var ballBody = ball.AddComponent<RigidBody>();
            var ballShape = ball.AddComponent<SphereCollider>(c => c.Radius = 0.4f);

            world.Register(terrain);
            world.Register(blockBox);
            world.Register(body);
            world.Register(hull);
            world.Register(partBox);
            world.Register(sensor);
            world.Register(ballBody);
            world.Register(ballShape);

            var hits = new List<RaycastHit>();
            var near = new List<Collider>();
            for (int i = 0; i < 50; i++)
            {
                joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(i * 0.2f));
                ballBody.AddForce(new Vector3(20, 0, 0));
                body.AddForceAtPosition(new Vector3(0, 0, 100), machine.Transform.Position + Vector3.UnitY);
                world.FixedStep(0.02f);
                world.Raycast(machine.Transform.Position, -Vector3.UnitY, 5f, out _, false, body);
                world.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, hits, hitTriggers: true);
                world.OverlapSphere(part.Transform.Position, 1f, near, hitTriggers: true);
            }
        }
        finally
        {
            world.Dispose();
            Scene.Building = before;
        }
    }
}
