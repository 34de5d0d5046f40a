using Snowyard.Engine;
using Snowyard.Game.Tests.GamePlay;

namespace Snowyard.Game.Tests;

/// <summary>Two game hosts in one process, each on its own thread, play two levels at once without touching each other.</summary>
public class TwoHostsTests
{
    private sealed record Seen(int Level, int LevelAfter, bool ManagerIsOwn, float TimeScale, double Time, bool HeldW, int Saved, float Volume, string Scene);

    [Fact]
    public void Two_hosts_on_two_threads_play_two_levels_side_by_side_each_with_its_own_state()
    {
        using var bothBuilt = new Barrier(2);
        using var bothWritten = new Barrier(2);
        Seen Play(int level, float timeScale, bool holdW, int saved, float volume)
        {
            using var run = new GamePlayRun(level);
            run.Play();
            var manager = ExcavatorManager.instance;
            bothBuilt.SignalAndWait();
            // Each writes its blackboard, time, input, settings and volume while the other does the same.
            Time.TimeScale = timeScale;
            run.Host.Input.SetKey(KeyCode.W, holdW);
            SavedSettings.SetInt("TwoHosts", saved);
            AudioListener.Volume = volume;
            GlobalScripts.tweenCheck = saved;
            bothWritten.SignalAndWait();
            for (int i = 0; i < 120; i++) run.Step(); // two seconds of frames, both threads at once
            return new Seen(level, GlobalScripts.CurrLevelIndex, ReferenceEquals(ExcavatorManager.instance, manager) && manager is not null
                && manager.GameObject.Scene == run.Scene, Time.TimeScale, run.Host.Clock.Time, Input.GetKey(KeyCode.W),
                SavedSettings.GetInt("TwoHosts", 0) + 1000 * GlobalScripts.tweenCheck, AudioListener.Volume, run.Scene.Name);
        }

        Seen? a = null, b = null;
        Exception? failed = null;
        Thread On(Func<Seen> play, Action<Seen> keep) => new(() =>
        {
            try { keep(play()); }
            catch (Exception e)
            {
                failed = e;
                try { bothBuilt.RemoveParticipant(); bothWritten.RemoveParticipant(); }
                catch (InvalidOperationException) { } // the other host is past that point already
            }
        });
        var dig = On(() => Play(13, 1f, false, 1, 0.25f), s => a = s);
        var drive = On(() => Play(7, 0.5f, true, 2, 0.75f), s => b = s);
        var ownBefore = GameHost.CurrentOrNull; // whatever an earlier test on this thread left
        dig.Start();
        drive.Start();
        dig.Join();
        drive.Join();
        if (failed is not null) throw new Xunit.Sdk.XunitException("A host failed: " + failed);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.Equal((13, true, 1f, false, 1 + 1000 * 1, 0.25f), (a.LevelAfter, a.ManagerIsOwn, a.TimeScale, a.HeldW, a.Saved, a.Volume));
        Assert.Equal((7, true, 0.5f, true, 2 + 1000 * 2, 0.75f), (b.LevelAfter, b.ManagerIsOwn, b.TimeScale, b.HeldW, b.Saved, b.Volume));
        Assert.True(a.Time > b.Time + 0.5, $"each clock runs at its own scale ({a.Time} and {b.Time})");
        Assert.Equal(GameScenes.GamePlay, a.Scene);
        Assert.Equal(GameScenes.GamePlay, b.Scene);
        Assert.Same(ownBefore, GameHost.CurrentOrNull); // neither host ever ran on the test's own thread
    }
}
