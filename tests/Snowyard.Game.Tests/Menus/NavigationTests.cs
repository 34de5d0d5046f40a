using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Controls;

namespace Snowyard.Game.Tests.Menus;

public sealed class NavigationTests : IDisposable
{
    private MenuRun? _run;

    public void Dispose() => _run?.Dispose();

    private static string? Focused(MenuRun run) =>
        run.Scene.FindObjectOfType<MenuNavigation>()!.Focused?.GameObject.Name;

    [Fact]
    public void The_arrow_keys_walk_the_main_menu_enter_presses_and_escape_asks_before_leaving()
    {
        var run = _run = new MenuRun(GameScenes.MainMenuPosition);
        Assert.Null(Focused(run));
        run.Press(KeyCode.DownArrow); // the first key only shows where the focus is
        Assert.Equal("play", Focused(run));
        Assert.True(run.Find("FocusFrame")!.ActiveSelf);
        run.Press(KeyCode.DownArrow);
        Assert.Equal("ContinueBtn", Focused(run));
        run.Press(KeyCode.DownArrow);
        run.Press(KeyCode.DownArrow);
        Assert.Equal("moreapps", Focused(run));
        run.Press(KeyCode.UpArrow);
        Assert.Equal("feedback", Focused(run));
        run.Press(KeyCode.Return);
        Assert.Equal(1, run.Clicks);

        run.Press(KeyCode.Escape);
        Assert.True(run.Object("dialogexit").ActiveSelf);
        Assert.Equal("ButtonNo", Focused(run)); // the safe answer has the focus
        run.Press(KeyCode.LeftArrow);
        Assert.Equal("ButtonYes", Focused(run));
        run.Press(KeyCode.UpArrow); // nothing outside the question can be reached
        Assert.Equal("ButtonYes", Focused(run));
        run.Press(KeyCode.Escape); // back answers no
        Assert.False(run.Find("dialogexit")!.ActiveSelf);
        Assert.True(run.Object("play").ActiveSelf);
        Assert.False(run.Host.HasQuit);
    }

    [Fact]
    public void A_gamepad_moves_with_the_stick_or_d_pad_and_presses_with_a()
    {
        var run = _run = new MenuRun(GameScenes.MainMenuPosition);
        void Stick(float y)
        {
            run.Host.Input.SetAxis(GamepadAxes.LeftY, y);
            run.Step();
            run.Host.Input.SetAxis(GamepadAxes.LeftY, 0);
            run.Step();
        }
        Stick(-1);
        Stick(-1);
        Assert.Equal("ContinueBtn", Focused(run));
        Stick(1);
        Assert.Equal("play", Focused(run));
        run.Press(KeyCode.JoystickButton0);
        run.Step();
        Assert.Equal(GameScenes.ModeSelection, run.SceneName);
    }

    [Fact]
    public void On_the_selection_the_focus_starts_on_the_newest_level_skips_locked_ones_and_b_goes_back()
    {
        var run = _run = new MenuRun(GameScenes.ModeSelectionPosition, h => h.Settings.SetInt(SavedKeys.Tank1, 12));
        run.Press(KeyCode.RightArrow);
        Assert.Equal("Level12", Focused(run));
        run.Press(KeyCode.RightArrow); // 13 is locked: the focus goes past it
        Assert.NotEqual("Level13", Focused(run));
        Assert.NotEqual("Level12", Focused(run));
        run.Press(KeyCode.Escape);
        run.Step();
        Assert.Equal(GameScenes.MainMenu, run.SceneName);
        run.Press(KeyCode.Return);
        run.Press(KeyCode.Return); // shows the focus on play, then presses it
        run.Step();
        run.Press(KeyCode.LeftArrow);
        Assert.Equal("Level12", Focused(run));
        run.Press(KeyCode.LeftArrow);
        Assert.Equal("Level11", Focused(run));
        run.Press(KeyCode.UpArrow);
        Assert.Equal("Level1", Focused(run));
        run.Press(KeyCode.RightArrow);
        Assert.Equal("Level2", Focused(run));
        run.Press(KeyCode.Return);
        Assert.True(run.Component<MissionOneSelection>("MissionOneSelection").IsLoading);
        Assert.Equal(1, GlobalScripts.CurrLevelIndex);
        run.Press(KeyCode.JoystickButton1); // no way back while loading
        run.Step();
        Assert.Equal(GameScenes.ModeSelection, run.SceneName);
    }

    [Fact]
    public void Escape_on_the_selection_returns_to_the_main_menu()
    {
        var run = _run = new MenuRun(GameScenes.ModeSelectionPosition);
        run.Press(KeyCode.Escape);
        Assert.Equal(GameScenes.MainMenu, run.SceneName);
    }

    [Fact]
    public void A_mouse_press_hides_the_focus_frame()
    {
        var run = _run = new MenuRun(GameScenes.MainMenuPosition);
        run.Press(KeyCode.DownArrow);
        Assert.NotNull(Focused(run));
        run.Host.Input.SetPointer(new Vector2(1000, 600), true);
        run.Step();
        run.Host.Input.SetPointer(new Vector2(1000, 600), false);
        run.Step();
        Assert.Null(Focused(run));
        Assert.False(run.Find("FocusFrame")!.ActiveSelf);
    }
}
