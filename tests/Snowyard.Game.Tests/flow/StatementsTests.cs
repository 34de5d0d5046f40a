using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Game.Tests.GamePlay;

namespace Snowyard.Game.Tests.Flow;

public sealed class StatementsTests : IDisposable
{
    private const float Dt = 0.01f;
    private static readonly AudioClip Tick = AudioClip.Tone("tick", 3000, 0.02f);
    private GameHost? _host;
    private RecordingAudio? _audio;


    public void Dispose()
    {
        _host?.Dispose();
    }

    private (Statements Statements, Text Text, Button Play) Open(int level, string[] statements, float timeScale = 1f)
    {
        _host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        GlobalScripts.CurrLevelIndex = level;
        _audio = new RecordingAudio(_host.Clock);
        _host.SetService<IAudioBackend>(_audio);
        _host.Scenes.AddToBuild(new SceneDefinition("Mission", _ =>
        {
            var canvas = Ui.Canvas("UI");
            var text = Ui.Label(canvas.Transform, "missionbottom", "stale", 20, Color.White);
            var play = Ui.Button(canvas.Transform, "play", "Play", default, default, new(100, 50), Color.White);
            play.Interactable = false;
            var card = new GameObject("Card", canvas.Transform);
            card.AddComponent<AudioSource>();
            card.AddComponent<Statements>(s => { s.missionbottom = text; s.bottomstatements = statements; s.typingsound = Tick; s.play = play.GameObject; });
        }));
        _host.Clock.TimeScale = timeScale;
        _host.Scenes.LoadScene(0);
        _host.Step(Dt);
        var scene = _host.Scenes.ActiveScene;
        return (scene.Find("Card")!.GetComponent<Statements>()!, scene.Find("missionbottom")!.GetComponent<Text>()!, scene.Find("play")!.GetComponent<Button>()!);
    }

    private void RunUntil(float seconds)
    {
        while (_host!.Clock.Time < seconds - 1e-4) _host.Step(Dt);
    }

    [Fact]
    public void The_statement_of_the_level_is_typed_one_character_at_a_time_with_a_click_each_after_half_a_second()
    {
        var (st, text, _) = Open(2, new[] { "zero", "one", "Dig it" });
        Assert.Equal(2, st.n);
        Assert.Equal("", text.Content);
        Assert.Contains(_host!.Log.Lines, l => l.Text == "statment value is=2");
        RunUntil(0.57f);
        Assert.Equal("", text.Content);
        var seen = new List<string>();
        while (_host.Clock.Time < 2f)
        {
            _host.Step(Dt);
            if (seen.Count == 0 || seen[^1] != text.Content) seen.Add(text.Content);
        }
        Assert.Equal(new[] { "D", "Di", "Dig", "Dig ", "Dig i", "Dig it" }, seen.Where(x => x.Length > 0));
        Assert.Equal(6, _audio!.Count(Tick));
    }

    [Fact]
    public void A_fifty_character_statement_is_complete_at_four_and_a_half_seconds_after_the_button_became_usable_at_three_and_a_half()
    {
        string fifty = new string('x', 49) + "!";
        var (_, text, play) = Open(0, new[] { fifty });
        RunUntil(3.49f);
        Assert.False(play.Interactable);
        RunUntil(3.52f);
        Assert.True(play.Interactable);
        Assert.InRange(text.Content.Length, 36, 39);
        RunUntil(4.45f);
        Assert.NotEqual(fifty, text.Content);
        RunUntil(4.56f);
        Assert.Equal(fifty, text.Content);
    }

    [Fact]
    public void An_empty_statement_clears_the_text_types_nothing_and_the_button_still_becomes_usable()
    {
        var (_, text, play) = Open(0, new[] { "" });
        RunUntil(5f);
        Assert.Equal("", text.Content);
        Assert.Equal(0, _audio!.Count(Tick));
        Assert.True(play.Interactable);
    }

    [Fact]
    public void Typing_stands_still_while_the_game_is_paused_and_set_up_unpauses_a_scene_that_opened_paused()
    {
        var (_, text, play) = Open(0, new[] { "Pause me" }, timeScale: 0f);
        Assert.Equal(1f, _host!.Clock.TimeScale); // set-up sets the time scale to 1
        RunUntil(0.75f);
        string at = text.Content;
        Assert.NotEqual("", at);
        _host.Clock.TimeScale = 0f;
        for (int i = 0; i < 500; i++) _host.Step(Dt);
        Assert.Equal(at, text.Content);
        Assert.False(play.Interactable);
        _host.Clock.TimeScale = 1f;
        RunUntil(4f);
        Assert.Equal("Pause me", text.Content);
        Assert.True(play.Interactable);
    }

    [Fact]
    public void A_level_without_a_statement_types_nothing_and_says_so_in_the_log()
    {
        var (_, text, play) = Open(7, new[] { "only one" });
        RunUntil(4f);
        Assert.Equal("", text.Content);
        Assert.True(play.Interactable);
        Assert.Contains(_host!.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("mission statement"));
    }

    [Fact]
    public void The_missions_variant_always_types_the_first_statement()
    {
        _host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        GlobalScripts.CurrLevelIndex = 5;
        _host.Scenes.AddToBuild(new SceneDefinition("Menu", _ =>
        {
            var text = Ui.Label(Ui.Canvas("UI").Transform, "missionbottom", "", 20, Color.White);
            new GameObject("Typer").AddComponent<missions>(m => { m.missionbottom = text; m.bottomstatements = new[] { "First", "Second" }; });
        }));
        _host.Scenes.LoadScene(0);
        _host.Step(Dt);
        RunUntil(1.5f);
        Assert.Equal("First", _host.Scenes.ActiveScene.Find("missionbottom")!.GetComponent<Text>()!.Content);
        var m = _host.Scenes.ActiveScene.Find("Typer")!.GetComponent<missions>()!;
        Assert.Equal(0, m.level);
        Assert.Equal(-1, m.n);
    }

    [Fact]
    public void Every_level_has_a_statement_of_its_own_that_a_player_can_read()
    {
        var all = MissionTexts.Statements;
        Assert.Equal(LevelTable.LevelCount, all.Length);
        Assert.Equal(LevelTable.LevelCount, all.Distinct().Count());
        foreach (var s in all)
        {
            Assert.InRange(s.Length, 40, 120);
            Assert.EndsWith(".", s);
            Assert.DoesNotContain("<", s);
        }
        // The statement names the machine the level is played with.
        for (int i = 0; i < all.Length; i++)
            Assert.Contains(MissionTexts.MachineOf(i).Split(' ')[^1], all[i], StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void In_the_gameplay_scene_the_level_statement_types_and_the_play_button_waits_for_it()
    {
        using var run = new GamePlayRun(13);
        var play = run.Object("PlayButton");
        run.Run(1f);
        Assert.True(play.ActiveSelf);
        Assert.False(play.GetComponent<Button>()!.Interactable);
        var text = run.Object("missionbottom").GetComponent<Text>()!;
        Assert.StartsWith(text.Content, MissionTexts.Statements[13]);
        Assert.NotEqual("", text.Content);
        run.Run(3f);
        Assert.True(play.GetComponent<Button>()!.Interactable);
        run.Play();
        Assert.False(run.Object("GameUI").Transform.Find("MissionCard")!.GameObject.ActiveSelf);
        Assert.True(run.Object("LevelGroup14").ActiveSelf);
        Assert.Null(run.Scene.Find("LevelGroup13"));
    }

    [Fact]
    public void The_progress_line_counts_from_the_first_frame_total_and_picks_up_a_count_set_later_without_going_negative()
    {
        _host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        GlobalScripts.CurrLevelIndex = 1;
        _host.Scenes.AddToBuild(new SceneDefinition("Play", _ =>
        {
            var canvas = Ui.Canvas("UI");
            var line = Ui.Label(canvas.Transform, "texttarget", "", 20, Color.White);
            var badge = new GameObject("Badge", canvas.Transform);
            var groups = new GameObject?[3];
            for (int i = 0; i < 3; i++) { groups[i] = new GameObject($"Group{i}"); groups[i]!.SetActive(false); }
            var manager = new GameObject("Manager");
            manager.AddComponent<ObjectiveHandler>(o => o.Enemies = 3);
            manager.AddComponent<LevelManger>(l => { l.ActiveLevels = groups; l.texttarget = line; l.Badge = badge; });
        }));
        _host.Scenes.LoadScene(0);
        _host.Step(Dt);
        var scene = _host.Scenes.ActiveScene;
        var line = scene.Find("texttarget")!.GetComponent<Text>()!;
        var objectives = ObjectiveHandler.instance!;
        Assert.Same(scene.Find("Manager")!.GetComponent<LevelManger>(), LevelManger.Inatance);
        Assert.True(scene.FindIncludingInactive("Group1")!.ActiveSelf);
        Assert.False(scene.FindIncludingInactive("Group0")!.ActiveSelf);
        Assert.Equal("0 / 3", line.Content);
        objectives.Enemies = 1;
        _host.Step(Dt);
        Assert.Equal("2 / 3", line.Content);
        objectives.Enemies = 0;
        _host.Step(Dt);
        Assert.Equal("3 / 3", line.Content);
        // A new counting objective sets a new count: it becomes the total.
        objectives.Enemies = 4;
        _host.Step(Dt);
        Assert.Equal("0 / 4", line.Content);
        Assert.True(scene.FindIncludingInactive("Badge")!.ActiveSelf);
    }

    [Fact]
    public void With_nothing_to_count_at_first_the_line_waits_hidden_and_takes_the_count_the_intro_sets()
    {
        _host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        GlobalScripts.CurrLevelIndex = 0;
        _host.Scenes.AddToBuild(new SceneDefinition("Play", _ =>
        {
            var canvas = Ui.Canvas("UI");
            var line = Ui.Label(canvas.Transform, "texttarget", "", 20, Color.White);
            var badge = new GameObject("Badge", canvas.Transform);
            var manager = new GameObject("Manager");
            manager.AddComponent<ObjectiveHandler>();
            manager.AddComponent<LevelManger>(l => { l.ActiveLevels = new GameObject?[] { new GameObject("G0") }; l.texttarget = line; l.Badge = badge; });
        }));
        _host.Scenes.LoadScene(0);
        _host.Step(Dt);
        var scene = _host.Scenes.ActiveScene;
        Assert.False(scene.FindIncludingInactive("Badge")!.ActiveSelf);
        ObjectiveHandler.instance!.Enemies = 3;
        _host.Step(Dt);
        ObjectiveHandler.instance.Enemies = 2;
        _host.Step(Dt);
        Assert.Equal("1 / 3", scene.Find("texttarget")!.GetComponent<Text>()!.Content);
        Assert.True(scene.FindIncludingInactive("Badge")!.ActiveSelf);
    }
}
