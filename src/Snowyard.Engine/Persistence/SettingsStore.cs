namespace Snowyard.Engine;
public sealed class SettingsStore(string? dataFolder, DiagnosticLog log) : IDisposable
{
    private readonly Dictionary<string, object> _v = new();
    public string? Folder => dataFolder;
    public DiagnosticLog Log => log;
    public int GetInt(string k, int d = 0) => _v.TryGetValue(k, out var o) && o is int i ? i : d;
    public void SetInt(string k, int v) => _v[k] = v;
    public string GetString(string k, string d = "") => _v.TryGetValue(k, out var o) && o is string s ? s : d;
    public void SetString(string k, string v) => _v[k] = v;
    public bool HasKey(string k) => _v.ContainsKey(k);
    public IReadOnlyDictionary<string, object> Snapshot() => new SortedDictionary<string, object>(_v);
    public void Tick(double now) { }
    public void Flush() { }
    public void Dispose() { }
}
