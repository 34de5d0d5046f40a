using System.Text.Json;
using Snowyard.Engine;

namespace Snowyard.Kits.Controls;

/// <summary>
/// The keyboard and gamepad bindings of the on-screen controls, read from the binding file that ships with
/// the kit (content/controls.json beside the program).
/// </summary>
/// <remarks>
/// The file looks like
/// <c>{ "bindings": { "Mouse X": { "negative": ["A"], "positive": ["D"], "gamepad": ["Gamepad Right X"] } } }</c>;
/// each entry may also have "gamepadNegative" (axes read negated) and "deadZone". Keys are named as in
/// <see cref="KeyCode"/>, letter case ignored. A binding the file leaves out keeps its built-in default. A file
/// that is missing or wrong anywhere (not JSON, wrong shape, unknown field or key) is not used at all: the
/// built-in defaults apply and one warning says why, so a typo never leaves half the controls dead.
/// </remarks>
public sealed class ControlBindings
{
    public const string FileName = "controls.json";

    private readonly Dictionary<string, InputBinding> _bindings;

    private ControlBindings(Dictionary<string, InputBinding> bindings) => _bindings = bindings;

    /// <summary>Where the kit's binding file is copied with the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    public IReadOnlyDictionary<string, InputBinding> All => _bindings;

    /// <summary>The binding of that name, or null when there is none.</summary>
    public InputBinding? Get(string name) => _bindings.TryGetValue(name, out var b) ? b : null;

    /// <summary>The built-in bindings, used where the file says nothing.</summary>
    public static ControlBindings Defaults() => new(new Dictionary<string, InputBinding>(StringComparer.Ordinal)
    {
        [ControlAxes.MouseX] = Axis([KeyCode.A], [KeyCode.D], GamepadAxes.RightX),
        [ControlAxes.MouseY] = Axis([KeyCode.S], [KeyCode.W], GamepadAxes.RightY),
        [ControlAxes.JoystickMoveX] = Axis([KeyCode.LeftArrow], [KeyCode.RightArrow], GamepadAxes.LeftX),
        [ControlAxes.JoystickMoveY] = Axis([KeyCode.DownArrow], [KeyCode.UpArrow], GamepadAxes.LeftY),
        // The bucket: the triggers are free while a rig is operated (the pedals they drive are hidden then).
        [ControlAxes.Horizontal] = new()
        {
            Negative = [KeyCode.Q], Positive = [KeyCode.E],
            Gamepad = [GamepadAxes.RightTrigger], GamepadNegative = [GamepadAxes.LeftTrigger],
        },
        [BindingNames.PageUp] = Keys(KeyCode.R, KeyCode.JoystickButton5),
        [BindingNames.PageDown] = Keys(KeyCode.F, KeyCode.JoystickButton4),
        [BindingNames.Throttle] = new() { Positive = [KeyCode.W, KeyCode.UpArrow], Gamepad = [GamepadAxes.RightTrigger] },
        [BindingNames.Brake] = new() { Positive = [KeyCode.S, KeyCode.DownArrow], Gamepad = [GamepadAxes.LeftTrigger] },
        [BindingNames.Steer] = Axis([KeyCode.A, KeyCode.LeftArrow], [KeyCode.D, KeyCode.RightArrow], GamepadAxes.LeftX),
        [BindingNames.Handbrake] = Keys(KeyCode.Space, KeyCode.JoystickButton0),
        [BindingNames.Camera] = Keys(KeyCode.C, KeyCode.JoystickButton3),
        [BindingNames.MenuX] = Axis([KeyCode.LeftArrow], [KeyCode.RightArrow], GamepadAxes.LeftX),
        [BindingNames.MenuY] = Axis([KeyCode.DownArrow], [KeyCode.UpArrow], GamepadAxes.LeftY),
        [BindingNames.MenuSelect] = Keys(KeyCode.Return, KeyCode.JoystickButton0),
        // The two excavator levers of the standard lever patterns (forward and right positive).
        [LeverPatterns.LeftLeverX] = Axis([KeyCode.A], [KeyCode.D], GamepadAxes.LeftX),
        [LeverPatterns.LeftLeverY] = Axis([KeyCode.S], [KeyCode.W], GamepadAxes.LeftY),
        [LeverPatterns.RightLeverX] = Axis([KeyCode.LeftArrow], [KeyCode.RightArrow], GamepadAxes.RightX),
        [LeverPatterns.RightLeverY] = Axis([KeyCode.DownArrow], [KeyCode.UpArrow], GamepadAxes.RightY),
    });

    /// <summary>These bindings with some entries replaced (a player's own keys over the file's).</summary>
    public ControlBindings With(IEnumerable<KeyValuePair<string, InputBinding>> replaced)
    {
        var copy = new Dictionary<string, InputBinding>(_bindings, StringComparer.Ordinal);
        foreach (var (name, binding) in replaced) copy[name] = binding;
        return new ControlBindings(copy);
    }

    /// <summary>One binding as the binding file writes it (a JSON object).</summary>
    public static string ToJson(InputBinding b)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            void List(string field, IEnumerable<string> names)
            {
                var list = names.ToArray();
                if (list.Length == 0) return;
                w.WriteStartArray(field);
                foreach (var n in list) w.WriteStringValue(n);
                w.WriteEndArray();
            }
            List("negative", b.Negative.Select(k => k.ToString()));
            List("positive", b.Positive.Select(k => k.ToString()));
            List("gamepad", b.Gamepad);
            List("gamepadNegative", b.GamepadNegative);
            if (b.DeadZone != 0.15f) w.WriteNumber("deadZone", b.DeadZone);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Parses one binding written by <see cref="ToJson"/>; false with the reason when it is damaged.</summary>
    public static bool TryParseOne(string json, out InputBinding binding, out string error)
    {
        binding = InputBinding.None;
        try
        {
            using var doc = JsonDocument.Parse(json);
            return TryParseBinding(doc.RootElement, out binding, out error);
        }
        catch (JsonException e) { error = $"not valid JSON: {e.Message}"; }
        catch (InvalidOperationException e) { error = $"not valid text: {e.Message}"; }
        return false;
    }

    private static InputBinding Axis(KeyCode[] negative, KeyCode[] positive, params string[] gamepad) =>
        new() { Negative = negative, Positive = positive, Gamepad = gamepad };

    private static InputBinding Keys(params KeyCode[] keys) => new() { Positive = keys };

    /// <summary>
    /// Reads a binding file. Never throws: a missing or broken file gives the defaults and one logged warning.
    /// </summary>
    public static ControlBindings Load(string path)
    {
        if (RegularFile.KindOf(path) == PathKind.Missing)
        {
            Log.Warning($"Control bindings: \"{path}\" not found; using the built-in keys.");
            return Defaults();
        }
        if (!RegularFile.TryRead(path, RegularFile.SmallFileCap, out byte[] bytes, out string problem))
        {
            Log.Warning($"Control bindings: \"{path}\" could not be read ({problem}); using the built-in keys.");
            return Defaults();
        }
        string text;
        try { text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (System.Text.DecoderFallbackException)
        {
            Log.Warning($"Control bindings: \"{path}\" is broken (not UTF-8 text); using the built-in keys.");
            return Defaults();
        }
        if (TryParse(text, out var bindings, out var error)) return bindings;
        Log.Warning($"Control bindings: \"{path}\" is broken ({error}); using the built-in keys.");
        return Defaults();
    }

    /// <summary>Parses binding-file text over the defaults; false with the reason when anything in it is wrong.</summary>
    public static bool TryParse(string json, out ControlBindings bindings, out string error)
    {
        bindings = Defaults();
        var merged = bindings._bindings;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("bindings", out var list) || list.ValueKind != JsonValueKind.Object)
                return Fail("expected an object with a \"bindings\" object", out error, ref bindings);
            // An unknown field is refused at the top as it is inside a binding: it is most likely a typo.
            foreach (var field in root.EnumerateObject())
            {
                if (field.Name != "bindings")
                    return Fail($"unknown top-level field \"{field.Name}\" (the file holds only \"bindings\")", out error, ref bindings);
            }
            foreach (var entry in list.EnumerateObject())
            {
                if (!TryParseBinding(entry.Value, out var binding, out var why))
                    return Fail($"binding \"{entry.Name}\": {why}", out error, ref bindings);
                merged[entry.Name] = binding;
            }
        }
        catch (JsonException e)
        {
            return Fail($"not valid JSON: {e.Message}", out error, ref bindings);
        }
        catch (InvalidOperationException e)
        {
            // A name or value that is not valid text, such as a lone surrogate escape.
            return Fail($"not valid text: {e.Message}", out error, ref bindings);
        }
        error = "";
        return true;
    }

    private static bool Fail(string why, out string error, ref ControlBindings bindings)
    {
        error = why;
        bindings = Defaults();
        return false;
    }

    private static bool TryParseBinding(JsonElement e, out InputBinding binding, out string why)
    {
        binding = InputBinding.None;
        if (e.ValueKind != JsonValueKind.Object) { why = "expected an object"; return false; }
        KeyCode[] positive = [], negative = [];
        string[] gamepad = [], gamepadNegative = [];
        float deadZone = 0.15f;
        foreach (var p in e.EnumerateObject())
        {
            bool ok;
            if (p.Name == "positive") ok = TryKeys(p.Value, out positive, out why);
            else if (p.Name == "negative") ok = TryKeys(p.Value, out negative, out why);
            else if (p.Name == "gamepad") ok = TryNames(p.Value, out gamepad, out why);
            else if (p.Name == "gamepadNegative") ok = TryNames(p.Value, out gamepadNegative, out why);
            else if (p.Name == "deadZone")
            {
                ok = p.Value.ValueKind == JsonValueKind.Number && p.Value.GetSingle() is >= 0f and < 1f;
                if (ok) deadZone = p.Value.GetSingle();
                why = "\"deadZone\" must be a number from 0 to below 1";
            }
            else
            {
                ok = false;
                why = $"unknown field \"{p.Name}\"";
            }
            if (!ok) return false;
        }
        binding = new InputBinding
        {
            Positive = positive, Negative = negative, Gamepad = gamepad, GamepadNegative = gamepadNegative, DeadZone = deadZone,
        };
        why = "";
        return true;
    }

    private static bool TryKeys(JsonElement e, out KeyCode[] keys, out string why)
    {
        keys = [];
        if (!TryNames(e, out var names, out why)) return false;
        keys = new KeyCode[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Names only: Enum.TryParse would also take "97" for A, which no one means in a binding file.
            // Nor a list: "A,D" would parse as the two values ORed together, which is some other key.
            bool numeric = names[i].Length > 0 && (char.IsDigit(names[i][0]) || names[i][0] == '-');
            if (numeric || names[i].Contains(',') || !Enum.TryParse(names[i], ignoreCase: true, out keys[i]) || keys[i] == KeyCode.None || !Enum.IsDefined(keys[i]))
            {
                why = $"unknown key \"{names[i]}\"";
                return false;
            }
        }
        return true;
    }

    private static bool TryNames(JsonElement e, out string[] names, out string why)
    {
        names = [];
        if (e.ValueKind != JsonValueKind.Array) { why = "expected a list of names"; return false; }
        var list = new List<string>();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
            {
                why = "expected a list of names";
                return false;
            }
            list.Add(item.GetString()!.Trim());
        }
        names = list.ToArray();
        why = "";
        return true;
    }

    /// <summary>
    /// The bindings the current host uses: loaded from <see cref="DefaultPath"/> on first use and kept as a host
    /// service, so the file is read (and a problem reported) once per run. A front end or test may set its own.
    /// </summary>
    public static ControlBindings ForCurrentHost()
    {
        var host = GameHost.Current;
        var bindings = host.GetService<ControlBindings>();
        if (bindings is null)
        {
            bindings = Load(DefaultPath);
            host.SetService(bindings);
        }
        return bindings;
    }
}
