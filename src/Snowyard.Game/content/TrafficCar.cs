namespace Snowyard.Game;

/// <summary>A car of the traffic: it drives a lane from its start along its heading and back, round a long loop.</summary>
public readonly record struct TrafficCar(float X, float Z, float Yaw)
{
    /// <summary>Metres from the start to the far end of the lane.</summary>
    public float Length { get; init; } = 30f;

    /// <summary>Metres per second.</summary>
    public float Speed { get; init; } = 6f;
}
