
namespace Snowyard.Kits.Controls;

/// <summary>What the driver asks of the vehicle this frame.</summary>
public readonly record struct DrivingCommand(float Throttle, float Brake, float Steer, bool Handbrake, bool CameraChangePressed)
{
    public static DrivingCommand None => default;
}
