using System.Globalization;
using System.Text.Json;
using Snowyard.Desktop.Cli;

namespace Snowyard.Desktop.Tests.Cli;

/// <summary>
/// Plays the game headless the way a player would, from an input script, each run with fresh saved settings
/// in a folder of its own, and hands back the state dump (with every object) read afterwards.
/// </summary>
internal sealed class ScriptedRuns : IDisposable
{
    private readonly string _dir;
    private int _runs;

    public ScriptedRuns(string prefix) => _dir = Directory.CreateTempSubdirectory(prefix).FullName;

    public JsonElement Play(string script, double seconds, params string[] args)
    {
        string n = (++_runs).ToString(CultureInfo.InvariantCulture);
        string scriptFile = Path.Combine(_dir, $"script{n}.txt");
        File.WriteAllText(scriptFile, script);
        string dump = Path.Combine(_dir, $"dump{n}.json");
        var all = args.Concat(new[]
        {
            "--headless", "--input", scriptFile, "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--dump", dump, "--dump-objects", "--data-dir", Path.Combine(_dir, $"data{n}"),
        }).ToArray();
        var err = new StringWriter();
        Assert.True(Launcher.Run(all, new StringWriter(), err) == 0, err.ToString());
        return JsonDocument.Parse(File.ReadAllText(dump)).RootElement.Clone();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
