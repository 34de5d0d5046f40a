using Snowyard.Desktop.Cli;
using Snowyard.Game;
using Xunit.Abstractions;

namespace Snowyard.Desktop.Tests.Autoplay;

/// <summary>
/// Every level's clock against the demonstration driver's time on it (read from the shared plays): the limit
/// 2.5 to 3.5 times the driver's time, three stars at a pace within about 1.5 times the driver's, two within about
/// 2.2 times. The table of every level is printed; the levels outside their bands fail the test.
/// </summary>
[Collection(LevelPlaysCollection.Name)]
public sealed class LevelClockTests(LevelPlays plays, ITestOutputHelper output)
{
    [Fact]
    public void Every_levels_limit_and_star_bars_lie_within_their_bands_of_the_drivers_time()
    {
        var trials = Enumerable.Range(0, LevelTable.LevelCount)
            .Select(level => DriverClock.Measure(level, LevelTable.Shared[level]!, plays.Of(level).Log)).ToList();
        string table = DriverClock.Table(trials);
        output.WriteLine(table);
        var faults = trials.Where(t => t.Fault is not null).Select(t => $"level {t.Level} ({t.Kind}): {t.Fault}").ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} level clocks outside their bands (refit them with tools/ClockFit):\n{string.Join("\n", faults)}\n\n{table}");
    }
}

/// <summary>The refit's arithmetic and its edit of a level file.</summary>
public sealed class DriverClockTests
{
    [Theory]
    [InlineData(53.9f, 160)]  // 161.7 rounds down to the nearest 5 s
    [InlineData(73.8f, 220)]  // 221.4
    [InlineData(74.9f, 225)]  // 224.7 rounds up
    [InlineData(5f, 30)]      // never under the shortest limit a file may have
    [InlineData(400f, 900)]   // nor over the longest
    public void The_fitted_limit_is_three_times_the_drivers_time_rounded_to_5_s(float driver, int limit) =>
        Assert.Equal(limit, DriverClock.FittedLimit(driver));

    [Theory]
    [InlineData("Level 8 won: 3 stars in 0:53.9 (new best)", 53.9f)]
    [InlineData("Level 30 won: 1 stars in 2:04.2", 124.2f)]
    [InlineData("Level 2 won: 2 stars in 10:00.0", 600f)]
    public void The_drivers_time_is_read_from_the_win_line(string line, float seconds) =>
        Assert.Equal(seconds, DriverClock.WinTime(line)!.Value, 3);

    [Theory]
    [InlineData("Level 8 lost")]
    [InlineData("won: 3 stars in 0:53.9")]
    public void A_line_that_is_no_win_gives_no_time(string line) => Assert.Null(DriverClock.WinTime(line));

    [Fact]
    public void The_refit_rewrites_only_the_limit_and_the_files_own_star_bars()
    {
        const string file = "{\n  \"id\": 13,\n  \"timeLimit\": 300,\n  \"starTimes\": {\"three\": 110, \"two\": 50},\n  \"walls\": [\n    {\"x\": 1.5, \"z\": -2, \"length\": 300}\n  ]\n}\n";
        string refit = DriverClock.Refit(file, 155, (80, 40));
        Assert.Equal(file.Replace("\"timeLimit\": 300", "\"timeLimit\": 155").Replace("\"three\": 110, \"two\": 50", "\"three\": 80, \"two\": 40"), refit);
        // A file with the default bars keeps having none.
        const string plain = "{\"timeLimit\": 90, \"statement\": {\"text\": \"90 s: \\\"timeLimit\\\" is not here\"}}";
        Assert.Equal(plain.Replace("\"timeLimit\": 90", "\"timeLimit\": 45"), DriverClock.Refit(plain, 45, (20, 10)));
        Assert.Throws<FormatException>(() => DriverClock.Refit("{\"id\": 1}", 45, (20, 10)));
    }

    [Fact]
    public void A_clock_three_times_the_driver_with_the_default_bars_is_inside_every_band_and_one_at_four_times_is_not()
    {
        var fitted = new DriverClock.Trial(7, "truck", true, 50, 150, 75, 37.5f);
        Assert.Null(fitted.Fault);
        var slack = fitted with { Limit = 200, ThreeStarBar = 100, TwoStarBar = 50 };
        Assert.Contains("limit 4.00×", slack.Fault);
        var easyStars = fitted with { ThreeStarBar = 50 }; // three stars at 2× the driver's pace
        Assert.Contains("three stars at 2.00×", easyStars.Fault);
        Assert.Equal("the driver did not win it", (fitted with { Won = false }).Fault);
    }
}
