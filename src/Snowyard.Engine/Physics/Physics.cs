using System.Numerics;

namespace Snowyard.Engine;

/// <summary>Physics queries on the current host's active scene.</summary>
public static class Physics
{
    private static readonly Vector3 EarthGravity = new(0f, -9.81f, 0f);

    /// <summary>Gravity of worlds made from now on by the current host (earth's without one).</summary>
    public static Vector3 DefaultGravity => GameHost.CurrentOrNull?.DefaultGravity ?? EarthGravity;

    private static PhysicsWorld World => GameHost.Current.Scenes.ActiveScene.GetSystem<PhysicsWorld>();

    /// <summary>Gravity of the active scene (and of scenes loaded later).</summary>
    public static Vector3 Gravity
    {
        get => GameHost.CurrentOrNull is null ? EarthGravity : World.Gravity;
        set
        {
            var host = GameHost.Current;
            host.DefaultGravity = value;
            World.Gravity = value;
        }
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false) =>
        World.Raycast(origin, direction, maxDistance, out hit, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool hitTriggers = false) =>
        World.Raycast(origin, direction, maxDistance, out _, hitTriggers);

    /// <summary>A ray from a camera through a screen point (pixels, origin top left).</summary>
    public static bool Raycast(Camera camera, Vector2 screenPoint, Vector2 screenSize, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        var (origin, direction) = camera.ScreenPointToRay(screenPoint, screenSize);
        var world = camera.GameObject.Scene.GetSystem<PhysicsWorld>();
        return world.Raycast(origin, direction, MathF.Min(maxDistance, camera.FarClipPlane), out hit, hitTriggers);
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool hitTriggers = false) =>
        World.RaycastAll(origin, direction, maxDistance, hitTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, bool hitTriggers = false)
    {
        var list = new List<Collider>();
        World.OverlapSphere(center, radius, list, hitTriggers);
        return list.ToArray();
    }
}
