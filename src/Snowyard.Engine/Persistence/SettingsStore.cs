using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Snowyard.Engine;

/// <summary>
/// The saved settings: a persistent key-value store of ints and strings, kept in <c>settings.json</c>
/// in the data folder.
/// <para>
/// The in-memory dictionaries are the truth, so every write is seen by every later read at once. Unsaved
/// writes go to disk from <see cref="Tick"/> shortly after they happen (well within a second), and at
/// once from <see cref="Flush"/> and <see cref="Dispose"/>. Each save writes <c>settings.json.tmp</c>,
/// forces it to disk and renames it over <c>settings.json</c>, so a crash leaves the old or the new
/// file and never a broken one.
/// </para>
/// <para>
/// No method throws into the caller (apart from null keys or values, which are programming errors).
/// A file that cannot be used is moved aside, never deleted; a folder that cannot be written is
/// reported once in the log and the store carries on in memory, retrying quietly now and then.
/// </para>
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";
    public const string TempFileName = "settings.json.tmp";

    /// <summary>How long after the first unsaved write <see cref="Tick"/> saves.</summary>
    internal const double SaveDelaySeconds = 0.25;

    /// <summary>After a failed save, how long <see cref="Tick"/> waits before trying again.</summary>
    internal const double RetryDelaySeconds = 5.0;

    private const int FormatVersion = 1;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    private readonly object _gate = new();
    private readonly DiagnosticLog _log;
    private readonly Func<DateTime> _clock;
    private readonly string? _folder;
    private readonly string? _path;
    private readonly string? _tempPath;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    // Reused by every save.
    private readonly List<string> _sortedKeys = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _writer;

    private bool _dirty;
    private double _dirtySince = double.NaN;
    private double _lastTick = double.NaN;
    private double _retryAt = double.NegativeInfinity;

    /// <summary>False when there is no folder, or when saving would replace a file we could not move aside.</summary>
    private bool _canSave;
    private bool _failureReported;

    public SettingsStore(string? dataFolder, DiagnosticLog log)
        : this(dataFolder, log, static () => DateTime.Now)
    {
    }

    /// <param name="clock">Local time used to name a moved-aside file.</param>
    internal SettingsStore(string? dataFolder, DiagnosticLog log, Func<DateTime> clock)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _clock = clock;
        if (dataFolder is null)
        {
            _log.Info("Settings: no data folder, settings are kept in memory only.");
            return;
        }

        try
        {
            _folder = Path.GetFullPath(dataFolder);
            _path = Path.Combine(_folder, FileName);
            _tempPath = Path.Combine(_folder, TempFileName);
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            ReportFailure($"Settings: the data folder '{dataFolder}' is not usable ({e.Message}); settings are kept in memory only.");
            return;
        }

        _canSave = true;
        DiscardStaleTemp();
        Load();
        if (_canSave && !DataFolder.TryEnsure(_folder, out string? error))
        {
            ReportFailure($"Settings: the data folder '{_folder}' cannot be written ({error}); settings are kept in memory only for now.");
        }
    }

    /// <summary>The settings file, or null when the store is memory-only.</summary>
    public string? FilePath => _path;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _ints.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (_ints.TryGetValue(key, out int old) && old == value)
                return;
            _strings.Remove(key);
            _ints[key] = value;
            MarkDirty();
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _strings.TryGetValue(key, out string? value) ? value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_strings.TryGetValue(key, out string? old) && string.Equals(old, value, StringComparison.Ordinal))
                return;
            _ints.Remove(key);
            _strings[key] = value;
            MarkDirty();
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_ints.Remove(key) | _strings.Remove(key))
                MarkDirty();
        }
    }

    /// <summary>Every key with its value (a boxed int or a string), ordered by key.</summary>
    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (_gate)
        {
            var snapshot = new SortedDictionary<string, object>(StringComparer.Ordinal);
            foreach (var (key, value) in _ints)
                snapshot.Add(key, value);
            foreach (var (key, value) in _strings)
                snapshot.Add(key, value);
            return snapshot;
        }
    }

    /// <summary>Called by the host every frame with unscaled time in seconds; saves pending writes when due.</summary>
    public void Tick(double nowSeconds)
    {
        lock (_gate)
        {
            _lastTick = nowSeconds;
            if (!_dirty || !_canSave)
                return;
            // A write made before the first tick, or a clock that went backwards, starts the wait now.
            if (double.IsNaN(_dirtySince) || nowSeconds < _dirtySince)
                _dirtySince = nowSeconds;
            if (nowSeconds - _dirtySince < SaveDelaySeconds || nowSeconds < _retryAt)
                return;
            if (!Save())
                _retryAt = nowSeconds + RetryDelaySeconds;
        }
    }

    /// <summary>Saves now if there are unsaved writes.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_dirty && _canSave)
                Save();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Flush();
            _writer?.Dispose();
            _writer = null;
        }
    }

    private void MarkDirty()
    {
        if (_dirty)
            return;
        _dirty = true;
        // The write happened after the last tick, so counting from it never waits too little.
        _dirtySince = _lastTick;
    }

    // ---- Loading ----

    private void DiscardStaleTemp()
    {
        try
        {
            if (!File.Exists(_tempPath))
                return;
            File.Delete(_tempPath!);
            _log.Info($"Settings: discarded '{_tempPath}' left by an unfinished save.");
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            // Harmless: the next save overwrites it.
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(_path))
                return;
            bytes = File.ReadAllBytes(_path!);
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            MoveAside($"it could not be read: {e.Message}");
            return;
        }

        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        string? problem = Parse(bytes, ints, strings);
        if (problem is not null)
        {
            MoveAside(problem);
            return;
        }

        foreach (var (key, value) in ints)
            _ints[key] = value;
        foreach (var (key, value) in strings)
            _strings[key] = value;
    }

    /// <summary>Reads the file's contents into the two dictionaries; returns what is wrong, or null.</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        ReadOnlyMemory<byte> data = bytes;
        if (data.Span.StartsWith("\uFEFF"u8))
            data = data[3..];
        if (data.IsEmpty)
            return "it is empty";

        try
        {
            using var document = JsonDocument.Parse(data, ReadOptions);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "its top level is not a JSON object";

            if (!root.TryGetProperty("version", out JsonElement version))
                return "it has no \"version\"";
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v != FormatVersion)
                return $"its \"version\" is {version.GetRawText()}, expected {FormatVersion}";

            if (root.TryGetProperty("ints", out JsonElement intsElement))
            {
                if (intsElement.ValueKind != JsonValueKind.Object)
                    return "its \"ints\" is not an object";
                foreach (JsonProperty property in intsElement.EnumerateObject())
                {
                    if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                        return $"the int setting \"{property.Name}\" holds {property.Value.GetRawText()}, not a 32-bit whole number";
                    ints[property.Name] = value;
                }
            }

            if (root.TryGetProperty("strings", out JsonElement stringsElement))
            {
                if (stringsElement.ValueKind != JsonValueKind.Object)
                    return "its \"strings\" is not an object";
                foreach (JsonProperty property in stringsElement.EnumerateObject())
                {
                    if (property.Value.ValueKind != JsonValueKind.String)
                        return $"the string setting \"{property.Name}\" holds {property.Value.GetRawText()}, not a string";
                    if (ints.ContainsKey(property.Name))
                        return $"the setting \"{property.Name}\" is both an int and a string";
                    strings[property.Name] = property.Value.GetString()!;
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON ({e.Message})";
        }
    }

    /// <summary>
    /// Renames the unusable file to <c>settings.corrupt-YYYYMMDD-HHMMSS[-N].json</c> so its bytes are kept.
    /// If even that fails, the file is left alone and the store does not save this session, so the
    /// file is never overwritten.
    /// </summary>
    private void MoveAside(string problem)
    {
        string stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        Exception? failure = null;
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            string name = attempt == 0
                ? $"settings.corrupt-{stamp}.json"
                : $"settings.corrupt-{stamp}-{attempt}.json";
            string destination = Path.Combine(_folder!, name);
            try
            {
                if (File.Exists(destination))
                    continue;
                File.Move(_path!, destination, overwrite: false);
                _log.Warning($"Settings: '{_path}' could not be used because {problem}. It was moved to '{destination}'; starting with default settings.");
                return;
            }
            catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
            {
                failure = e;
                if (!File.Exists(destination))
                    break; // Not a name clash: moving is impossible.
            }
        }

        _canSave = false;
        ReportFailure($"Settings: '{_path}' could not be used because {problem}, and it could not be moved aside ({failure?.Message ?? "no free name"}). It is left untouched; starting with default settings, kept in memory only.");
    }

    // ---- Saving ----

    private bool Save()
    {
        try
        {
            Directory.CreateDirectory(_folder!);
            ReadOnlySpan<byte> contents = Serialize();
            using (var stream = new FileStream(_tempPath!, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(_tempPath!, _path!, overwrite: true);

            _dirty = false;
            _dirtySince = double.NaN;
            _retryAt = double.NegativeInfinity;
            if (_failureReported)
            {
                _failureReported = false;
                _log.Info($"Settings: saving to '{_path}' works again.");
            }
            return true;
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            TryDeleteTemp();
            ReportFailure($"Settings: could not save '{_path}' ({e.Message}); settings are kept in memory only for now.");
            return false;
        }
    }

    /// <summary>
    /// Saves a few settings, the way the game saves its own, into a throwaway folder of the system's temporary
    /// folder (removed again), so that a worker thread at start-up can have the code of a save compiled before the
    /// game's first one. Writes into memory only when there is no temporary folder to be had.
    /// </summary>
    public static void WarmUp()
    {
        string? folder = null;
        try { folder = Directory.CreateTempSubdirectory("snowyard-warm-up-").FullName; }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e)) { }
        try
        {
            using var log = new DiagnosticLog(null);
            using var store = new SettingsStore(folder, log, static () => DateTime.Now);
            store.SetInt("Tank1", 1);
            store.SetString("GameId", "warm-up");
            store.Flush();
        }
        finally
        {
            if (folder is not null)
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (Exception e) when (DiagnosticLog.IsIoFailure(e)) { }
            }
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions
            {
                Indented = true,
                NewLine = "\n",
                Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            });
        }
        else
        {
            _writer.Reset(_buffer);
        }

        _writer.WriteStartObject();
        _writer.WriteNumber("version", FormatVersion);

        _writer.WriteStartObject("ints");
        SortKeys(_ints.Keys);
        foreach (string key in _sortedKeys)
            _writer.WriteNumber(key, _ints[key]);
        _writer.WriteEndObject();

        _writer.WriteStartObject("strings");
        SortKeys(_strings.Keys);
        foreach (string key in _sortedKeys)
            _writer.WriteString(key, _strings[key]);
        _writer.WriteEndObject();

        _writer.WriteEndObject();
        _writer.Flush();
        "\n"u8.CopyTo(_buffer.GetSpan(1));
        _buffer.Advance(1);
        return _buffer.WrittenSpan;
    }

    private void SortKeys(ICollection<string> keys)
    {
        _sortedKeys.Clear();
        _sortedKeys.AddRange(keys);
        _sortedKeys.Sort(StringComparer.Ordinal);
    }

    private void TryDeleteTemp()
    {
        try
        {
            if (File.Exists(_tempPath))
                File.Delete(_tempPath!);
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            // Discarded at the next start.
        }
    }

    /// <summary>Logs a failure to use the disk, once until saving works again.</summary>
    private void ReportFailure(string message)
    {
        if (_failureReported)
            return;
        _failureReported = true;
        _log.Warning(message);
    }
}
