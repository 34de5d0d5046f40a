using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Game;

/// <summary>
/// The actions a player can rebind, by the mode in which they act (a key may do one thing per mode), and
/// the rules of rebinding one half of a binding to a key, a gamepad button or a stick direction.
/// </summary>
public static class Rebinding
{
    public static readonly string[] Modes = { "Driving", "Excavator", "Truck bed and loader", "Forklift", "Menus" };

    /// <summary>The name of a mode as the screen shows it, in the player's language.</summary>
    public static string ModeName(int mode) => mode switch
    {
        0 => Strings.Text("keys.mode.driving"),
        1 => Strings.Text("keys.mode.excavator"),
        2 => Strings.Text("keys.mode.bed_loader"),
        3 => Strings.Text("keys.mode.forklift"),
        _ => Strings.Text("keys.mode.menus"),
    };

    /// <summary>Keys the play view keeps for itself in every mode (switching drive / operate, the shown button), with the key of what they do.</summary>
    public static readonly IReadOnlyDictionary<KeyCode, string> Reserved = new Dictionary<KeyCode, string>
    {
        [KeyCode.Tab] = "keys.reserved.tab",
        [KeyCode.Return] = "keys.reserved.return",
    };

    /// <summary>Keys that are never bound: they go back, or belong to the window.</summary>
    public static bool Refused(KeyCode k) => k is KeyCode.Escape or KeyCode.F3 or KeyCode.F11 or KeyCode.F12
        or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2 or KeyCode.JoystickButton1 or KeyCode.JoystickButton7;

    public static IReadOnlyList<KeyRow> RowsOf(int mode, LeverPattern pattern)
    {
        var rows = new List<KeyRow>();
        switch (mode)
        {
            case 0:
                rows.Add(new(Strings.Text("keys.throttle"), BindingNames.Throttle, BindingHalf.Positive));
                rows.Add(new(Strings.Text("keys.brake"), BindingNames.Brake, BindingHalf.Positive));
                rows.Add(new(Strings.Text("keys.steer_left"), BindingNames.Steer, BindingHalf.Negative));
                rows.Add(new(Strings.Text("keys.steer_right"), BindingNames.Steer, BindingHalf.Positive));
                rows.Add(new(Strings.Text("keys.handbrake"), BindingNames.Handbrake, BindingHalf.Positive));
                rows.Add(new(Strings.Text("keys.camera"), BindingNames.Camera, BindingHalf.Positive));
                break;
            case 1:
                var layout = LeverPatterns.Of(pattern);
                foreach (var (dir, where) in new[] { (layout.LeftX, "left"), (layout.LeftY, "left"), (layout.RightX, "right"), (layout.RightY, "right") })
                {
                    if (dir is null) continue;
                    rows.Add(new(OnLever(LeverAction(dir.Negative), pattern, where), dir.Binding, BindingHalf.Negative));
                    rows.Add(new(OnLever(LeverAction(dir.Positive), pattern, where), dir.Binding, BindingHalf.Positive));
                }
                rows.Add(new(OnButtons(Strings.Text("keys.bucket_curl"), pattern), ControlAxes.Horizontal, BindingHalf.Negative));
                rows.Add(new(OnButtons(Strings.Text("keys.bucket_open"), pattern), ControlAxes.Horizontal, BindingHalf.Positive));
                break;
            case 4:
                // The menus' keys (the play view's own keys are not theirs to clash with); Escape always goes back.
                rows.Add(new(Strings.Text("keys.menu_up"), BindingNames.MenuY, BindingHalf.Positive, Menu: true));
                rows.Add(new(Strings.Text("keys.menu_down"), BindingNames.MenuY, BindingHalf.Negative, Menu: true));
                rows.Add(new(Strings.Text("keys.menu_left"), BindingNames.MenuX, BindingHalf.Negative, Menu: true));
                rows.Add(new(Strings.Text("keys.menu_right"), BindingNames.MenuX, BindingHalf.Positive, Menu: true));
                rows.Add(new(Strings.Text("keys.menu_select"), BindingNames.MenuSelect, BindingHalf.Positive, Menu: true));
                break;
            case 3:
                rows.Add(new(Strings.Text("keys.forks_raise"), BindingNames.PageUp, BindingHalf.Positive));
                rows.Add(new(Strings.Text("keys.forks_lower"), BindingNames.PageDown, BindingHalf.Positive));
                break;
            default:
                rows.Add(new(Strings.Text("keys.bed_tip"), ControlAxes.JoystickMoveY, BindingHalf.Positive));
                rows.Add(new(Strings.Text("keys.bed_lower"), ControlAxes.JoystickMoveY, BindingHalf.Negative));
                rows.Add(new(Strings.Text("keys.loader_dump"), ControlAxes.Horizontal, BindingHalf.Negative));
                rows.Add(new(Strings.Text("keys.loader_tilt_back"), ControlAxes.Horizontal, BindingHalf.Positive));
                break;
        }
        return rows;
    }

    private static string OnLever(string action, LeverPattern pattern, string where) =>
        pattern == LeverPattern.Classic ? action : Strings.Format(where == "left" ? "keys.on_left_lever" : "keys.on_right_lever", action);

    private static string OnButtons(string action, LeverPattern pattern) =>
        pattern == LeverPattern.Classic ? action : Strings.Format("keys.on_buttons", action);

    /// <summary>A lever direction's action as a row of the key list shows it ("Swing left").</summary>
    public static string LeverAction(string direction) => direction switch
    {
        "swing left" => Strings.Text("keys.swing_left"),
        "swing right" => Strings.Text("keys.swing_right"),
        "lower the boom" => Strings.Text("keys.boom_lower"),
        "raise the boom" => Strings.Text("keys.boom_raise"),
        "reach the arm out" => Strings.Text("keys.arm_out"),
        "pull the arm in" => Strings.Text("keys.arm_in"),
        "curl the bucket" => Strings.Text("keys.bucket_curl"),
        "open the bucket" => Strings.Text("keys.bucket_open"),
        _ => direction.Length == 0 ? direction : char.ToUpperInvariant(direction[0]) + direction[1..],
    };

    public static bool IsPadButton(KeyCode k) => k >= KeyCode.JoystickButton0 && k <= KeyCode.JoystickButton9;

    private static bool IsTrigger(string axis) => axis is GamepadAxes.LeftTrigger or GamepadAxes.RightTrigger;

    private static KeyCode[] KeysOf(InputBinding b, BindingHalf h) => h == BindingHalf.Negative ? b.Negative : b.Positive;

    /// <summary>What presses the half: its keys, gamepad buttons, and stick directions as "axis+" / "axis-".</summary>
    public static List<string> Tokens(InputBinding b, BindingHalf h)
    {
        var t = new List<string>();
        foreach (var k in KeysOf(b, h)) t.Add(k.ToString());
        int sign = h == BindingHalf.Negative ? -1 : 1;
        foreach (var a in b.Gamepad) AddAxis(t, a, sign);
        foreach (var a in b.GamepadNegative) AddAxis(t, a, -sign);
        return t;
    }

    private static void AddAxis(List<string> t, string axis, int dir)
    {
        if (IsTrigger(axis) && dir < 0) return; // a trigger reads 0..1: it never pushes that way
        t.Add(axis + (dir > 0 ? "+" : "-"));
    }

    /// <summary>The half given a keyboard key in place of its keys (gamepad buttons stay); the key leaves the other half.</summary>
    public static InputBinding WithKey(InputBinding b, BindingHalf h, KeyCode key)
    {
        var mine = KeysOf(b, h).Where(IsPadButton).Prepend(key).ToArray();
        var other = KeysOf(b, Other(h)).Where(k => k != key).ToArray();
        return Rebuild(b, h, mine, other, b.Gamepad, b.GamepadNegative);
    }

    /// <summary>The half given a gamepad button in place of its buttons (keys stay).</summary>
    public static InputBinding WithPadButton(InputBinding b, BindingHalf h, KeyCode button)
    {
        var mine = KeysOf(b, h).Where(k => !IsPadButton(k)).Append(button).ToArray();
        var other = KeysOf(b, Other(h)).Where(k => k != button).ToArray();
        return Rebuild(b, h, mine, other, b.Gamepad, b.GamepadNegative);
    }

    /// <summary>
    /// The half pushed by a stick or trigger moved one way (<paramref name="direction"/> ±1), in place of the
    /// axes that pushed it; a stick then pushes the other half when moved the other way.
    /// </summary>
    public static InputBinding WithPadAxis(InputBinding b, BindingHalf h, string axis, int direction)
    {
        int sign = h == BindingHalf.Negative ? -1 : 1;
        bool Serves(string a, int dir) => !(IsTrigger(a) && dir < 0);
        var pad = b.Gamepad.Where(a => a != axis && !Serves(a, sign)).ToList();
        var padNeg = b.GamepadNegative.Where(a => a != axis && !Serves(a, -sign)).ToList();
        if (direction * sign > 0) pad.Add(axis);
        else padNeg.Add(axis);
        var mine = KeysOf(b, h);
        return Rebuild(b, h, mine, KeysOf(b, Other(h)), pad.ToArray(), padNeg.ToArray());
    }

    private static BindingHalf Other(BindingHalf h) => h == BindingHalf.Negative ? BindingHalf.Positive : BindingHalf.Negative;

    private static InputBinding Rebuild(InputBinding b, BindingHalf h, KeyCode[] mine, KeyCode[] other, string[] pad, string[] padNeg) => new()
    {
        Positive = h == BindingHalf.Negative ? other : mine,
        Negative = h == BindingHalf.Negative ? mine : other,
        Gamepad = pad,
        GamepadNegative = padNeg,
        DeadZone = b.DeadZone,
    };

    /// <summary>
    /// For each row of a mode, what else in that mode the same key, button or stick direction does (empty
    /// when nothing): one press would do two things.
    /// </summary>
    public static string[] Conflicts(IReadOnlyList<KeyRow> rows, ControlBindings bindings)
    {
        var tokens = rows.Select(r => Tokens(bindings.Get(r.Binding) ?? InputBinding.None, r.Half)).ToArray();
        var result = new string[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            var with = new List<string>();
            for (int j = 0; j < rows.Count; j++)
                if (j != i && tokens[i].Intersect(tokens[j]).Any()) with.Add(rows[j].Label);
            foreach (var t in tokens[i])
                if (!rows[i].Menu && Enum.TryParse<KeyCode>(t, out var k) && Reserved.TryGetValue(k, out var what)) with.Add(Strings.Text(what));
            result[i] = with.Count == 0 ? "" : Strings.Format("keys.also", string.Join(", ", with.Distinct()));
        }
        return result;
    }

    /// <summary>Which cells of each row clash with another row of the mode (or a kept key): [row, 0] keyboard, [row, 1] gamepad.</summary>
    public static bool[,] Clashes(IReadOnlyList<KeyRow> rows, ControlBindings bindings)
    {
        var tokens = rows.Select(r => Tokens(bindings.Get(r.Binding) ?? InputBinding.None, r.Half)).ToArray();
        var result = new bool[rows.Count, 2];
        for (int i = 0; i < rows.Count; i++)
            foreach (var t in tokens[i])
            {
                bool clash = (!rows[i].Menu && Enum.TryParse<KeyCode>(t, out var k) && Reserved.ContainsKey(k))
                    || Enumerable.Range(0, rows.Count).Any(j => j != i && tokens[j].Contains(t));
                if (!clash) continue;
                bool pad = t.StartsWith("Gamepad", StringComparison.Ordinal) || t.StartsWith("Joystick", StringComparison.Ordinal);
                result[i, pad ? 1 : 0] = true;
            }
        return result;
    }

    // ------------------------------------------------------------------ names on screen

    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.UpArrow => Strings.Text("keyname.up"),
        KeyCode.DownArrow => Strings.Text("keyname.down"),
        KeyCode.LeftArrow => Strings.Text("keyname.left"),
        KeyCode.RightArrow => Strings.Text("keyname.right"),
        KeyCode.Return => Strings.Text("keyname.enter"),
        KeyCode.LeftShift => Strings.Text("keyname.left_shift"),
        KeyCode.RightShift => Strings.Text("keyname.right_shift"),
        KeyCode.LeftControl => Strings.Text("keyname.left_ctrl"),
        KeyCode.RightControl => Strings.Text("keyname.right_ctrl"),
        KeyCode.LeftAlt => Strings.Text("keyname.left_alt"),
        KeyCode.RightAlt => Strings.Text("keyname.right_alt"),
        KeyCode.Space => Strings.Text("keyname.space"),
        KeyCode.Escape => Strings.Text("keyname.escape"),
        KeyCode.Backspace => Strings.Text("keyname.backspace"),
        KeyCode.Delete => Strings.Text("keyname.delete"),
        KeyCode.Home => Strings.Text("keyname.home"),
        KeyCode.End => Strings.Text("keyname.end"),
        KeyCode.Insert => Strings.Text("keyname.insert"),
        KeyCode.PageUp => Strings.Text("keyname.page_up"),
        KeyCode.PageDown => Strings.Text("keyname.page_down"),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)k - (int)KeyCode.Alpha0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton9 => PadButtons[(int)k - (int)KeyCode.JoystickButton0],
        _ => k.ToString(),
    };

    private static readonly string[] PadButtons = { "A", "B", "X", "Y", "LB", "RB", "Back", "Start", "L3", "R3" };

    public static string AxisName(string token)
    {
        bool plus = token.EndsWith('+');
        string axis = token[..^1];
        return axis switch
        {
            GamepadAxes.LeftTrigger => "LT",
            GamepadAxes.RightTrigger => "RT",
            GamepadAxes.LeftX => plus ? Strings.Text("keyname.ls_right") : Strings.Text("keyname.ls_left"),
            GamepadAxes.LeftY => plus ? Strings.Text("keyname.ls_up") : Strings.Text("keyname.ls_down"),
            GamepadAxes.RightX => plus ? Strings.Text("keyname.rs_right") : Strings.Text("keyname.rs_left"),
            GamepadAxes.RightY => plus ? Strings.Text("keyname.rs_up") : Strings.Text("keyname.rs_down"),
            _ => token,
        };
    }

    /// <summary>The keyboard keys of a half, as the screen shows them ("W / Up"), or "—".</summary>
    public static string KeysText(InputBinding b, BindingHalf h)
    {
        var keys = KeysOf(b, h).Where(k => !IsPadButton(k)).Select(KeyName).ToArray();
        return keys.Length == 0 ? "—" : string.Join(" / ", keys);
    }

    /// <summary>The gamepad buttons and stick directions of a half, or "—".</summary>
    public static string PadText(InputBinding b, BindingHalf h)
    {
        var names = KeysOf(b, h).Where(IsPadButton).Select(KeyName)
            .Concat(Tokens(b, h).Where(t => t.StartsWith("Gamepad", StringComparison.Ordinal)).Select(AxisName)).ToArray();
        return names.Length == 0 ? "—" : string.Join(" / ", names);
    }
}
