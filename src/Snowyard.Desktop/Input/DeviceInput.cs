using System.Numerics;
using Raylib_cs;
using Snowyard.Engine;
using Snowyard.Kits.Controls;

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
    private readonly bool[] _keyWasDown = new bool[Keys.Length];
    private readonly bool[] _mouseWas = new bool[3];
    private readonly bool[] _buttonWas = new bool[Buttons.Length];
    private readonly HashSet<KeyboardKey> _pressedSincePoll = new();
    private Vector2 _lastMouse = new(float.NaN);
    private bool _lastLeft;

    /// <summary>Pairs of raylib key and game key code, for tests of the mapping.</summary>
    internal static IReadOnlyList<(KeyboardKey Device, KeyCode Game)> KeyMap => Keys;

    public void Read(InputState input, int width, int height)
    {
        input.ScreenSize = new Vector2(width, height);
        // The device reports only where each key ends up; its queue of presses tells what happened on the way,
        // so a key tapped between two frames (down and up again) still counts, as does a quick second tap.
        _pressedSincePoll.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _pressedSincePoll.Add((KeyboardKey)k);
        for (int i = 0; i < Keys.Length; i++)
        {
            var (device, game) = Keys[i];
            bool down = Raylib.IsKeyDown(device);
            // Only changes are written, so a key an input script holds is not let go by an idle keyboard.
            bool tapped = _pressedSincePoll.Contains(device) && down == _keyWasDown[i];
            if (tapped) input.SetKey(game, !down);
            if (tapped || down != _keyWasDown[i]) input.SetKey(game, down);
            _keyWasDown[i] = down;
        }

        var mouse = Raylib.GetMousePosition();
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click that began and ended since the last poll left the button where it was: the counted
        // changes tell it happened, and it goes in as a press now and a release on the next frame.
        bool leftTapped = MouseButtonEvents.Take(0) >= 2 && left == _lastLeft;
        // The pointer is written only when the mouse does something, so scripted pointers are not overwritten by a still mouse.
        if (leftTapped) input.SetPointer(mouse, !left);
        if (leftTapped || mouse != _lastMouse || left != _lastLeft) input.SetPointer(mouse, left);
        _lastMouse = mouse;
        _lastLeft = left;
        if (leftTapped) input.SetKey(KeyCode.Mouse0, !left);
        if (leftTapped) input.SetKey(KeyCode.Mouse0, left);
        SetIfChanged(input, KeyCode.Mouse0, left, ref _mouseWas[0]);
        SetIfChanged(input, KeyCode.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right), ref _mouseWas[1], MouseButtonEvents.Take(1));
        SetIfChanged(input, KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle), ref _mouseWas[2], MouseButtonEvents.Take(2));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);

        // The gamepad's sticks and triggers go into device axes of their own; the controls kit's bindings
        // map them to the game's axes only while the matching on-screen control is shown.
        bool pad = Raylib.IsGamepadAvailable(0);
        if (!pad && !_padWasActive) return;
        float Axis(GamepadAxis a) => pad ? Raylib.GetGamepadAxisMovement(0, a) : 0f;
        float lx = Axis(GamepadAxis.LeftX), ly = -Axis(GamepadAxis.LeftY); // the device reports down as positive
        if (pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) lx = -1;
        if (pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) lx = 1;
        if (pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) ly = 1;
        if (pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) ly = -1;
        input.SetAxis(GamepadAxes.LeftX, ApplyDeadZone(lx));
        input.SetAxis(GamepadAxes.LeftY, ApplyDeadZone(ly));
        input.SetAxis(GamepadAxes.RightX, ApplyDeadZone(Axis(GamepadAxis.RightX)));
        input.SetAxis(GamepadAxes.RightY, ApplyDeadZone(-Axis(GamepadAxis.RightY)));
        // Triggers rest at -1 and read 1 fully pulled.
        input.SetAxis(GamepadAxes.LeftTrigger, pad ? (Axis(GamepadAxis.LeftTrigger) + 1f) * 0.5f : 0f);
        input.SetAxis(GamepadAxes.RightTrigger, pad ? (Axis(GamepadAxis.RightTrigger) + 1f) * 0.5f : 0f);
        for (int i = 0; i < Buttons.Length; i++)
            SetIfChanged(input, Buttons[i].Game, pad && Raylib.IsGamepadButtonDown(0, Buttons[i].Device), ref _buttonWas[i]);
        _padWasActive = pad;
    }

    private static void SetIfChanged(InputState input, KeyCode key, bool down, ref bool was, int changes = 0)
    {
        if (changes >= 2 && down == was) input.SetKey(key, !down); // a tap between two polls
        if (down != was || changes >= 2) input.SetKey(key, down);
        was = down;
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
