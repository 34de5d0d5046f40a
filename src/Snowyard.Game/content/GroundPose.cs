namespace Snowyard.Game;

/// <summary>A placed thing with a heading: a tipping place, a pallet, a car of the traffic.</summary>
public readonly record struct GroundPose(float X, float Z, float Yaw);
