using System.Globalization;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Each level's best result, kept in the saved settings under keys of the game's records (never under the
/// progress keys): "BestTime" + level index, the fastest win in milliseconds, and "BestStars" + level index,
/// the best grade (1 to 3). Absent keys mean the level was never won.
/// </summary>
public static class BestTimes
{
    public const string TimeKeyPrefix = "BestTime";
    public const string StarsKeyPrefix = "BestStars";

    public static string TimeKey(int level) => TimeKeyPrefix + level.ToString(CultureInfo.InvariantCulture);
    public static string StarsKey(int level) => StarsKeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The fastest win of <paramref name="level"/> in seconds, or null when it was never won.</summary>
    public static float? BestTime(int level)
    {
        int ms = SavedSettings.GetInt(TimeKey(level), 0);
        return ms > 0 ? ms / 1000f : null;
    }

    /// <summary>The best grade of <paramref name="level"/>, 0 when it was never won.</summary>
    public static int BestStars(int level) => Math.Clamp(SavedSettings.GetInt(StarsKey(level), 0), 0, 3);

    /// <summary>What one win did to the records.</summary>
    public readonly record struct Outcome(int Stars, float TimeTaken, bool NewBestTime, bool NewBestStars)
    {
        public bool NewBest => NewBestTime || NewBestStars;
    }

    /// <summary>
    /// Records a win of <paramref name="level"/> taking <paramref name="timeTaken"/> seconds with
    /// <paramref name="stars"/>: each record is replaced only by a better one (a shorter time, more stars).
    /// </summary>
    public static Outcome Record(int level, float timeTaken, int stars)
    {
        stars = Math.Clamp(stars, 1, 3);
        int ms = Math.Max(1, (int)MathF.Round(Math.Max(0f, timeTaken) * 1000f));
        int oldMs = SavedSettings.GetInt(TimeKey(level), 0);
        bool betterTime = oldMs <= 0 || ms < oldMs;
        bool betterStars = stars > BestStars(level);
        if (betterTime) SavedSettings.SetInt(TimeKey(level), ms);
        if (betterStars) SavedSettings.SetInt(StarsKey(level), stars);
        return new Outcome(stars, ms / 1000f, betterTime, betterStars);
    }

    /// <summary>Minutes and seconds with tenths: 83.4 s reads "1:23.4".</summary>
    public static string TimeText(float seconds)
    {
        int tenths = (int)MathF.Round(Math.Max(0f, seconds) * 10f);
        int m = tenths / 600, s = tenths / 10 % 60, t = tenths % 10;
        return string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}.{t}");
    }
}
