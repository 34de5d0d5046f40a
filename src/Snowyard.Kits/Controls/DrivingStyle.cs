
namespace Snowyard.Kits.Controls;

/// <summary>The on-screen driving control styles.</summary>
public enum DrivingStyle { Buttons = 0, Tilt = 1, Wheel = 2, Joystick = 3 }
