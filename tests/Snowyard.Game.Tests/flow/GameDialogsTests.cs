using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Flow;

public class GameDialogsTests
{

    private static int Last => LevelTable.LastLevel;

    public static TheoryData<int, int, int> UnlockCases() => new()
    {
        { 1, 0, 2 },                     // the newest open level won: the next one opens
        { 5, 3, 6 },                     // the level before the newest won: one more beyond the newest
        { 5, 2, 5 },                     // an older level won: unchanged
        { 1, 3, 1 },                     // a level not yet open (progress trusted as it stands): unchanged
        { Last + 1, Last, Last + 2 },    // the last level
        { Last + 2, Last, Last + 3 },    // the last level again after next-level opened everything
        { Last + 2, Last + 1, Last + 2 }, // an index past the last level stores nothing
        { 0, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void Winning_raises_the_progress_by_the_unlock_rule(int progress, int level, int expected)
    {
        using var h = new FlowHost(level: level, progress: progress);
        h.StartPlaying();
        h.Scene.Dialogs.Dia_Success();
        Assert.Equal(expected, h.Progress);
        Assert.True(h.Scene.SuccessPanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, h.Log.Count("CurrLevelIndex" + level));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_result_dialog_takes_the_driving_and_joint_controls_off_the_screen(bool success)
    {
        using var h = new FlowHost(level: 0, progress: 1);
        h.StartPlaying();
        var s = h.Scene;
        Assert.True(s.RccCanvas.ActiveSelf);
        Assert.True(s.MobileControls.ActiveSelf);
        if (success) s.Dialogs.Dia_Success(); else s.Dialogs.Dia_Failed();
        Assert.False(s.RccCanvas.ActiveSelf);
        Assert.False(s.MobileControls.ActiveSelf);
    }

    [Fact]
    public void The_success_dialog_silences_the_machine_then_raises_progress_and_restores_the_terrain_before_stopping_time()
    {
        using var h = new FlowHost(level: 4, progress: 5);
        h.StartPlaying();
        var s = h.Scene;
        h.Calls.Clear();

        s.Dialogs.Dia_Success();

        Assert.Equal(new[] { "FollowedMachine", "ResetTerrain" }, h.Calls);
        var reset = Assert.Single(h.TerrainResets);
        Assert.Equal("ExcavatorManager", reset.Manager);
        Assert.Equal(6, reset.Progress);    // raised before the terrain goes back
        Assert.True(reset.SuccessShown);
        Assert.Equal(1f, reset.TimeScale);  // time stops last
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(s.SoundHolder.ActiveSelf);
        Assert.False(s.PauseBtn.ActiveSelf);
        Assert.False(s.GameControls.ActiveSelf);
        Assert.Equal(1, h.Audio.Count(FlowScene.Complete));
        Assert.Equal(1, h.Log.Count("misionsucess"));
    }

    [Fact]
    public void Success_while_the_failure_dialog_is_up_changes_nothing()
    {
        using var h = new FlowHost(level: 0, progress: 1);
        h.StartPlaying();
        var s = h.Scene;
        s.Dialogs.Dia_Failed();
        h.Calls.Clear();

        s.Dialogs.Dia_Success();

        Assert.True(s.FailedPanel.ActiveSelf);
        Assert.False(s.SuccessPanel.ActiveSelf);
        Assert.Equal(1, h.Progress);
        Assert.Empty(h.Calls);
        Assert.Equal(0, h.Audio.Count(FlowScene.Complete));
        Assert.Equal(1, h.Log.Count("misionsucess"));
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Failure_while_the_success_dialog_is_up_only_stops_the_sounds_and_resets_the_terrain_again()
    {
        using var h = new FlowHost(level: 0, progress: 1);
        h.StartPlaying();
        var s = h.Scene;
        s.Dialogs.Dia_Success();
        s.CameraAudio.Play();
        s.SoundHolder.SetActive(true);

        s.Dialogs.Dia_Failed();

        Assert.True(s.SuccessPanel.ActiveSelf);
        Assert.False(s.FailedPanel.ActiveSelf);
        Assert.False(s.CameraAudio.IsPlaying);
        Assert.False(s.SoundHolder.ActiveSelf);
        Assert.Equal(2, h.TerrainResets.Count);
        Assert.True(h.TerrainResets[1].SuccessShown);
        Assert.Equal(0, h.Audio.Count(FlowScene.Fail));
        Assert.Equal(2, h.Progress);
    }

    [Fact]
    public void The_failure_dialog_stops_the_camera_audio_hides_the_controls_and_stops_time()
    {
        using var h = new FlowHost();
        h.StartPlaying();
        var s = h.Scene;
        Assert.True(s.CameraAudio.IsPlaying);
        h.Calls.Clear();

        s.Dialogs.Dia_Failed();

        Assert.False(s.CameraAudio.IsPlaying);
        Assert.True(s.FailedPanel.ActiveSelf);
        Assert.False(s.PauseBtn.ActiveSelf);
        Assert.False(s.GameControls.ActiveSelf);
        Assert.Equal(new[] { "FollowedMachine", "ResetTerrain" }, h.Calls);
        Assert.True(h.TerrainResets[0].FailedShown);
        Assert.Equal(0f, h.TerrainResets[0].TimeScale); // the failure stops time before the terrain goes back
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, h.Audio.Count(FlowScene.Fail));
    }

    public static TheoryData<int, int, string> NextCases() => new()
    {
        { 12, 13, GameScenes.GamePlay },
        { 0, 1, GameScenes.GamePlay },
        { Last - 1, Last, GameScenes.GamePlay },
        { Last, 0, GameScenes.ModeSelection },
        { Last + 1, 0, GameScenes.ModeSelection },
    };

    [Theory]
    [MemberData(nameof(NextCases))]
    public void Next_advances_the_level_and_reloads_or_returns_to_the_selection(int level, int nextLevel, string scene)
    {
        using var h = new FlowHost(level: level, progress: 3);
        h.StartPlaying();
        h.Scene.Dialogs.Dia_Success();
        var old = h.Scene.Manager;
        Assert.True(h.Scene.Next.Click());

        Assert.Equal(nextLevel, GlobalScripts.CurrLevelIndex);
        Assert.Equal(1, GlobalScripts.tweenCheck);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, h.Log.Count("Next Press"));
        Assert.Equal(1, h.Log.Count(nextLevel.ToString()));
        Assert.Equal(GameScenes.GamePlay, h.ActiveScene); // the load waits for the end of the frame
        h.Step();
        Assert.Equal(scene, h.ActiveScene);
        if (scene == GameScenes.GamePlay)
        {
            Assert.Equal(2, h.LoadsOf(GameScenes.GamePlay));
            Assert.NotSame(old, GameManager1.instance);
            Assert.Equal(3, h.Progress);
        }
        else
        {
            Assert.Equal(GameDialogs.ProgressAfterLastLevel, h.Progress);
        }
    }

    [Fact]
    public void Winning_the_last_level_opens_every_entry_and_next_returns_to_the_selection_at_level_zero()
    {
        using var h = new FlowHost(level: Last, progress: Last + 1);
        h.StartPlaying();
        h.Scene.Manager.OnSuccessAfter();
        h.Run(5.1f);
        Assert.Equal(Last + 2, h.Progress);

        Assert.True(h.Scene.Next.Click());
        h.Step();
        Assert.Equal(GameScenes.ModeSelection, h.ActiveScene);
        Assert.Equal(0, GlobalScripts.CurrLevelIndex);
        Assert.Equal(Last + 2, h.Progress);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Every_next_press_counts_in_tweenCheck_across_levels()
    {
        using var h = new FlowHost(level: 5);
        for (int i = 0; i < 3; i++)
        {
            h.StartPlaying();
            h.Scene.Dialogs.Dia_Success();
            Assert.True(h.Scene.Next.Click());
            h.Step();
        }
        Assert.Equal(3, GlobalScripts.tweenCheck);
        Assert.Equal(8, GlobalScripts.CurrLevelIndex);
        Assert.Equal(4, h.LoadsOf(GameScenes.GamePlay));
    }

    [Fact]
    public void The_time_up_panel_is_not_a_result_so_a_later_success_still_opens()
    {
        using var h = new FlowHost(level: 0, progress: 1);
        h.StartPlaying();
        var s = h.Scene;
        s.Dialogs.Dia_TimesUp();
        Assert.True(s.FailedPanel.ActiveSelf);
        Assert.False(s.PauseBtn.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Empty(h.TerrainResets);
        Assert.Equal(0, h.Audio.Count(FlowScene.Fail));

        s.Dialogs.Dia_Success();
        Assert.True(s.SuccessPanel.ActiveSelf);
        Assert.Equal(2, h.Progress);
    }

    [Fact]
    public void Btn_Resume_restarts_time_and_the_camera_audio()
    {
        using var h = new FlowHost();
        h.StartPlaying();
        var s = h.Scene;
        s.Manager.OnTapPause();
        s.CameraAudio.Stop();

        s.Dialogs.Btn_Resume();

        Assert.Equal(1, h.Log.Count("btn_resue"));
        Assert.True(s.PauseBtn.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(s.CameraAudio.IsPlaying);
    }

    [Fact]
    public void The_commercial_break_clears_the_play_buttons_and_shows_its_panel()
    {
        using var h = new FlowHost();
        h.StartPlaying();
        h.Scene.Dialogs.Dia_CommercialBreak();
        Assert.True(h.Scene.CommercialPanel.ActiveSelf);
        Assert.False(h.Scene.PauseBtn.ActiveSelf);
        Assert.False(h.Scene.GameControls.ActiveSelf);
    }

    [Fact]
    public void resetLevel_reloads_the_gameplay_scene_with_time_running()
    {
        using var h = new FlowHost(level: 9);
        h.StartPlaying();
        h.Scene.Manager.OnTapPause();
        h.Scene.Dialogs.resetLevel();
        Assert.Equal(1, h.Log.Count("Restet"));
        Assert.Equal(1f, Time.TimeScale);
        h.Step();
        Assert.Equal(2, h.LoadsOf(GameScenes.GamePlay));
        Assert.Equal(9, GlobalScripts.CurrLevelIndex);
    }

    [Fact]
    public void Without_game_controls_or_a_manager_object_the_dialogs_skip_them()
    {
        using var h = new FlowHost(options: new FlowSceneOptions { WithGameControls = false, WithManagerObject = false });
        h.StartPlaying();
        var s = h.Scene;
        s.Manager.OnTapPause();
        Assert.True(s.PausedPanel.ActiveSelf);
        Assert.True(s.GameControls.ActiveSelf); // not the dialogs' to hide here
        s.Manager.OnTapResume();
        s.Dialogs.Dia_Failed();
        Assert.True(s.FailedPanel.ActiveSelf);
        Assert.Empty(h.TerrainResets);
        s.Dialogs.Btn_Restart();
        Assert.Empty(h.TerrainResets);
    }
}
