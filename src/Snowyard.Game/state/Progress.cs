using System.Globalization;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The saved progress "Tank1" (open levels, counted from 1) as the level selection puts it right before a
/// level is chosen. Every way into a level that skips the selection (the level list, the command line)
/// repairs it the same way first, so that a won level on a fresh install raises it.
/// </summary>
public static class Progress
{
    /// <summary>The most progress that is kept; anything above is brought back to it.</summary>
    public const int Cap = 209;

    /// <summary>Reads the saved progress (a number saved as text is mended) and repairs it; returns the value stored.</summary>
    public static int Repair() => Repair(SelectionProgress.ReadTank1());

    /// <summary>
    /// 0 or less (a fresh install) becomes 1; above 208 becomes 209 and the selection's tween count starts over.
    /// A value the game never stores (below 0, above 209) is damage: its repair writes one log line. Returns the value stored.
    /// </summary>
    public static int Repair(int open)
    {
        if (open < 0 || open > Cap)
            Log.Warning($"Saved \"Tank1\" was {open.ToString(CultureInfo.InvariantCulture)}; {(open < 0 ? "progress starts from the first level" : $"kept as {Cap.ToString(CultureInfo.InvariantCulture)}, every level open")}.");
        if (open <= 0)
        {
            open = 1;
            SavedSettings.SetInt(SavedKeys.Tank1, open);
        }
        if (open > Cap - 1)
        {
            open = Cap;
            SavedSettings.SetInt(SavedKeys.Tank1, open);
            GlobalScripts.tweenCheck = 0;
        }
        return open;
    }
}
