using System.Text;
using Snowyard.Engine.Tests.Persistence;

namespace Snowyard.Engine.Tests.UI;

public sealed class StringsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Folder => _folder.Root;

    private void Write(string language, string json) => File.WriteAllText(_folder.Combine(language + ".json"), json, Encoding.UTF8);

    [Fact]
    public void A_key_the_language_lacks_shows_the_English_text_with_one_log_line_per_key()
    {
        Write("en", """{ "menu.play": "Play", "menu.exit": "Exit", "hud.speed": "{0} km/h" }""");
        Write("de", """{ "menu.play": "Spielen", "hud.speed": "{0} km/h" }""");
        using var host = new GameHost();
        var s = Strings.Load(Folder, "de", host.Log);

        Assert.Equal("de", s.Language);
        Assert.Equal("Spielen", s["menu.play"]);
        Assert.Equal("Exit", s["menu.exit"]);
        Assert.Equal("Exit", s["menu.exit"]);
        Assert.Equal("12 km/h", s.Format("hud.speed", 12));
        Assert.Equal(1, host.Log.Lines.Count(l => l.Text.Contains("\"menu.exit\" is missing in de.json", StringComparison.Ordinal)));

        // A key English lacks too shows itself, again with one line.
        Assert.Equal("menu.nowhere", s["menu.nowhere"]);
        Assert.Equal("menu.nowhere", s["menu.nowhere"]);
        Assert.Equal(1, host.Log.Lines.Count(l => l.Text.Contains("\"menu.nowhere\" is missing in en.json", StringComparison.Ordinal)));
    }

    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "not json", "not valid JSON" },
        { """["Play"]""", "not a JSON object" },
        { """{ "menu.play": 3 }""", "\"menu.play\" is not a text" },
        { """{ "menu.play": "Spielen", "menu.play": "Los" }""", "\"menu.play\" is there twice" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_language_file_leaves_English_on_screen_and_says_why(string json, string why)
    {
        Write("en", """{ "menu.play": "Play" }""");
        Write("de", json);
        using var host = new GameHost();
        var s = Strings.Load(Folder, "de", host.Log);
        Assert.Equal("Play", s["menu.play"]);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("de.json is not used", StringComparison.Ordinal) && l.Text.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void Only_a_regular_file_under_the_cap_is_read()
    {
        Write("en", """{ "menu.play": "Play" }""");
        Directory.CreateDirectory(_folder.Combine("de.json"));
        var big = new StringBuilder("{ \"menu.play\": \"");
        big.Append('x', (int)Strings.FileCap);
        big.Append("\" }");
        Write("fr", big.ToString());
        using var host = new GameHost();

        Assert.Equal("Play", Strings.Load(Folder, "de", host.Log)["menu.play"]);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("de.json is not used: it is a directory", StringComparison.Ordinal));
        Assert.Equal("Play", Strings.Load(Folder, "fr", host.Log)["menu.play"]);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("fr.json is not used: it is larger than", StringComparison.Ordinal));
        // A language that is no code at all (a path, say) never names a file.
        Assert.Equal("en", Strings.Load(Folder, "../de", host.Log).Language);
    }

    [Fact]
    public void The_host_shows_the_saved_language_and_a_change_relabels_the_scene_shown()
    {
        using var host = new GameHost();
        Write("en", """{ "menu.play": "Play", "menu.exit": "Exit" }""");
        Write("de", """{ "menu.play": "Spielen", "menu.exit": "Beenden" }""");
        host.SetService(Strings.Load(Folder, "en", host.Log));
        host.Scenes.AddToBuild(new SceneDefinition("Menu", _ =>
        {
            var canvas = Ui.Canvas("Canvas");
            Ui.Label(canvas.Transform, "Play", Strings.Text("menu.play"), 20, Color.White);
            Ui.Label(canvas.Transform, "Count", "3 / 5", 20, Color.White);
            var hidden = Ui.Label(canvas.Transform, "Exit", Strings.Text("menu.exit"), 20, Color.White);
            hidden.GameObject.SetActive(false);
        }));
        host.Scenes.LoadScene("Menu");
        host.Step(1 / 60f);

        Strings.Use(host, "de");
        var scene = host.Scenes.ActiveScene;
        Assert.Equal("de", Strings.For(host).Language);
        Assert.Equal("Spielen", scene.FindIncludingInactive("Play")!.GetComponent<Text>()!.Content);
        Assert.Equal("Beenden", scene.FindIncludingInactive("Exit")!.GetComponent<Text>()!.Content);
        Assert.Equal("3 / 5", scene.FindIncludingInactive("Count")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_languages_are_the_files_of_the_folder_with_English_first()
    {
        Write("en", "{}");
        Write("de", "{}");
        Write("fr", "{}");
        File.WriteAllText(_folder.Combine("notes.json"), "{}");
        Assert.Equal(new[] { "en", "de", "fr" }, Strings.Languages(Folder));
        Assert.Equal(new[] { "en" }, Strings.Languages(_folder.Combine("missing")));
    }

    [Theory]
    [InlineData("de_DE.UTF-8", null, null, "de")]
    [InlineData(null, "de_AT", "en_US.UTF-8", "de")]
    [InlineData(null, null, "fr_FR@euro", "fr")]
    [InlineData("C", null, "de_DE", "en")]
    [InlineData("POSIX", null, null, "en")]
    [InlineData("", "", "", null)]
    [InlineData("not a locale", null, null, null)]
    public void The_system_language_comes_from_LC_ALL_then_LC_MESSAGES_then_LANG(string? all, string? messages, string? lang, string? expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, Strings.SystemLanguage(n => env.GetValueOrDefault(n), null));
    }

    [Fact]
    public void Without_locale_variables_the_culture_names_the_language()
    {
        Assert.Equal("de", Strings.SystemLanguage(_ => null, "de-CH"));
        Assert.Null(Strings.SystemLanguage(_ => null, ""));
    }

    [Fact]
    public void A_first_run_takes_the_system_language_the_game_has_and_keeps_it()
    {
        Write("en", "{}");
        Write("de", "{}");
        using var host = new GameHost();
        Assert.Equal("de", Strings.Choose(host.Settings, Folder, "de"));
        Assert.Equal("de", host.Settings.GetString(Strings.LanguageKey));
        // The next run keeps it, whatever the system says now.
        Assert.Equal("de", Strings.Choose(host.Settings, Folder, "fr"));

        using var other = new GameHost();
        Assert.Equal("en", Strings.Choose(other.Settings, Folder, "fr"));
        Assert.Equal("en", other.Settings.GetString(Strings.LanguageKey));
    }
}
