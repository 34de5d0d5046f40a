using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>"Open the log folder" on the pause panel and the settings screen: the data folder, where snowyard.log is.</summary>
public static class LogFolder
{
    /// <summary>The button's text in the host's language ("Open the log folder" in English).</summary>
    public static string Label => Strings.Text("menu.open_log_folder");

    /// <summary>Hands the host's data folder to the device's folder opener; with the log in memory only, says so in the log.</summary>
    public static void Open()
    {
        if (GameHost.Current.DataFolder is not { } folder)
        {
            Log.Info("The log is kept in memory only: there is no log folder to open.");
            return;
        }
        Log.Info($"Opening the log folder {folder}.");
        GamePlatform.Device.OpenFolder(Path.GetFullPath(folder));
    }
}
