using Snowyard.Engine;

namespace Snowyard.Engine.Tests.Core;

public class SceneTests
{
    private static GameHost MakeHost(List<string> journal, Func<bool>? gate = null)
    {
        var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        foreach (var name in new[] { "Splash", "MainMenu", "Select", "GamePlay" })
            host.Scenes.AddToBuild(new SceneDefinition(name, _ =>
            {
                while (gate is not null && !gate()) Thread.Sleep(1);
                new GameObject(name + "Root").AddComponent<Probe>(p => p.Journal = journal);
            }));
        host.Scenes.LoadScene(0);
        host.Step(0.02f);
        return host;
    }

    [Theory]
    [InlineData("mainMenu", 1)]
    [InlineData("GAMEPLAY", 3)]
    [InlineData("Select", 2)]
    public void Loading_by_name_ignores_letter_case(string asked, int expected)
    {
        var journal = new List<string>();
        using var host = MakeHost(journal);
        host.Scenes.LoadScene(asked);
        host.Step(0.02f);
        Assert.Equal(expected, host.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void An_immediate_load_replaces_the_scene_when_the_frame_ends()
    {
        var journal = new List<string>();
        using var host = MakeHost(journal);
        journal.Clear();
        host.Scenes.LoadScene(3);
        Assert.Equal("Splash", host.Scenes.ActiveScene.Name);
        host.Step(0.02f);
        Assert.Equal("GamePlay", host.Scenes.ActiveScene.Name);
        Assert.Equal(new[] { "SplashRoot:OnDisable", "SplashRoot:OnDestroy", "GamePlayRoot:Awake", "GamePlayRoot:OnEnable", "GamePlayRoot:Start" },
            journal.Take(5));
        Assert.Null(GameObject.Find("SplashRoot"));
    }

    [Fact]
    public void Unknown_scenes_fail_clearly()
    {
        using var host = MakeHost(new List<string>());
        Assert.Throws<ArgumentException>(() => host.Scenes.LoadScene("Nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Scenes.LoadScene(4));
    }

    [Fact]
    public void A_background_load_holds_at_point_nine_until_allowed_then_activates_on_the_following_frame()
    {
        var journal = new List<string>();
        bool open = true;
        using var host = MakeHost(journal, () => open);
        open = false;
        var load = host.Scenes.LoadSceneAsync("GamePlay");
        load.AllowSceneActivation = false;
        host.Step(0.02f);
        Assert.Equal(0f, load.Progress);
        Assert.Equal("Splash", host.Scenes.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("SplashRoot")); // the live scene is untouched while building

        open = true;
        host.Scenes.WaitForBackgroundBuild(TimeSpan.FromSeconds(10));
        for (int i = 0; i < 5; i++) host.Step(0.02f);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("Splash", host.Scenes.ActiveScene.Name);
        Assert.DoesNotContain(journal, j => j.StartsWith("GamePlayRoot:")); // built, but nothing woke

        load.AllowSceneActivation = true;
        Assert.Equal("Splash", host.Scenes.ActiveScene.Name);
        host.Step(0.02f);
        Assert.Equal("GamePlay", host.Scenes.ActiveScene.Name);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Contains("GamePlayRoot:Start", journal);
    }

    [Fact]
    public void A_gated_background_build_waits_for_the_test_and_then_goes_live_on_the_next_frame()
    {
        var journal = new List<string>();
        using var host = MakeHost(journal);
        host.Scenes.GateBackgroundBuilds = true;
        var load = host.Scenes.LoadSceneAsync("GamePlay");
        for (int i = 0; i < 20; i++) host.Step(0.02f);
        Assert.True(host.Scenes.IsBuildingInBackground);
        Assert.Equal("Splash", host.Scenes.ActiveScene.Name);
        Assert.Equal(0f, load.Progress);
        Assert.Throws<InvalidOperationException>(() => host.Scenes.WaitForBackgroundBuild(TimeSpan.FromSeconds(1)));

        Assert.True(host.Scenes.ReleaseBackgroundBuild());
        Assert.False(host.Scenes.ReleaseBackgroundBuild());
        Assert.Equal("Splash", host.Scenes.ActiveScene.Name);
        host.Step(0.02f);
        Assert.Equal("GamePlay", host.Scenes.ActiveScene.Name);
        Assert.True(load.IsDone);
    }

    // first: the earlier request, second: the later one; the later one wins whichever kinds they are.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_newest_load_request_wins_and_a_dropped_build_never_lands(bool firstInBackground, bool secondInBackground)
    {
        var journal = new List<string>();
        using var host = MakeHost(journal);
        host.Scenes.GateBackgroundBuilds = true;
        var splash = host.Scenes.ActiveScene;
        Assert.False(splash.IsBeingReplaced);
        if (firstInBackground) host.Scenes.LoadSceneAsync("GamePlay"); else host.Scenes.LoadScene("GamePlay");
        Assert.True(splash.IsBeingReplaced);
        if (secondInBackground) host.Scenes.LoadSceneAsync("MainMenu"); else host.Scenes.LoadScene("MainMenu");
        if (secondInBackground) Assert.True(host.Scenes.ReleaseBackgroundBuild());
        for (int i = 0; i < 5; i++) host.Step(0.02f);
        Assert.Equal("MainMenu", host.Scenes.ActiveScene.Name);
        Assert.False(host.Scenes.IsLoadPending);
        Assert.False(host.Scenes.ActiveScene.IsBeingReplaced);
        Assert.DoesNotContain(journal, j => j.StartsWith("GamePlayRoot:"));
    }

    [Fact]
    public void Every_scene_load_flushes_the_saved_settings()
    {
        var dir = Directory.CreateTempSubdirectory("snowyard-scene-").FullName;
        try
        {
            var host = new GameHost(new GameHostOptions { DataFolder = dir });
            host.Scenes.AddToBuild(new SceneDefinition("A", _ => { }));
            host.Scenes.LoadScene(0);
            host.Step(0.02f);
            host.Settings.SetInt("Tank1", 7);
            host.Scenes.LoadScene(0);
            host.Step(0.001f); // far less than the flush delay
            var second = new SettingsStore(dir, new DiagnosticLog(null));
            Assert.Equal(7, second.GetInt("Tank1"));
            host.Dispose();
        }
        finally { Directory.Delete(dir, true); }
    }
}
