namespace Snowyard.Game;

/// <summary>A camera placement: where the camera stands and the point it looks at.</summary>
public readonly record struct CameraPlacement(string Name, float X, float Y, float Z, float LookX, float LookY, float LookZ);
