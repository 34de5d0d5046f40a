using System.Diagnostics;
using System.Globalization;

namespace Snowyard.Engine.Tests.Persistence;

/// <summary>Several copies of the game on one data folder, and copies killed in the middle of a save: real processes.</summary>
public sealed class SettingsStoreSharingTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void CopiesSavingAtOnce_LoseNoneOfEachOthersKeys(int copies)
    {
        const int keysEach = 20;
        using var folder = new TempFolder();
        using (var before = new SettingsStore(folder.Root, new DiagnosticLog(null)))
            before.SetInt("Tank1", 12); // progress from an earlier session that no copy touches
        string go = folder.Combine("go");

        var children = Enumerable.Range(0, copies)
            .Select(c => StoreChild.Start("--store-keys", folder.Root, $"copy{c}-", keysEach.ToString(CultureInfo.InvariantCulture), go))
            .ToList();
        Thread.Sleep(300); // let them all start up and wait at the line
        File.WriteAllText(go, "");
        foreach (var child in children)
        {
            Assert.True(child.WaitForExit(60_000), "a copy did not finish");
            Assert.True(child.ExitCode == 0, child.StandardError.ReadToEnd());
            child.Dispose();
        }

        using var store = new SettingsStore(folder.Root, new DiagnosticLog(null));
        Assert.Equal(12, store.GetInt("Tank1"));
        var missing = new List<string>();
        for (int c = 0; c < copies; c++)
            for (int k = 0; k < keysEach; k++)
                if (store.GetInt($"copy{c}-{k}", -1) != k) missing.Add($"copy{c}-{k}");
        Assert.Empty(missing);
        Assert.Empty(Directory.GetFiles(folder.Root, "*.tmp"));
    }

    [Fact]
    public void SecondCopy_IsToldInItsLogThatAnotherIsRunning()
    {
        using var folder = new TempFolder();
        var firstLog = new DiagnosticLog(null);
        var secondLog = new DiagnosticLog(null);
        using var first = new SettingsStore(folder.Root, firstLog);
        using (var second = new SettingsStore(folder.Root, secondLog))
        {
            Assert.Contains(secondLog.Lines, l => l.Text.Contains("another copy of the game is running"));
            Assert.DoesNotContain(firstLog.Lines, l => l.Text.Contains("another copy"));

            // The later write of a key wins, key by key.
            first.SetInt("A", 1);
            second.SetInt("B", 2);
            Assert.True(first.Flush());
            second.SetInt("A", 3);
            Assert.True(second.Flush());
            first.SetInt("C", 4);
            Assert.True(first.Flush());
            Assert.Equal(3, first.GetInt("A")); // a save also brings in what the other copy saved
            Assert.Equal(2, first.GetInt("B"));
        }
        using var reader = new SettingsStore(folder.Root, new DiagnosticLog(null));
        Assert.Equal([("A", 3), ("B", 2), ("C", 4)], reader.Snapshot().Select(p => (p.Key, (int)p.Value)));
    }

    [Fact]
    public void DeletedKey_StaysDeleted_WhileTheOtherCopysKeysStay()
    {
        using var folder = new TempFolder();
        using var first = new SettingsStore(folder.Root, new DiagnosticLog(null));
        using var second = new SettingsStore(folder.Root, new DiagnosticLog(null));
        first.SetInt("Gone", 1);
        first.SetString("Kept", "x");
        Assert.True(first.Flush());
        second.SetInt("Other", 2);
        Assert.True(second.Flush());
        first.DeleteKey("Gone");
        Assert.True(first.Flush());

        using var reader = new SettingsStore(folder.Root, new DiagnosticLog(null));
        Assert.False(reader.HasKey("Gone"));
        Assert.Equal("x", reader.GetString("Kept"));
        Assert.Equal(2, reader.GetInt("Other"));
    }

    /// <summary>The same guarantee the reliability run measures over 200 kills, at a few random moments.</summary>
    [Fact]
    public void KilledInTheMiddleOfSaving_LeavesTheOldOrTheNewFile()
    {
        var random = new Random(11);
        for (int run = 0; run < 6; run++)
        {
            using var folder = new TempFolder();
            var (counter, lastReported) = KillWriterAt(folder.Root, random.Next(50, 400));
            Assert.True(counter == lastReported || counter == lastReported + 1,
                $"run {run}: the file holds {counter}, the writer last saved {lastReported}");
        }
    }

    /// <summary>
    /// Starts a writer, kills it (SIGKILL) <paramref name="afterMs"/> after its first save and reads what is
    /// left: the file's counter and the last value the writer reported on disk. Fails on a broken file.
    /// </summary>
    internal static (int Counter, int LastReported) KillWriterAt(string folder, int afterMs)
    {
        using var writer = StoreChild.Start("--store-writer", folder);
        string? first = writer.StandardOutput.ReadLine();
        Assert.NotNull(first);
        var output = writer.StandardOutput.ReadToEndAsync();
        Thread.Sleep(afterMs);
        writer.Kill();
        writer.WaitForExit();
        string[] reported = (first + "\n" + output.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        int last = int.Parse(reported[^1], CultureInfo.InvariantCulture);

        var file = SettingsFile.Parse(File.ReadAllBytes(Path.Combine(folder, SettingsStore.FileName)));
        Assert.Null(file.Unparsable);
        Assert.Empty(file.Notes);
        int counter = file.Ints["Counter"];
        Assert.Equal(StoreChild.TextFor(counter), file.Strings["Text"]);
        return (counter, last);
    }
}
