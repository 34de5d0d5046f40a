
namespace Snowyard.Kits.Controls;

/// <summary>The five named axes the machines read (raw, -1..1).</summary>
public static class ControlAxes
{
    public const string JoystickMoveX = "Joystick Move X";
    public const string JoystickMoveY = "Joystick Move Y";
    public const string Horizontal = "Horizontal";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
}
