using System.Text;
using System.Text.RegularExpressions;

namespace Snowyard.Engine.Tests.Persistence;

public sealed class SettingsStoreTests
{
    private static readonly Regex CorruptName = new(@"^settings\.corrupt-\d{8}-\d{6}(-\d+)?\.json$");

    private static int Warnings(DiagnosticLog log) => log.Lines.Count(l => l.Level == LogLevel.Warning);

    private static string[] CorruptFiles(string folder) =>
        Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => n!.StartsWith("settings.corrupt")).ToArray()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SecondStoreOnTheFolder_ReadsWhatTheFirstWrote(bool closeByDispose)
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);

        var first = new SettingsStore(folder.Root, log);
        first.SetInt("Tank1", 5);
        first.SetInt("Negative", -7);
        first.SetInt("Largest", int.MaxValue);
        first.SetString("GameId", "abc");
        first.SetString("Awkward", "Schnee \"quoted\"\n\\ ü 雪");
        first.SetString("Empty", "");
        first.SetInt("BecameString", 1);
        first.SetString("BecameString", "now text");
        first.SetString("BecameInt", "was text");
        first.SetInt("BecameInt", 9);
        first.SetInt("Deleted", 3);
        first.DeleteKey("Deleted");
        if (closeByDispose)
            first.Dispose();
        else
            first.Flush();

        using var second = new SettingsStore(folder.Root, log);
        Assert.Equal(5, second.GetInt("Tank1"));
        Assert.Equal(-7, second.GetInt("Negative"));
        Assert.Equal(int.MaxValue, second.GetInt("Largest"));
        Assert.Equal("abc", second.GetString("GameId"));
        Assert.Equal("Schnee \"quoted\"\n\\ ü 雪", second.GetString("Awkward"));
        Assert.True(second.HasKey("Empty"));
        Assert.Equal("", second.GetString("Empty", "fallback"));
        Assert.Equal("now text", second.GetString("BecameString"));
        Assert.Equal(9, second.GetInt("BecameInt"));

        // Reading a key as the other type, or an unknown or deleted key, gives the default.
        Assert.Equal(-1, second.GetInt("BecameString", -1));
        Assert.Equal("none", second.GetString("BecameInt", "none"));
        Assert.Equal("none", second.GetString("Tank1", "none"));
        Assert.Equal(42, second.GetInt("GameId", 42));
        Assert.Equal(42, second.GetInt("Unknown", 42));
        Assert.Equal("", second.GetString("Unknown"));
        Assert.False(second.HasKey("Deleted"));
        Assert.False(second.HasKey("Unknown"));

        Assert.Equal(
            ["Awkward", "BecameInt", "BecameString", "Empty", "GameId", "Largest", "Negative", "Tank1"],
            second.Snapshot().Keys);
        Assert.Equal(0, Warnings(log));
        Assert.False(File.Exists(folder.Combine(SettingsStore.TempFileName)));
    }

    [Fact]
    public void WritesAreSeenAtOnce_AndSnapshotHoldsTypedValuesInKeyOrder()
    {
        var log = new DiagnosticLog(null);
        using var store = new SettingsStore(null, log);

        store.SetInt("b", 2);
        Assert.Equal(2, store.GetInt("b"));
        store.SetString("a", "x");
        store.SetInt("C", 3);
        store.SetString("b", "two");
        Assert.Equal("two", store.GetString("b"));
        Assert.Equal(0, store.GetInt("b"));
        store.SetInt("a", 1);
        Assert.Equal("", store.GetString("a"));
        store.DeleteKey("C");
        store.DeleteKey("never there");

        var snapshot = store.Snapshot();
        Assert.Equal(["a", "b"], snapshot.Keys);
        Assert.Equal(1, Assert.IsType<int>(snapshot["a"]));
        Assert.Equal("two", Assert.IsType<string>(snapshot["b"]));

        store.SetString("0", "z");
        store.SetString("B", "y");
        Assert.Equal(["0", "B", "a", "b"], store.Snapshot().Keys);
        Assert.Equal(0, Warnings(log));
    }

    [Fact]
    public void Tick_WaitsBrieflyBeforeSaving_ThenSavesWithoutAFlush()
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);
        string file = folder.Combine(SettingsStore.FileName);
        var store = new SettingsStore(folder.Root, log);

        store.Tick(0.0);
        store.SetInt("Tank1", 5);
        store.Tick(0.1);
        Assert.False(File.Exists(file)); // not a disk write every frame

        store.Tick(1.0);
        using (var reader = new SettingsStore(folder.Root, log))
            Assert.Equal(5, reader.GetInt("Tank1"));

        store.SetString("GameId", "abc");
        store.Tick(2.0);
        using (var reader = new SettingsStore(folder.Root, log))
        {
            Assert.Equal(5, reader.GetInt("Tank1"));
            Assert.Equal("abc", reader.GetString("GameId"));
        }
        Assert.Equal(0, Warnings(log));
    }

    [Theory]
    [InlineData(1.0 / 144)]
    [InlineData(1.0 / 60)]
    [InlineData(0.1)]
    [InlineData(0.6)]
    [InlineData(3.0)] // a long stall: the first tick after it saves
    public void Tick_PutsAWriteOnDiskWithinOneSecond(double frameSeconds)
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);
        string file = folder.Combine(SettingsStore.FileName);
        var store = new SettingsStore(folder.Root, log);

        double now = 100.0;
        for (int i = 0; i < 30; i++, now += frameSeconds)
            store.Tick(now);
        Assert.False(File.Exists(file)); // nothing written, nothing saved

        double writtenAt = now - frameSeconds;
        store.SetInt("Level", 7);
        while (now - writtenAt < 1.0)
        {
            store.Tick(now);
            now += frameSeconds;
        }
        store.Tick(now);

        using var reader = new SettingsStore(folder.Root, log);
        Assert.Equal(7, reader.GetInt("Level"));
    }

    [Fact]
    public void Tick_SavesAWriteMadeBeforeAnyTick()
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);
        var store = new SettingsStore(folder.Root, log);

        store.SetInt("Early", 1);
        store.Tick(50.0);
        store.Tick(50.9);

        using var reader = new SettingsStore(folder.Root, log);
        Assert.Equal(1, reader.GetInt("Early"));
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage bytes", [0xFF, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x7B, 0x00] },
        { "truncated JSON", Encoding.UTF8.GetBytes("{ \"version\": 1, \"ints\": { \"Tank1\": 5") },
        { "empty file", [] },
        { "top level is an array", Encoding.UTF8.GetBytes("[ 1, 2, 3 ]") },
        { "not UTF-8 inside a string", [.. Encoding.UTF8.GetBytes("{ \"version\": 1, \"strings\": { \"GameId\": \"a"), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\" } }")] },
        { "a lone high byte", [.. Encoding.UTF8.GetBytes("{ \"version\": 1, \"ints\": { \"Tank1\": 5 } }"), 0xFE] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void UnusableFile_IsMovedAsideIntact_AndTheStoreStartsWithDefaults(string why, byte[] contents)
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);
        string file = folder.Combine(SettingsStore.FileName);
        File.WriteAllBytes(file, contents);

        using (var store = new SettingsStore(folder.Root, log))
        {
            Assert.Empty(store.Snapshot());
            Assert.Equal(-1, store.GetInt("Tank1", -1));
            Assert.False(File.Exists(file), why);

            string corrupt = Assert.Single(CorruptFiles(folder.Root));
            Assert.Matches(CorruptName, corrupt);
            Assert.Equal(contents, File.ReadAllBytes(folder.Combine(corrupt)));

            var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
            Assert.Contains(file, warning.Text);
            Assert.Contains(folder.Combine(corrupt), warning.Text);

            // The store goes on to save normally, leaving the moved file alone.
            store.SetInt("Tank1", 8);
        }

        using var reader = new SettingsStore(folder.Root, log);
        Assert.Equal(8, reader.GetInt("Tank1"));
        Assert.Equal(contents, File.ReadAllBytes(folder.Combine(Assert.Single(CorruptFiles(folder.Root)))));
    }

    [Fact]
    public void UnusableFiles_MovedAsideInTheSameSecond_GetCountedNames()
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);
        var moment = new DateTime(2024, 1, 2, 3, 4, 5);
        string[] contents = ["first broken {", "second broken {", "third broken {"];

        foreach (string text in contents)
        {
            File.WriteAllText(folder.Combine(SettingsStore.FileName), text);
            using var store = new SettingsStore(folder.Root, log, () => moment);
        }

        Assert.Equal("first broken {", File.ReadAllText(folder.Combine("settings.corrupt-20240102-030405.json")));
        Assert.Equal("second broken {", File.ReadAllText(folder.Combine("settings.corrupt-20240102-030405-1.json")));
        Assert.Equal("third broken {", File.ReadAllText(folder.Combine("settings.corrupt-20240102-030405-2.json")));
        Assert.Equal(3, Warnings(log));
    }

    [Theory]
    [InlineData("{ \"version\": 1, \"ints\": { \"Tank1\": 99")]          // cut off mid-write
    [InlineData("{ \"version\": 1, \"ints\": { \"Tank1\": 99 } }\n")]    // complete but never renamed
    [InlineData("")]
    public void LeftoverTemporaryFile_IsDiscarded_AndTheGoodFileLoads(string tempContents)
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);
        using (var first = new SettingsStore(folder.Root, log))
        {
            first.SetInt("Tank1", 5);
            first.SetString("GameId", "abc");
        }
        string good = File.ReadAllText(folder.Combine(SettingsStore.FileName));
        string temp = folder.Combine(SettingsStore.TempFileName);
        File.WriteAllText(temp, tempContents);

        using var store = new SettingsStore(folder.Root, log);

        Assert.Equal(5, store.GetInt("Tank1"));
        Assert.Equal("abc", store.GetString("GameId"));
        Assert.False(File.Exists(temp));
        Assert.Equal(good, File.ReadAllText(folder.Combine(SettingsStore.FileName)));
        Assert.Empty(CorruptFiles(folder.Root));
        Assert.Equal(0, Warnings(log));
    }

    [Fact]
    public void UnwritableFolder_WarnsOnce_AndKeepsWorkingInMemory()
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);
        string parent = folder.Combine("a-file");
        File.WriteAllText(parent, "not a folder");
        string dataFolder = Path.Combine(parent, "snowyard");

        using (var store = new SettingsStore(dataFolder, log))
        {
            for (int frame = 0; frame < 1200; frame++)
            {
                store.SetInt("Frame", frame);
                store.SetString("Name", "n" + (frame % 7));
                store.Tick(frame / 60.0);
            }
            Assert.False(store.Flush());
            Assert.False(store.Flush());

            Assert.Equal(1199, store.GetInt("Frame"));
            Assert.Equal("n2", store.GetString("Name"));
            Assert.StartsWith("Progress cannot be saved:", store.SaveProblem);
        }

        Assert.Equal(1, Warnings(log));
        Assert.Equal("not a folder", File.ReadAllText(folder.Combine("a-file")));
    }

    [Fact]
    public void LeftoverFolder_WithTheOldTemporaryName_NeverBlocksASave()
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);
        string tempDir = folder.Combine(SettingsStore.TempFileName);
        Directory.CreateDirectory(tempDir);
        File.WriteAllText(Path.Combine(tempDir, "inside"), "x");

        using (var store = new SettingsStore(folder.Root, log))
        {
            store.SetInt("Tank1", 5);
            Assert.True(store.Flush());
            Assert.Null(store.SaveProblem);
        }

        using var reader = new SettingsStore(folder.Root, log);
        Assert.Equal(5, reader.GetInt("Tank1"));
        Assert.True(File.Exists(Path.Combine(tempDir, "inside")));
        Assert.Equal(0, Warnings(log));
    }

    [Fact]
    public void PerFrameUse_AllocatesNothing()
    {
        using var folder = new TempFolder();
        using var log = new DiagnosticLog(folder.Root);
        using var store = new SettingsStore(folder.Root, log);
        const string name = "a name";
        void Frame(int i)
        {
            store.SetInt("Counter", i);
            store.SetString("Name", name);
            _ = store.GetInt("Counter");
            _ = store.GetString("Name");
            _ = store.GetInt("Missing", 3);
            _ = store.HasKey("Counter");
            store.Tick(10.0); // the save stays pending: no time passes
            log.Info("frame line");
        }

        Frame(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 500; i++)
            Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(500, store.GetInt("Counter"));
    }

    [Fact]
    public void NullFolder_IsMemoryOnlyWithoutWarnings()
    {
        var log = new DiagnosticLog(null);
        var store = new SettingsStore(null, log);
        store.SetInt("Tank1", 5);
        store.Tick(0);
        store.Tick(10);
        store.Flush();
        store.Dispose();

        Assert.Null(store.FilePath);
        Assert.Equal(5, store.GetInt("Tank1"));
        Assert.Equal(0, Warnings(log));
    }

    [Fact]
    public void SavedFile_IsReadableJson()
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);
        using (var store = new SettingsStore(folder.Root, log))
        {
            store.SetString("GameId", "abc");
            store.SetInt("Tank2", 6);
            store.SetInt("Tank1", 5);
        }

        string text = File.ReadAllText(folder.Combine(SettingsStore.FileName));
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(["Tank1", "Tank2"], doc.RootElement.GetProperty("ints").EnumerateObject().Select(p => p.Name));
        Assert.Equal(5, doc.RootElement.GetProperty("ints").GetProperty("Tank1").GetInt32());
        Assert.Equal("abc", doc.RootElement.GetProperty("strings").GetProperty("GameId").GetString());
        Assert.True(text.Split('\n').Length > 5); // one entry per line, not a single run-on line
    }

    [Fact]
    public void HandEditedFile_WithCommentsAndTrailingCommas_Loads()
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog(null);
        File.WriteAllText(folder.Combine(SettingsStore.FileName),
            "\uFEFF{\n  // edited by hand\n  \"version\": 1,\n  \"ints\": { \"Tank1\": 5, },\n  \"strings\": { \"GameId\": \"abc\" },\n  \"extra\": true\n}\n");

        using var store = new SettingsStore(folder.Root, log);

        Assert.Equal(5, store.GetInt("Tank1"));
        Assert.Equal("abc", store.GetString("GameId"));
        Assert.Empty(CorruptFiles(folder.Root));
        Assert.Equal(0, Warnings(log));
    }
}

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/games/override", "/xdg", "/games/override")]
    [InlineData(null, "/xdg/data", "/xdg/data/snowyard")]
    [InlineData(null, "relative/data", "/home/ann/.local/share/snowyard")]
    [InlineData(null, "", "/home/ann/.local/share/snowyard")]
    [InlineData(null, null, "/home/ann/.local/share/snowyard")]
    [InlineData("  ", "/xdg", "/xdg/snowyard")]
    public void ResolveDataFolder_PrefersOverrideThenAbsoluteXdgThenHome(string? overrideDir, string? xdg, string expected)
    {
        string resolved = DataFolder.ResolveDataFolder(overrideDir,
            name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann");

        Assert.Equal(expected, resolved);
    }

    [Theory]
    // Linux: XDG as above.
    [InlineData(DataFolder.HostSystem.Linux, null, "/home/ann", "XDG_DATA_HOME=/xdg", "/xdg/snowyard")]
    [InlineData(DataFolder.HostSystem.Linux, null, "/home/ann", "LOCALAPPDATA=C:\\x", "/home/ann/.local/share/snowyard")]
    // Windows: the local application data folder, else the profile's own, never a Linux-style folder.
    [InlineData(DataFolder.HostSystem.Windows, null, "C:\\Users\\ann", "LOCALAPPDATA=C:\\Users\\ann\\AppData\\Local", "C:\\Users\\ann\\AppData\\Local\\Snowyard")]
    [InlineData(DataFolder.HostSystem.Windows, null, "C:\\Users\\ann", "LOCALAPPDATA=D:\\Data\\", "D:\\Data\\Snowyard")]
    [InlineData(DataFolder.HostSystem.Windows, null, "C:\\Users\\ann", "LOCALAPPDATA=", "C:\\Users\\ann\\AppData\\Local\\Snowyard")]
    [InlineData(DataFolder.HostSystem.Windows, null, "C:\\Users\\ann", "LOCALAPPDATA=relative", "C:\\Users\\ann\\AppData\\Local\\Snowyard")]
    [InlineData(DataFolder.HostSystem.Windows, null, "", "USERPROFILE=C:\\Users\\bo", "C:\\Users\\bo\\AppData\\Local\\Snowyard")]
    [InlineData(DataFolder.HostSystem.Windows, null, "C:\\Users\\ann", "XDG_DATA_HOME=/xdg", "C:\\Users\\ann\\AppData\\Local\\Snowyard")]
    // macOS: Application Support in the home folder; XDG does not count there.
    [InlineData(DataFolder.HostSystem.MacOS, null, "/Users/ann", "XDG_DATA_HOME=/xdg", "/Users/ann/Library/Application Support/Snowyard")]
    [InlineData(DataFolder.HostSystem.MacOS, null, "", "HOME=/Users/bo", "/Users/bo/Library/Application Support/Snowyard")]
    // --data-dir wins on every system.
    [InlineData(DataFolder.HostSystem.Linux, "/games/mine", "/home/ann", "XDG_DATA_HOME=/xdg", "/games/mine")]
    [InlineData(DataFolder.HostSystem.Windows, "/games/mine", "C:\\Users\\ann", "LOCALAPPDATA=C:\\L", "/games/mine")]
    [InlineData(DataFolder.HostSystem.MacOS, "/games/mine", "/Users/ann", "", "/games/mine")]
    public void ResolveDataFolder_UsesEachSystemsOwnPlaceUnlessAFolderIsGiven(DataFolder.HostSystem system, string? overrideDir,
        string home, string environment, string expected)
    {
        var env = environment.Length == 0 ? new Dictionary<string, string>()
            : new Dictionary<string, string> { [environment[..environment.IndexOf('=')]] = environment[(environment.IndexOf('=') + 1)..] };

        string resolved = DataFolder.ResolveDataFolder(overrideDir, system, name => env.GetValueOrDefault(name), home);

        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void ResolveDataFolder_MakesARelativeOverrideAbsolute()
    {
        string resolved = DataFolder.ResolveDataFolder("some/dir");

        Assert.True(Path.IsPathFullyQualified(resolved));
        Assert.EndsWith(Path.Combine("some", "dir"), resolved);
    }

    [Fact]
    public void TryEnsure_CreatesNestedFolders_AndReportsWhyItCannot()
    {
        using var folder = new TempFolder();
        string nested = folder.Combine("a", "b", "snowyard");

        Assert.True(DataFolder.TryEnsure(nested, out string? error));
        Assert.Null(error);
        Assert.True(Directory.Exists(nested));
        Assert.Empty(Directory.GetFileSystemEntries(nested)); // the write probe is cleaned up

        string file = folder.Combine("plain-file");
        File.WriteAllText(file, "x");
        Assert.False(DataFolder.TryEnsure(Path.Combine(file, "snowyard"), out error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
