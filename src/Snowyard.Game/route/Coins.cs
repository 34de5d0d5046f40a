using System.Globalization;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The saved coin total "coinsreward": read with repair, paid into without wrapping round, and shown
/// without making a new string for a number already shown.
/// </summary>
public static class Coins
{
    /// <summary>Coins one pickup pays.</summary>
    public const int PerPickup = 10;

    /// <summary>
    /// The saved total, repaired first: a total below 0 is stored as 0; a total saved as text is kept as its
    /// number when it is a whole number (clamped to 0 … <see cref="int.MaxValue"/>) and as 0 when it is not.
    /// Each repair writes one log line.
    /// </summary>
    public static int Repair()
    {
        string key = SavedKeys.coinsreward;
        if (!SavedSettings.HasKey(key)) return 0;
        const string missing = "\u0000";
        string text = SavedSettings.GetString(key, missing);
        if (!ReferenceEquals(text, missing) && text != missing)
        {
            int fixedTotal = 0;
            if (long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
                fixedTotal = (int)Math.Clamp(n, 0, int.MaxValue);
            else if (double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) && d > 0)
                fixedTotal = d >= int.MaxValue ? int.MaxValue : 0;
            Log.Warning($"Saved \"coinsreward\" was the text \"{text}\"; the coin total is now {fixedTotal}.");
            SavedSettings.SetInt(key, fixedTotal);
            return fixedTotal;
        }
        int total = SavedSettings.GetInt(key, 0);
        if (total < 0)
        {
            Log.Warning($"Saved \"coinsreward\" was {total}; the coin total is now 0.");
            SavedSettings.SetInt(key, 0);
            return 0;
        }
        return total;
    }

    /// <summary>The saved total as it stands (never below 0).</summary>
    public static int Total => Math.Max(0, SavedSettings.GetInt(SavedKeys.coinsreward, 0));

    /// <summary>Adds one pickup's coins to the saved total; it stops at the largest total rather than wrap round.</summary>
    public static void Pay()
    {
        int now = Total;
        SavedSettings.SetInt(SavedKeys.coinsreward, now > int.MaxValue - PerPickup ? int.MaxValue : now + PerPickup);
    }

    // Made all at once, not on first use: every host in the process shares them, and a count is then free of
    // garbage whichever totals another run happened to show first.
    private static readonly string[] Shown = Enumerable.Range(0, 4096).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The decimal text of a total; the small ones are made once and kept.</summary>
    public static string Text(long value)
    {
        if (value >= 0 && value < Shown.Length) return Shown[value];
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
