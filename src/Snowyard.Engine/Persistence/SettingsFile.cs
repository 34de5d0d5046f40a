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
        MaxDepth = 16,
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

    private void Read(ReadOnlySpan<byte> bytes)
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
