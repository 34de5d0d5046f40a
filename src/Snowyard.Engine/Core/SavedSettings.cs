namespace Snowyard.Engine;

/// <summary>The saved-settings store of the current host: integers and strings with defaults.</summary>
public static class SavedSettings
{
    private static SettingsStore S => GameHost.Current.Settings;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    /// <summary>Hands the unsaved writes to the store's worker now (the frame does not wait for the disk).</summary>
    public static void Save() => S.BeginSave();

    /// <summary>
    /// A short notice for the screen while progress cannot be saved ("Progress cannot be saved: the disk is
    /// full."), or null while saving works (and when there is no host).
    /// </summary>
    public static string? SaveProblem => GameHost.CurrentOrNull?.Settings.SaveProblem;
}
