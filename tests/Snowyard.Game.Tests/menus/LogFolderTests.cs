using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Game.Tests.GamePlay;

namespace Snowyard.Game.Tests.Menus;

/// <summary>"Open the log folder" on the pause panel and the settings screen hands the data folder, and only it, to the device.</summary>
public sealed class LogFolderTests
{
    private readonly FakeDevice _device = new();

    [Theory]
    [InlineData("LogFolderBtn")]
    [InlineData("SettingsLogFolder")]
    public void From_the_pause_panel_and_its_settings_the_data_folder_is_opened(string button)
    {
        using var run = new GamePlayRun(13, h => h.SetService<IDeviceServices>(_device));
        run.Play();
        run.Run(1f);
        if (run.Object("startpanal").ActiveInHierarchy) run.Tap("StartOk");
        run.Tap("PauseBtn");
        Assert.Equal(LogFolder.Label, run.Object("LogFolderBtn").GetComponentInChildren<Text>()!.Content);
        if (button == "SettingsLogFolder") run.Tap("SettingsBtn");
        run.Tap(button);

        Assert.Equal([Path.GetFullPath(run.Host.DataFolder!)], _device.OpenedFolders);
        Assert.True(File.Exists(Path.Combine(_device.OpenedFolders[0], DiagnosticLog.FileName)));
        Assert.Empty(_device.Opened); // no address, no browser
        Assert.Equal(0f, Time.TimeScale); // still paused
    }

    [Fact]
    public void With_the_log_in_memory_only_nothing_is_opened_and_the_log_says_why()
    {
        using var run = new MenuRun(GameScenes.MainMenuPosition, h => h.SetService<IDeviceServices>(_device));
        run.Tap("settingsButton");
        run.Tap("SettingsLogFolder");
        Assert.Empty(_device.OpenedFolders);
        Assert.True(run.Host.Log.Contains("no log folder to open"));
    }
}
