namespace Snowyard.Game;

/// <summary>
/// An obstacle on the ground that wrecks a machine driving into it: its middle, its length and its heading, and
/// what it is (<see cref="WallTypes"/>: a concrete barrier, a row of cones, a rock, a parked car).
/// </summary>
public readonly record struct Wall(float X, float Z, float Length, float Yaw)
{
    public string Type { get; init; } = "barrier";
}
