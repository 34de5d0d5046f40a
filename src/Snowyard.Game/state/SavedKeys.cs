using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>The one place that names every key the game keeps in the saved settings.</summary>
public static class SavedKeys
{
    /// <summary>Progress: the number of open levels, counted from 1.</summary>
    public const string Tank1 = "Tank1";
    public const string coinsreward = "coinsreward";
    public const string snowscene = "snowscene";
    public const string selectedlevel = "selectedlevel";
    public const string ConsentAd = "ConsentAd";
    public const string GameId = "GameId";

    public static readonly IReadOnlyList<SavedKey> All = new[]
    {
        new SavedKey(Tank1, SavedKeyType.Int, 0, "Open levels, counted from 1 (1 = only the first level is open)."),
        new SavedKey(coinsreward, SavedKeyType.Int, 0, "Coins collected."),
        new SavedKey(snowscene, SavedKeyType.Int, 0, "0 while the level cut scene is still to be shown, 1 once it counts as seen."),
        new SavedKey(selectedlevel, SavedKeyType.Int, 0, "Read by the mission statements; nothing writes it, so it reads 0."),
        new SavedKey(ConsentAd, SavedKeyType.Int, 0, "1 once advertising consent was given; 0 none recorded."),
        new SavedKey(GameId, SavedKeyType.String, "", "The game identifier; names the asset sub-folder of the splash pictures and privacy text."),
    };

    public static SavedKey? Find(string name)
    {
        foreach (var k in All)
            if (k.Name == name) return k;
        return null;
    }

    public static int ReadInt(string key) => SavedSettings.GetInt(key, (int)(Find(key)?.Default ?? 0));

    public static string ReadString(string key) => SavedSettings.GetString(key, (string)(Find(key)?.Default ?? ""));
}
