namespace Snowyard.Game;

/// <summary>A machine's start: where it stands and which way it faces (degrees about the vertical).</summary>
public readonly record struct StartPose(string Machine, float X, float Z, float Yaw);
