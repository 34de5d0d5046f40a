using System.Globalization;
using System.Numerics;
using System.Text;
using Snowyard.Engine;

namespace Snowyard.Desktop.Cli;

public enum InputVerb { Axis, Key, Click, Pointer }

/// <summary>One timed input: at <see cref="Time"/> seconds of unscaled time, do the verb.</summary>
public sealed record InputEvent(int Line, double Time, InputVerb Verb, string Name = "", float Value = 0, bool Down = false, Vector2 Position = default, KeyCode Key = KeyCode.None);

public sealed class InputScriptException(int line, string message) : Exception($"line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Scripts of timed inputs, one event a line: <c>TIME VERB ARGS</c>, '#' starts a comment.
/// <code>
/// 1.5 axis "Joystick Move Y" 1
/// 2.0 key PageUp down
/// 3.0 click PlayButton
/// 3.2 pointer 640 360 down
/// </code>
/// </summary>
public static class InputScript
{
    public static List<InputEvent> Parse(string text)
    {
        var events = new List<InputEvent>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNo = n + 1;
            var tokens = Tokenize(StripComment(lines[n]), lineNo);
            if (tokens.Count == 0) continue;
            if (tokens.Count < 2) throw new InputScriptException(lineNo, "expected TIME VERB ARGS.");
            if (!double.TryParse(tokens[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || time < 0 || double.IsNaN(time))
                throw new InputScriptException(lineNo, $"\"{tokens[0]}\" is not a time in seconds.");
            var args = tokens.Skip(2).ToList();
            events.Add(tokens[1].ToLowerInvariant() switch
            {
                "axis" => Axis(lineNo, time, args),
                "key" => Key(lineNo, time, args),
                "click" => args.Count == 1 ? new InputEvent(lineNo, time, InputVerb.Click, Name: args[0])
                    : throw new InputScriptException(lineNo, "click takes one object name or path."),
                "pointer" => Pointer(lineNo, time, args),
                _ => throw new InputScriptException(lineNo, $"unknown verb \"{tokens[1]}\" (axis, key, click, pointer)."),
            });
        }
        // Stable: events at the same time keep their order in the file.
        return events.OrderBy(e => e.Time).ToList();
    }

    private static InputEvent Axis(int line, double time, List<string> a)
    {
        if (a.Count != 2 || !float.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || float.IsNaN(v))
            throw new InputScriptException(line, "axis takes a name and a value: axis \"Joystick Move Y\" 1");
        return new InputEvent(line, time, InputVerb.Axis, Name: a[0], Value: v);
    }

    private static InputEvent Key(int line, double time, List<string> a)
    {
        if (a.Count != 2) throw new InputScriptException(line, "key takes a key and down or up: key PageUp down");
        KeyCode key;
        if (int.TryParse(a[0], out int code) && Enum.IsDefined(typeof(KeyCode), code)) key = (KeyCode)code;
        else if (!Enum.TryParse(a[0], ignoreCase: true, out key) || int.TryParse(a[0], out _))
            throw new InputScriptException(line, $"unknown key \"{a[0]}\".");
        return new InputEvent(line, time, InputVerb.Key, Key: key, Down: UpDown(line, a[1]));
    }

    private static InputEvent Pointer(int line, double time, List<string> a)
    {
        if (a.Count is < 2 or > 3
            || !float.TryParse(a[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
            throw new InputScriptException(line, "pointer takes X Y and optionally down or up: pointer 640 360 down");
        // Without down/up the pointer only moves and keeps its button state.
        bool? down = a.Count == 3 ? UpDown(line, a[2]) : null;
        return new InputEvent(line, time, InputVerb.Pointer, Position: new Vector2(x, y), Down: down ?? false, Name: down is null ? "move" : "");
    }

    private static bool UpDown(int line, string s) => s.ToLowerInvariant() switch
    {
        "down" => true,
        "up" => false,
        _ => throw new InputScriptException(line, $"expected down or up, not \"{s}\"."),
    };

    private static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted) return line[..i];
        }
        return line;
    }

    private static List<string> Tokenize(string line, int lineNo)
    {
        var tokens = new List<string>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw new InputScriptException(lineNo, "a quoted name is not closed.");
                tokens.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            sb.Clear();
            while (i < line.Length && !char.IsWhiteSpace(line[i])) sb.Append(line[i++]);
            tokens.Add(sb.ToString());
        }
        return tokens;
    }
}

/// <summary>Feeds a parsed script into a host, frame by frame, as a player's devices would.</summary>
public sealed class InputScriptPlayer(IReadOnlyList<InputEvent> events)
{
    private int _next;

    public bool Finished => _next >= events.Count;

    /// <summary>Applies every event due by the host's unscaled time; call before each Step.</summary>
    public void ApplyDue(GameHost host)
    {
        double now = host.Clock.UnscaledTime + 1e-9;
        while (_next < events.Count && events[_next].Time <= now)
        {
            var e = events[_next++];
            var input = host.Input;
            switch (e.Verb)
            {
                case InputVerb.Axis: input.SetAxis(e.Name, e.Value); break;
                case InputVerb.Key: input.SetKey(e.Key, e.Down); break;
                case InputVerb.Pointer:
                    if (e.Name == "move") input.SetPointerPosition(e.Position);
                    else input.SetPointer(e.Position, e.Down);
                    break;
                case InputVerb.Click:
                    var target = host.Scenes.ActiveScene.Find(e.Name);
                    if (target is null) host.Log.Warning($"Input script line {e.Line}: no active object \"{e.Name}\" to click.");
                    else if (!UiEvents.Click(target)) host.Log.Warning($"Input script line {e.Line}: \"{e.Name}\" is not a clickable button.");
                    break;
            }
        }
    }
}
