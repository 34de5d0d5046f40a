using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Snowyard.Game;

namespace Snowyard.Desktop.Cli;

/// <summary>
/// The level clocks measured against the demonstration driver: each level played by <c>--autoplay</c> on a
/// headless host of its own (all side by side), its time to the win read from the win's log line, and the
/// level's limit and star bars held to the bands the game keeps — a limit of 2.5 to 3.5 times the driver's
/// time, three stars at a pace within about 1.5 times the driver's and two within about 2.2 times. <see
/// cref="Refit"/> rewrites a level file's "timeLimit" (and its "starTimes", where it has its own) to three times
/// the driver's time, rounded to 5 s, touching nothing else in the file.
/// </summary>
public static partial class DriverClock
{
    /// <summary>The limit over the driver's time that the refit aims at.</summary>
    public const float Target = 3f;

    public const float LowestLimit = 2.5f, HighestLimit = 3.5f;

    /// <summary>The band of the pace (time taken over the driver's) at the three-star bar.</summary>
    public const float ThreeStarLow = 1.3f, ThreeStarHigh = 1.7f;

    /// <summary>The band of the pace at the two-star bar.</summary>
    public const float TwoStarLow = 1.9f, TwoStarHigh = 2.5f;

    /// <summary>The paces a file's own star bars are refitted to (the default shares give the same at 3×).</summary>
    public const float ThreeStarPace = 1.5f, TwoStarPace = 2.25f;

    /// <summary>One level's play by the driver and the clock it is measured against.</summary>
    public sealed record Trial(int Level, string Kind, bool Won, float DriverTime, float Limit, float ThreeStarBar, float TwoStarBar)
    {
        public float LimitRatio => DriverTime > 0 ? Limit / DriverTime : float.PositiveInfinity;

        /// <summary>The time taken at the three-star bar (the limit less the time to be left) over the driver's time.</summary>
        public float ThreeStarRatio => DriverTime > 0 ? (Limit - ThreeStarBar) / DriverTime : float.PositiveInfinity;

        public float TwoStarRatio => DriverTime > 0 ? (Limit - TwoStarBar) / DriverTime : float.PositiveInfinity;

        /// <summary>Why the level's clock is outside the bands, or null when it is inside them.</summary>
        public string? Fault =>
            !Won ? "the driver did not win it"
            : LimitRatio is < LowestLimit or > HighestLimit ? $"limit {Num(LimitRatio)}× the driver's time, outside {Num(LowestLimit)}–{Num(HighestLimit)}×"
            : ThreeStarRatio is < ThreeStarLow or > ThreeStarHigh ? $"three stars at {Num(ThreeStarRatio)}× the driver's pace, outside {Num(ThreeStarLow)}–{Num(ThreeStarHigh)}×"
            : TwoStarRatio is < TwoStarLow or > TwoStarHigh ? $"two stars at {Num(TwoStarRatio)}× the driver's pace, outside {Num(TwoStarLow)}–{Num(TwoStarHigh)}×"
            : null;
    }

    [GeneratedRegex(@"^Level (\d+) won: \d stars in (\d+):(\d+(?:\.\d+)?)")]
    private static partial Regex WinLine();

    /// <summary>The time the win took from a log line "Level N won: S stars in M:SS.S", or null.</summary>
    public static float? WinTime(string line)
    {
        var m = WinLine().Match(line);
        if (!m.Success) return null;
        return int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) * 60 + float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>Plays <paramref name="level"/> of the files in <paramref name="levels"/> with the driver, headless, and measures its clock.</summary>
    public static Trial Play(int level, string levels, string workFolder)
    {
        var file = LevelTable.Load(levels)[level] ?? throw new ArgumentException($"level {level} of {levels} does not read clean");
        string dump = Path.Combine(workFolder, $"clock{level}.json");
        int code = Launcher.Run(["--headless", "--levels", levels, "--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay",
            "--set", $"Tank1={level + 1}", "--data-dir", Path.Combine(workFolder, $"clock{level}"), "--dump", dump],
            TextWriter.Null, TextWriter.Null);
        var log = new List<string>();
        if (code == Launcher.ExitOk && File.Exists(dump))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            foreach (var line in doc.RootElement.GetProperty("log").EnumerateArray()) log.Add(line.GetProperty("text").GetString() ?? "");
        }
        return Measure(level, file, log);
    }

    /// <summary>A level's clock measured against a play's log (the driver's win line, if it won).</summary>
    public static Trial Measure(int level, LevelFile file, IEnumerable<string> log)
    {
        float? time = null;
        foreach (var line in log)
            if (WinTime(line) is { } t) { time = t; break; }
        var (three, two) = file.StarTimes is { } own ? (own.Three, own.Two) : (file.TimeLimit * StarGrades.ThreeStarShare, file.TimeLimit * StarGrades.TwoStarShare);
        return new Trial(level, KindName(file.Kind), time is not null, time ?? 0, file.TimeLimit, three, two);
    }

    /// <summary>Plays every level of <paramref name="levels"/> listed, side by side (each host on its own thread), in level order.</summary>
    public static List<Trial> PlayAll(IEnumerable<int> which, string levels, string workFolder)
    {
        var list = which.ToList();
        var trials = new Trial[list.Count];
        Parallel.For(0, list.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            i => trials[i] = Play(list[i], levels, workFolder));
        return trials.OrderBy(t => t.Level).ToList();
    }

    /// <summary>Three times the driver's time, rounded to 5 s, within the limits a level file may have.</summary>
    public static int FittedLimit(float driverTime) =>
        Math.Clamp((int)MathF.Round(Target * driverTime / 5f) * 5, LevelTable.MinTimeLimit, LevelTable.MaxTimeLimit);

    /// <summary>The star bars (seconds left) that put three stars at 1.5× and two at 2.25× the driver's pace under <paramref name="limit"/>.</summary>
    public static (int Three, int Two) FittedStars(int limit, float driverTime) =>
        ((int)MathF.Round(limit - ThreeStarPace * driverTime), (int)MathF.Round(limit - TwoStarPace * driverTime));

    [GeneratedRegex(@"(""timeLimit""\s*:\s*)(\d+(?:\.\d+)?)")]
    private static partial Regex LimitField();

    [GeneratedRegex(@"(""starTimes""\s*:\s*\{\s*""three""\s*:\s*)(\d+(?:\.\d+)?)(\s*,\s*""two""\s*:\s*)(\d+(?:\.\d+)?)")]
    private static partial Regex StarsField();

    /// <summary>
    /// A level file's text with its "timeLimit" set to <paramref name="limit"/> and, if it has "starTimes", those
    /// set to <paramref name="stars"/>; every other byte is left as it was.
    /// </summary>
    public static string Refit(string json, int limit, (int Three, int Two) stars)
    {
        if (!LimitField().IsMatch(json)) throw new FormatException("the file has no \"timeLimit\"");
        string text = LimitField().Replace(json, m => m.Groups[1].Value + limit.ToString(CultureInfo.InvariantCulture), 1);
        return StarsField().Replace(text, m => m.Groups[1].Value + stars.Three.ToString(CultureInfo.InvariantCulture)
            + m.Groups[3].Value + stars.Two.ToString(CultureInfo.InvariantCulture), 1);
    }

    /// <summary>The measured clocks as a table: index, kind, driver time, limit, ratio and the star paces, with each fault.</summary>
    public static string Table(IEnumerable<Trial> trials)
    {
        var b = new StringBuilder();
        b.AppendLine("level  kind            driver  limit  ratio  3* pace  2* pace");
        foreach (var t in trials)
            b.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{t.Level,5}  {t.Kind,-14}  {(t.Won ? t.DriverTime.ToString("0.0", CultureInfo.InvariantCulture) : "-"),6}  {t.Limit,5:0}  {(t.Won ? Num(t.LimitRatio) : "-"),5}  {(t.Won ? Num(t.ThreeStarRatio) : "-"),7}  {(t.Won ? Num(t.TwoStarRatio) : "-"),7}{(t.Fault is { } f ? "  << " + f : "")}"));
        return b.ToString();
    }

    private static string KindName(LevelKind kind)
    {
        string s = kind.ToString();
        return char.ToLowerInvariant(s[0]) + s[1..];
    }

    private static string Num(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
