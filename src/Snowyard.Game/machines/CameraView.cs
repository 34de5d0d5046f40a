
namespace Snowyard.Game;

/// <summary>The views the player can pick on top of each mode's own camera.</summary>
public enum CameraView { Standard, Cab, Close, Orbit }
