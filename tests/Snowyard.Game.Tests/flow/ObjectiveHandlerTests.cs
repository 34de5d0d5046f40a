using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Flow;

public class ObjectiveHandlerTests
{

    private static AssociatedObject At(FlowScene s, int marker, bool disableOnNext = false) => new(s.Markers[marker], disableOnNext);

    private static FlowSceneOptions ThreeCheckpoints() => new()
    {
        Objectives = s => new Level(new Objective(ObjectiveTypes.Kill, At(s, 0), At(s, 1), At(s, 2))),
    };

    // First: one checkpoint (hidden when the next begins) and a marker that stays; second: two checkpoints.
    private static FlowSceneOptions TwoObjectives() => new()
    {
        Objectives = s => new Level(
            new Objective(ObjectiveTypes.Kill, At(s, 0, disableOnNext: true), At(s, 1)),
            new Objective(ObjectiveTypes.Kill, At(s, 2), At(s, 3))),
    };

    [Fact]
    public void Three_checkpoints_count_down_and_the_third_asks_for_success()
    {
        using var h = new FlowHost(level: 0, progress: 1, options: ThreeCheckpoints());
        h.StartPlaying();
        var s = h.Scene;
        var handler = ObjectiveHandler.instance!;
        Assert.Same(s.Objectives, handler);
        handler.InitObjeiveMech();
        Assert.Equal(3, handler.Enemies);
        Assert.True(s.Markers[0].ActiveSelf && s.Markers[1].ActiveSelf && s.Markers[2].ActiveSelf);

        handler.EnemyKilled();
        handler.EnemyKilled();
        Assert.Equal(1, handler.Enemies);
        Assert.Equal(0, handler.Progress);
        Assert.Equal(0, h.Host.PendingDelayedCalls);

        handler.EnemyKilled();
        Assert.Equal(1, handler.Progress);
        Assert.Equal(1, h.Log.Count("Current 1"));
        Assert.Equal(1, h.Log.Count("Yahan se Success huwa"));
        Assert.False(s.PauseBtn.ActiveSelf);

        handler.EnemyKilled(); // after the last objective nothing more happens
        handler.Progressed();
        Assert.Equal(1, handler.Progress);
        Assert.Equal(1, h.Host.PendingDelayedCalls);

        h.Run(GameManager1.SuccessDelay - 0.1f);
        Assert.False(s.SuccessPanel.ActiveSelf);
        h.Run(0.2f);
        Assert.True(s.SuccessPanel.ActiveSelf);
        Assert.Equal(2, h.Progress);
    }

    [Fact]
    public void On_level_two_the_last_checkpoint_ends_the_level_through_the_success_delay()
    {
        // A checkpoint on level index 2 stops no machine (the level set-up's checkpoint result skips that
        // level); the level is won through the objective list alone.
        using var h = new FlowHost(level: 2, progress: 3, options: ThreeCheckpoints());
        h.StartPlaying();
        var handler = ObjectiveHandler.instance!;
        handler.InitObjeiveMech();
        for (int i = 0; i < 3; i++) handler.EnemyKilled();
        Assert.Equal(0, h.Log.Count("Current 1")); // that line is written on level index 0 only
        Assert.Equal(1, h.Log.Count("Yahan se Success huwa"));
        h.Run(5.1f);
        Assert.True(h.Scene.SuccessPanel.ActiveSelf);
        Assert.Equal(1, h.Log.Count("CurrLevelIndex2"));
        Assert.Equal(4, h.Progress);
    }

    [Fact]
    public void Finishing_an_objective_fades_in_switches_at_full_cover_and_fades_out()
    {
        using var h = new FlowHost(level: 5, options: TwoObjectives());
        h.StartPlaying();
        var s = h.Scene;
        var handler = s.Objectives;
        handler.InitObjeiveMech();
        Assert.Equal(2, handler.Enemies);

        handler.EnemyKilled();
        handler.EnemyKilled();
        Assert.Equal(1, handler.Progress);
        h.Run(0.5f);
        Assert.InRange(s.Fade.Color.A, 0.45f, 0.55f);
        Assert.True(s.Markers[0].ActiveSelf);
        Assert.False(s.Markers[2].ActiveSelf);

        h.Run(0.45f);
        Assert.False(s.Markers[2].ActiveSelf);
        h.Run(0.1f); // covered: the switch happens
        Assert.False(s.Markers[0].ActiveSelf); // hidden on next
        Assert.True(s.Markers[1].ActiveSelf);  // stays
        Assert.True(s.Markers[2].ActiveSelf && s.Markers[3].ActiveSelf);
        Assert.Equal(2, handler.Enemies);
        Assert.True(s.Fade.Color.A > 0.9f);

        h.Run(0.5f);
        Assert.InRange(s.Fade.Color.A, 0.35f, 0.55f);
        Assert.True(s.Fade.GameObject.ActiveSelf);
        h.Run(0.6f);
        Assert.Equal(0f, s.Fade.Color.A);
        Assert.False(s.Fade.GameObject.ActiveSelf);
        Assert.Equal(0, h.Host.PendingDelayedCalls); // no success yet

        handler.EnemyKilled();
        handler.EnemyKilled();
        Assert.Equal(2, handler.Progress);
        Assert.Equal(1, h.Host.PendingDelayedCalls);
    }

    [Fact]
    public void A_pause_during_the_fade_freezes_it()
    {
        using var h = new FlowHost(options: TwoObjectives());
        h.StartPlaying();
        var s = h.Scene;
        s.Objectives.InitObjeiveMech();
        s.Objectives.EnemyKilled();
        s.Objectives.EnemyKilled();
        h.Run(0.5f);
        s.Manager.OnTapPause();
        float alpha = s.Fade.Color.A;
        h.Run(5f);
        Assert.Equal(alpha, s.Fade.Color.A);
        Assert.False(s.Markers[2].ActiveSelf);

        s.Manager.OnTapResume();
        h.Run(0.6f);
        Assert.True(s.Markers[2].ActiveSelf);
    }

    [Fact]
    public void Progressed_moves_on_from_any_kind_of_objective_and_shows_the_fade_image()
    {
        using var h = new FlowHost(options: new FlowSceneOptions
        {
            Objectives = s => new Level(
                new Objective(ObjectiveTypes.Secure, At(s, 0, disableOnNext: true)),
                new Objective(ObjectiveTypes.Rescue, At(s, 1))),
        });
        h.StartPlaying();
        var s = h.Scene;
        s.Fade.GameObject.SetActive(false);
        s.Objectives.InitObjeiveMech();

        s.Objectives.EnemyKilled(); // not a counting objective
        Assert.Equal(0, s.Objectives.Progress);
        Assert.False(s.Fade.GameObject.ActiveSelf);

        s.Objectives.Progressed();
        Assert.Equal(1, s.Objectives.Progress);
        Assert.True(s.Fade.GameObject.ActiveSelf);
        h.Run(1.1f);
        Assert.False(s.Markers[0].ActiveSelf);
        Assert.True(s.Markers[1].ActiveSelf);
        h.Run(1.1f);
        Assert.False(s.Fade.GameObject.ActiveSelf);

        s.Objectives.Progressed();
        Assert.Equal(2, s.Objectives.Progress);
        Assert.Equal(0, h.Log.Count("Yahan se Success huwa"));
        h.Run(5.1f);
        Assert.True(s.SuccessPanel.ActiveSelf);
    }

    [Fact]
    public void The_intro_shows_its_objects_for_its_delay_then_starts_the_objectives_once()
    {
        using var h = new FlowHost(options: new FlowSceneOptions { IntroDelay = 2f, Objectives = ThreeCheckpoints().Objectives });
        var s = h.Scene;
        Assert.True(s.IntroShot.ActiveSelf);
        Assert.True(Quaternion.Dot(s.CamDummie.Transform.Rotation, s.Camera.Transform.Rotation) > 0.9999f);
        Assert.False(s.Markers[0].ActiveSelf);

        h.Run(1.9f);
        Assert.True(s.IntroShot.ActiveSelf);
        h.Run(0.2f);
        Assert.False(s.IntroShot.ActiveSelf);
        Assert.True(s.Markers[0].ActiveSelf);
        Assert.Equal(3, s.Objectives.Enemies);
        Assert.Null(s.Intro!.GameObject.GetComponent<LevelIntro>());

        s.Intro.GameObject.SetActive(false);
        s.Intro.GameObject.SetActive(true);
        s.Objectives.EnemyKilled();
        h.Run(3f);
        Assert.Equal(2, s.Objectives.Enemies); // the list was not started over
    }

    [Fact]
    public void An_intro_of_no_length_ends_on_the_next_update()
    {
        using var h = new FlowHost(options: new FlowSceneOptions { IntroDelay = 0f, Objectives = ThreeCheckpoints().Objectives });
        var s = h.Scene;
        Assert.True(s.IntroShot.ActiveSelf);
        Assert.False(s.Markers[0].ActiveSelf);
        h.Step();
        Assert.False(s.IntroShot.ActiveSelf);
        Assert.True(s.Markers[0].ActiveSelf);
        Assert.Equal(3, s.Objectives.Enemies);
    }

    [Theory]
    [InlineData(true, 3f, 15f)]
    [InlineData(false, 0.1f, 5f)]
    public void A_message_line_shows_and_hides_on_its_schedule(bool lastObjective, float showAt, float hideAt)
    {
        using var h = new FlowHost();
        var s = h.Scene;
        if (lastObjective) s.Objectives.checklastobjective("Last checkpoint");
        else s.Objectives.settextontext("Last checkpoint");
        Assert.Equal("Last checkpoint", s.MessageText.Content);

        h.Run(showAt - 0.05f);
        Assert.False(s.MessageLine.ActiveSelf);
        h.Run(0.1f);
        Assert.True(s.MessageLine.ActiveSelf);
        h.Run(hideAt - showAt - 0.1f);
        Assert.True(s.MessageLine.ActiveSelf);
        h.Run(0.1f);
        Assert.False(s.MessageLine.ActiveSelf);
    }

    [Fact]
    public void A_level_without_objectives_is_reported_and_checkpoints_change_nothing()
    {
        using var h = new FlowHost(level: 3);
        var s = h.Scene;
        s.Objectives.InitObjeiveMech();
        s.Objectives.EnemyKilled();
        s.Objectives.Progressed();
        Assert.True(h.Log.Contains("level index 3 has no objectives"));
        Assert.Equal(0, h.Host.PendingDelayedCalls);
        h.Run(2f);
        Assert.Equal(0, s.Objectives.Progress);
    }
}
