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

    /// <summary>Every line of the log file and its rotated file, oldest file first; fails on a line that is not whole.</summary>
    private static List<string> WholeLines(TempFolder folder)
    {
        var texts = new List<string>();
        foreach (string name in new[] { DiagnosticLog.RotatedFileName, DiagnosticLog.FileName })
        {
            string path = folder.Combine(name);
            if (!File.Exists(path)) continue;
            string text = File.ReadAllText(path, Encoding.UTF8);
            Assert.True(text.Length == 0 || text.EndsWith('\n'), $"{name} ends inside a line");
            foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var m = FileLine.Match(line);
                Assert.True(m.Success, $"torn line in {name}: {line}");
                texts.Add(m.Groups[2].Value);
            }
        }
        return texts;
    }

    [Theory]
    // Four copies of the game starting on one data folder at once, each writing its start line and 300 more.
    [InlineData(4, 300, 1_048_576)]
    // The same with a small cap, so the copies rotate the file under one another many times.
    [InlineData(4, 300, 12_000)]
    public void Copies_sharing_a_data_folder_append_whole_lines_and_none_is_written_over(int copies, int lines, int cap)
    {
        using var folder = new TempFolder();
        string go = folder.Combine("go");
        var children = Enumerable.Range(0, copies)
            .Select(c => StoreChild.Start("--log-lines", folder.Root, $"copy{c}", lines.ToString(), cap.ToString(), go)).ToList();
        Thread.Sleep(300);
        File.WriteAllText(go, "");
        foreach (var child in children)
        {
            Assert.True(child.WaitForExit(60_000), "a copy did not finish");
            Assert.True(child.ExitCode == 0, child.StandardError.ReadToEnd());
            child.Dispose();
        }
        File.Delete(go);

        var kept = WholeLines(folder);
        Assert.Equal(kept.Count, kept.Distinct().Count());
        for (int c = 0; c < copies; c++)
        {
            // Each copy's lines that are kept are its newest ones, in the order it wrote them.
            var mine = kept.Where(t => t.StartsWith($"copy{c} line ", StringComparison.Ordinal))
                .Select(t => int.Parse(t.Split(' ')[2])).ToList();
            Assert.Equal(mine.OrderBy(i => i), mine);
            if (cap >= 1_000_000)
            {
                Assert.Equal(1, kept.Count(t => t == $"Snowyard starting copy{c}"));
                Assert.Equal(Enumerable.Range(0, lines), mine);
            }
            else if (mine.Count > 0)
            {
                // A copy that finished early may have had all its lines rotated away; what is left is unbroken.
                Assert.Equal(Enumerable.Range(mine[0], mine.Count), mine);
            }
        }
        if (cap < 1_000_000)
        {
            // Rotated many times, the two files hold about two caps' worth: a copy that found the file full
            // moved on to the fresh one and did not rotate it again straight away.
            long both = new FileInfo(folder.Combine(DiagnosticLog.FileName)).Length + new FileInfo(folder.Combine(DiagnosticLog.RotatedFileName)).Length;
            Assert.InRange(both, cap, 2 * cap + copies * 200);
        }
    }

    [Fact]
    public void Two_logs_open_on_one_folder_in_one_process_keep_every_line()
    {
        using var folder = new TempFolder();
        using (var first = new DiagnosticLog(folder.Root))
        using (var second = new DiagnosticLog(folder.Root))
        {
            for (int i = 0; i < 50; i++)
            {
                first.Info($"first {i}");
                second.Info($"second {i}");
            }
        }
        var kept = WholeLines(folder);
        Assert.Equal(100, kept.Count);
        Assert.Equal(Enumerable.Range(0, 50).SelectMany(i => new[] { $"first {i}", $"second {i}" }), kept);
    }

    [Theory]
    [InlineData(DiagnosticLog.FileName)]
    [InlineData(DiagnosticLog.FileName + "-dangling")]
    public void A_log_that_is_a_link_is_never_written_through(string linkCase)
    {
        using var folder = new TempFolder();
        string outside = folder.Combine("outside.txt");
        if (!linkCase.EndsWith("-dangling", StringComparison.Ordinal)) File.WriteAllText(outside, "the player's own text\n");
        string data = folder.Combine("data");
        Directory.CreateDirectory(data);
        File.CreateSymbolicLink(Path.Combine(data, DiagnosticLog.FileName), outside);

        using (var log = new DiagnosticLog(data))
        {
            log.Info("Snowyard starting");
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("is a link") && l.Text.Contains("memory only"));
            Assert.Equal(1, log.Count("Snowyard starting"));
        }
        if (linkCase.EndsWith("-dangling", StringComparison.Ordinal)) Assert.False(File.Exists(outside));
        else Assert.Equal("the player's own text\n", File.ReadAllText(outside));
        Assert.NotNull(new FileInfo(Path.Combine(data, DiagnosticLog.FileName)).LinkTarget); // left as the player made it
    }

    [Fact]
    public async Task A_pipe_in_the_logs_place_is_not_waited_on_and_the_log_carries_on_in_memory()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        SettingsStoreDamageTests.Run("mkfifo", folder.Combine(DiagnosticLog.FileName));
        var opened = Task.Run(() =>
        {
            using var log = new DiagnosticLog(folder.Root);
            log.Info("Snowyard starting");
            return log.Lines;
        });
        var lines = await opened.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("not a regular file") && l.Text.Contains("memory only"));
        Assert.Contains(lines, l => l.Text == "Snowyard starting");
    }

    [Fact]
    public void A_link_put_in_place_of_the_log_while_it_runs_is_not_written_through()
    {
        using var folder = new TempFolder();
        string outside = folder.Combine("outside.txt");
        File.WriteAllText(outside, "x\n");
        using var log = new DiagnosticLog(folder.Root);
        log.Info("before");
        File.Delete(folder.Combine(DiagnosticLog.FileName));
        File.CreateSymbolicLink(folder.Combine(DiagnosticLog.FileName), outside);
        log.Info("after");
        Assert.Equal("x\n", File.ReadAllText(outside));
        Assert.Equal(1, log.Count("after"));
    }

    [Theory]
    [InlineData("red \u001b[31mtext\u001b[0m", "red \\u001B[31mtext\\u001B[0m")]
    [InlineData("bell\u0007 tab\t nul\u0000", "bell\\u0007 tab\\u0009 nul\\u0000")]
    [InlineData("c1 \u009b end", "c1 \\u009B end")]
    [InlineData("two\nlines\r", "two lines ")]
    [InlineData("plain Schnee 雪", "plain Schnee 雪")]
    public void Control_characters_are_written_escaped_so_one_entry_stays_one_plain_line(string text, string inFile)
    {
        using var folder = new TempFolder();
        using (var log = new DiagnosticLog(folder.Root))
            log.Warning(text);
        string written = File.ReadAllText(folder.Combine(DiagnosticLog.FileName));
        Assert.Equal(inFile, FileLine.Match(written.TrimEnd('\n')).Groups[2].Value);
        Assert.DoesNotContain(written.TrimEnd('\n'), char.IsControl);
    }
}
