using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Game.Tests.GamePlay;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.Records;

/// <summary>Star grades at their edges, the best records kept only when beaten, and a won level's line on the success dialog.</summary>
public sealed class RecordTests : IDisposable
{
    private GamePlayRun? _run;

    public RecordTests()
    {
        VehicleSceneManager.RegisterPlayerVehicle(null);
    }

    public void Dispose()
    {
        _run?.Dispose();
    }

    // Level 7 has the default shares of its limit (half left for three stars, a quarter for two), whatever its
    // limit is; level 13 its own 110 s and 50 s.
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.5f, 3)]
    [InlineData(0.4999f, 2)]
    [InlineData(0.25f, 2)]
    [InlineData(0.2499f, 1)]
    [InlineData(0f, 1)]
    public void A_default_grade_changes_exactly_at_its_share_of_the_limit(float shareLeft, int stars) =>
        Assert.Equal(stars, StarGrades.Grade(7, shareLeft * StarGrades.TimeLimit(7)));

    [Theory]
    [InlineData(13, 54f, 3)]
    [InlineData(13, 53.9f, 2)]
    [InlineData(13, 28f, 2)]
    [InlineData(13, 27.9f, 1)]
    public void A_grade_changes_exactly_at_its_threshold(int level, float timeLeft, int stars) =>
        Assert.Equal(stars, StarGrades.Grade(level, timeLeft));

    [Fact]
    public void Every_level_has_thresholds_inside_its_time_limit()
    {
        for (int level = 0; level < GameDialogs.LevelCount; level++)
        {
            var (three, two) = StarGrades.Thresholds(level);
            Assert.True(0f < two && two < three && three < StarGrades.TimeLimit(level), $"level {level}: {two}, {three}");
        }
    }

    [Fact]
    public void The_best_time_and_grade_are_kept_only_when_beaten_and_under_their_own_keys()
    {
        var data = Directory.CreateTempSubdirectory("snowyard-records-").FullName;
        try
        {
            using var host = new GameHost(new GameHostOptions { DataFolder = data, RethrowExceptions = true });
            var first = BestTimes.Record(5, 100f, 2);
            Assert.True(first.NewBestTime && first.NewBestStars);
            var slower = BestTimes.Record(5, 120f, 1);
            Assert.False(slower.NewBest);
            Assert.Equal(100f, BestTimes.BestTime(5));
            Assert.Equal(2, BestTimes.BestStars(5));
            var faster = BestTimes.Record(5, 99.5f, 2);
            Assert.True(faster.NewBestTime);
            Assert.False(faster.NewBestStars);
            Assert.Equal(99.5f, BestTimes.BestTime(5));
            var sameTimeMoreStars = BestTimes.Record(5, 99.5f, 3);
            Assert.False(sameTimeMoreStars.NewBestTime);
            Assert.True(sameTimeMoreStars.NewBestStars);
            Assert.Equal(3, BestTimes.BestStars(5));
            Assert.Null(BestTimes.BestTime(6));
            foreach (var k in SavedKeys.All) Assert.False(SavedSettings.HasKey(k.Name), k.Name);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_win_shows_its_grade_and_time_and_a_new_best_only_when_it_beats_the_record()
    {
        _run = new GamePlayRun(7, host => { });
        var run = _run;
        run.Play();
        run.Run(1f);
        var clock = ExcavatorManager.instance!.GetComponent<TimeController>()!;
        // Halfway between the two-star and the three-star bar left: two stars.
        var (three, two) = StarGrades.Thresholds(7);
        float taken = StarGrades.TimeLimit(7) - (three + two) / 2;
        clock.timeToCompleteLevel = StarGrades.TimeLimit(7) - taken;
        GameManager1.instance!.OnSuccessAfter();
        run.Run(GameManager1.SuccessDelay + 0.5f); // the clock runs on during the delay; the grade is from the moment of the win
        var line = run.Component<Text>("GradeLine").Content;
        Assert.StartsWith("\u2605\u2605\u2606   " + BestTimes.TimeText(taken), line);
        Assert.EndsWith(LevelRecord.NewBestText, line);
        Assert.Equal((int)MathF.Round(taken * 1000), SavedSettings.GetInt(BestTimes.TimeKey(7)));
        Assert.Equal(2, SavedSettings.GetInt(BestTimes.StarsKey(7)));

        // A slower win later leaves the record and says what it is.
        BestTimes.Record(7, 50f, 2);
        var record = ExcavatorManager.instance!.GetComponent<LevelRecord>()!;
        Assert.Equal("\u2605\u2605\u2606   1:00.0   (best 0:50.0)", LevelRecord.Line(new BestTimes.Outcome(2, 60f, false, false), BestTimes.BestTime(7)));
        Assert.Equal(2, record.Result!.Value.Stars);
    }
}
