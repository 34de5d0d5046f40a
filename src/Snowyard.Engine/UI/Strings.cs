using System.Globalization;
using System.Text.Json;

namespace Snowyard.Engine;

/// <summary>
/// The on-screen texts of one language, by key, read from <c>content/strings/&lt;language&gt;.json</c> (an object
/// of key to text) with English as the fallback: a key the language lacks shows the English text, and a key
/// English lacks too shows the key itself; either costs one log line per key. The tables are immutable once
/// read; the one in use is a host service (<see cref="For"/>), replaced as a whole when the player picks
/// another language (<see cref="Use"/>). Files are read as every other file from outside is: only a regular
/// file under <see cref="FileCap"/>; a missing or damaged file leaves English (or the keys) on screen and one
/// log line.
/// </summary>
public sealed class Strings
{
    /// <summary>The language every other one falls back to.</summary>
    public const string English = "en";

    /// <summary>The saved key of the player's language, beside the other settings.</summary>
    public const string LanguageKey = "Settings.Language";

    /// <summary>The key each file names its own language with, as the language list shows it ("Deutsch").</summary>
    public const string LanguageNameKey = "language.name";

    public const long FileCap = RegularFile.SmallFileCap;

    private readonly IReadOnlyDictionary<string, string> _own;
    private readonly IReadOnlyDictionary<string, string> _english;
    private readonly DiagnosticLog? _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private Strings(string folder, string language, IReadOnlyDictionary<string, string> own, IReadOnlyDictionary<string, string> english, DiagnosticLog? log)
    {
        Folder = folder;
        Language = language;
        _own = own;
        _english = english;
        _log = log;
    }

    /// <summary>The language shown ("en", "de").</summary>
    public string Language { get; }

    /// <summary>The folder the files were read from.</summary>
    public string Folder { get; }

    /// <summary>Where the game's own string files are shipped.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "strings");

    /// <summary>The keys this language's own file holds.</summary>
    public IEnumerable<string> OwnKeys => _own.Keys;

    /// <summary>The text of <paramref name="key"/> in this language, else in English, else the key itself.</summary>
    public string this[string key] => Get(key);

    public string Get(string key)
    {
        if (_own.TryGetValue(key, out var text)) return text;
        bool english = _english.TryGetValue(key, out text);
        Report(key, english);
        return english ? text! : key;
    }

    /// <summary>Whether the language (or English beneath it) has <paramref name="key"/>.</summary>
    public bool Has(string key) => _own.ContainsKey(key) || _english.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> with its {0}, {1}… filled in.</summary>
    public string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);

    private readonly Dictionary<(string Key, int N, int Of), string> _counted = new();

    /// <summary>
    /// The text of <paramref name="key"/> with a count in {0} (and <paramref name="of"/> in {1}), made once per
    /// table and count, so a readout that changes every frame allocates nothing once each count was shown.
    /// </summary>
    public string Counted(string key, int n, int of = 0)
    {
        lock (_counted)
        {
            if (!_counted.TryGetValue((key, n, of), out var text))
                _counted[(key, n, of)] = text = string.Format(CultureInfo.InvariantCulture, Get(key), n, of);
            return text;
        }
    }

    private readonly Dictionary<(string Key, int Count, int Of), string[]> _ranges = new();

    /// <summary>
    /// The counted texts of <paramref name="key"/> for 0 to <paramref name="last"/>, all made the first time they
    /// are asked for in this table: a readout whose count changes every frame (a speed) allocates nothing.
    /// </summary>
    public string[] CountedRange(string key, int last, int of = 0)
    {
        lock (_ranges)
        {
            if (_ranges.TryGetValue((key, last, of), out var texts)) return texts;
            texts = new string[last + 1];
            for (int i = 0; i <= last; i++) texts[i] = Counted(key, i, of);
            _ranges[(key, last, of)] = texts;
            return texts;
        }
    }

    private void Report(string key, bool english)
    {
        lock (_reported)
            if (!_reported.Add(key)) return;
        _log?.Warning(english
            ? $"Strings: \"{key}\" is missing in {Language}.json; showing the English text"
            : $"Strings: \"{key}\" is missing in {English}.json; showing the key");
    }

    // ------------------------------------------------------------------ the host's table

    /// <summary>The current host's texts: on first use, the saved language's (English when none is saved).</summary>
    public static Strings For(GameHost host)
    {
        var s = host.GetService<Strings>();
        if (s is not null) return s;
        lock (host)
        {
            s = host.GetService<Strings>();
            if (s is not null) return s;
            string language = English;
            if (host.Settings.HasString(LanguageKey))
            {
                string saved = host.Settings.GetString(LanguageKey);
                if (Languages(DefaultFolder).Contains(saved)) language = saved;
                else host.Log.Warning($"Strings: the saved language \"{saved}\" is not one the game has; showing English");
            }
            s = Load(DefaultFolder, language, host.Log);
            host.SetService(s);
            return s;
        }
    }

    /// <summary>The current host's texts; with no host at all (a tool, a test of a table), the shipped English.</summary>
    public static Strings Current => GameHost.CurrentOrNull is { } host ? For(host) : ShippedEnglish.Value;

    private static readonly Lazy<Strings> ShippedEnglish = new(() => Load(DefaultFolder, English, null));

    /// <summary>The current host's text of <paramref name="key"/>.</summary>
    public static string Text(string key) => Current.Get(key);

    /// <summary>The current host's counted text (<see cref="Counted(string, int, int)"/>).</summary>
    public static string CountText(string key, int n, int of = 0) => Current.Counted(key, n, of);

    /// <summary>The current host's text of <paramref name="key"/>, filled in.</summary>
    public static string Format(string key, object? arg0) => string.Format(CultureInfo.InvariantCulture, Current.Get(key), arg0);

    public static string Format(string key, object? arg0, object? arg1) => string.Format(CultureInfo.InvariantCulture, Current.Get(key), arg0, arg1);

    public static string Format(string key, object? arg0, object? arg1, object? arg2) => string.Format(CultureInfo.InvariantCulture, Current.Get(key), arg0, arg1, arg2);

    /// <summary>
    /// Shows <paramref name="language"/> on <paramref name="host"/> from now on: the table is replaced and every
    /// text of the live scene that shows one of the old table's texts shows the new one's. Texts a component
    /// builds (counts, times) follow on their next update.
    /// </summary>
    public static Strings Use(GameHost host, string language)
    {
        var old = For(host);
        var s = Load(old.Folder, language, host.Log);
        host.SetService(s);
        var scene = host.Scenes.ActiveScene;
        if (scene is not null) Relabel(scene.FindObjectsOfType<Text>(includeInactive: true), old, s);
        return s;
    }

    /// <summary>Puts <paramref name="now"/>'s text on every label that shows <paramref name="before"/>'s text of a key.</summary>
    public static void Relabel(IEnumerable<Text> labels, Strings before, Strings now)
    {
        var keyOf = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in before._english.Keys.Concat(before._own.Keys))
            keyOf.TryAdd(before.Get(key), key);
        foreach (var label in labels)
            if (label.Content.Length > 0 && keyOf.TryGetValue(label.Content, out var k)) label.Content = now.Get(k);
    }

    // ------------------------------------------------------------------ reading

    /// <summary>The languages of <paramref name="folder"/>: English first, then the others by code.</summary>
    public static IReadOnlyList<string> Languages(string folder)
    {
        var list = new List<string> { English };
        try
        {
            if (Directory.Exists(folder))
                foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
                {
                    string code = Path.GetFileNameWithoutExtension(path);
                    if (IsLanguageCode(code) && code != English) list.Add(code);
                }
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            // English alone, as if the folder were empty.
        }
        return list;
    }

    /// <summary>Two or three lower-case letters, as a file name and a saved setting may hold.</summary>
    public static bool IsLanguageCode(string code) =>
        code.Length is 2 or 3 && code.All(c => c is >= 'a' and <= 'z');

    /// <summary>Reads the table of <paramref name="language"/> with English beneath it.</summary>
    public static Strings Load(string folder, string language, DiagnosticLog? log)
    {
        if (!IsLanguageCode(language))
        {
            log?.Warning($"Strings: \"{language}\" is not a language code; showing English");
            language = English;
        }
        var english = Read(folder, English, log);
        var own = language == English ? english : Read(folder, language, log);
        return new Strings(folder, language, own, english, log);
    }

    private static readonly object CacheGate = new();
    private static readonly Dictionary<string, IReadOnlyDictionary<string, string>> Cache = new(StringComparer.Ordinal);

    /// <summary>One language's file; an unusable one is an empty table and one log line. Parsed tables are kept (they never change).</summary>
    public static IReadOnlyDictionary<string, string> Read(string folder, string language, DiagnosticLog? log)
    {
        string path = Path.Combine(folder, language + ".json");
        if (!RegularFile.TryRead(path, FileCap, out byte[] bytes, out string problem))
        {
            log?.Warning($"Strings: {path} is not used: {problem}");
            return new Dictionary<string, string>();
        }
        string cacheKey = path + "\n" + bytes.Length.ToString(CultureInfo.InvariantCulture) + "\n" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));
        lock (CacheGate)
            if (Cache.TryGetValue(cacheKey, out var kept)) return kept;
        if (!TryParse(bytes, out var table, out problem))
        {
            log?.Warning($"Strings: {path} is not used: {problem}");
            return new Dictionary<string, string>();
        }
        lock (CacheGate) Cache[cacheKey] = table;
        return table;
    }

    /// <summary>Parses a file's bytes: one object whose values are all strings.</summary>
    public static bool TryParse(byte[] bytes, out IReadOnlyDictionary<string, string> table, out string problem)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        table = result;
        try
        {
            // A byte-order mark (as some editors write) is not part of the text.
            var text = bytes.AsMemory();
            if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object of key to text";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"\"{p.Name}\" is not a text";
                    return false;
                }
                if (!result.TryAdd(p.Name, p.Value.GetString()!))
                {
                    problem = $"\"{p.Name}\" is there twice";
                    return false;
                }
            }
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return false;
        }
        problem = "";
        return true;
    }

    // ------------------------------------------------------------------ the system's language

    /// <summary>
    /// The language the system asks for, as a code: LC_ALL, LC_MESSAGES, then LANG (the first that is set), else
    /// the culture's; "C" and "POSIX" are English. Null when none says.
    /// </summary>
    public static string? SystemLanguage(Func<string, string?> environment, string? cultureName)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = environment(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            return CodeOf(v);
        }
        return string.IsNullOrWhiteSpace(cultureName) ? null : CodeOf(cultureName);
    }

    /// <summary>"de_DE.UTF-8", "de-AT", "de" → "de"; "C", "POSIX" → "en".</summary>
    public static string? CodeOf(string locale)
    {
        string v = locale.Trim();
        int cut = v.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0) v = v[..cut];
        v = v.ToLowerInvariant();
        if (v is "c" or "posix") return English;
        return IsLanguageCode(v) ? v : null;
    }

    /// <summary>
    /// The language of a run: the saved one when it is one of <paramref name="folder"/>'s; on a first run (none
    /// saved) the system's when the game has it, else English — and that choice is saved.
    /// </summary>
    public static string Choose(SettingsStore store, string folder, string? system)
    {
        var languages = Languages(folder);
        if (store.HasString(LanguageKey) && languages.Contains(store.GetString(LanguageKey))) return store.GetString(LanguageKey);
        string chosen = system is not null && languages.Contains(system) ? system : English;
        if (!store.HasKey(LanguageKey)) store.SetString(LanguageKey, chosen);
        return chosen;
    }
}
