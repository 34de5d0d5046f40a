
namespace Snowyard.Kits.Controls;

/// <summary>
/// Axis names the front end sets (InputState.SetAxis) from the first gamepad. Sticks read -1..1 with
/// right and up positive; triggers read 0..1.
/// </summary>
public static class GamepadAxes
{
    public const string LeftX = "Gamepad Left X";
    public const string LeftY = "Gamepad Left Y";
    public const string RightX = "Gamepad Right X";
    public const string RightY = "Gamepad Right Y";
    public const string LeftTrigger = "Gamepad Left Trigger";
    public const string RightTrigger = "Gamepad Right Trigger";
}
