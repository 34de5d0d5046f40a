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
    public void Menu_keys_the_player_rebound_walk_and_press_in_place_of_the_arrows_and_Escape_still_goes_back()
    {
        var run = _run = new MenuRun(GameScenes.MainMenuPosition);
        var settings = PlayerSettings.For(run.Host);
        settings.SetBinding(BindingNames.MenuY, new InputBinding { Negative = [KeyCode.K], Positive = [KeyCode.I] });
        settings.SetBinding(BindingNames.MenuSelect, new InputBinding { Positive = [KeyCode.J] });
        run.Press(KeyCode.K);
        Assert.Equal("play", Focused(run));
        run.Press(KeyCode.K);
        run.Press(KeyCode.K);
        Assert.Equal("feedback", Focused(run));
        run.Press(KeyCode.DownArrow); // no longer a menu key
        run.Press(KeyCode.Return);
        Assert.Equal("feedback", Focused(run));
        Assert.Equal(0, run.Clicks);
        run.Press(KeyCode.I);
        Assert.Equal("ContinueBtn", Focused(run));
        run.Press(KeyCode.K);
        run.Press(KeyCode.J);
        Assert.Equal(1, run.Clicks);

        run.Press(KeyCode.Escape);
        Assert.True(run.Object("dialogexit").ActiveSelf);
        // Escape is never a key to bind.
        Assert.True(Rebinding.Refused(KeyCode.Escape));
    }

    [Fact]
    public void The_frame_reaches_the_store_and_privacy_buttons_and_escape_closes_the_privacy_text_only()
    {
        var run = _run = new MenuRun(GameScenes.MainMenuPosition);
        for (int i = 0; i < 4; i++) run.Press(KeyCode.DownArrow); // down the column to Exit
        run.Press(KeyCode.RightArrow); // from Exit across the yard to the store buttons
        var reached = new HashSet<string?> { Focused(run) };
        foreach (var key in new[] { KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.LeftArrow })
        {
            run.Press(key);
            reached.Add(Focused(run));
        }
        Assert.Superset(new HashSet<string?> { "Rateus", "moregames", "OtherGame1", "OtherGame2", "OtherGame3", "OtherGame4" }, reached);
        Assert.Equal(6, reached.Count);
        run.Press(KeyCode.RightArrow);
        run.Press(KeyCode.RightArrow);
        run.Press(KeyCode.UpArrow);
        Assert.Equal("OtherGame1", Focused(run));
        run.Press(KeyCode.UpArrow); // the right-hand column leads up to the privacy button
        Assert.Equal("privacyButton", Focused(run));

        run.Press(KeyCode.Return);
        Assert.True(run.Object("scrollview").ActiveSelf);
        run.Press(KeyCode.LeftArrow);
        run.Press(KeyCode.DownArrow);
        run.Press(KeyCode.UpArrow); // nothing behind the open text can be reached
        Assert.Contains(Focused(run), new[] { "crossbt", "consentokMainbutton", "withdrawbutton" });
        run.Press(KeyCode.Escape);
        Assert.False(run.Find("scrollview")!.ActiveSelf);
        Assert.False(run.Find("dialogexit")!.ActiveSelf); // the same key does not also ask about leaving
        Assert.True(run.Object("privacyButton").ActiveSelf);
        run.Press(KeyCode.Escape);
        Assert.True(run.Object("dialogexit").ActiveSelf);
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
