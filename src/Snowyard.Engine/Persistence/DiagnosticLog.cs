using System.Text;

namespace Snowyard.Engine;

/// <summary>
/// The engine's diagnostic log. Every line goes into an in-memory ring buffer (what tests and the state
/// dump read) and, when a data folder is usable, is appended to <c>snowyard.log</c> there. Every copy of the
/// game on one data folder appends to the same file: it is opened in the system's append mode and each line is
/// one write, so lines from several copies interleave whole. The file is size-capped: when the next line would
/// take it past the cap, the copy that gets the file's lock renames it to <c>snowyard.log.1</c> (replacing an
/// older one) and every copy moves on to the fresh file at the next line. The log is never written through a
/// link, nor into anything that is not a regular file. Control characters in a line are written escaped
/// (<c>\u001B</c>) and line breaks as spaces, so one entry is one line. Nothing here throws into the caller:
/// when the file cannot be written one warning goes into the buffer and the log carries on in memory only.
/// Safe to call from any thread.
/// </summary>
public sealed class DiagnosticLog : IDisposable
{
    public const string FileName = "snowyard.log";
    public const string RotatedFileName = "snowyard.log.1";

    /// <summary>Mirror Warning and Error lines to stderr as well. Off by default.</summary>
    public bool MirrorToConsole { get; set; }

    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    private readonly object _gate = new();
    private readonly string? _path;
    private readonly string? _rotatedPath;
    private readonly long _capBytes;

    private readonly LogLine[] _ring;
    private int _ringStart;
    private int _ringCount;

    private AppendOnlyFile? _stream;
    private bool _fileFailed;
    private bool _disposed;

    // Reused for formatting file lines so that writing a line allocates nothing once warmed up.
    private char[] _chars = new char[256];
    private byte[] _bytes = new byte[512];

    public DiagnosticLog(string? dataFolder, long capBytes = 1_048_576, int bufferLines = 2000)
    {
        _capBytes = Math.Max(1, capBytes);
        _ring = new LogLine[Math.Max(1, bufferLines)];
        if (dataFolder is null)
            return;

        try
        {
            _path = Path.Combine(dataFolder, FileName);
            _rotatedPath = Path.Combine(dataFolder, RotatedFileName);
            Directory.CreateDirectory(dataFolder);
            OpenFile();
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            FileFailed(e);
        }
    }

    /// <summary>The buffered lines, oldest first (a copy).</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
                return CopyLast(_ringCount);
        }
    }

    /// <summary>The last <paramref name="n"/> buffered lines (fewer if fewer are buffered), oldest first.</summary>
    public IEnumerable<LogLine> Last(int n)
    {
        lock (_gate)
            return CopyLast(Math.Clamp(n, 0, _ringCount));
    }

    /// <summary>How many buffered lines have exactly this text.</summary>
    public int Count(string exactText)
    {
        lock (_gate)
        {
            int found = 0;
            for (int i = 0; i < _ringCount; i++)
            {
                if (string.Equals(At(i).Text, exactText, StringComparison.Ordinal))
                    found++;
            }
            return found;
        }
    }

    /// <summary>Whether any buffered line contains this text (ordinal substring match).</summary>
    public bool Contains(string text)
    {
        lock (_gate)
        {
            for (int i = 0; i < _ringCount; i++)
            {
                if (At(i).Text.Contains(text, StringComparison.Ordinal))
                    return true;
            }
            return false;
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>The longest line kept, in characters; the rest of a longer one is cut off.</summary>
    public const int MaxLineChars = 4096;

    public void Write(LogLevel level, string text)
    {
        text ??= string.Empty;
        text = EscapeControls(text);
        // One line never takes the file past its cap, nor the buffer past a sensible size.
        int keep = (int)Math.Clamp(_capBytes / 4, 256, MaxLineChars);
        if (text.Length > keep)
        {
            if (char.IsHighSurrogate(text[keep - 1])) keep--;
            text = string.Concat(text.AsSpan(0, keep), $" … [{text.Length - keep} characters cut]");
        }
        lock (_gate)
        {
            Buffer(level, text);
            if (_stream is not null)
                WriteToFile(level, text);
        }
    }

    /// <summary>Every line is on disk as soon as it is written; kept for callers that ask.</summary>
    public void Flush()
    {
    }

    /// <summary>The text with each control character other than a line break written as <c>\uXXXX</c> (the same string when there is none).</summary>
    internal static string EscapeControls(string text)
    {
        int first = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsControl(text[i]) && text[i] is not '\n' and not '\r')
            {
                first = i;
                break;
            }
        }
        if (first < 0)
            return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c) && c is not '\n' and not '\r')
                sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            CloseFile();
        }
    }

    private void Buffer(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        if (_ringCount < _ring.Length)
        {
            _ring[(_ringStart + _ringCount) % _ring.Length] = line;
            _ringCount++;
        }
        else
        {
            _ring[_ringStart] = line;
            _ringStart = (_ringStart + 1) % _ring.Length;
        }

        if (MirrorToConsole && level != LogLevel.Info)
        {
            try
            {
                Console.Error.WriteLine(level == LogLevel.Error ? "ERROR " + text : "WARN  " + text);
            }
            catch (Exception e) when (IsIoFailure(e))
            {
                // A closed stderr is no reason to fail the caller.
            }
        }
    }

    private void WriteToFile(LogLevel level, string text)
    {
        int byteCount = FormatLine(level, text);
        try
        {
            // Another copy may have rotated or removed the file since the last line: write to the one there now.
            _stream!.Refresh();
            if (_stream.Length > 0 && _stream.Length + byteCount > _capBytes)
                Rotate(byteCount);
            _stream!.Append(_bytes.AsSpan(0, byteCount));
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            FileFailed(e);
        }
    }

    /// <summary>Formats "time LEVEL text\n" into <see cref="_bytes"/> and returns its length.</summary>
    private int FormatLine(LogLevel level, string text)
    {
        string tag = level switch
        {
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            _ => "ERROR",
        };
        int needed = TimeFormat.Length + 1 + tag.Length + 1 + text.Length + 1;
        if (_chars.Length < needed)
            _chars = new char[Math.Max(needed, _chars.Length * 2)];

        Span<char> chars = _chars;
        // Allowed wall-clock read: the log's timestamps say when, for whoever reads the file afterwards.
#pragma warning disable RS0030
        DateTime.UtcNow.TryFormat(chars, out int n, TimeFormat, System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        chars[n++] = ' ';
        tag.AsSpan().CopyTo(chars[n..]);
        n += tag.Length;
        chars[n++] = ' ';
        // One entry is one line in the file: line breaks inside the text become spaces.
        foreach (char c in text)
            chars[n++] = c is '\n' or '\r' ? ' ' : c;
        chars[n++] = '\n';

        int maxBytes = Encoding.UTF8.GetMaxByteCount(n);
        if (_bytes.Length < maxBytes)
            _bytes = new byte[Math.Max(maxBytes, _bytes.Length * 2)];
        return Encoding.UTF8.GetBytes(chars[..n], _bytes);
    }

    /// <summary>
    /// Renames the full file to the rotated name and starts a fresh one. Several copies may find the file full at
    /// once: only the one holding the file's lock renames it, and only while it is still the full file at the
    /// path; the others write on and move to the fresh file at their next line.
    /// </summary>
    private void Rotate(int byteCount)
    {
        if (!_stream!.TryLock())
            return;
        try
        {
            _stream.Refresh();
            if (_stream.Length == 0 || _stream.Length + byteCount <= _capBytes)
                return; // rotated by another copy between our look and the lock
            File.Move(_path!, _rotatedPath!, overwrite: true);
        }
        finally
        {
            _stream?.Unlock();
        }
        _stream.Refresh();
    }

    private void OpenFile()
    {
        _stream = AppendOnlyFile.Open(_path!);
    }

    private void CloseFile()
    {
        var stream = _stream;
        _stream = null;
        if (stream is null)
            return;
        try
        {
            stream.Dispose();
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // The stream is gone either way.
        }
    }

    private void FileFailed(Exception e)
    {
        CloseFile();
        if (_fileFailed)
            return;
        _fileFailed = true;
        Buffer(LogLevel.Warning,
            $"The log file '{_path ?? FileName}' cannot be written ({e.Message}); logging to memory only from now on.");
    }

    private LogLine At(int i) => _ring[(_ringStart + i) % _ring.Length];

    private LogLine[] CopyLast(int n)
    {
        var copy = new LogLine[n];
        for (int i = 0; i < n; i++)
            copy[i] = At(_ringCount - n + i);
        return copy;
    }

    internal static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException or ObjectDisposedException;
}
