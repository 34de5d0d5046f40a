using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Menus;

/// <summary>
/// The level grid shows every level: the game's own levels fit one page with no page controls, and one level
/// more turns the grid into pages that keys, the mouse and the gamepad turn.
/// </summary>
public sealed class LevelPagesTests : IDisposable
{
    private readonly ExtraLevelFolder _folder = new();
    private MenuRun? _run;

    public void Dispose()
    {
        _run?.Dispose();
        _folder.Dispose();
    }

    private MenuRun Open(bool extra, int tank1) => _run = new MenuRun(GameScenes.ModeSelectionPosition, h =>
    {
        if (extra) LevelTable.UseFolder(_folder.Levels);
        h.Settings.SetInt(SavedKeys.Tank1, tank1);
    });

    private static bool Shown(MenuRun run, string name) => run.Find(name)!.ActiveInHierarchy;
    private static int Page(MenuRun run) => run.Find("levelsContent")!.GetComponent<LevelPages>()!.Current;

    private void AssertOnPage(MenuRun run, int page)
    {
        int count = LevelTable.LevelCount, per = LevelPages.EntriesPerPage;
        Assert.Equal(page, Page(run));
        for (int i = 0; i < count; i++) Assert.Equal(i / per == page, Shown(run, $"Level{i + 1}"));
        Assert.Equal($"Page {page + 1} of {(count + per - 1) / per}", run.Find("PageText")!.GetComponent<Text>()!.Content);
        Assert.Equal(page > 0, Shown(run, "PagePrevious"));
        Assert.Equal(page < (count - 1) / per, Shown(run, "PageNext"));
    }

    [Fact]
    public void The_games_own_levels_fit_one_page_and_show_no_page_controls()
    {
        var run = Open(extra: false, tank1: 3);
        Assert.True(LevelTable.LevelCount <= LevelPages.EntriesPerPage);
        for (int i = 1; i <= LevelTable.LevelCount; i++) Assert.True(Shown(run, $"Level{i}"));
        Assert.False(Shown(run, "PagePrevious") || Shown(run, "PageNext") || Shown(run, "PageText"));
    }

    public static TheoryData<string> Ways() => new() { "keys", "mouse", "gamepad" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void One_level_more_than_a_page_holds_is_on_a_second_page_that_each_way_turns_to_and_back(string way)
    {
        var run = Open(extra: true, tank1: 5);
        Assert.Equal(_folder.Extra + 1, LevelTable.LevelCount);
        AssertOnPage(run, 0); // the newest open level is on the first page
        void Turn(bool forward)
        {
            switch (way)
            {
                case "keys": run.Press(forward ? KeyCode.PageDown : KeyCode.PageUp); break;
                case "mouse": run.Tap(forward ? "PageNext" : "PagePrevious"); break;
                default: run.Press(forward ? KeyCode.JoystickButton5 : KeyCode.JoystickButton4); break;
            }
        }
        Turn(forward: true);
        AssertOnPage(run, 1);
        Assert.False(run.Component<Button>($"Level{_folder.Extra + 1}").Interactable); // still locked at this progress
        Turn(forward: false);
        AssertOnPage(run, 0);
    }

    [Fact]
    public void With_every_level_open_it_opens_on_the_last_page_and_enter_plays_the_extra_level()
    {
        var run = Open(extra: true, tank1: _folder.Extra + 2);
        AssertOnPage(run, 1);
        Assert.True(run.Component<Button>($"Level{_folder.Extra + 1}").Interactable);
        run.Press(KeyCode.Return); // shows the focus, on the newest level
        Assert.Same(run.Component<Button>($"Level{_folder.Extra + 1}"), run.Component<MenuNavigation>("SelectionCanvas").Focused);
        run.Press(KeyCode.Return);
        run.Run(11f);
        Assert.Equal(GameScenes.GamePlay, run.SceneName);
        Assert.Equal(_folder.Extra, GlobalScripts.CurrLevelIndex);
        Assert.NotNull(ExcavatorManager.instance!.currentplayer);
    }

    [Fact]
    public void The_arrow_keys_reach_the_page_button_and_enter_turns_the_page()
    {
        var run = Open(extra: true, tank1: 10);
        var nav = run.Component<MenuNavigation>("SelectionCanvas");
        run.Press(KeyCode.UpArrow); // shows the focus on the newest open level
        for (int i = 0; i < 8 && nav.Focused?.GameObject.Name != "PageNext"; i++)
            run.Press(nav.Focused!.GameObject.Name.StartsWith("Level", StringComparison.Ordinal) && Ui.Rect(nav.Focused.GameObject).GetScreenRect(run.Host.Input.ScreenSize).X < 1000
                ? KeyCode.RightArrow : KeyCode.UpArrow);
        Assert.Equal("PageNext", nav.Focused?.GameObject.Name);
        run.Press(KeyCode.Return);
        AssertOnPage(run, 1);
    }
}
