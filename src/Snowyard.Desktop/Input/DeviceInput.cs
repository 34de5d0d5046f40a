using System.Numerics;
using Raylib_cs;
using Snowyard.Engine;

namespace Snowyard.Desktop.Input;

/// <summary>Reads keyboard, mouse and the first gamepad into the host's input state once per frame.</summary>
internal sealed class DeviceInput
{
    /// <summary>Stick travel below this counts as centred.</summary>
    public const float DeadZone = 0.18f;

    private static readonly (KeyboardKey Device, KeyCode Game)[] Keys = BuildKeys();

    private static readonly (GamepadButton Device, KeyCode Game)[] Buttons =
    [
        (GamepadButton.RightFaceDown, KeyCode.JoystickButton0),
        (GamepadButton.RightFaceRight, KeyCode.JoystickButton1),
        (GamepadButton.RightFaceLeft, KeyCode.JoystickButton2),
        (GamepadButton.RightFaceUp, KeyCode.JoystickButton3),
        (GamepadButton.LeftTrigger1, KeyCode.JoystickButton4),
        (GamepadButton.RightTrigger1, KeyCode.JoystickButton5),
        (GamepadButton.MiddleLeft, KeyCode.JoystickButton6),
        (GamepadButton.MiddleRight, KeyCode.JoystickButton7),
        (GamepadButton.LeftThumb, KeyCode.JoystickButton8),
        (GamepadButton.RightThumb, KeyCode.JoystickButton9),
    ];

    private bool _padWasActive;
    private Vector2 _lastMouse = new(float.NaN);
    private bool _lastLeft;

    /// <summary>Pairs of raylib key and game key code, for tests of the mapping.</summary>
    internal static IReadOnlyList<(KeyboardKey Device, KeyCode Game)> KeyMap => Keys;

    public void Read(InputState input, int width, int height)
    {
        input.ScreenSize = new Vector2(width, height);
        foreach (var (device, game) in Keys) input.SetKey(game, Raylib.IsKeyDown(device));

        var mouse = Raylib.GetMousePosition();
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        // The pointer is written only when the mouse does something, so scripted pointers are not overwritten by a still mouse.
        if (mouse != _lastMouse || left != _lastLeft) input.SetPointer(mouse, left);
        _lastMouse = mouse;
        _lastLeft = left;
        input.SetKey(KeyCode.Mouse0, left);
        input.SetKey(KeyCode.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetKey(KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);

        if (!Raylib.IsGamepadAvailable(0))
        {
            if (_padWasActive) { input.SetAxis("Horizontal", 0); input.SetAxis("Vertical", 0); _padWasActive = false; }
            return;
        }
        float h = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        float v = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY); // the device reports down as positive
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) h = -1;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) h = 1;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) v = 1;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) v = -1;
        h = ApplyDeadZone(h);
        v = ApplyDeadZone(v);
        bool active = h != 0 || v != 0;
        if (active || _padWasActive)
        {
            input.SetAxis("Horizontal", h);
            input.SetAxis("Vertical", v);
        }
        _padWasActive = active;
        foreach (var (device, game) in Buttons) input.SetKey(game, Raylib.IsGamepadButtonDown(0, device));
    }

    /// <summary>Rescales so travel just past the dead zone starts from 0 and full travel stays 1.</summary>
    internal static float ApplyDeadZone(float value)
    {
        float a = MathF.Abs(value);
        if (a < DeadZone) return 0;
        return MathF.Sign(value) * MathF.Min(1f, (a - DeadZone) / (1f - DeadZone));
    }

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange(
        [
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        ]);
        return list.ToArray();
    }
}
