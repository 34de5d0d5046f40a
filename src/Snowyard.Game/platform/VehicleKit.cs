using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>What the game asks of a machine's vehicle controller.</summary>
public interface IVehicleControl
{
    /// <summary>Off: the machine ignores the player's driving input.</summary>
    bool CanControl { get; set; }

    float MaxSpeed { get; set; }
    float BrakeTorque { get; set; }
    float MaxEngineSoundVolume { get; set; }

    /// <summary>1 or more holds the machine.</summary>
    float BrakeInput { get; set; }

    bool EngineRunning { get; }

    /// <summary>Current speed in km/h, never negative.</summary>
    float Speed { get; }

    /// <summary>1 forward, -1 reversing.</summary>
    int Direction { get; }

    /// <summary>Running becomes stopped and stopped becomes running.</summary>
    void ToggleEngine();
}

/// <summary>The vehicle kit's chase camera.</summary>
public interface IVehicleCamera
{
    void SetTarget(GameObject target);
    void RemoveTarget();

    /// <summary>2 is the wheel camera: low, beside a wheel, looking along the machine.</summary>
    int CameraMode { get; set; }

    /// <summary>Sets the orbit angles and restarts the orbit-reset timer.</summary>
    void SetOrbitAngles(float horizontal, float vertical);
}

/// <summary>The kit's orbiting showcase follower on the camera rig.</summary>
public interface IShowcaseFollower
{
    GameObject? Target { get; set; }
    bool Enabled { get; set; }
}

/// <summary>The control-style selector on the driving canvas.</summary>
public interface IControlStyleSelector
{
    void SetStyle(int index);
}

/// <summary>
/// Finds the vehicle kit's parts on scene objects. The scene builder installs the real look-ups;
/// tests install fakes. A machine without the part answers null.
/// </summary>
public static class VehicleKit
{
    public static Func<GameObject, IVehicleControl?> Controller { get; set; } = _ => null;
    public static Func<GameObject, IVehicleCamera?> Camera { get; set; } = _ => null;
    public static Func<GameObject, IShowcaseFollower?> Follower { get; set; } = _ => null;
    public static Func<GameObject, IControlStyleSelector?> StyleSelector { get; set; } = _ => null;

    /// <summary>Sets the per-machine camera distance of the kit.</summary>
    public static Action<GameObject, float> SetCameraDistance { get; set; } = (_, _) => { };

    /// <summary>Makes a machine the one the driving controls drive (null: none).</summary>
    public static Action<GameObject?> SetPlayerVehicle { get; set; } = _ => { };

    /// <summary>The machine the driving controls drive now (null: none).</summary>
    public static Func<GameObject?> ActivePlayerVehicle { get; set; } = () => null;
}
