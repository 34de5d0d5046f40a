using System.Runtime.CompilerServices;
using Snowyard.Engine;
using Snowyard.Kits.Controls;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>Connects the game's view of the vehicle kit to the kit's components.</summary>
public static class KitAdapters
{
    private static readonly ConditionalWeakTable<Component, object> Cache = new();

    /// <summary>Points <see cref="VehicleKit"/> at the real kit (the scene builder calls this).</summary>
    public static void Install()
    {
        VehicleKit.Controller = go => Wrap(go.GetComponent<VehicleController>(), v => new Vehicle(v));
        VehicleKit.Camera = go => Wrap(go.GetComponent<ChaseCamera>(), c => new KitCamera(c));
        VehicleKit.Follower = go => Wrap(go.GetComponent<OrbitFollower>(), f => new Follower(f));
        VehicleKit.StyleSelector = go => Wrap(go.GetComponentInChildren<ControlStyleSelector>(includeInactive: true), s => new Selector(s));
        VehicleKit.SetCameraDistance = (go, d) =>
        {
            var own = go.GetComponent<VehicleCameraDistance>() ?? go.AddComponent<VehicleCameraDistance>();
            own.Distance = d;
        };
        VehicleKit.SetPlayerVehicle = go => VehicleSceneManager.RegisterPlayerVehicle(go?.GetComponent<VehicleController>());
        VehicleKit.ActivePlayerVehicle = () => VehicleSceneManager.ActivePlayerVehicle?.GameObject;
    }

    private static TOut? Wrap<TIn, TOut>(TIn? component, Func<TIn, TOut> make) where TIn : Component where TOut : class
    {
        if (component is null) return null;
        if (Cache.TryGetValue(component, out var cached)) return (TOut)cached;
        var made = make(component);
        Cache.AddOrUpdate(component, made);
        return made;
    }

    private sealed class Vehicle(VehicleController v) : IVehicleControl
    {
        public bool CanControl { get => v.CanControl; set => v.CanControl = value; }
        public float MaxSpeed { get => v.MaxSpeed; set => v.MaxSpeed = value; }
        public float BrakeTorque { get => v.BrakeTorque; set => v.BrakeTorque = value; }
        public float MaxEngineSoundVolume { get => v.MaxEngineSoundVolume; set => v.MaxEngineSoundVolume = value; }
        public float BrakeInput { get => v.BrakeInput; set => v.BrakeInput = value; }
        public bool EngineRunning => v.EngineRunning;
        public float Speed => v.Speed;
        public int Direction => v.Direction;
        public void ToggleEngine() => v.ToggleEngine();
    }

    private sealed class KitCamera(ChaseCamera c) : IVehicleCamera
    {
        public void SetTarget(GameObject target) => c.SetTarget(target);
        public void RemoveTarget() => c.RemoveTarget();
        public int CameraMode { get => c.CameraMode; set => c.CameraMode = value; }

        // The kit takes (pitch, yaw); the game speaks of (horizontal, vertical).
        public void SetOrbitAngles(float horizontal, float vertical) => c.SetOrbitAngles(vertical, horizontal);
    }

    private sealed class Follower(OrbitFollower f) : IShowcaseFollower
    {
        public GameObject? Target { get => f.Target; set => f.Target = value; }
        public bool Enabled { get => f.Enabled; set => f.Enabled = value; }
    }

    private sealed class Selector(ControlStyleSelector s) : IControlStyleSelector
    {
        public void SetStyle(int index) => s.SetStyle(index);
    }
}
