
namespace Snowyard.Kits.Vehicles;

/// <summary>Driving input a controls component writes each frame.</summary>
public struct VehicleInput
{
    /// <summary>0..1.</summary>
    public float Throttle;

    /// <summary>0..1. Held while (nearly) stopped, it drives backwards.</summary>
    public float Brake;

    /// <summary>-1 (left) .. 1 (right).</summary>
    public float Steer;

    public bool Handbrake;

    public VehicleInput(float throttle, float brake, float steer, bool handbrake = false)
    {
        Throttle = throttle;
        Brake = brake;
        Steer = steer;
        Handbrake = handbrake;
    }
}
