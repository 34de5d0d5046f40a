using BenchmarkDotNet.Attributes;
using Snowyard.Engine;

namespace Snowyard.Bench;

/// <summary>
/// One save of the saved settings with 100 keys on disk: take the folder's lock, read and merge the file,
/// write the temporary, sync it, rename it over the file and sync the folder.
/// </summary>
[MemoryDiagnoser]
public class SettingsSaveBenchmarks
{
    private string _folder = null!;
    private SettingsStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "snowyard-bench-save-" + Guid.NewGuid().ToString("N"));
        _store = new SettingsStore(_folder, new DiagnosticLog(null));
        for (int i = 0; i < 80; i++) _store.SetInt("Level" + i, i);
        for (int i = 0; i < 20; i++) _store.SetString("Text" + i, "value number " + i);
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "Settings: save one changed key of a 100-key file (lock, read, merge, write, sync, rename)")]
    public bool SaveOneChange()
    {
        _store.SetInt("Tank1", ++_value);
        return _store.Flush();
    }
}
