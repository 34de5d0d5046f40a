namespace Snowyard.Game;

/// <summary>
/// One to three stars for a won level, from the time left on its clock. By default three stars need half
/// the level's time limit left and two stars a quarter; a level file's "starTimes" sets its own thresholds
/// (the dig-and-load and tipping levels do).
/// </summary>
public static class StarGrades
{
    /// <summary>Share of the time limit left that earns three stars, unless the level overrides it.</summary>
    public const float ThreeStarShare = 0.5f;

    /// <summary>Share of the time limit left that earns two stars, unless the level overrides it.</summary>
    public const float TwoStarShare = 0.25f;

    /// <summary>Seconds left needed for three and for two stars on level <paramref name="level"/>.</summary>
    public static (float Three, float Two) Thresholds(int level)
    {
        if (LevelTable.Shared[level]?.StarTimes is { } own) return (own.Three, own.Two);
        float limit = TimeLimit(level);
        return (limit * ThreeStarShare, limit * TwoStarShare);
    }

    /// <summary>The grade, 1 to 3, of a win on <paramref name="level"/> with <paramref name="timeLeft"/> seconds on the clock; a threshold met exactly earns its stars.</summary>
    public static int Grade(int level, float timeLeft)
    {
        var (three, two) = Thresholds(level);
        if (timeLeft >= three) return 3;
        if (timeLeft >= two) return 2;
        return 1;
    }

    /// <summary>The level's time limit in seconds (0 for an index outside the level list).</summary>
    public static float TimeLimit(int level) =>
        LevelTable.Shared[level]?.TimeLimit ?? 0f;

    /// <summary>Filled and empty stars for a grade: 2 reads "★★☆".</summary>
    public static string Stars(int grade)
    {
        grade = Math.Clamp(grade, 0, 3);
        return new string('\u2605', grade) + new string('\u2606', 3 - grade);
    }
}
