using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Menus;

public sealed class AssetPathTests
{
    [Theory]
    [InlineData("../x", false)]
    [InlineData("/etc/", false)]
    [InlineData("a/b", false)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:", false)]
    [InlineData("snowyard/", false)]
    [InlineData(" snowyard", false)]
    [InlineData("bad\0name", false)]
    [InlineData("snowyard", true)]
    [InlineData("Snowyard_Winter-2", true)]
    public void The_saved_identifier_names_one_folder_inside_the_asset_folder_or_the_built_in_one_is_used(string id, bool kept)
    {
        using var f = new MenusFixture();
        f.Host.Settings.SetString(SavedKeys.GameId, id);
        string path = AssetPath.For("UserSplash.jpg");
        string expected = Path.Combine(f.AssetFolder, kept ? id : AssetPath.BuiltInGameId, "UserSplash.jpg");
        Assert.Equal(expected, path);
        Assert.StartsWith(Path.GetFullPath(f.AssetFolder) + Path.DirectorySeparatorChar, Path.GetFullPath(path));
        // One line for a refused identifier, however often it is asked for; none for a good one, nor for
        // one never saved (a start that skipped the start-up scene).
        AssetPath.For("ConsentS1.jpg");
        AssetPath.For("UserContent.txt");
        Assert.Equal(kept || id.Length == 0 ? 0 : 1, f.LogTexts.Count(t => t.StartsWith("GameId \"")));
    }

    [Fact]
    public void A_start_at_the_main_menu_without_a_saved_identifier_reads_the_built_in_folder_and_warns_of_nothing()
    {
        using var f = new MenusFixture();
        f.Host.Settings.DeleteKey(SavedKeys.GameId);
        f.Load(GameScenes.MainMenuPosition);
        f.Run(1f);
        f.Click("privacyButton");
        f.Run(0.5f);
        Assert.Equal(AssetPath.BuiltInGameId, Path.GetFileName(Path.GetDirectoryName(AssetPath.For("UserSplash.jpg"))));
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("GameId"));
        Assert.NotEqual("", Privacy_PolicyUIText.result);
    }

    [Fact]
    public void A_scene_given_a_bad_identifier_still_reads_its_pictures_from_the_built_in_folder()
    {
        using var f = new MenusFixture();
        f.Host.Settings.SetInt(SavedKeys.ConsentAd, 1);
        f.Host.Scenes.AddToBuild(new SceneDefinition("BadId", scene =>
        {
            StartupScene.Build(scene);
            scene.RootObjects.First(o => o.Name == "StartupCanvas").GetComponentInChildren<GameId>()!.gameid = "../../etc";
        }));
        f.Load(f.Host.Scenes.IndexOf("BadId"));
        f.Run(0.2f);
        Assert.Equal("../../etc", f.Host.Settings.GetString(SavedKeys.GameId, ""));
        Assert.NotNull(f.Find("UserSplash").GetComponent<Image>()!.Texture);
        Assert.Single(f.LogTexts, t => t.StartsWith("GameId \"../../etc\""));
    }
}

public sealed class StoreLinkTests
{
    private static shop Shop(MenusFixture f)
    {
        shop? s = null;
        f.Host.Scenes.AddToBuild(new SceneDefinition("StoreFixture", _ => s = StoreButtons.Build(Ui.Canvas("Menu").Transform, new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, 40))));
        f.Load(f.Host.Scenes.IndexOf("StoreFixture"));
        return s!;
    }

    [Fact]
    public void With_the_network_off_no_store_button_opens_anything()
    {
        using var f = new MenusFixture();
        f.Device.IsNetworkReachable = false;
        Shop(f);
        foreach (var b in new[] { "Rateus", "moregames", "OtherGame1", "OtherGame2", "OtherGame3", "OtherGame4" }) f.Click(b);
        Assert.Empty(f.Device.Opened);
    }

    [Fact]
    public void With_the_network_on_each_button_hands_exactly_its_configured_address_to_the_opener()
    {
        using var f = new MenusFixture();
        File.WriteAllText(Path.Combine(f.AssetFolder, StoreLinks.FileName), """
            { "rateUs": { "label": "Rate", "address": "https://a.example/rate" },
              "moreGames": { "label": "More", "address": "https://a.example/dev?id=7&x=1" },
              "otherTitles": [ { "label": "One", "address": "https://b.example/1" }, { "label": "Two", "address": "https://b.example/2" },
                               { "label": "Three", "address": "https://b.example/3" }, { "label": "Four", "address": "https://b.example/4" } ] }
            """);
        Shop(f);
        foreach (var b in new[] { "Rateus", "moregames", "OtherGame1", "OtherGame2", "OtherGame3", "OtherGame4" }) f.Click(b);
        Assert.Equal(new[] { "https://a.example/rate", "https://a.example/dev?id=7&x=1", "https://b.example/1", "https://b.example/2", "https://b.example/3", "https://b.example/4" }, f.Device.Opened);
        Assert.Equal("Three", f.Find("OtherGame3").GetComponentInChildren<Text>()!.Content);
    }

    [Theory]
    [InlineData("http://a.example/rate")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://a.example/x --new-window")]
    [InlineData("-https://a.example")]
    [InlineData("https://")]
    [InlineData("not an address")]
    public void A_non_https_or_malformed_address_is_one_log_line_and_opens_nothing(string address)
    {
        using var f = new MenusFixture();
        File.WriteAllText(Path.Combine(f.AssetFolder, StoreLinks.FileName),
            System.Text.Json.JsonSerializer.Serialize(new { rateUs = new { label = "Rate", address } }));
        Shop(f);
        f.Click("Rateus");
        Assert.Empty(f.Device.Opened);
        Assert.Single(f.LogTexts, t => t.Contains("rateUs is not an https address"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData(null)]
    public void A_broken_or_missing_settings_file_is_one_log_line_and_the_buttons_open_nothing(string? content)
    {
        using var f = new MenusFixture();
        string path = Path.Combine(f.AssetFolder, StoreLinks.FileName);
        if (content is null) File.Delete(path); else File.WriteAllText(path, content);
        Shop(f);
        f.Click("Rateus");
        f.Click("OtherGame4");
        Assert.Empty(f.Device.Opened);
        Assert.Single(f.LogTexts, t => t.StartsWith("Store links:"));
    }

    [Fact]
    public void The_shipped_settings_hold_six_https_addresses()
    {
        using var f = new MenusFixture();
        var links = StoreLinks.Load();
        Assert.All(new[] { links.RateUs, links.MoreGames }.Concat(links.OtherTitles), l => Assert.True(l is not null && StoreLinks.IsSafeAddress(l.Address)));
        Assert.DoesNotContain(f.Host.Log.Last(500), l => l.Level != LogLevel.Info);
    }
}
