using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.Setup;

public sealed class LevelPickerTests : IDisposable
{
    public LevelPickerTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
        VehicleSceneManager.RegisterPlayerVehicle(null);
    }

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(1, 14, 13)]
    [InlineData(2, 40, 39)]
    public void A_level_button_of_the_first_scenes_opens_that_level(int scene, int button, int index)
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        GameScenes.Register(host);
        host.Scenes.LoadScene(scene);
        host.Step(1f / 60);
        var b = host.Scenes.ActiveScene.Find($"Level{button}")!;
        var centre = Ui.Rect(b).GetScreenRect(host.Input.ScreenSize).Center;
        host.Input.SetPointer(centre, true);
        host.Step(1f / 60);
        host.Input.SetPointer(centre, false);
        host.Step(1f / 60);
        host.Step(1f / 60);
        Assert.Equal(GameScenes.GamePlay, host.Scenes.ActiveScene.Name);
        Assert.Equal(index, GlobalScripts.CurrLevelIndex);
        Assert.Equal(index, ExcavatorManager.instance!.Currlevel);
    }
}
