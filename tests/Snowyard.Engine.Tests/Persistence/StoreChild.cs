using System.Diagnostics;
using System.Globalization;

namespace Snowyard.Engine.Tests.Persistence;

/// <summary>
/// Entry point of this test assembly when it runs as a child process, so tests can have several copies of
/// the game's store saving on one folder at once, or kill one in the middle of a save.
/// <list type="bullet">
/// <item><c>--store-keys FOLDER PREFIX COUNT [STARTFILE]</c>: waits for STARTFILE to exist, then sets PREFIX0 … PREFIX(COUNT-1), saving after each.</item>
/// <item><c>--store-writer FOLDER</c>: saves "Counter" = 1, 2, 3, … (and a text that grows with it) for ever, printing each value once it is on disk.</item>
/// <item><c>--log-lines FOLDER NAME COUNT CAP [STARTFILE]</c>: waits for STARTFILE, then writes "Snowyard starting NAME" and COUNT
/// numbered lines "NAME line I" to the log of FOLDER, whose file is capped at CAP bytes.</item>
/// </list>
/// </summary>
public static class StoreChild
{
    public static int Main(string[] args)
    {
        if (args.Length >= 4 && args[0] == "--store-keys")
        {
            if (args.Length >= 5)
            {
                var wait = Stopwatch.StartNew();
                while (!File.Exists(args[4]) && wait.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
            }
            using var store = new SettingsStore(args[1], new DiagnosticLog(null));
            int count = int.Parse(args[3], CultureInfo.InvariantCulture);
            for (int i = 0; i < count; i++)
            {
                store.SetInt(args[2] + i.ToString(CultureInfo.InvariantCulture), i);
                if (!store.Flush()) return 1;
            }
            return 0;
        }
        if (args.Length >= 2 && args[0] == "--store-writer")
        {
            using var store = new SettingsStore(args[1], new DiagnosticLog(null));
            for (int n = 1; ; n++)
            {
                store.SetInt("Counter", n);
                store.SetString("Text", TextFor(n));
                if (!store.Flush()) return 1;
                Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }
        if (args.Length >= 5 && args[0] == "--log-lines")
        {
            if (args.Length >= 6)
            {
                var wait = Stopwatch.StartNew();
                while (!File.Exists(args[5]) && wait.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
            }
            using var log = new DiagnosticLog(args[1], capBytes: long.Parse(args[4], CultureInfo.InvariantCulture));
            log.Info($"Snowyard starting {args[2]}");
            int count = int.Parse(args[3], CultureInfo.InvariantCulture);
            for (int i = 0; i < count; i++) log.Info($"{args[2]} line {i.ToString(CultureInfo.InvariantCulture)} {LogFiller}");
            return 0;
        }
        Console.Error.WriteLine("usage: --store-keys FOLDER PREFIX COUNT [STARTFILE] | --store-writer FOLDER | --log-lines FOLDER NAME COUNT CAP [STARTFILE]");
        return 64;
    }

    /// <summary>What pads each child's log line, so that a line torn by another copy's write shows.</summary>
    public const string LogFiller = "..................................................................................................";

    /// <summary>The text the writer saves beside counter value <paramref name="n"/>: long enough to take a few writes.</summary>
    public static string TextFor(int n) => new((char)('a' + n % 26), n % 3000 * 7);

    /// <summary>Starts this assembly as a child with the given arguments.</summary>
    public static Process Start(params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(StoreChild).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
