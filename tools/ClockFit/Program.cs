using System.Globalization;
using Snowyard.Desktop.Cli;
using Snowyard.Game;

namespace Snowyard.Tools;

/// <summary>
/// Plays every level (or the ones named) with the demonstration driver, headless and side by side, prints the
/// table of driver times against the clocks, and rewrites each level file's "timeLimit" — and its "starTimes",
/// where it has its own — to three times the driver's time, rounded to 5 s. Only those fields change; a level
/// the driver does not win keeps its clock and is named. With --check nothing is written and the run fails
/// when a clock is outside its bands.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: clock-fit [--levels DIR] [--only N,N,...] [--check]
          --levels DIR   the level files to play and refit (default: src/Snowyard.Game/content/levels of this checkout)
          --only N,...   only these level indexes
          --check        write nothing; exit 1 if a level's clock is outside its bands
        """;

    public static int Main(string[] args)
    {
        string levels = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Snowyard.Game/content/levels"));
        List<int>? only = null;
        bool check = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--levels" when i + 1 < args.Length: levels = Path.GetFullPath(args[++i]); break;
                case "--only" when i + 1 < args.Length:
                    only = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
                    break;
                case "--check": check = true; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        var table = LevelTable.Load(levels);
        if (table.Count == 0)
        {
            Console.Error.WriteLine($"clock-fit: no level files in {levels}");
            return 2;
        }
        var which = (only ?? Enumerable.Range(0, table.Count).ToList()).Where(table.Holds).ToList();
        string work = Directory.CreateTempSubdirectory("clock-fit-").FullName;
        try
        {
            var trials = DriverClock.PlayAll(which, levels, work);
            Console.WriteLine(DriverClock.Table(trials));
            if (check) return trials.Any(t => t.Fault is not null) ? 1 : 0;
            int failed = 0;
            foreach (var t in trials)
            {
                if (!t.Won)
                {
                    Console.WriteLine($"level {t.Level}: the driver did not win it; its clock is left as it is");
                    failed++;
                    continue;
                }
                string path = Path.Combine(levels, LevelTable.FileName(t.Level));
                int limit = DriverClock.FittedLimit(t.DriverTime);
                var stars = DriverClock.FittedStars(limit, t.DriverTime);
                string before = File.ReadAllText(path);
                string after = DriverClock.Refit(before, limit, stars);
                if (after == before) continue;
                File.WriteAllText(path, after);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {t.Level}: timeLimit {t.Limit:0} -> {limit}"));
            }
            return failed > 0 ? 1 : 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
    }
}
