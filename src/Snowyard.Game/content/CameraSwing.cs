namespace Snowyard.Game;

/// <summary>Where the kit camera swings round to, two seconds into a level: its orbit angles in degrees.</summary>
public readonly record struct CameraSwing(float Yaw, float Pitch);
