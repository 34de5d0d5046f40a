using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Flow;

public class GameManager1Tests
{

    [Fact]
    public void The_play_and_pause_buttons_appear_after_half_a_second_and_play_shows_the_driving_controls()
    {
        using var h = new FlowHost();
        var s = h.Scene;
        Assert.Same(s.Manager, GameManager1.instance);
        h.Run(0.4f);
        Assert.False(s.PlayButton.ActiveSelf);
        Assert.False(s.PauseBtn.ActiveSelf);
        Assert.True(s.RccCanvas.ActiveSelf);

        h.Run(0.2f);
        Assert.True(s.PlayButton.ActiveSelf);
        Assert.True(s.PauseBtn.ActiveSelf);
        Assert.False(s.RccCanvas.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, h.Audio.Count(FlowScene.Click));

        Assert.True(s.Play.Click());
        Assert.True(s.RccCanvas.ActiveSelf);
        Assert.True(s.PauseBtn.ActiveSelf);
        Assert.Equal(1, h.Audio.Count(FlowScene.Click));
    }

    [Fact]
    public void The_opening_delay_counts_scaled_time()
    {
        using var h = new FlowHost();
        Time.TimeScale = 0f;
        h.Run(2f);
        Assert.False(h.Scene.PlayButton.ActiveSelf);
        Time.TimeScale = 1f;
        h.Run(0.6f);
        Assert.True(h.Scene.PlayButton.ActiveSelf);
    }

    [Fact]
    public void Pause_stops_time_and_silences_the_machine_and_resume_brings_both_back()
    {
        using var h = new FlowHost();
        h.StartPlaying();
        var s = h.Scene;

        Assert.True(s.Pause.Click());
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(s.PausedPanel.ActiveSelf);
        Assert.False(s.PauseBtn.ActiveSelf);
        Assert.False(s.GameControls.ActiveSelf);
        Assert.False(s.SoundHolder.ActiveSelf);

        h.Run(1f);
        Assert.True(s.Resume.Click());
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(s.PausedPanel.ActiveSelf);
        Assert.True(s.PauseBtn.ActiveSelf);
        Assert.True(s.SoundHolder.ActiveSelf);
        Assert.True(s.GameControls.ActiveSelf); // what the pause hid comes back
        Assert.Equal(3, h.Audio.Count(FlowScene.Click)); // play, pause, resume
    }

    [Fact]
    public void A_pause_during_the_success_delay_holds_the_dialog_back_by_exactly_the_pause()
    {
        using var h = new FlowHost(level: 0, progress: 1);
        h.StartPlaying();
        var s = h.Scene;

        s.Manager.OnSuccessAfter();
        Assert.False(s.PauseBtn.ActiveSelf);
        h.Run(0.5f);
        s.Manager.OnTapPause();
        h.Run(20f);
        Assert.False(s.SuccessPanel.ActiveSelf);
        s.Manager.OnTapResume();

        h.Run(GameManager1.SuccessDelay - 0.5f - 0.1f);
        Assert.False(s.SuccessPanel.ActiveSelf);
        h.Run(0.2f);
        Assert.True(s.SuccessPanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(2, h.Progress);
    }

    [Fact]
    public void Two_fail_requests_open_the_failure_dialog_once_and_reset_the_terrain_each_time()
    {
        using var h = new FlowHost();
        h.StartPlaying();
        var s = h.Scene;
        s.Manager.OnFailAfter(3f); // a crash
        s.Manager.OnFailAfter(3f); // and the time-out in the same frame

        h.Run(2.9f);
        Assert.False(s.FailedPanel.ActiveSelf);
        Assert.True(s.CameraAudio.IsPlaying);
        h.Run(0.2f);
        Assert.True(s.FailedPanel.ActiveSelf);
        Assert.False(s.SuccessPanel.ActiveSelf);
        Assert.Equal(1, h.Audio.Count(FlowScene.Fail));
        Assert.Equal(2, h.TerrainResets.Count);
        Assert.False(s.CameraAudio.IsPlaying);
        Assert.False(s.SoundHolder.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Two_success_requests_in_one_frame_open_the_dialog_once_and_raise_the_progress_once()
    {
        using var h = new FlowHost(level: 0, progress: 1);
        h.StartPlaying();
        h.Scene.Manager.OnSuccessAfter();
        h.Scene.Manager.OnSuccessAfter();
        h.Run(5.1f);

        Assert.True(h.Scene.SuccessPanel.ActiveSelf);
        Assert.Equal(2, h.Log.Count("misionsucess")); // both calls run
        Assert.Equal(1, h.Audio.Count(FlowScene.Complete));
        Assert.Equal(2, h.Progress); // 1 -> 2, not on to 3
        Assert.Single(h.TerrainResets);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Success_from_a_scene_trigger_hides_the_machine_controls_and_on_request_the_continue_button(bool noNext, bool continueShown)
    {
        using var h = new FlowHost();
        h.StartPlaying();
        var s = h.Scene;
        s.Manager.OnSuccessAfter(noNext);
        Assert.False(s.MobileControls.ActiveSelf);
        Assert.False(s.PauseBtn.ActiveSelf);
        h.Run(5.1f);
        Assert.True(s.SuccessPanel.ActiveSelf);
        Assert.Equal(continueShown, s.ContinueBtn.ActiveSelf);
    }

    [Fact]
    public void Pressing_restart_twice_reloads_the_level_once_with_a_fresh_controller()
    {
        using var h = new FlowHost(level: 7);
        h.StartPlaying();
        var old = h.Scene;
        Assert.True(old.Pause.Click());
        Assert.True(old.PauseRestart.Click());
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(old.PauseRestart.Click()); // the panel is still up while the level builds
        h.Step();
        Assert.True(old.PauseRestart.Click());

        h.FinishBackgroundLoad();
        Assert.Equal(2, h.LoadsOf(GameScenes.GamePlay));
        Assert.Equal(GameScenes.GamePlay, h.ActiveScene);
        Assert.NotSame(old.Manager, GameManager1.instance);
        Assert.Same(h.Scene.Manager, GameManager1.instance);
        Assert.Single(h.TerrainResets);
        Assert.Equal(3, h.Audio.Count(FlowScene.Click)); // play, pause, one restart
        Assert.Equal(7, GlobalScripts.CurrLevelIndex);
        Assert.Equal(1f, Time.TimeScale);

        // The reloaded level has its own controller, which restarts again.
        h.StartPlaying();
        h.Scene.Manager.OnTapRestart();
        h.FinishBackgroundLoad();
        Assert.Equal(3, h.LoadsOf(GameScenes.GamePlay));
    }

    [Fact]
    public void A_failure_due_in_the_level_being_restarted_neither_opens_nor_freezes_the_new_level()
    {
        // Level limit 180 s: the time-up at 180 s asks for the failure dialog at 185 s. Pause at 183, restart at 183.5.
        var limits = new int[GameDialogs.LevelCount];
        Array.Fill(limits, 180);
        using var h = new FlowHost(level: 0, options: new FlowSceneOptions { TimeLimits = limits });
        h.StartPlaying();
        var old = h.Scene;
        h.Run(182.4f);
        Assert.True(TimeController.isTimeOver);
        Assert.True(old.Pause.Click());
        h.Run(0.5f);
        Assert.True(old.PauseRestart.Click());
        h.Run(3f); // the new level is still building when the old one's failure call comes due
        Assert.Equal(GameScenes.GamePlay, h.ActiveScene);
        Assert.Same(old.Manager, GameManager1.instance);
        Assert.False(old.FailedPanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(h.Log.Contains("Failure dialog skipped: the level is being replaced"));

        h.FinishBackgroundLoad();
        Assert.NotSame(old, h.Scene);
        h.Run(0.6f);
        Assert.True(h.Scene.PlayButton.ActiveSelf);
        Assert.True(h.Scene.PauseBtn.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("03:00", h.Scene.Clock.Content);
    }

    [Fact]
    public void Main_menu_pressed_while_a_restart_builds_wins_and_the_stale_level_never_lands()
    {
        using var h = new FlowHost(level: 7);
        h.StartPlaying();
        var old = h.Scene;
        Assert.True(old.Pause.Click());
        Assert.True(old.PauseRestart.Click());
        h.Step();
        Assert.True(old.PauseMain.Click());
        h.Step();
        Assert.Equal(GameScenes.MainMenu, h.ActiveScene);
        Assert.False(h.Host.Scenes.ReleaseBackgroundBuild()); // the restart's build was dropped
        h.Run(2f);
        Assert.Equal(GameScenes.MainMenu, h.ActiveScene);
        Assert.Equal(1, h.LoadsOf(GameScenes.GamePlay));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Main_menu_from_the_failure_dialog_resets_the_terrain_and_leaves_with_time_running()
    {
        using var h = new FlowHost();
        h.StartPlaying();
        h.Scene.Manager.OnFailAfter(3f);
        h.Run(3.1f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(h.Scene.FailMain.Click());
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(2, h.TerrainResets.Count); // the dialog, then the button
        h.Step();
        Assert.Equal(GameScenes.MainMenu, h.ActiveScene);
        Assert.Null(GameManager1.instance);
    }

    [Theory]
    [InlineData(13, true)]
    [InlineData(17, true)]
    [InlineData(0, false)]
    [InlineData(12, false)]
    [InlineData(14, false)]
    [InlineData(36, false)]
    public void The_start_panel_shows_only_on_the_two_dig_and_load_levels(int level, bool shown)
    {
        using var h = new FlowHost(level: level);
        h.Scene.Manager.firsttime();
        Assert.Equal(shown, h.Scene.StartPanel.ActiveSelf);
    }

    [Fact]
    public void A_machine_without_a_sound_holder_is_left_alone_with_a_warning()
    {
        using var h = new FlowHost();
        h.StartPlaying();
        var bare = new GameObject("Forklift");
        FlowCalls.FollowedMachine = () => bare;
        h.Scene.Manager.OnTapPause();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(h.Scene.PausedPanel.ActiveSelf);
        Assert.True(h.Log.Contains("'Forklift' has no sound holder"));
    }
}
