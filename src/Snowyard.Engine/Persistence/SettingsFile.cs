using System.Text.Json;
using System.Text.Unicode;

namespace Snowyard.Engine;

/// <summary>
/// What a settings file holds, read as far as it can be: values of the wrong type or out of range are
/// dropped one by one (each with a note), unknown top-level entries are kept as they stand so they can be
/// written back, and only text that is not a JSON object at all counts as unparsable.
/// </summary>
internal sealed class SettingsFile
{
    public const int FormatVersion = 1;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    /// <summary>Top-level entries this build does not know, in file order, written back unchanged.</summary>
    public List<KeyValuePair<string, JsonElement>> Unknown { get; } = new();

    /// <summary>What was dropped or read in a way worth a log line; empty for a clean file.</summary>
    public List<string> Notes { get; } = new();

    /// <summary>Why the file could not be read at all, or null.</summary>
    public string? Unparsable { get; private set; }

    /// <summary>
    /// Whether the file is one of this game's settings files, however damaged its values: a JSON object with a
    /// "version", "ints" or "strings" entry.
    /// </summary>
    public bool IsSettingsFile { get; private set; }

    /// <summary>The file's "version" when a later build wrote it, else null.</summary>
    public int? NewerVersion { get; private set; }

    public static SettingsFile Parse(ReadOnlySpan<byte> bytes)
    {
        var file = new SettingsFile();
        file.Read(bytes);
        return file;
    }

    private void Read(ReadOnlySpan<byte> bytes, bool salvaged = false)
    {
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        if (bytes.IsEmpty)
        {
            Unparsable = "it is empty";
            return;
        }
        if (!Utf8.IsValid(bytes))
        {
            Unparsable = "it is not valid UTF-8 text";
            return;
        }

        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
            {
                AllowTrailingCommas = ReadOptions.AllowTrailingCommas,
                CommentHandling = ReadOptions.CommentHandling,
                MaxDepth = ReadOptions.MaxDepth,
            });
            using var document = JsonDocument.ParseValue(ref reader);
            JsonElement root = document.RootElement;
            int end = (int)reader.BytesConsumed;
            SkipTrivia(bytes, ref end);
            if (end < bytes.Length)
                Notes.Add($"the {bytes.Length - end} bytes after the settings object were dropped");
            if (root.ValueKind != JsonValueKind.Object)
            {
                Unparsable = "its top level is not a JSON object";
                return;
            }

            JsonElement? ints = null, strings = null;
            bool sawVersion = false;
            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (!TryName(property, out string name))
                {
                    Notes.Add("an entry whose name is not valid text was dropped");
                    continue;
                }
                if (name is "version" or "ints" or "strings")
                    IsSettingsFile = true;
                switch (name)
                {
                    case "version":
                        sawVersion = true;
                        ReadVersion(property.Value);
                        break;
                    case "ints":
                        ints = property.Value;
                        break;
                    case "strings":
                        strings = property.Value;
                        break;
                    default:
                        Unknown.Add(new(name, property.Value.Clone()));
                        break;
                }
            }
            if (!sawVersion)
                Notes.Add($"it has no \"version\"; it was read as version {FormatVersion}");
            if (ints is { } i)
                ReadInts(i);
            if (strings is { } s)
                ReadStrings(s);
        }
        catch (JsonException e)
        {
            // One bad value (a bare NaN, an entry nested too deep) costs that entry, not the whole file.
            if (!salvaged && Salvage(bytes) is { } kept)
            {
                Reset();
                var notes = new List<string>(_salvageNotes);
                Read(kept, salvaged: true);
                Notes.InsertRange(0, notes);
                return;
            }
            Unparsable = $"it is not valid JSON ({e.Message})";
        }
        catch (InvalidOperationException e)
        {
            Unparsable = $"it is not valid JSON text ({e.Message})";
        }
    }

    private void ReadVersion(JsonElement version)
    {
        if (version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out int v) && v >= 1)
        {
            if (v > FormatVersion)
                NewerVersion = v;
            return;
        }
        Notes.Add($"its \"version\" is {Raw(version)}; it was read as version {FormatVersion}");
    }

    private void ReadInts(JsonElement section)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            Notes.Add($"its \"ints\" is {Describe(section)}, not an object, and was dropped");
            return;
        }
        foreach (JsonProperty property in section.EnumerateObject())
        {
            if (!TryName(property, out string name))
            {
                Notes.Add("an int setting whose name is not valid text was dropped");
                continue;
            }
            if (TryWholeNumber(property.Value, out int value))
                Ints[name] = value;
            else
            {
                Ints.Remove(name);
                Notes.Add($"the int setting \"{name}\" holds {Raw(property.Value)}, not a 32-bit whole number, and was dropped");
            }
        }
    }

    private void ReadStrings(JsonElement section)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            Notes.Add($"its \"strings\" is {Describe(section)}, not an object, and was dropped");
            return;
        }
        foreach (JsonProperty property in section.EnumerateObject())
        {
            if (!TryName(property, out string name))
            {
                Notes.Add("a string setting whose name is not valid text was dropped");
                continue;
            }
            if (Ints.ContainsKey(name))
            {
                Notes.Add($"the setting \"{name}\" is both an int and a string; the string was dropped");
                continue;
            }
            string? value = null;
            if (property.Value.ValueKind == JsonValueKind.String)
            {
                try { value = property.Value.GetString(); }
                catch (InvalidOperationException) { value = null; }
            }
            if (value is not null)
                Strings[name] = value;
            else
            {
                Strings.Remove(name);
                Notes.Add($"the string setting \"{name}\" holds {Raw(property.Value)}, not valid text, and was dropped");
            }
        }
    }

    // ---- Reading around an entry that is not JSON ----

    private readonly List<string> _salvageNotes = new();

    private void Reset()
    {
        Ints.Clear();
        Strings.Clear();
        Unknown.Clear();
        Notes.Clear();
        IsSettingsFile = false;
        NewerVersion = null;
    }

    /// <summary>
    /// The file rebuilt from the entries that are JSON on their own, when its outline (the top-level object and
    /// the "ints" and "strings" objects) can still be told apart; each entry left out is a note. Null when even
    /// the outline is broken.
    /// </summary>
    private byte[]? Salvage(ReadOnlySpan<byte> bytes)
    {
        _salvageNotes.Clear();
        int i = 0;
        SkipTrivia(bytes, ref i);
        var top = SplitObject(bytes, ref i);
        if (top is null)
            return null;
        SkipTrivia(bytes, ref i);
        if (i < bytes.Length)
            _salvageNotes.Add($"the {bytes.Length - i} bytes after the settings object were dropped");

        var output = new List<byte>(bytes.Length) { (byte)'{' };
        bool firstEntry = true;
        foreach (var (name, value) in top)
        {
            ReadOnlySpan<byte> nameBytes = bytes[name], valueBytes = bytes[value];
            string shown = ShownName(nameBytes);
            byte[]? keptValue = null;
            if (IsJson(valueBytes, depth: MaxDepth - 1))
                keptValue = valueBytes.ToArray();
            else if (shown is "ints" or "strings" && valueBytes.Length > 0 && valueBytes[0] == (byte)'{')
                keptValue = SalvageSection(valueBytes, shown == "ints" ? "int" : "string");
            if (keptValue is null)
            {
                _salvageNotes.Add($"the entry \"{shown}\" is not valid JSON (a bare NaN or Infinity, or nested more than {MaxDepth} deep) and was dropped");
                continue;
            }
            if (!firstEntry) output.Add((byte)',');
            firstEntry = false;
            output.AddRange(nameBytes);
            output.Add((byte)':');
            output.AddRange(keptValue);
        }
        output.Add((byte)'}');
        return output.ToArray();
    }

    /// <summary>The "ints" or "strings" object with only its entries that are JSON on their own; null when its outline is broken.</summary>
    private byte[]? SalvageSection(ReadOnlySpan<byte> section, string kind)
    {
        int i = 0;
        var entries = SplitObject(section, ref i);
        if (entries is null)
            return null;
        var output = new List<byte>(section.Length) { (byte)'{' };
        bool first = true;
        foreach (var (name, value) in entries)
        {
            ReadOnlySpan<byte> valueBytes = section[value];
            if (!IsJson(valueBytes, depth: MaxDepth - 2))
            {
                string raw = System.Text.Encoding.UTF8.GetString(valueBytes);
                _salvageNotes.Add($"the {kind} setting \"{ShownName(section[name])}\" holds {(raw.Length <= 40 ? raw : raw[..40] + "…")}, which is not valid JSON, and was dropped");
                continue;
            }
            if (!first) output.Add((byte)',');
            first = false;
            output.AddRange(section[name]);
            output.Add((byte)':');
            output.AddRange(valueBytes);
        }
        output.Add((byte)'}');
        return output.ToArray();
    }

    private const int MaxDepth = 16;

    private static bool IsJson(ReadOnlySpan<byte> value, int depth)
    {
        try
        {
            var reader = new Utf8JsonReader(value, new JsonReaderOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
                MaxDepth = Math.Max(1, depth),
            });
            using var _ = JsonDocument.ParseValue(ref reader);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string ShownName(ReadOnlySpan<byte> quoted)
    {
        try
        {
            var reader = new Utf8JsonReader(quoted);
            if (reader.Read() && reader.TokenType == JsonTokenType.String)
                return reader.GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
        }
        return System.Text.Encoding.UTF8.GetString(quoted).Trim('"');
    }

    /// <summary>
    /// The entries of the object starting at <paramref name="i"/> (name with its quotes, value), leaving
    /// <paramref name="i"/> after its closing brace; null when it is not an object whose entries can be told
    /// apart (an unclosed string or bracket, a name that is not a string, a missing colon).
    /// </summary>
    private static List<(Range Name, Range Value)>? SplitObject(ReadOnlySpan<byte> b, ref int i)
    {
        if (i >= b.Length || b[i] != (byte)'{')
            return null;
        i++;
        var entries = new List<(Range, Range)>();
        while (true)
        {
            SkipTrivia(b, ref i);
            if (i >= b.Length)
                return null;
            if (b[i] == (byte)'}')
            {
                i++;
                return entries;
            }
            int nameStart = i;
            if (!ScanString(b, ref i))
                return null;
            var name = new Range(nameStart, i);
            SkipTrivia(b, ref i);
            if (i >= b.Length || b[i] != (byte)':')
                return null;
            i++;
            SkipTrivia(b, ref i);
            int valueStart = i;
            if (!ScanValue(b, ref i) || i == valueStart)
                return null;
            entries.Add((name, new Range(valueStart, i)));
            SkipTrivia(b, ref i);
            if (i < b.Length && b[i] == (byte)',')
                i++;
            else if (i >= b.Length || b[i] != (byte)'}')
                return null;
        }
    }

    private static bool ScanString(ReadOnlySpan<byte> b, ref int i)
    {
        if (i >= b.Length || b[i] != (byte)'"')
            return false;
        for (i++; i < b.Length; i++)
        {
            if (b[i] == (byte)'\\')
                i++;
            else if (b[i] == (byte)'"')
            {
                i++;
                return true;
            }
        }
        return false;
    }

    /// <summary>Moves past one value: a string, a bracketed object or list (however deep), or a bare word up to the next delimiter.</summary>
    private static bool ScanValue(ReadOnlySpan<byte> b, ref int i)
    {
        if (i >= b.Length)
            return false;
        if (b[i] == (byte)'"')
            return ScanString(b, ref i);
        if (b[i] is (byte)'{' or (byte)'[')
        {
            int depth = 0;
            while (i < b.Length)
            {
                byte c = b[i];
                if (c == (byte)'"')
                {
                    if (!ScanString(b, ref i))
                        return false;
                    continue;
                }
                if (c == (byte)'/' && i + 1 < b.Length && b[i + 1] is (byte)'/' or (byte)'*')
                {
                    SkipTrivia(b, ref i);
                    continue;
                }
                if (c is (byte)'{' or (byte)'[')
                    depth++;
                else if (c is (byte)'}' or (byte)']')
                {
                    depth--;
                    if (depth == 0)
                    {
                        i++;
                        return true;
                    }
                }
                i++;
            }
            return false;
        }
        while (i < b.Length && b[i] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)'/'))
            i++;
        return true;
    }

    /// <summary>Moves past white space and comments.</summary>
    private static void SkipTrivia(ReadOnlySpan<byte> b, ref int i)
    {
        while (i < b.Length)
        {
            byte c = b[i];
            if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
                i++;
            else if (c == (byte)'/' && i + 1 < b.Length && b[i + 1] == (byte)'/')
            {
                while (i < b.Length && b[i] != (byte)'\n') i++;
            }
            else if (c == (byte)'/' && i + 1 < b.Length && b[i + 1] == (byte)'*')
            {
                int close = b[(i + 2)..].IndexOf("*/"u8);
                i = close < 0 ? b.Length : i + 2 + close + 2;
            }
            else
                return;
        }
    }

    /// <summary>A JSON number that is a whole 32-bit value; 14.0 and 1.4e1 count, 1.5 and 3000000000 do not.</summary>
    private static bool TryWholeNumber(JsonElement e, out int value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number)
            return false;
        if (e.TryGetInt32(out value))
            return true;
        if (e.TryGetDouble(out double d) && double.IsFinite(d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    private static bool TryName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => "a flag",
    };

    /// <summary>The value as written, shortened for a log line.</summary>
    private static string Raw(JsonElement e)
    {
        string text = e.GetRawText();
        return text.Length <= 40 ? text : text[..40] + "…";
    }
}
