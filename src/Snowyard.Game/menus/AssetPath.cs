using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Paths of the game's own files: the asset folder, then the folder the saved "GameId" names, then the file.
/// The identifier names one folder inside the asset folder and nothing else: one with a separator, "..", a
/// rooted path or a character a folder name cannot hold is refused (one log line) and the built-in
/// identifier is used, so no read ever leaves the asset folder. An identifier never saved (empty) is the
/// built-in one, with no log line.
/// </summary>
public static class AssetPath
{
    /// <summary>The identifier the game ships with; its folder holds the pictures and the privacy text.</summary>
    public const string BuiltInGameId = "snowyard";

    /// <summary>The path of <paramref name="fileName"/> under the saved identifier's folder.</summary>
    public static string For(string fileName) =>
        Path.Combine(GamePlatform.Device.AssetFolder, SafeGameId(SavedKeys.ReadString(SavedKeys.GameId)), fileName);

    /// <summary>
    /// A picture with text on it in the player's language: "ConsentS1.de.jpg" beside "ConsentS1.jpg" when the
    /// language has its own (a regular file), else the English one.
    /// </summary>
    public static string ForLanguage(string fileName)
    {
        string english = For(fileName);
        string language = Strings.Current.Language;
        if (language == Strings.English) return english;
        string own = Path.Combine(Path.GetDirectoryName(english)!, LanguageFileName(fileName, language));
        return RegularFile.KindOf(own) == PathKind.RegularFile ? own : english;
    }

    /// <summary>"ConsentS1.jpg" in German: "ConsentS1.de.jpg".</summary>
    public static string LanguageFileName(string fileName, string language) =>
        Path.GetFileNameWithoutExtension(fileName) + "." + language + Path.GetExtension(fileName);

    /// <summary>A file at the top of the asset folder (the settings files).</summary>
    public static string Setting(string fileName) => Path.Combine(GamePlatform.Device.AssetFolder, fileName);

    public static string SafeGameId(string id)
    {
        if (IsFolderName(id)) return id;
        // Never saved (a start that skipped the start-up scene): the built-in folder, as on a fresh install.
        if (id.Length == 0) return BuiltInGameId;
        var services = GameServices.Current;
        if (!services.refusedGameId || services.lastRefusedGameId != id)
        {
            services.refusedGameId = true;
            services.lastRefusedGameId = id;
            Log.Warning($"GameId \"{id}\" does not name a folder inside the asset folder; using \"{BuiltInGameId}\"");
        }
        return BuiltInGameId;
    }

    public static bool IsFolderName(string id)
    {
        if (string.IsNullOrWhiteSpace(id) || id == "." || id == ".." || id.Contains("..", StringComparison.Ordinal)) return false;
        if (Path.IsPathRooted(id) || id != id.Trim() || id.EndsWith('.')) return false;
        foreach (char c in id)
        {
            // Both separators and the drive colon on every platform, so an identifier means the same everywhere.
            if (c is '/' or '\\' or ':' || char.IsControl(c)) return false;
            if (Array.IndexOf(InvalidChars, c) >= 0) return false;
        }
        return true;
    }

    private static readonly char[] InvalidChars = Path.GetInvalidFileNameChars().Concat(new[] { '<', '>', '"', '|', '?', '*' }).ToArray();
}
