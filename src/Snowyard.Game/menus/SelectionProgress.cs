using System.Globalization;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>Reads the saved progress for the selection, mending a value saved as text.</summary>
public static class SelectionProgress
{
    /// <summary>
    /// "Tank1" as an integer. A value saved as text is read as its number when it is one (and saved back as an
    /// integer); text that is no number counts as nothing opened yet. Either way one line goes to the log.
    /// </summary>
    public static int ReadTank1()
    {
        const string missing = "\u0000";
        string text = SavedSettings.HasKey(SavedKeys.Tank1) ? SavedSettings.GetString(SavedKeys.Tank1, missing) : missing;
        if (ReferenceEquals(text, missing) || text == missing) return SavedSettings.GetInt(SavedKeys.Tank1, 0);
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            Log.Warning($"Saved \"Tank1\" was the text \"{text}\"; kept as the number {n}.");
            SavedSettings.SetInt(SavedKeys.Tank1, n);
            return n;
        }
        Log.Warning($"Saved \"Tank1\" was the text \"{text}\", not a number; progress starts from the first level.");
        SavedSettings.SetInt(SavedKeys.Tank1, 0);
        return 0;
    }
}
