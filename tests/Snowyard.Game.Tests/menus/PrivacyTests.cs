using System.Text;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Tools;

namespace Snowyard.Game.Tests.Menus;

public sealed class PrivacyCipherTests
{
    // Published PBKDF2-HMAC-SHA1 test vectors (RFC 6070).
    [Theory]
    [InlineData("password", "salt", 1, 20, "0c60c80f961f0e71f3a9b524af6012062fe037a6")]
    [InlineData("password", "salt", 2, 20, "ea6c014dc72d6f8ccd1ed92ace1d41f0d8de8957")]
    [InlineData("password", "salt", 4096, 20, "4b007901b765489abead49d926f721d065a429c1")]
    [InlineData("passwordPASSWORDpassword", "saltSALTsaltSALTsaltSALTsaltSALTsalt", 4096, 25, "3d2eec4fe41c849b80c8d83662c0e44a8b291a964cf2f07038")]
    [InlineData("pass\0word", "sa\0lt", 4096, 16, "56fa6aa75548099dcc37d7f03425e0c3")]
    public void Key_derivation_matches_the_published_vectors(string pass, string salt, int iterations, int length, string hex)
    {
        var key = PrivacyCipher.DeriveKey(pass, Encoding.UTF8.GetBytes(salt), iterations, length);
        Assert.Equal(hex, Convert.ToHexStringLower(key));
    }

    [Fact]
    public void The_tool_enciphers_what_the_game_deciphers_byte_for_byte()
    {
        string dir = Path.Combine(Path.GetTempPath(), "snowyard-cipher-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string plain = "Privacy — ünïcödé, two\nlines and a tab\t." + new string('x', 61); // not a whole number of blocks
            File.WriteAllText(Path.Combine(dir, "plain.txt"), plain);
            File.WriteAllText(Path.Combine(dir, "pass.txt"), "a pass phrase\n");
            var stdout = new StringWriter();
            int code = PrivacyCipherTool.Run(new[] { Path.Combine(dir, "plain.txt"), Path.Combine(dir, "pass.txt"), Path.Combine(dir, "out.txt") }, stdout, new StringWriter());
            Assert.Equal(0, code);
            string file = File.ReadAllText(Path.Combine(dir, "out.txt"));
            byte[] raw = Convert.FromBase64String(file);
            // Salt and vector, then whole 256-bit blocks with PKCS#7 padding.
            Assert.Equal(0, (raw.Length - 64) % 32);
            Assert.True(raw.Length - 64 > Encoding.UTF8.GetByteCount(plain));
            var (ok, text, error) = PrivacyText.ReadAndDecipher(Path.Combine(dir, "out.txt"), Path.Combine(dir, "pass.txt"));
            Assert.True(ok, error);
            Assert.Equal(Encoding.UTF8.GetBytes(plain), Encoding.UTF8.GetBytes(text));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_known_salt_and_vector_give_a_fixed_file_text()
    {
        var salt = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
        var iv = Enumerable.Range(100, 32).Select(i => (byte)i).ToArray();
        string a = PrivacyCipher.Encipher("Snowyard", "pass", salt, iv);
        Assert.Equal(a, PrivacyCipher.Encipher("Snowyard", "pass", salt, iv));
        Assert.StartsWith(Convert.ToBase64String(salt.Concat(iv).ToArray())[..84], a);
        Assert.Equal(64 + 32, Convert.FromBase64String(a).Length);
        Assert.True(PrivacyCipher.TryDecipher(a, "pass", out string back, out _));
        Assert.Equal("Snowyard", back);
    }

    [Theory]
    [InlineData("bad base64", "not Base64")]
    [InlineData("short", "fewer than")]
    [InlineData("wrong pass", "does not decipher")]
    public void A_file_that_does_not_decipher_says_why(string how, string reason)
    {
        string good = PrivacyCipher.Encipher("text", "right");
        string file = how switch
        {
            "bad base64" => "%%%not*base64%%%",
            "short" => Convert.ToBase64String(new byte[63]),
            _ => good,
        };
        Assert.False(PrivacyCipher.TryDecipher(file, how == "wrong pass" ? "wrong" : "right", out string plain, out string error));
        Assert.Equal("", plain);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_shipped_privacy_text_deciphers_with_the_shipped_pass_phrase()
    {
        string assets = MenusFixture.ShippedAssets;
        var (ok, text, error) = PrivacyText.ReadAndDecipher(Path.Combine(assets, "snowyard", "UserContent.txt"), Path.Combine(assets, "privacy-passphrase.txt"));
        Assert.True(ok, error);
        Assert.Contains("Snowyard", text);
        Assert.Contains("withdraw", text);
    }
}

public sealed class PrivacyPanelTests
{
    private static Scene PanelScene(MenusFixture f, out PrivacyPanelParts parts)
    {
        PrivacyPanelParts? made = null;
        string name = "MenuFixture" + f.Host.Scenes.SceneCountInBuild;
        f.Host.Scenes.AddToBuild(new SceneDefinition(name, _ =>
        {
            new GameObject("AdsInitialize").AddComponent<AdsInitialize>();
            made = PrivacyPanel.Build(Ui.Canvas("Menu").Transform);
        }));
        f.Load(f.Host.Scenes.IndexOf(name));
        parts = made!;
        return f.Host.Scenes.ActiveScene;
    }

    [Fact]
    public void In_German_the_German_text_shows_and_after_a_change_of_language_the_English_one_is_read()
    {
        using var f = new MenusFixture();
        f.Host.SetService(Strings.Load(Strings.DefaultFolder, "de", f.Host.Log));
        PanelScene(f, out var first);
        f.Run(0.1f);
        Assert.Contains("Snowyard läuft auf deinem Computer", first.Text.privacyUI[0].Content);

        Strings.Use(f.Host, "en");
        PanelScene(f, out var second);
        f.Run(0.1f);
        Assert.Contains("Snowyard is played on your own computer", second.Text.privacyUI[0].Content);
    }

    [Theory]
    [InlineData("de", "ConsentS1.de.jpg", true)]
    [InlineData("de", "ConsentS1.jpg", false)]
    [InlineData("en", "ConsentS1.jpg", true)]
    public void A_picture_with_words_is_the_languages_own_when_it_has_one(string language, string expected, bool germanShipped)
    {
        using var f = new MenusFixture();
        if (!germanShipped) File.Delete(Path.Combine(f.GameFolder, "ConsentS1.de.jpg"));
        f.Host.SetService(Strings.Load(Strings.DefaultFolder, language, f.Host.Log));
        Assert.Equal(Path.Combine(f.GameFolder, expected), AssetPath.ForLanguage("ConsentS1.jpg"));
    }

    [Fact]
    public void The_text_is_read_once_per_run_and_a_later_scene_shows_the_kept_text()
    {
        using var f = new MenusFixture();
        PanelScene(f, out var first);
        f.Run(0.1f);
        var body = first.Text.privacyUI[0];
        Assert.Contains("Snowyard is played on your own computer", body.Content);
        Assert.Equal(body.Content, Privacy_PolicyUIText.result);

        // The file goes away; a panel in a later scene still shows the text, with no second read.
        File.Delete(Path.Combine(f.GameFolder, PrivacyText.FileName));
        PanelScene(f, out var second);
        Assert.Equal(0, f.Work.Pending);
        f.Run(0.1f);
        Assert.Equal(Privacy_PolicyUIText.result, second.Text.privacyUI[0].Content);
        Assert.DoesNotContain(f.LogTexts, t => t.Contains("filenotfound"));
    }

    [Fact]
    public void A_panel_that_starts_while_the_text_is_on_its_way_shows_it_when_it_arrives()
    {
        using var f = new MenusFixture();
        f.Load(GameScenes.SplashPosition); // the start-up scene asks for the text on a first run
        Assert.True(Privacy_PolicyUIText.check);
        f.Step();
        Assert.Equal(1 + 3, f.Work.Pending);
        f.Work.RunAll();
        f.Step(2);
        Assert.NotEqual("", Privacy_PolicyUIText.result);
    }

    [Fact]
    public void The_start_up_scene_leaves_the_text_alone_once_consent_was_given()
    {
        using var f = new MenusFixture();
        f.Host.Settings.SetInt(SavedKeys.ConsentAd, 1);
        f.Load(GameScenes.SplashPosition);
        Assert.False(Privacy_PolicyUIText.check);
        Assert.Equal(1, f.Work.Pending); // the splash only
    }

    [Theory]
    [InlineData("bad base64")]
    [InlineData("short")]
    [InlineData("wrong pass")]
    [InlineData("missing")]
    public void A_bad_privacy_file_is_one_log_line_and_the_text_stays_as_it_was(string how)
    {
        using var f = new MenusFixture();
        Privacy_PolicyUIText.result = "the previous text";
        string path = Path.Combine(f.GameFolder, PrivacyText.FileName);
        switch (how)
        {
            case "bad base64": File.WriteAllText(path, "***"); break;
            case "short": File.WriteAllText(path, Convert.ToBase64String(new byte[40])); break;
            case "wrong pass": File.WriteAllText(Path.Combine(f.AssetFolder, PrivacyText.PassPhraseFile), "not the phrase"); break;
            default: File.Delete(path); break;
        }
        int before = f.Host.Log.Last(500).Count();
        PanelScene(f, out var parts);
        f.Run(0.1f);
        Assert.Equal("the previous text", Privacy_PolicyUIText.result);
        Assert.Equal("", parts.Text.privacyUI[0].Content);
        var warnings = f.Host.Log.Last(500).Skip(before).Where(l => l.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains(how == "missing" ? "filenotfound" : "privacy", warnings[0].Text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_panel_opens_and_closes_and_the_consent_can_be_withdrawn_and_given_again()
    {
        using var f = new MenusFixture();
        f.Host.Settings.SetInt(SavedKeys.ConsentAd, 1);
        PanelScene(f, out var p);
        Assert.False(p.scrollview.ActiveSelf);
        Assert.False(p.crossbt.ActiveSelf);
        f.Click("privacyButton");
        Assert.True(p.scrollview.ActiveSelf);
        Assert.True(p.crossbt.ActiveSelf);
        Assert.False(p.privacyButton.ActiveSelf);
        Assert.Contains("you agreed", f.Find("ConsentState").GetComponent<Text>()!.Content);

        f.Click("withdrawbutton");
        Assert.Equal(0, f.Host.Settings.GetInt(SavedKeys.ConsentAd, -1));
        Assert.True(f.Shown("consentokMainbutton"));
        Assert.False(f.Shown("withdrawbutton"));
        f.Click("consentokMainbutton");
        Assert.Equal(1, f.Host.Settings.GetInt(SavedKeys.ConsentAd, -1));

        f.Click("crossbt");
        Assert.False(p.scrollview.ActiveSelf);
        Assert.True(p.privacyButton.ActiveSelf);
        f.Click("privacyButton");
        f.Host.Input.SetKey(KeyCode.Escape, true);
        f.Step();
        Assert.False(p.scrollview.ActiveSelf);
        Assert.False(p.crossbt.ActiveSelf);
        // The privacy text hides the banner while it is read and asks for the menu banner when it closes.
        Assert.Equal(new (string, int?)[] { ("hideBanner", null), ("showBanner", AdPlacements.MainMenu), ("hideBanner", 1), ("showBanner", AdPlacements.MainMenu) },
            f.Requests.Where(r => r.Op is "hideBanner" or "showBanner"));
        Assert.Contains(f.Host.Log.Last(500), l => l.Level == LogLevel.Error && l.Text == "Add Scene Index in PrivacyPolicyAd");
    }
}

public sealed class PrivacyTextGetterTests
{
    [Fact]
    public void Loading_asks_for_the_text_and_puts_the_splash_on_the_loading_picture()
    {
        using var f = new MenusFixture();
        PrivacyTextGetter? getter = null;
        GameObject? splash = null;
        f.Host.Scenes.AddToBuild(new SceneDefinition("Loading", _ =>
        {
            var canvas = Ui.Canvas("UI").Transform;
            splash = Ui.FullPanel(canvas, "G_loadingsplash", Color.Black);
            getter = new GameObject("Getter").AddComponent<PrivacyTextGetter>(g => g.G_loadingsplash = splash);
        }));
        f.Load(f.Host.Scenes.IndexOf("Loading"));
        getter!.onloadprivacycontent();
        Assert.Equal("", PrivacyTextGetter.privacy_Content);
        f.Run(0.1f);
        Assert.StartsWith("Snowyard is played on your own computer", PrivacyTextGetter.privacy_Content);
        Assert.NotNull(splash!.GetComponent<Image>()!.Texture);
    }
}
