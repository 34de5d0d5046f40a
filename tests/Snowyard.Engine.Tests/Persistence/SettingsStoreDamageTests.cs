using System.Diagnostics;
using System.Text;

namespace Snowyard.Engine.Tests.Persistence;

/// <summary>Files a player, a disk or another build may leave in the data folder, and what the store makes of them.</summary>
public sealed class SettingsStoreDamageTests
{
    internal static bool RunningAsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    private static string[] KeptAside(string folder) =>
        Directory.GetFiles(folder, "settings.corrupt-*.json");

    private static Dictionary<string, string> Pairs(string list) =>
        list.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

    // Each case: the file, the ints and strings that load, the keys a log line names as dropped (the rest
    // loads), and whether the file as it was is copied aside (it stays in place either way).
    public static TheoryData<string, string, string, string, string, bool> DamagedFiles => new()
    {
        { "a whole number written with a fraction part", """{ "version": 1, "ints": { "Tank1": 14.0, "coinsreward": 1.2e2 } }""", "Tank1=14;coinsreward=120", "", "", false },
        { "a number too large for an int", """{ "version": 1, "ints": { "Tank1": 99999999999, "coinsreward": 20 } }""", "coinsreward=20", "", "Tank1", true },
        { "an int holding a text", """{ "version": 1, "ints": { "Tank1": "five", "snowscene": 1 } }""", "snowscene=1", "", "Tank1", true },
        { "an int holding a fraction", """{ "version": 1, "ints": { "Tank1": 1.5, "snowscene": 1 } }""", "snowscene=1", "", "Tank1", true },
        { "an int holding null", """{ "version": 1, "ints": { "Tank1": null, "snowscene": 1 } }""", "snowscene=1", "", "Tank1", true },
        { "a string holding a number", """{ "version": 1, "ints": { "Tank1": 5 }, "strings": { "GameId": 7 } }""", "Tank1=5", "", "GameId", true },
        { "a lone surrogate in a text", """{ "version": 1, "ints": { "Tank1": 5 }, "strings": { "GameId": "\ud800", "Other": "ok" } }""", "Tank1=5", "Other=ok", "GameId", true },
        { "a lone surrogate in a name", """{ "version": 1, "ints": { "Tank1": 5, "\udc00x": 3 } }""", "Tank1=5", "", "name is not valid text", true },
        { "\"ints\" that is not an object", """{ "version": 1, "ints": [ 5 ], "strings": { "GameId": "abc" } }""", "", "GameId=abc", "\"ints\"", true },
        { "a key that is both int and string", """{ "version": 1, "ints": { "K": 5 }, "strings": { "K": "x", "GameId": "abc" } }""", "K=5", "GameId=abc", "\"K\"", true },
        { "no version", """{ "ints": { "Tank1": 5 } }""", "Tank1=5", "", "\"version\"", true },
        { "a version that is a text", """{ "version": "1", "ints": { "Tank1": 5 } }""", "Tank1=5", "", "\"version\"", true },
        { "one extra top-level entry", """{ "version": 1, "ints": { "Tank1": 5 }, "extra": { "anything": [1, 2] } }""", "Tank1=5", "", "", false },
        { "a key written twice (the last counts)", """{ "version": 1, "ints": { "Tank1": 3, "Tank1": 7 } }""", "Tank1=7", "", "", false },
        // Bytes after the object are kept aside with the file, not dropped unseen.
        { "bytes after the object", """{ "version": 1, "ints": { "Tank1": 5 } } and then some text""", "Tank1=5", "", "bytes after the settings object", true },
        { "a second object after the first", """{ "version": 1, "ints": { "Tank1": 5 } }{ "ints": { "Tank1": 1 } }""", "Tank1=5", "", "bytes after the settings object", true },
        // One value that is not JSON costs that entry, not the file.
        { "a bare NaN in the ints", """{ "version": 1, "ints": { "Tank1": 5, "Bad": NaN, "coinsreward": 20 } }""", "Tank1=5;coinsreward=20", "", "\"Bad\"", true },
        { "a bare Infinity in the strings", """{ "version": 1, "ints": { "Tank1": 5 }, "strings": { "GameId": "abc", "X": Infinity } }""", "Tank1=5", "GameId=abc", "\"X\"", true },
        { "a bare -Infinity as a top-level entry", """{ "version": 1, "extra": -Infinity, "ints": { "Tank1": 5 } }""", "Tank1=5", "", "\"extra\"", true },
        { "an unknown entry nested too deep", """{ "version": 1, "deep": DEEP, "ints": { "Tank1": 5 }, "strings": { "GameId": "abc" } }""".Replace("DEEP", "[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]"), "Tank1=5", "GameId=abc", "\"deep\"", true },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_LoadsWhatItCan_DropsTheRestByName_AndLosesNoValidKey(
        string why, string json, string ints, string strings, string dropped, bool copiedAside)
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);
        string file = folder.Combine(SettingsStore.FileName);
        byte[] original = Encoding.UTF8.GetBytes(json);
        File.WriteAllBytes(file, original);
        var wantInts = Pairs(ints);
        var wantStrings = Pairs(strings);

        using (var store = new SettingsStore(folder.Root, log))
        {
            foreach (var (key, value) in wantInts) Assert.Equal(int.Parse(value), store.GetInt(key, -1));
            foreach (var (key, value) in wantStrings) Assert.Equal(value, store.GetString(key, "missing"));
            Assert.Equal(wantInts.Count + wantStrings.Count, store.Snapshot().Count);

            // The file stays where it is; nothing of it is lost.
            Assert.Equal(original, File.ReadAllBytes(file));
            var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
            if (dropped.Length > 0) Assert.Contains(warnings, w => w.Text.Contains(dropped) && w.Text.Contains(file));
            else Assert.Empty(warnings);
            string[] aside = KeptAside(folder.Root);
            if (copiedAside) Assert.Equal(original, File.ReadAllBytes(Assert.Single(aside)));
            else Assert.Empty(aside);
            Assert.Null(store.SaveProblem);

            store.SetInt("Added", 1);
        }

        // The next save keeps every valid key and the new one.
        using var reader = new SettingsStore(folder.Root, new DiagnosticLog(null));
        foreach (var (key, value) in wantInts) Assert.Equal(int.Parse(value), reader.GetInt(key, -1));
        foreach (var (key, value) in wantStrings) Assert.Equal(value, reader.GetString(key, "missing"));
        Assert.Equal(1, reader.GetInt("Added"));
        Assert.True(why.Length > 0);
    }

    [Fact]
    public void UnknownTopLevelEntries_AreWrittenBackUnchanged()
    {
        using var folder = new TempFolder();
        string file = folder.Combine(SettingsStore.FileName);
        File.WriteAllText(file, """{ "version": 1, "cloud": { "slot": 3, "ids": ["a", "b"] }, "ints": { "Tank1": 5 }, "note": "hand written" }""");

        using (var store = new SettingsStore(folder.Root, new DiagnosticLog(null)))
            store.SetInt("Tank1", 6);

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        Assert.Equal(6, root.GetProperty("ints").GetProperty("Tank1").GetInt32());
        Assert.Equal(3, root.GetProperty("cloud").GetProperty("slot").GetInt32());
        Assert.Equal(["a", "b"], root.GetProperty("cloud").GetProperty("ids").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("hand written", root.GetProperty("note").GetString());
    }

    [Fact]
    public void FileOfANewerVersion_IsReadForTheKnownKeys_AndNeverOverwritten()
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);
        var stderr = new StringWriter();
        string file = folder.Combine(SettingsStore.FileName);
        const string newer = """{ "version": 2, "ints": { "Tank1": 9 }, "strings": { "GameId": "abc" }, "profiles": [ { "name": "A" } ] }""";
        File.WriteAllText(file, newer);

        using (var store = new SettingsStore(folder.Root, log, () => DateTime.Now, stderr))
        {
            Assert.Equal(9, store.GetInt("Tank1"));
            Assert.Equal("abc", store.GetString("GameId"));
            store.SetInt("Tank1", 10);
            store.Tick(0);
            store.Tick(30);
            Assert.True(store.Flush());
            Assert.Equal(10, store.GetInt("Tank1")); // plays on with the progress in memory
            Assert.Contains("newer version", store.SaveProblem);
        }

        Assert.Equal(newer, File.ReadAllText(file));
        Assert.Empty(KeptAside(folder.Root));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("newer version") && l.Text.Contains(file));
        Assert.Contains("newer version", stderr.ToString());
    }

    public enum InThePlace { Directory, Fifo, UnreadableFile }

    [Theory]
    [InlineData(InThePlace.Directory)]
    [InlineData(InThePlace.Fifo)]
    [InlineData(InThePlace.UnreadableFile)]
    public async Task FileThatCannotBeRead_IsLeftInPlace_NeverRead_AndNeverReplaced(InThePlace what)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);
        string file = folder.Combine(SettingsStore.FileName);
        switch (what)
        {
            case InThePlace.Directory:
                Directory.CreateDirectory(file);
                break;
            case InThePlace.Fifo:
                Run("mkfifo", file);
                break;
            case InThePlace.UnreadableFile when RunningAsRoot:
                // Permissions do not stop root: a link to memory that cannot be read stands in for the file.
                File.CreateSymbolicLink(file, "/proc/self/mem");
                break;
            case InThePlace.UnreadableFile:
                File.WriteAllText(file, """{ "version": 1, "ints": { "Tank1": 30 } }""");
                File.SetUnixFileMode(file, UnixFileMode.None);
                break;
        }

        // A pipe must not block the store: it is never opened.
        var opened = Task.Run(() =>
        {
            using var store = new SettingsStore(folder.Root, log);
            store.SetInt("Tank1", 2);
            bool flushed = store.Flush();
            return (flushed, store.SaveProblem);
        });
        var (_, problem) = await opened.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.StartsWith("Progress cannot be saved:", problem);
        Assert.Empty(KeptAside(folder.Root));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(file));
        switch (what)
        {
            case InThePlace.Directory: Assert.True(Directory.Exists(file)); break;
            case InThePlace.Fifo: Assert.True(File.Exists(file)); break;
            case InThePlace.UnreadableFile when RunningAsRoot: Assert.Equal("/proc/self/mem", new FileInfo(file).LinkTarget); break;
            default:
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Assert.Contains("30", File.ReadAllText(file));
                break;
        }
    }

    [Fact]
    public void LinkedSettingsFile_IsWrittenThroughToItsTarget()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        string data = folder.Combine("data"), elsewhere = folder.Combine("synced");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(elsewhere);
        string real = Path.Combine(elsewhere, "snowyard-settings.json");
        File.WriteAllText(real, """{ "version": 1, "ints": { "Tank1": 5 } }""");
        string link = Path.Combine(data, SettingsStore.FileName);
        File.CreateSymbolicLink(link, "../synced/snowyard-settings.json");

        string? temp;
        using (var store = new SettingsStore(data, new DiagnosticLog(null)))
        {
            Assert.Equal(5, store.GetInt("Tank1"));
            temp = store.TempPath;
            store.SetInt("Tank1", 6);
        }

        Assert.Equal("../synced/snowyard-settings.json", new FileInfo(link).LinkTarget);
        Assert.Equal(elsewhere, Path.GetDirectoryName(temp));
        using (var reader = new SettingsStore(data, new DiagnosticLog(null)))
            Assert.Equal(6, reader.GetInt("Tank1"));
        Assert.Contains("\"Tank1\": 6", File.ReadAllText(real));
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [Theory]
    [InlineData("any text", "notes of the player's\n", "not a settings file")]
    [InlineData("another program's JSON", """{ "name": "x", "items": [1, 2] }""", "not a settings file")]
    [InlineData("an empty file", "", "not a settings file")]
    [InlineData("a list", "[1, 2, 3]", "not a settings file")]
    [InlineData("settings in a folder of another user", """{ "version": 1, "ints": { "Tank1": 5 } }""", "not the player's own")]
    public void A_settings_file_that_links_to_something_else_is_never_written_through_and_says_so_once(string why, string content, string reason)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        string data = folder.Combine("data"), elsewhere = folder.Combine("elsewhere");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(elsewhere);
        string outside = Path.Combine(elsewhere, "file.txt");
        File.WriteAllText(outside, content);
        if (reason.Contains("not the player's"))
        {
            if (!RunningAsRoot) return; // only root can hand a folder to another user
            Run("chown", "65534", elsewhere);
        }
        File.CreateSymbolicLink(Path.Combine(data, SettingsStore.FileName), outside);
        var log = new DiagnosticLog(null);

        using (var store = new SettingsStore(data, log))
        {
            store.SetInt("Tank1", 9);
            store.Flush();
            Assert.True(store.HasUnsavedChanges, why);
            store.SetInt("Tank1", 10);
            store.Flush();
            Assert.StartsWith("Progress cannot be saved:", store.SaveProblem);
            Assert.Equal(10, store.GetInt("Tank1"));
        }

        Assert.Equal(content, File.ReadAllText(outside));
        Assert.Equal(outside, new FileInfo(Path.Combine(data, SettingsStore.FileName)).LinkTarget);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(reason));
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
        Assert.Empty(KeptAside(data));
    }

    [Fact]
    public void A_link_whose_target_is_not_there_yet_is_written_through_in_the_players_folder()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        string data = folder.Combine("data"), elsewhere = folder.Combine("synced");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(elsewhere);
        File.CreateSymbolicLink(Path.Combine(data, SettingsStore.FileName), Path.Combine(elsewhere, "s.json"));
        using (var store = new SettingsStore(data, new DiagnosticLog(null)))
        {
            store.SetInt("Tank1", 4);
            Assert.True(store.Flush());
            Assert.Null(store.SaveProblem);
        }
        Assert.Contains("\"Tank1\": 4", File.ReadAllText(Path.Combine(elsewhere, "s.json")));
    }

    public enum SaveBlocker { FolderInTheTemporarysPlace, ReadOnlyFolder }

    [Theory]
    [InlineData(SaveBlocker.FolderInTheTemporarysPlace)]
    [InlineData(SaveBlocker.ReadOnlyFolder)]
    public void FailedSave_IsReportedOnce_InTheLogOnStderrAndOnScreen_AndTriedAgain(SaveBlocker blocker)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);
        var stderr = new StringWriter();
        using (var first = new SettingsStore(folder.Root, new DiagnosticLog(null)))
            first.SetInt("Tank1", 5);
        string good = File.ReadAllText(folder.Combine(SettingsStore.FileName));

        var store = new SettingsStore(folder.Root, log, () => DateTime.Now, stderr);
        string blockedPath;
        if (blocker == SaveBlocker.FolderInTheTemporarysPlace || RunningAsRoot)
        {
            // Root writes through any permission, so a folder where the save must put a file stands in.
            blockedPath = blocker == SaveBlocker.FolderInTheTemporarysPlace ? store.TempPath! : folder.Combine(SettingsStore.LockFileName);
            File.Delete(blockedPath);
            Directory.CreateDirectory(blockedPath);
        }
        else
        {
            blockedPath = folder.Root;
            File.SetUnixFileMode(folder.Root, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        store.SetInt("Tank1", 6);
        for (int frame = 0; frame < 600; frame++) store.Tick(frame / 60.0);
        Assert.False(store.Flush());
        Assert.False(store.Flush());

        Assert.Equal(6, store.GetInt("Tank1"));
        Assert.StartsWith("Progress cannot be saved:", store.SaveProblem);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Progress cannot be saved", stderr.ToString());
        Assert.Equal(good, File.ReadAllText(folder.Combine(SettingsStore.FileName)));

        // Once the way is clear the next flush saves, and the notice goes.
        if (Directory.Exists(blockedPath) && blockedPath != folder.Root) Directory.Delete(blockedPath);
        else File.SetUnixFileMode(folder.Root, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.True(store.Flush());
        Assert.Null(store.SaveProblem);
        store.Dispose();
        using var reader = new SettingsStore(folder.Root, new DiagnosticLog(null));
        Assert.Equal(6, reader.GetInt("Tank1"));
    }

    internal static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
