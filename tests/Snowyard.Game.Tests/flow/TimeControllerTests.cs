using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Flow;

public class TimeControllerTests
{

    private static FlowSceneOptions WithLimit(int level, int seconds)
    {
        var limits = new int[GameDialogs.LevelCount];
        Array.Fill(limits, 999);
        limits[level] = seconds;
        return new FlowSceneOptions { TimeLimits = limits };
    }

    [Theory]
    [InlineData(90, "01:30")]
    [InlineData(125, "02:05")]
    [InlineData(600, "010:00")]
    [InlineData(60, "01:00")]
    [InlineData(10, "00:10")]
    [InlineData(9, "00:09")]
    [InlineData(0, "00:00")]
    public void The_first_frame_shows_the_level_limit(int limit, string shown)
    {
        using var h = new FlowHost(level: 6, options: WithLimit(6, limit));
        Assert.Equal(shown, h.Scene.Clock.Content);
        Assert.Equal(6, h.Scene.Timer!.remainder);
    }

    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(125.5f, "02:05")]
    [InlineData(0.4f, "00:00")]
    [InlineData(-0.2f, "00:00")]
    public void The_clock_truncates_the_remaining_time(float remaining, string shown)
    {
        using var h = new FlowHost(options: WithLimit(0, 300));
        h.Scene.Timer!.timeToCompleteLevel = remaining;
        h.Step();
        Assert.Equal(shown, h.Scene.Clock.Content);
    }

    [Fact]
    public void The_clock_shows_the_full_limit_until_play_then_counts_down_and_freezes_while_paused()
    {
        using var h = new FlowHost(options: WithLimit(0, 60));
        Assert.Equal("01:00", h.Scene.Clock.Content);
        h.Run(61f); // the play button is up, nobody presses it
        Assert.Equal("01:00", h.Scene.Clock.Content);
        Assert.False(TimeController.isTimeOver);
        Assert.False(h.Scene.TimeUpPanel.ActiveSelf);
        Assert.Equal(0, h.Host.PendingDelayedCalls);

        Assert.True(h.Scene.Play.Click());
        h.Step(2);
        Assert.Equal("00:59", h.Scene.Clock.Content);
        h.Run(10f);
        Assert.Equal("00:49", h.Scene.Clock.Content);

        h.Scene.Manager.OnTapPause();
        float left = h.Scene.Timer!.timeToCompleteLevel;
        string shown = h.Scene.Clock.Content;
        h.Run(30f);
        Assert.Equal(left, h.Scene.Timer.timeToCompleteLevel);
        Assert.Equal(shown, h.Scene.Clock.Content);
    }

    [Fact]
    public void The_clock_waits_while_the_start_panel_of_the_dig_levels_is_open()
    {
        using var h = new FlowHost(level: 13, options: WithLimit(13, 300));
        h.Run(0.6f);
        Assert.True(h.Scene.Play.Click());
        h.Scene.Manager.firsttime(); // the play button opens the start panel on levels 13 and 17
        h.Run(20f);
        Assert.Equal("05:00", h.Scene.Clock.Content);
        h.Scene.StartPanel.SetActive(false); // "Got it"
        h.Run(1.5f);
        Assert.Equal("04:58", h.Scene.Clock.Content);
    }

    [Fact]
    public void The_clock_text_is_rebuilt_only_when_the_shown_second_changes()
    {
        using var h = new FlowHost(options: WithLimit(0, 90));
        h.StartPlaying();
        h.Run(0.2f);
        var shown = h.Scene.Clock.Content;
        h.Run(0.5f);
        Assert.Same(shown, h.Scene.Clock.Content); // same second: no new string per frame
        h.Run(0.5f);
        Assert.Equal("01:28", h.Scene.Clock.Content);
    }

    [Fact]
    public void Time_up_shows_the_notice_once_and_fails_the_level_five_seconds_later()
    {
        using var h = new FlowHost(options: WithLimit(0, 2));
        var s = h.Scene;
        h.StartPlaying();
        h.Run(1.3f);
        Assert.False(s.TimeUpPanel.ActiveSelf);
        Assert.False(TimeController.isTimeOver);

        // Step to the first frame on which the remaining time is below zero.
        int frames = 0;
        while (s.Timer!.timeToCompleteLevel >= 0f && frames++ < 120) h.Step();
        Assert.True(s.TimeUpPanel.ActiveSelf);
        Assert.Equal(TimeController.TimeUpNotice, s.TimeUpText.Content);
        Assert.Equal("Time's Up You Are Late ", s.TimeUpText.Content);
        Assert.True(TimeController.isTimeOver);
        float left = s.Timer.timeToCompleteLevel;

        h.Run(4.9f);
        Assert.Equal("00:00", s.Clock.Content);
        Assert.Equal(left, s.Timer.timeToCompleteLevel); // below zero it no longer changes
        Assert.Equal(1, h.Host.PendingDelayedCalls);      // one failure asked for, however many frames passed
        Assert.False(s.FailedPanel.ActiveSelf);

        h.Run(0.2f);
        Assert.True(s.FailedPanel.ActiveSelf);
        Assert.False(s.TimeUpPanel.ActiveSelf); // the dialog replaces the notice, nothing shows through it
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, h.Audio.Count(FlowScene.Fail));
    }

    [Fact]
    public void Time_running_out_during_the_success_delay_still_shows_the_notice_but_success_wins()
    {
        using var h = new FlowHost(level: 0, progress: 1, options: WithLimit(0, 3));
        var s = h.Scene;
        h.StartPlaying();
        h.Run(2f);
        s.Manager.OnSuccessAfter();
        h.Run(1.05f);
        Assert.True(s.TimeUpPanel.ActiveSelf);
        Assert.Equal(2, h.Host.PendingDelayedCalls); // the success and the failure

        h.Run(GameManager1.SuccessDelay);
        Assert.True(s.SuccessPanel.ActiveSelf);
        Assert.False(s.FailedPanel.ActiveSelf);
        Assert.Equal(2, h.Progress);
        h.Run(10f); // time has stopped: the failure never comes
        Assert.False(s.FailedPanel.ActiveSelf);
    }

    [Fact]
    public void starton_failtime_gives_ten_more_seconds_without_cancelling_the_failure_already_asked_for()
    {
        using var h = new FlowHost(options: WithLimit(0, 1));
        var s = h.Scene;
        h.StartPlaying();
        h.Run(1.1f);
        Assert.True(TimeController.isTimeOver);
        s.TimeUpPanel.SetActive(false);

        s.Timer!.starton_failtime();
        h.Step();
        Assert.Equal("00:10", s.Clock.Content);
        Assert.False(TimeController.isTimeOver);

        h.Run(5f); // the first time-up's failure still comes, 5 s after it
        Assert.True(s.FailedPanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(s.TimeUpPanel.ActiveSelf);

        s.Dialogs.Btn_Resume(); // a scene control lets the clock run on
        int frames = 0;
        while (s.Timer.timeToCompleteLevel >= 0f && frames++ < 600) h.Step();
        Assert.InRange(frames, 240, 360); // the rest of the ten seconds
        Assert.True(s.TimeUpPanel.ActiveSelf);
        Assert.True(TimeController.isTimeOver);
        Assert.Equal(1, h.Host.PendingDelayedCalls);
    }

    [Fact]
    public void A_level_without_a_time_limit_turns_the_clock_off_with_a_message()
    {
        using var h = new FlowHost(level: 12, options: new FlowSceneOptions { TimeLimits = new[] { 60, 60 } });
        h.Run(1f);
        Assert.False(h.Scene.Timer!.Enabled);
        Assert.Equal("", h.Scene.Clock.Content);
        Assert.True(h.Log.Contains("no time limit for level index 12"));
    }
}
