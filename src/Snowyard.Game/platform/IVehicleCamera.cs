using Snowyard.Engine;

namespace Snowyard.Game;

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
