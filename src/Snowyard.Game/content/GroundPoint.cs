namespace Snowyard.Game;

/// <summary>A place on the ground: x and z in metres; the height is the ground's.</summary>
public readonly record struct GroundPoint(float X, float Z);
