using System.Collections;
using Snowyard.Engine;

namespace Snowyard.Engine.Tests.Core;

public class TimingTests
{
    private sealed class Caller : Behaviour
    {
        public List<string> Calls { get; } = new();
        public void Ping() => Calls.Add($"Ping@{Time.SinceStart:0.00}");
        public void Pong() => Calls.Add($"Pong@{Time.SinceStart:0.00}");
        public void Boom() => throw new InvalidOperationException("boom");
        public IEnumerator Steps(List<string> into)
        {
            into.Add("a");
            yield return new WaitForSeconds(0.5f);
            into.Add("b");
            yield return null;
            into.Add("c");
            yield return new WaitUntil(() => Flag);
            into.Add("d");
        }
        public bool Flag { get; set; }
    }

    private static (TestWorld World, Caller Caller) Make()
    {
        Caller? c = null;
        var w = new TestWorld(_ => c = new GameObject("C").AddComponent<Caller>());
        w.Frames(1);
        return (w, c!);
    }

    [Fact]
    public void Delayed_calls_run_once_in_due_order_and_two_requests_give_two_calls()
    {
        var (w, c) = Make();
        using var _ = w;
        c.Invoke("Pong", 0.5f);
        c.Invoke("Ping", 0.25f);
        c.Invoke("Ping", 0.25f);
        w.Frames(60);
        Assert.Equal(new[] { "Ping", "Ping", "Pong" }, c.Calls.Select(s => s[..4]));
        Assert.Equal(0, w.Host.PendingDelayedCalls);
    }

    [Fact]
    public void A_zero_delay_runs_on_the_next_frame_not_the_current_one()
    {
        var (w, c) = Make();
        using var _ = w;
        c.Invoke("Ping", 0f);
        Assert.Empty(c.Calls);
        w.Frames(1);
        Assert.Single(c.Calls);
    }

    [Fact]
    public void Delayed_calls_wait_out_a_pause_and_keep_running_on_inactive_objects()
    {
        var (w, c) = Make();
        using var _ = w;
        c.Invoke("Ping", 1f);
        c.GameObject.SetActive(false);
        w.Host.Clock.TimeScale = 0f;
        w.Frames(300);
        Assert.Empty(c.Calls);
        w.Host.Clock.TimeScale = 1f;
        w.Frames(61);
        Assert.Single(c.Calls);
    }

    [Fact]
    public void Delayed_calls_end_with_their_scene()
    {
        Caller? c = null;
        using var w = new TestWorld(_ => c = new GameObject("C").AddComponent<Caller>(), ("Other", _ => { }));
        w.Frames(1);
        c!.Invoke("Ping", 0.1f);
        w.Host.Scenes.LoadScene("other");
        w.Frames(30);
        Assert.Empty(c.Calls);
        Assert.Equal(0, w.Host.PendingDelayedCalls);
    }

    [Fact]
    public void An_unknown_name_fails_at_the_call()
    {
        var (w, c) = Make();
        using var _ = w;
        var e = Assert.Throws<MissingMethodException>(() => c.Invoke("Pingg", 1f));
        Assert.Contains("\"Pingg\"", e.Message);
        Assert.Contains("Caller", e.Message);
    }

    [Fact]
    public void A_delayed_call_that_throws_is_reported_with_its_name()
    {
        var host = new GameHost();
        Caller? c = null;
        host.Scenes.AddToBuild(new SceneDefinition("S", _ => c = new GameObject("C").AddComponent<Caller>()));
        host.Scenes.LoadScene(0);
        host.Step(0.02f);
        c!.Invoke("Boom", 0f);
        c.Invoke("Ping", 0f);
        host.Step(0.02f);
        Assert.True(host.Log.Contains("Delayed call \"Boom\""));
        Assert.Single(c.Calls); // the next call still ran
        host.Dispose();
    }

    [Fact]
    public void Routines_wait_in_scaled_time_frames_and_conditions()
    {
        var (w, c) = Make();
        using var _ = w;
        var seen = new List<string>();
        c.StartCoroutine(c.Steps(seen));
        Assert.Equal(new[] { "a" }, seen);
        w.Host.Clock.TimeScale = 0f;
        w.Frames(60);
        Assert.Equal(new[] { "a" }, seen);
        w.Host.Clock.TimeScale = 1f;
        w.Frames(29);
        Assert.Equal(new[] { "a" }, seen);
        int frames = 0;
        while (seen.Count == 1 && frames < 10) { w.Frames(1); frames++; }
        Assert.InRange(frames, 1, 2); // 0.5 s of 1/60 s frames, give or take rounding
        Assert.Equal(new[] { "a", "b" }, seen);
        w.Frames(1);
        Assert.Equal(new[] { "a", "b", "c" }, seen);
        w.Frames(10);
        Assert.Equal(3, seen.Count);
        c.Flag = true;
        w.Frames(1);
        Assert.Equal(new[] { "a", "b", "c", "d" }, seen);
        Assert.Equal(0, w.Host.RunningRoutines);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("disabled")]
    public void Routines_stop_when_their_object_goes(string how)
    {
        var (w, c) = Make();
        using var _ = w;
        var seen = new List<string>();
        c.StartCoroutine(c.Steps(seen));
        switch (how)
        {
            case "deactivated": c.GameObject.SetActive(false); break;
            case "destroyed": GameObject.Destroy(c.GameObject); break;
            default: c.Enabled = false; break;
        }
        w.Frames(60);
        if (how == "deactivated") c.GameObject.SetActive(true);
        w.Frames(60);
        Assert.Equal(new[] { "a" }, seen);
    }
}
