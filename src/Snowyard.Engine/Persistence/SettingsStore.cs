using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Snowyard.Engine;

/// <summary>
/// The saved settings: a persistent key-value store of ints and strings, kept in <c>settings.json</c>
/// in the data folder, which several copies of the game may share.
/// <para>
/// The in-memory dictionaries are the truth for this copy, so every write is seen by every later read at
/// once. Unsaved writes go to disk from <see cref="Tick"/> shortly after they happen (well within a second),
/// from <see cref="BeginSave"/> at once, and from <see cref="Flush"/> and <see cref="Dispose"/> at once and
/// waited for. The thread that asks only gathers the keys changed since the last save, with their values (a
/// few microseconds); the save itself runs on <see cref="Worker"/>, one at a time. A save takes the data folder's lock
/// (<c>settings.lock</c>), reads the file as it is now, applies only the keys this copy changed since its
/// last save (so another copy's keys survive, and the later write of a key wins), writes a temporary file
/// whose name is this process's own, forces it to disk, renames it over the file, syncs the folder and
/// lets the lock go. A crash leaves the old or the new file and never a broken one.
/// </para>
/// <para>
/// Loading keeps what it can: a value of the wrong type is dropped with a log line naming it (and the file
/// as it was is copied aside), unknown entries are written back as they stand, a file written by a newer
/// version of the game is read and never overwritten, and an unreadable file or one that is not a regular
/// file is left alone. Only a file that cannot be parsed at all is moved aside. A save that fails is
/// reported once, in the log, on stderr and in <see cref="SaveProblem"/> for the screen, and tried again
/// later. No method throws into the caller (apart from null keys or values, which are programming errors).
/// </para>
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";

    /// <summary>The temporary name older builds used; a leftover one is discarded, never waited on.</summary>
    public const string TempFileName = "settings.json.tmp";

    /// <summary>Held while a save (or the load's clean-up) runs, by whichever copy of the game is saving.</summary>
    public const string LockFileName = "settings.lock";

    /// <summary>Held for the life of the store, so a second copy on the same folder knows it is not alone.</summary>
    public const string InstanceLockFileName = "instance.lock";

    /// <summary>How long after the first unsaved write <see cref="Tick"/> saves.</summary>
    internal const double SaveDelaySeconds = 0.25;

    /// <summary>After a failed save, how long <see cref="Tick"/> waits before trying again.</summary>
    internal const double RetryDelaySeconds = 5.0;

    /// <summary>How long a save waits for another copy to finish its own save.</summary>
    internal static readonly TimeSpan LockWait = TimeSpan.FromSeconds(3);

    private readonly object _gate = new();
    private readonly DiagnosticLog _log;
    private readonly TextWriter? _stderr;
    private readonly Func<DateTime> _clock;
    private readonly string? _folder;
    private readonly string? _path;
    private readonly string? _lockPath;
    private readonly string _tempName;
    private FileStream? _instanceLock;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <summary>Keys set or deleted since the last save: the only ones a save writes over the file's.</summary>
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);

    /// <summary>Top-level entries of the file this build does not know, written back unchanged.</summary>
    private List<KeyValuePair<string, JsonElement>> _unknown = new();

    // Reused by every save.
    private readonly List<string> _sortedKeys = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _writer;

    // The save handed to the worker: the changed keys as they were when it was asked for, and what it writes.
    private readonly List<GatheredKey> _gathered = new();
    private readonly Dictionary<string, int> _savedInts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _savedStrings = new(StringComparer.Ordinal);
    private bool _savedOverDisk;
    private readonly Action _runSave;
    private readonly ManualResetEventSlim _saveIdle = new(initialState: true);
    private int _saveState; // Idle, Queued or Running
    private const int Idle = 0, Queued = 1, Running = 2;
    private bool _saveFromTick;
    private bool _tickSaveFailed;

    /// <summary>One changed key as it stood when the save was asked for: an int, a string, or deleted.</summary>
    private readonly record struct GatheredKey(string Key, bool IsInt, int Int, string? Text);

    private bool _dirty;
    private double _dirtySince = double.NaN;
    private double _lastTick = double.NaN;
    private double _retryAt = double.NegativeInfinity;

    /// <summary>Why this session never writes the file (it could not be read, or a newer build wrote it), or null.</summary>
    private string? _neverSave;
    private bool _failureReported;

    public SettingsStore(string? dataFolder, DiagnosticLog log)
        : this(dataFolder, log, LocalTime, Console.Error)
    {
    }

    // Allowed wall-clock read: the local time only names a damaged file kept aside, for the player to find.
#pragma warning disable RS0030
    private static DateTime LocalTime() => DateTime.Now;
#pragma warning restore RS0030

    /// <param name="clock">Local time used to name a file kept aside.</param>
    /// <param name="stderr">Where a failed save is reported besides the log (null: nowhere).</param>
    internal SettingsStore(string? dataFolder, DiagnosticLog log, Func<DateTime> clock, TextWriter? stderr = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _runSave = RunQueuedSave;
        _log = log;
        _clock = clock;
        _stderr = stderr;
        _tempName = $"settings.json.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        if (dataFolder is null)
        {
            _log.Info("Settings: no data folder, settings are kept in memory only.");
            return;
        }

        try
        {
            _folder = Path.GetFullPath(dataFolder);
            _path = Path.Combine(_folder, FileName);
            _lockPath = Path.Combine(_folder, LockFileName);
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            _folder = null;
            _path = null;
            ReportFailure($"Settings: the data folder '{dataFolder}' is not usable ({e.Message}); settings are kept in memory only.",
                "the data folder is not usable");
            return;
        }

        if (!DataFolder.TryEnsure(_folder, out string? error))
        {
            ReportFailure($"Settings: the data folder '{_folder}' cannot be written ({error}); settings are kept in memory only for now.",
                ShortReason(error));
        }
        TakeInstanceLock();
        Load();
    }

    /// <summary>
    /// Whether the settings file of <paramref name="dataFolder"/>, as it stands, holds <paramref name="key"/> as a
    /// number (true), as a text (false) or not at all (null): a look that locks, moves and logs nothing, for a
    /// check made before a run's own store exists.
    /// </summary>
    public static bool? SavedKind(string dataFolder, string key)
    {
        if (!RegularFile.TryRead(Path.Combine(dataFolder, FileName), RegularFile.SmallFileCap, out byte[] bytes, out _))
            return null;
        var file = SettingsFile.Parse(bytes);
        return file.Ints.ContainsKey(key) ? true : file.Strings.ContainsKey(key) ? false : null;
    }

    /// <summary>The settings file, or null when the store is memory-only.</summary>
    public string? FilePath => _path;

    /// <summary>The temporary file this process saves through (beside the file, or beside its link target).</summary>
    internal string? TempPath => _path is null ? null : Path.Combine(Path.GetDirectoryName(Target())!, _tempName);

    /// <summary>
    /// A short text for the screen while progress cannot be saved ("Progress cannot be saved: the disk is
    /// full."), or null while saving works.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Whether writes of this session are not on disk (a save failed, or the file must not be replaced).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
                return (_dirty || _saveState != Idle) && _path is not null;
        }
    }

    /// <summary>
    /// Runs a save away from the thread that asked for it (the window's thread pool; the headless runner's
    /// awaited work; a test's stepped queue). Null runs it on the asking thread, inside the call. Either way one
    /// save runs at a time, and <see cref="Flush"/> runs a save still waiting in the queue itself.
    /// </summary>
    public Action<Action>? Worker { get; set; }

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
            MarkDirty(key);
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
            MarkDirty(key);
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    /// <summary>Whether the key holds an int (false when it holds a string or nothing).</summary>
    public bool HasInt(string key)
    {
        lock (_gate)
            return _ints.ContainsKey(key);
    }

    /// <summary>Whether the key holds a string (false when it holds an int or nothing).</summary>
    public bool HasString(string key)
    {
        lock (_gate)
            return _strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_ints.Remove(key) | _strings.Remove(key))
                MarkDirty(key);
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

    // The one wall-clock read outside the save lock's wait: what the frames spend here, for the benchmarks,
    // never a decision of the game's.
#pragma warning disable RS0030
    private static long CallerClock() => System.Diagnostics.Stopwatch.GetTimestamp();
#pragma warning restore RS0030

    /// <summary>Called by the host every frame with unscaled time in seconds; hands pending writes to the worker when due.</summary>
    public void Tick(double nowSeconds)
    {
        long started = CallerClock();
        TickAt(nowSeconds);
        CallerTicks += CallerClock() - started;
    }

    private void TickAt(double nowSeconds)
    {
        lock (_gate)
        {
            _lastTick = nowSeconds;
            if (_tickSaveFailed)
            {
                _tickSaveFailed = false;
                _retryAt = nowSeconds + RetryDelaySeconds;
            }
            if (!_dirty || _path is null || _saveState != Idle)
                return;
            // A write made before the first tick, or a clock that went backwards, starts the wait now.
            if (double.IsNaN(_dirtySince) || nowSeconds < _dirtySince)
                _dirtySince = nowSeconds;
            if (nowSeconds - _dirtySince < SaveDelaySeconds || nowSeconds < _retryAt)
                return;
            if (!Gather(fromTick: true))
                return;
        }
        Hand();
    }

    /// <summary>Hands the unsaved writes to the worker now, without waiting for the save (a scene change, an explicit save).</summary>
    public void BeginSave()
    {
        long started = CallerClock();
        bool gathered;
        lock (_gate)
            gathered = _dirty && _path is not null && _saveState == Idle && Gather(fromTick: false);
        if (gathered)
            Hand();
        CallerTicks += CallerClock() - started;
    }

    /// <summary>
    /// Stopwatch ticks the callers of <see cref="Tick"/> and <see cref="BeginSave"/> have spent in them: what the
    /// frames pay for saving (the benchmarks read it).
    /// </summary>
    internal long CallerTicks { get; private set; }

    /// <summary>Saves now if there are unsaved writes and waits for the save; false when they could not be saved.</summary>
    public bool Flush()
    {
        // A save already asked for goes first (run here if no worker has started it), then whatever came after.
        WaitForSave();
        lock (_gate)
        {
            if (!_dirty || _path is null)
                return true;
            if (_neverSave is not null)
                return true; // Reported once already; nothing will change this session.
            Gather(fromTick: false);
        }
        return RunSave();
    }

    public void Dispose()
    {
        Flush();
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
            _instanceLock?.Dispose();
            _instanceLock = null;
        }
    }

    /// <summary>
    /// Takes the changed keys with their values for the save (under the store's lock, on the asking thread);
    /// false when this session never writes the file.
    /// </summary>
    private bool Gather(bool fromTick)
    {
        if (_neverSave is not null)
            return false;
        _gathered.Clear();
        foreach (string key in _changed)
        {
            if (_ints.TryGetValue(key, out int i))
                _gathered.Add(new GatheredKey(key, true, i, null));
            else
                _gathered.Add(new GatheredKey(key, false, 0, _strings.GetValueOrDefault(key)));
        }
        _changed.Clear();
        _dirty = false;
        _dirtySince = double.NaN;
        _saveFromTick = fromTick;
        _saveState = Queued;
        _saveIdle.Reset();
        return true;
    }

    /// <summary>Gives the gathered save to the worker (or runs it here when there is none).</summary>
    private void Hand()
    {
        var worker = Worker;
        if (worker is null)
            RunQueuedSave();
        else
            worker(_runSave);
    }

    /// <summary>The worker's entry: runs the gathered save unless <see cref="Flush"/> already took it.</summary>
    private void RunQueuedSave()
    {
        if (Interlocked.CompareExchange(ref _saveState, Running, Queued) == Queued)
            Finish(Save());
    }

    /// <summary>Runs the save just gathered on this thread (the quit flush).</summary>
    private bool RunSave()
    {
        if (Interlocked.CompareExchange(ref _saveState, Running, Queued) != Queued)
        {
            WaitForSave();
            return !HasUnsavedChanges;
        }
        bool saved = Save();
        Finish(saved);
        return saved;
    }

    /// <summary>Waits until no save is queued or running: one still queued is run on this thread.</summary>
    private void WaitForSave()
    {
        if (Interlocked.CompareExchange(ref _saveState, Running, Queued) == Queued)
        {
            Finish(Save());
            return;
        }
        _saveIdle.Wait();
    }

    /// <summary>
    /// After a save: on success the file as written becomes this copy's view, apart from keys changed since the
    /// gathering; on failure the gathered keys count as changed again (a later value of a key stays), to be
    /// tried again.
    /// </summary>
    private void Finish(bool saved)
    {
        lock (_gate)
        {
            if (saved && _neverSave is not null)
            {
                // The file turned out not to be ours to replace: the writes stay unsaved, in memory.
                foreach (var g in _gathered)
                    _changed.Add(g.Key);
                _dirty = _gathered.Count > 0 || _dirty;
            }
            else if (saved && _savedOverDisk)
            {
                foreach (string key in _ints.Keys)
                    if (!_changed.Contains(key) && !_savedInts.ContainsKey(key))
                        _ints.Remove(key);
                foreach (string key in _strings.Keys)
                    if (!_changed.Contains(key) && !_savedStrings.ContainsKey(key))
                        _strings.Remove(key);
                foreach (var (key, value) in _savedInts)
                    if (!_changed.Contains(key))
                    {
                        _strings.Remove(key);
                        _ints[key] = value;
                    }
                foreach (var (key, value) in _savedStrings)
                    if (!_changed.Contains(key))
                    {
                        _ints.Remove(key);
                        _strings[key] = value;
                    }
            }
            if (saved)
                _retryAt = double.NegativeInfinity;
            else
            {
                foreach (var g in _gathered)
                    _changed.Add(g.Key);
                if (_gathered.Count > 0 && !_dirty)
                {
                    _dirty = true;
                    _dirtySince = _lastTick;
                }
                if (_saveFromTick)
                    _tickSaveFailed = true;
            }
            _gathered.Clear();
            _savedInts.Clear();
            _savedStrings.Clear();
            _savedOverDisk = false;
            _saveState = Idle;
            _saveIdle.Set();
        }
    }

    private void MarkDirty(string key)
    {
        _changed.Add(key);
        if (_dirty)
            return;
        _dirty = true;
        // The write happened after the last tick, so counting from it never waits too little.
        _dirtySince = _lastTick;
    }

    // ---- Locks ----

    private void TakeInstanceLock()
    {
        try
        {
            _instanceLock = new FileStream(Path.Combine(_folder!, InstanceLockFileName), FileMode.OpenOrCreate,
                FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException) when (Directory.Exists(_folder))
        {
            _log.Info($"Settings: another copy of the game is running on '{_folder}'; saves merge key by key, the later write of a key wins.");
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            // No folder to lock in: already reported.
        }
    }

    /// <summary>
    /// Takes the save lock, waiting for another copy's save to finish. Null when it cannot: with the failure,
    /// or with none when another copy held it for all of <see cref="LockWait"/>.
    /// </summary>
    private FileStream? TakeSaveLock(out Exception? failure)
    {
        // Allowed wall-clock wait: another copy of the game holds the lock, so the wait is in real time (short,
        // and never longer than LockWait); the game's clock does not run for the other copy.
#pragma warning disable RS0030
        var waited = System.Diagnostics.Stopwatch.StartNew();
        int pause = 1;
        while (true)
        {
            try
            {
                failure = null;
                return new FileStream(_lockPath!, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException) when (RegularFile.KindOf(_lockPath!) == PathKind.RegularFile)
            {
                // Held by another copy that is saving right now.
                if (waited.Elapsed >= LockWait)
                {
                    failure = null;
                    return null;
                }
                Thread.Sleep(pause);
#pragma warning restore RS0030
                pause = Math.Min(pause * 2, 20);
            }
            catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
            {
                failure = e;
                return null;
            }
        }
    }

    // ---- Loading ----

    /// <summary>The file a save replaces: settings.json, or where it links to.</summary>
    private string Target()
    {
        try
        {
            var info = new FileInfo(_path!);
            if (info.LinkTarget is not null)
            {
                var final = File.ResolveLinkTarget(_path!, returnFinalTarget: true);
                if (final is not null)
                    return final.FullName;
            }
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            // A link we cannot follow: treat the path itself as the file.
        }
        return _path!;
    }

    private void Load()
    {
        using FileStream? held = TakeSaveLock(out _);
        string target = Target();
        if (held is not null)
            DiscardStaleTemps(Path.GetDirectoryName(target)!);

        var disk = ReadDisk(target, atLoad: true);
        if (disk is null)
            return;
        foreach (var (key, value) in disk.Ints)
            _ints[key] = value;
        foreach (var (key, value) in disk.Strings)
            _strings[key] = value;
        _unknown = disk.Unknown;
    }

    /// <summary>
    /// Reads the file as it is now. Null when there is nothing usable on disk (missing, or moved aside as
    /// unparsable), or when the file must not be written over (then <see cref="_neverSave"/> says why).
    /// </summary>
    private SettingsFile? ReadDisk(string target, bool atLoad)
    {
        if (!string.Equals(target, _path, StringComparison.Ordinal) && LinkProblem(target) is { } linkProblem)
        {
            NeverSave($"Settings: {Named(target)}: {linkProblem}, so it is neither read nor written through; it is left as it is and progress is kept in memory only.",
                "the settings file is a link to a file that is not the game's");
            return null;
        }
        PathKind kind = RegularFile.KindOf(target);
        if (kind == PathKind.Missing)
            return null;
        if (kind != PathKind.RegularFile)
        {
            NeverSave($"Settings: {Named(target)} is {(kind == PathKind.Directory ? "a directory" : "not a regular file (a pipe, socket or device)")}, so it is neither read nor replaced; progress is kept in memory only.",
                "something that is not a file is in the settings file's place");
            return null;
        }

        if (!RegularFile.TryRead(target, RegularFile.SmallFileCap, out byte[] bytes, out string problem))
        {
            if (problem.StartsWith("it is larger", StringComparison.Ordinal))
            {
                KeepAside(target, problem, move: true);
                return null;
            }
            NeverSave($"Settings: {Named(target)} could not be read ({problem}). It is left as it is and not written over; progress is kept in memory only.",
                "the settings file cannot be read");
            return null;
        }

        var file = SettingsFile.Parse(bytes);
        if (file.Unparsable is { } why)
        {
            KeepAside(target, why, move: true);
            return null;
        }
        if (file.NewerVersion is int version)
        {
            NeverSave($"Settings: {Named(target)} was written by a newer version of the game (format {version}); the settings this version knows were read, and the file will not be written over. Progress made now is kept in memory only.",
                "the settings file is from a newer version of the game");
            // Still the best knowledge of the progress: read what this build understands.
            return atLoad ? file : null;
        }
        if (atLoad && file.Notes.Count > 0)
        {
            foreach (string note in file.Notes)
                _log.Warning($"Settings: in {Named(target)}, {note}.");
            KeepAside(target, "some of it could not be used", move: false);
        }
        return file;
    }

    /// <summary>
    /// Why a settings file that is a link must not be written through, or null when it may: its target must be a
    /// settings file of this game, or not exist yet, in a folder the player owns.
    /// </summary>
    private static string? LinkProblem(string target)
    {
        string? folder = Path.GetDirectoryName(target);
        if (folder is null || !RegularFile.OwnedByCurrentUser(folder))
            return "the link leads into a folder that is not the player's own";
        if (RegularFile.KindOf(target) != PathKind.RegularFile)
            return null; // absent (the first save makes it), or not a file at all: the usual checks say so
        if (!RegularFile.TryRead(target, RegularFile.SmallFileCap, out byte[] bytes, out string problem))
            return $"the file it links to cannot be used as settings ({problem})";
        return SettingsFile.Parse(bytes).IsSettingsFile ? null : "the file it links to is not a settings file of this game";
    }

    /// <summary>
    /// Keeps the bytes of a file that could not be used in full as <c>settings.corrupt-YYYYMMDD-HHMMSS[-N].json</c>:
    /// moved there when nothing of it is usable, copied there when the rest loaded. If moving fails the file is
    /// left alone and this session never writes over it.
    /// </summary>
    private void KeepAside(string target, string problem, bool move)
    {
        string stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // A link's target stays where it is (the link is the player's own set-up): its bytes are copied.
        bool copy = !move || !string.Equals(target, _path, StringComparison.Ordinal);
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
                if (copy)
                    File.Copy(target, destination, overwrite: false);
                else
                    File.Move(target, destination, overwrite: false);
                if (move)
                    _log.Warning($"Settings: {Named(target)} could not be used because {problem}. It was {(copy ? "copied" : "moved")} to '{destination}'; starting with default settings.");
                else
                    _log.Info($"Settings: the rest of {Named(target)} loaded; the file as it was is kept in '{destination}'.");
                return;
            }
            catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
            {
                failure = e;
                if (!File.Exists(destination))
                    break; // Not a name clash: keeping it aside is impossible.
            }
        }

        if (!move)
            return; // The file itself is still in place and loaded; only the spare copy is missing.
        NeverSave($"Settings: {Named(target)} could not be used because {problem}, and it could not be moved aside ({failure?.Message ?? "no free name"}). It is left untouched; starting with default settings, kept in memory only.",
            "the settings file is damaged and cannot be moved aside");
    }

    /// <summary>The settings file as a log line names it: quoted, with the link's target when it is a link.</summary>
    private string Named(string target) =>
        string.Equals(target, _path, StringComparison.Ordinal) ? $"'{target}'" : $"'{_path}' (a link to '{target}')";

    /// <summary>Deletes temporaries left by saves that never finished. Runs under the save lock, so no save is under way.</summary>
    private void DiscardStaleTemps(string folder)
    {
        try
        {
            foreach (string temp in Directory.EnumerateFiles(folder, "settings.json*.tmp"))
            {
                try
                {
                    if (RegularFile.KindOf(temp) != PathKind.RegularFile)
                        continue;
                    File.Delete(temp);
                    _log.Info($"Settings: discarded '{temp}' left by an unfinished save.");
                }
                catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
                {
                    // Harmless: it never blocks a save, whose temporary has a name of its own.
                }
            }
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            // Cannot list the folder: nothing to clean.
        }
    }

    // ---- Saving ----

    /// <summary>The worker's write step: lock, read and merge the file, write the temporary, sync, rename, sync the folder.</summary>
    private bool Save()
    {
        if (_neverSave is not null)
            return true; // Reported once already; nothing will change this session.

        string? tempPath = null;
        try
        {
            Directory.CreateDirectory(_folder!);
            if (Directory.Exists(_lockPath))
                throw new IOException($"a folder is in the way of the lock file '{_lockPath}'");
            using FileStream? held = TakeSaveLock(out Exception? lockFailure);
            if (held is null)
            {
                if (lockFailure is not null)
                    throw lockFailure;
                ReportFailure($"Settings: could not save '{_path}': another copy of the game has held '{_lockPath}' for {LockWait.TotalSeconds:0} s; settings are kept in memory only for now.",
                    "another copy of the game is busy saving");
                return false;
            }

            string target = Target();
            SettingsFile? disk = ReadDisk(target, atLoad: false);
            if (_neverSave is not null)
                return true;
            Merge(disk);

            tempPath = Path.Combine(Path.GetDirectoryName(target)!, _tempName);
            if (Directory.Exists(tempPath))
                throw new IOException($"a folder is in the way of the temporary file '{tempPath}'");
            ReadOnlySpan<byte> contents = Serialize();
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, target, overwrite: true);
            tempPath = null;
            FolderSync.Sync(Path.GetDirectoryName(target)!);

            if (_failureReported)
            {
                _failureReported = false;
                SaveProblem = null;
                _log.Info($"Settings: saving to '{_path}' works again.");
            }
            return true;
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            if (tempPath is not null)
                TryDelete(tempPath);
            ReportFailure($"Settings: could not save '{_path}' ({e.Message}); settings are kept in memory only for now, and saving is tried again.",
                ShortReason(e));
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
            using var store = new SettingsStore(folder, log, LocalTime);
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

    /// <summary>
    /// What the save writes: the file's keys with the gathered changes laid over them (it becomes this copy's view
    /// when the save is done), or, with nothing on disk, this copy's keys as they are now.
    /// </summary>
    private void Merge(SettingsFile? disk)
    {
        _savedInts.Clear();
        _savedStrings.Clear();
        _savedOverDisk = disk is not null;
        if (disk is null)
        {
            // Nothing on disk: what is in memory is the whole of it.
            lock (_gate)
            {
                foreach (var (key, value) in _ints)
                    _savedInts[key] = value;
                foreach (var (key, value) in _strings)
                    _savedStrings[key] = value;
            }
            return;
        }

        foreach (var (key, value) in disk.Ints)
            _savedInts[key] = value;
        foreach (var (key, value) in disk.Strings)
            _savedStrings[key] = value;
        foreach (var g in _gathered)
        {
            _savedInts.Remove(g.Key);
            _savedStrings.Remove(g.Key);
            if (g.IsInt)
                _savedInts[g.Key] = g.Int;
            else if (g.Text is not null)
                _savedStrings[g.Key] = g.Text;
        }
        _unknown = disk.Unknown;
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
        _writer.WriteNumber("version", SettingsFile.FormatVersion);

        _writer.WriteStartObject("ints");
        SortKeys(_savedInts.Keys);
        foreach (string key in _sortedKeys)
            _writer.WriteNumber(key, _savedInts[key]);
        _writer.WriteEndObject();

        _writer.WriteStartObject("strings");
        SortKeys(_savedStrings.Keys);
        foreach (string key in _sortedKeys)
            _writer.WriteString(key, _savedStrings[key]);
        _writer.WriteEndObject();

        foreach (var (name, value) in _unknown)
        {
            _writer.WritePropertyName(name);
            value.WriteTo(_writer);
        }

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

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            // Discarded at the next start.
        }
    }

    // ---- Reporting ----

    /// <summary>This session leaves the file alone for good; said once, in the log, on stderr and on screen.</summary>
    private void NeverSave(string message, string reason)
    {
        if (_neverSave is not null)
            return;
        _neverSave = reason;
        _failureReported = false;
        ReportFailure(message, reason);
    }

    /// <summary>Reports a failure to use the disk once, until saving works again.</summary>
    private void ReportFailure(string message, string reason)
    {
        if (_failureReported)
            return;
        _failureReported = true;
        SaveProblem = $"Progress cannot be saved: {reason}.";
        _log.Warning(message);
        if (_stderr is null || _log.MirrorToConsole)
            return;
        try
        {
            _stderr.WriteLine($"snowyard: {SaveProblem} ({message})");
        }
        catch (Exception e) when (DiagnosticLog.IsIoFailure(e))
        {
            // A closed stderr is no reason to fail the save path.
        }
    }

    /// <summary>A few words a player understands for why a file operation failed.</summary>
    internal static string ShortReason(Exception e) => e switch
    {
        UnauthorizedAccessException => "the data folder cannot be written (no permission)",
        IOException io when io.Message.Contains("in the way", StringComparison.Ordinal) => "a folder is in the way of the settings file",
        IOException io when (io.HResult & 0xFFFF) == 28 || io.Message.Contains("space", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        IOException io when (io.HResult & 0xFFFF) == 30 || io.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase) => "the disk is read-only",
        _ => "the data folder cannot be written",
    };

    private static string ShortReason(string? error) =>
        error is not null && error.Contains("denied", StringComparison.OrdinalIgnoreCase)
            ? "the data folder cannot be written (no permission)"
            : "the data folder cannot be written";
}
