using System.Globalization;
using System.Numerics;
using System.Text;
using Snowyard.Engine;

namespace Snowyard.Desktop.Cli;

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
    /// <summary>The largest axis value a script may set (sticks and triggers give -1 to 1; pointer-driven axes a little more).</summary>
    public const float MaxAxis = 100f;

    /// <summary>The largest pointer coordinate a script may give, in pixels either way.</summary>
    public const float MaxPointer = 100_000f;

    /// <summary>The latest time a script may name, in seconds (about four months).</summary>
    public const double MaxTime = 1e7;

    /// <summary>The text of a script file, which must be UTF-8; a bad byte is reported with its line.</summary>
    public static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> data = bytes;
        if (data.StartsWith("\uFEFF"u8)) data = data[3..];
        var chars = new char[data.Length];
        var status = System.Text.Unicode.Utf8.ToUtf16(data, chars, out int read, out int written, replaceInvalidSequences: false);
        if (status != System.Buffers.OperationStatus.Done)
        {
            int line = 1 + data[..read].Count((byte)'\n');
            throw new InputScriptException(line, "the text is not UTF-8.");
        }
        return new string(chars, 0, written);
    }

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
            if (!double.TryParse(tokens[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !(time >= 0 && time <= MaxTime))
                throw new InputScriptException(lineNo, $"\"{Shorten(tokens[0])}\" is not a time in seconds (0 to {MaxTime:0}).");
            var args = tokens.Skip(2).ToList();
            events.Add(tokens[1].ToLowerInvariant() switch
            {
                "axis" => Axis(lineNo, time, args),
                "key" => Key(lineNo, time, args),
                "click" => args.Count == 1 ? new InputEvent(lineNo, time, InputVerb.Click, Name: args[0])
                    : throw new InputScriptException(lineNo, "click takes one object name or path."),
                "pointer" => Pointer(lineNo, time, args),
                _ => throw new InputScriptException(lineNo, $"unknown verb \"{Shorten(tokens[1])}\" (axis, key, click, pointer)."),
            });
        }
        // Stable: events at the same time keep their order in the file.
        return events.OrderBy(e => e.Time).ToList();
    }

    private static InputEvent Axis(int line, double time, List<string> a)
    {
        if (a.Count != 2 || !float.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            throw new InputScriptException(line, "axis takes a name and a value: axis \"Joystick Move Y\" 1");
        // float.TryParse turns "1e39" into infinity; an axis drives joint angles, so it stays finite and in range.
        if (!(MathF.Abs(v) <= MaxAxis))
            throw new InputScriptException(line, $"axis value \"{Shorten(a[1])}\" is out of range (-{MaxAxis:0} to {MaxAxis:0}).");
        return new InputEvent(line, time, InputVerb.Axis, Name: a[0], Value: v);
    }

    private static InputEvent Key(int line, double time, List<string> a)
    {
        if (a.Count != 2) throw new InputScriptException(line, "key takes a key and down or up: key PageUp down");
        KeyCode key;
        // One key by name or number: Enum.TryParse would also take a list such as "A,D" and OR the values.
        if (int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out int code) && Enum.IsDefined(typeof(KeyCode), code)) key = (KeyCode)code;
        else if (a[0].Length == 0 || a[0].Contains(',') || !char.IsLetter(a[0][0]) || !Enum.TryParse(a[0], ignoreCase: true, out key) || !Enum.IsDefined(key))
            throw new InputScriptException(line, $"unknown key \"{Shorten(a[0])}\".");
        return new InputEvent(line, time, InputVerb.Key, Key: key, Down: UpDown(line, a[1]));
    }

    private static InputEvent Pointer(int line, double time, List<string> a)
    {
        if (a.Count is < 2 or > 3
            || !float.TryParse(a[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
            throw new InputScriptException(line, "pointer takes X Y and optionally down or up: pointer 640 360 down");
        if (!(MathF.Abs(x) <= MaxPointer && MathF.Abs(y) <= MaxPointer))
            throw new InputScriptException(line, $"pointer position {Shorten(a[0])} {Shorten(a[1])} is out of range (-{MaxPointer:0} to {MaxPointer:0}).");
        // Without down/up the pointer only moves and keeps its button state.
        bool? down = a.Count == 3 ? UpDown(line, a[2]) : null;
        return new InputEvent(line, time, InputVerb.Pointer, Position: new Vector2(x, y), Down: down ?? false, Name: down is null ? "move" : "");
    }

    private static bool UpDown(int line, string s) => s.ToLowerInvariant() switch
    {
        "down" => true,
        "up" => false,
        _ => throw new InputScriptException(line, $"expected down or up, not \"{Shorten(s)}\"."),
    };

    /// <summary>A token as an error message quotes it: at most 40 characters.</summary>
    private static string Shorten(string token) => token.Length <= 40 ? token : token[..40] + "…";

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
