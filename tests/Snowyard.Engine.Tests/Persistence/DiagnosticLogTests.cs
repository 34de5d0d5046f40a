using System.Text;
using System.Text.RegularExpressions;

namespace Snowyard.Engine.Tests.Persistence;

public sealed class DiagnosticLogTests
{
    private static readonly Regex FileLine =
        new(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z (INFO |WARN |ERROR) (.*)$");

    [Fact]
    public void RingBuffer_KeepsTheLastLinesOldestFirst()
    {
        using var log = new DiagnosticLog(null, bufferLines: 3);
        log.Info("alpha");
        log.Warning("bravo");
        log.Error("charlie");
        log.Write(LogLevel.Info, "delta");
        log.Info("delta");

        Assert.Equal(
            [new LogLine(LogLevel.Error, "charlie"), new LogLine(LogLevel.Info, "delta"), new LogLine(LogLevel.Info, "delta")],
            log.Lines);
        Assert.Equal([new LogLine(LogLevel.Info, "delta"), new LogLine(LogLevel.Info, "delta")], log.Last(2));
        Assert.Equal(log.Lines, log.Last(50));
        Assert.Empty(log.Last(0));

        Assert.Equal(2, log.Count("delta"));
        Assert.Equal(1, log.Count("charlie"));
        Assert.Equal(0, log.Count("alpha"));   // pushed out of the buffer
        Assert.Equal(0, log.Count("delt"));    // Count matches whole texts only
        Assert.True(log.Contains("harl"));
        Assert.False(log.Contains("bravo"));
    }

    [Fact]
    public void Lines_IsASnapshotThatLaterWritesDoNotChange()
    {
        using var log = new DiagnosticLog(null, bufferLines: 2);
        log.Info("one");
        var before = log.Lines;
        log.Info("two");
        log.Info("three");

        Assert.Equal([new LogLine(LogLevel.Info, "one")], before);
    }

    [Fact]
    public void File_GetsOneStampedLinePerCall_AndAReopenedLogAppends()
    {
        using var folder = new TempFolder();
        using (var log = new DiagnosticLog(folder.Root))
        {
            log.Info("started");
            log.Warning("two\nlines");
            log.Error("Fehler: Schnee überall");
        }
        using (var log = new DiagnosticLog(folder.Root))
            log.Info("second run");

        string[] lines = File.ReadAllLines(folder.Combine(DiagnosticLog.FileName), Encoding.UTF8);
        var parsed = lines.Select(l => FileLine.Match(l)).ToArray();
        Assert.All(parsed, m => Assert.True(m.Success));
        Assert.Equal(
            ["INFO |started", "WARN |two lines", "ERROR|Fehler: Schnee überall", "INFO |second run"],
            parsed.Select(m => m.Groups[1].Value + "|" + m.Groups[2].Value));
    }

    [Fact]
    public void File_RotatesOnceWhenTheNextLineWouldPassTheCap()
    {
        const long cap = 400;
        using var folder = new TempFolder();
        string current = folder.Combine(DiagnosticLog.FileName);
        string rotated = folder.Combine(DiagnosticLog.RotatedFileName);
        File.WriteAllText(rotated, "an older rotated log\n");

        var written = new List<string>();
        using (var log = new DiagnosticLog(folder.Root, capBytes: cap))
        {
            for (int i = 0; i < 30; i++)
            {
                string text = $"line {i:D2} of the rotation test";
                log.Info(text);
                written.Add(text);
                Assert.True(new FileInfo(current).Length <= cap);
            }
        }

        Assert.False(File.Exists(current + ".2"));
        byte[] rotatedBytes = File.ReadAllBytes(rotated);
        byte[] currentBytes = File.ReadAllBytes(current);
        Assert.True(rotatedBytes.Length <= cap);
        // It rotated because the first line of the fresh file did not fit, not earlier.
        int firstLineLength = Array.IndexOf(currentBytes, (byte)'\n') + 1;
        Assert.True(rotatedBytes.Length + firstLineLength > cap);

        // The two files hold an unbroken run of the newest lines, in order; the older rotated log is gone.
        var kept = (Encoding.UTF8.GetString(rotatedBytes) + Encoding.UTF8.GetString(currentBytes))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => FileLine.Match(l).Groups[2].Value)
            .ToList();
        Assert.Equal(written.Skip(written.Count - kept.Count), kept);
        Assert.True(kept.Count < written.Count);
    }

    [Theory]
    [InlineData(false, 0)] // no folder at all: memory only by choice, nothing to warn about
    [InlineData(true, 1)]  // the folder's parent is a regular file, so the folder cannot exist
    public void WithoutAUsableFolder_KeepsWorkingInMemory(bool unwritableFolder, int expectedWarnings)
    {
        using var folder = new TempFolder();
        string? dataFolder = null;
        if (unwritableFolder)
        {
            string blocker = folder.Combine("not-a-folder");
            File.WriteAllText(blocker, "x");
            dataFolder = Path.Combine(blocker, "data");
        }

        var log = new DiagnosticLog(dataFolder, bufferLines: 100);
        for (int i = 0; i < 10; i++)
            log.Info("line " + i);
        log.Flush();
        log.Dispose();
        log.Warning("after dispose");

        Assert.Equal(expectedWarnings, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text != "after dispose"));
        Assert.Equal(1, log.Count("line 9"));
        Assert.Equal(1, log.Count("after dispose"));
    }

    [Fact]
    public void HugeLines_AreCut_SoTheFilesKeepTheirCap()
    {
        using var folder = new TempFolder();
        const long cap = 16 * 1024;
        using (var log = new DiagnosticLog(folder.Root, capBytes: cap))
        {
            for (int i = 0; i < 5; i++)
                log.Warning($"line {i} " + new string('雪', 1_000_000));
            log.Info("after");
            Assert.All(log.Lines, l => Assert.True(l.Text.Length <= DiagnosticLog.MaxLineChars + 40));
            Assert.Contains("characters cut", log.Lines[0].Text);
            Assert.Equal(1, log.Count("after"));
        }

        Assert.True(new FileInfo(folder.Combine(DiagnosticLog.FileName)).Length <= cap);
        Assert.True(new FileInfo(folder.Combine(DiagnosticLog.RotatedFileName)).Length <= cap);
        Assert.EndsWith("after\n", File.ReadAllText(folder.Combine(DiagnosticLog.FileName)));
    }

    [Fact]
    public void FileFailingMidRun_WarnsOnceAndCarriesOnInMemory()
    {
        using var folder = new TempFolder();
        // A non-empty folder where the rotated file belongs makes the rotation fail.
        string blocked = folder.Combine(DiagnosticLog.RotatedFileName);
        Directory.CreateDirectory(blocked);
        File.WriteAllText(Path.Combine(blocked, "keep"), "x");

        using var log = new DiagnosticLog(folder.Root, capBytes: 200);
        for (int i = 0; i < 40; i++)
            log.Info($"line {i:D2} padded to take some room");

        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("memory only"));
        Assert.Equal(1, log.Count("line 39 padded to take some room"));
        string onDisk = File.ReadAllText(folder.Combine(DiagnosticLog.FileName));
        Assert.Contains("line 00", onDisk);
        Assert.DoesNotContain("line 39", onDisk);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MirrorToConsole_CopiesOnlyWarningsAndErrorsToStderr(bool mirror)
    {
        var original = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            using var log = new DiagnosticLog(null) { MirrorToConsole = mirror };
            log.Info("quiet info");
            log.Warning("loud warning");
            log.Error("loud error");
        }
        finally
        {
            Console.SetError(original);
        }

        string text = captured.ToString();
        Assert.DoesNotContain("quiet info", text);
        Assert.Equal(mirror, text.Contains("loud warning"));
        Assert.Equal(mirror, text.Contains("loud error"));
    }
}
