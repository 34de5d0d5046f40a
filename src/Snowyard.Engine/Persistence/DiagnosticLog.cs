namespace Snowyard.Engine;
public enum LogLevel { Info, Warning, Error }
public readonly record struct LogLine(LogLevel Level, string Text);
public sealed class DiagnosticLog(string? dataFolder) : IDisposable
{
    private readonly List<LogLine> _lines = new();
    public string? Folder => dataFolder;
    public IReadOnlyList<LogLine> Lines => _lines;
    public void Info(string t) => _lines.Add(new(LogLevel.Info, t));
    public void Warning(string t) => _lines.Add(new(LogLevel.Warning, t));
    public void Error(string t) => _lines.Add(new(LogLevel.Error, t));
    public IEnumerable<LogLine> Last(int n) => _lines.Skip(Math.Max(0, _lines.Count - n));
    public int Count(string exact) => _lines.Count(l => l.Text == exact);
    public bool Contains(string t) => _lines.Any(l => l.Text.Contains(t));
    public void Flush() { }
    public void Dispose() { }
}
