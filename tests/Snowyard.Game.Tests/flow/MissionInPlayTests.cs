using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Game.Tests.GamePlay;

namespace Snowyard.Game.Tests.Flow;

/// <summary>
/// The mission after Play: its task stays in the objective line, marked to do and then done by a symbol as well as
/// its place, the whole statement is on the pause panel, and nothing of the play view lies over that panel.
/// </summary>
public sealed class MissionInPlayTests : IDisposable
{
    private GamePlayRun? _run;

    public void Dispose()
    {
        _run?.Dispose();
    }

    private static Text Line(GamePlayRun run) => run.Component<Text>("lastcheckpointtext");

    [Theory]
    [InlineData(0, "en")]
    [InlineData(13, "en")]
    [InlineData(20, "de")]
    [InlineData(36, "de")]
    public void After_play_the_task_stays_in_the_objective_line_and_the_statement_on_the_pause_panel(int level, string language)
    {
        var run = _run = new GamePlayRun(level, h => h.SetService(Strings.Load(Strings.DefaultFolder, language, h.Log)));
        var statement = LevelTable.Shared[level]!.Statement.Shown;
        run.Play();
        run.Step(2);
        if (run.Object("startpanal").ActiveInHierarchy) run.Tap("StartOk");
        Assert.False(run.Object("MissionCard").ActiveSelf);
        run.Run(20f); // long after the card and the opening banner are gone
        Assert.True(run.Object("ObjectiveLine").ActiveInHierarchy);
        Assert.Equal("○ " + statement.Task, Line(run).Content);

        run.Tap("PauseBtn");
        Assert.True(run.Object("pausedPanel").ActiveInHierarchy);
        var mission = run.Component<Text>("PauseMission");
        Assert.True(mission.GameObject.ActiveInHierarchy);
        Assert.Equal(statement.Text, mission.Content);
        var problems = new List<string>();
        foreach (var screen in new[] { new Vector2(1280, 720), new Vector2(960, 720) })
            HudCheck.Check(run.Scene, screen, "paused", problems);
        Assert.Empty(problems);
        run.Tap("ResumeBtn");
        Assert.Equal("○ " + statement.Task, Line(run).Content);
    }

    [Fact]
    public void A_won_level_ticks_its_task()
    {
        var run = _run = new GamePlayRun(13);
        var driver = new Snowyard.Game.Autoplay(run.Host);
        var task = LevelTable.Shared[13]!.Statement.Shown.Task;
        var success = run.Object("successPanel");
        for (int frame = 0; frame < 60 * 120 && !success.ActiveSelf; frame++)
        {
            driver.BeforeFrame();
            run.Step();
            if (run.Object("ObjectiveLine").ActiveSelf && !ObjectiveLine.AllDone) Assert.Equal("○ " + task, Line(run).Content);
        }
        Assert.True(success.ActiveSelf, "the driver did not win level 14");
        run.Step();
        Assert.Equal("✓ " + task, Line(run).Content);
    }

    [Fact]
    public void Paused_before_play_the_mission_card_lies_under_a_solid_pause_card()
    {
        var run = _run = new GamePlayRun(7);
        run.WaitForPlay();
        Assert.True(run.Object("MissionCard").ActiveInHierarchy);
        run.Tap("PauseBtn");
        Assert.True(run.Object("pausedPanel").ActiveInHierarchy);
        var items = new List<UiDrawItem>();
        UiDraw.Collect(run.Scene, new Vector2(1280, 720), items);
        var panel = run.Object("pausedPanel").Transform;
        var card = panel.Find("Card")!.GameObject;
        int cardAt = items.FindIndex(i => i.Source == card);
        Assert.True(cardAt >= 0);
        Assert.True(items[cardAt].Color.A >= 0.99f, $"the pause card is see-through ({items[cardAt].Color.A:0.00})");
        int missionAt = items.FindLastIndex(i => i.Source.Transform.IsChildOf(run.Object("MissionCard").Transform));
        Assert.True(missionAt >= 0 && missionAt < cardAt, "the mission card is drawn over the pause panel");
        run.Tap("ResumeBtn");
        Assert.True(run.Object("MissionCard").ActiveInHierarchy);
    }

    [Fact]
    public void Nothing_of_the_play_view_is_drawn_over_the_pause_panel()
    {
        // The machine reset's notice stays up for a while after the pause panel's reset: pausing again at once
        // put it over the panel.
        var run = _run = new GamePlayRun(0);
        run.Play();
        run.Hold(KeyCode.W, 90);
        run.Run(2f);
        run.Tap("PauseBtn");
        run.Tap("ResetMachineBtn");
        Assert.True(run.Object("ResetNotice").ActiveSelf, "the reset showed no notice");
        run.Tap("PauseBtn");

        var items = new List<UiDrawItem>();
        UiDraw.Collect(run.Scene, new Vector2(1280, 720), items);
        var panel = run.Object("pausedPanel").Transform;
        int shade = items.FindIndex(i => i.Source == panel.GameObject);
        Assert.True(shade >= 0, "the pause panel is not drawn");
        var over = items.Skip(shade + 1).Where(i => !i.Source.Transform.IsChildOf(panel) && i.Color.A > 0.02f)
            .Select(i => i.Source.Transform.Path).Distinct().ToList();
        Assert.Empty(over);
    }
}
