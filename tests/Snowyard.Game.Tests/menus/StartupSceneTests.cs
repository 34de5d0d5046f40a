using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Menus;

public sealed class StartupSceneTests
{
    [Fact]
    public void First_run_shows_the_consent_screens_records_the_consent_and_opens_the_menu_six_seconds_after_ok()
    {
        using var f = new MenusFixture();
        f.Load(GameScenes.SplashPosition);
        Assert.Equal("snowyard", f.Host.Settings.GetString(SavedKeys.GameId, ""));
        // The pictures have not been decoded yet: nothing shows but the backdrop.
        Assert.False(f.Shown("consentad_untickpanel"));
        Assert.False(f.Shown("UserSplash"));
        f.Run(0.2f);
        Assert.True(f.Shown("consentad_untickpanel"));
        var first = f.Find("consentad_untickpanel").GetComponent<Image>()!;
        Assert.True(first.Enabled);
        Assert.NotNull(first.Texture);
        Assert.Equal((1280, 720), (first.Texture!.Width, first.Texture.Height));
        Assert.True(first.PreserveAspect);
        Assert.False(f.Shown("consenttad_tickpanel"));

        f.Click("tickbutton");
        Assert.True(f.Shown("consenttad_tickpanel"));
        Assert.False(f.Shown("consentad_untickpanel"));
        f.Click("untickbutton");
        Assert.True(f.Shown("consentad_untickpanel"));
        f.Click("tickbutton");
        Assert.Equal(0, f.Host.Settings.GetInt(SavedKeys.ConsentAd, 0));

        f.Click("consentokbutton");
        Assert.Equal(1, f.Host.Settings.GetInt(SavedKeys.ConsentAd, 0));
        Assert.True(f.Shown("UserSplash"));
        Assert.NotNull(f.Find("UserSplash").GetComponent<Image>()!.Texture);
        Assert.False(f.Shown("consenttad_tickpanel"));
        Assert.False(f.Shown("consentad_untickpanel"));
        f.Run(5.9f);
        Assert.Equal(GameScenes.Splash, f.Host.Scenes.ActiveScene.Name);
        f.Run(0.2f);
        Assert.Equal(GameScenes.MainMenu, f.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_later_run_shows_only_the_splash_and_opens_the_menu_six_seconds_after_start()
    {
        using var f = new MenusFixture();
        f.Host.Settings.SetInt(SavedKeys.ConsentAd, 1);
        f.Load(GameScenes.SplashPosition);
        f.Run(0.2f);
        Assert.True(f.Shown("UserSplash"));
        Assert.NotNull(f.Find("UserSplash").GetComponent<Image>()!.Texture);
        Assert.False(f.Shown("consentad_untickpanel"));
        Assert.False(f.Shown("consenttad_tickpanel"));
        f.Run(5.7f);
        Assert.Equal(GameScenes.Splash, f.Host.Scenes.ActiveScene.Name);
        f.Run(0.2f);
        Assert.Equal(GameScenes.MainMenu, f.Host.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    [InlineData("gamepad")]
    public void Not_now_opens_the_menu_without_consent_and_the_next_start_goes_straight_to_the_splash(string how)
    {
        using var f = new MenusFixture();
        f.Load(GameScenes.SplashPosition);
        f.Run(0.2f);
        Assert.True(f.Shown("consentnotnowbutton"));
        if (how == "click") f.Click("consentnotnowbutton");
        else
        {
            var key = how == "key" ? KeyCode.N : KeyCode.JoystickButton1;
            f.Host.Input.SetKey(key, true);
            f.Step();
            f.Host.Input.SetKey(key, false);
            f.Step();
        }
        Assert.True(f.Shown("UserSplash"));
        Assert.False(f.Shown("consentad_untickpanel"));
        Assert.False(f.Shown("consenttad_tickpanel"));
        Assert.Equal(0, f.Host.Settings.GetInt(SavedKeys.ConsentAd, 0));
        Assert.Equal(1, f.Host.Settings.GetInt(PlayerSettings.ConsentAskedKey, 0));
        f.Run(6.1f);
        Assert.Equal(GameScenes.MainMenu, f.Host.Scenes.ActiveScene.Name);

        // The next start: the splash alone, then the menu; consent is still not recorded.
        f.Load(GameScenes.SplashPosition);
        f.Run(0.2f);
        Assert.True(f.Shown("UserSplash"));
        Assert.False(f.Shown("consentad_untickpanel"));
        f.Run(6f);
        Assert.Equal(GameScenes.MainMenu, f.Host.Scenes.ActiveScene.Name);
        Assert.Equal(0, f.Host.Settings.GetInt(SavedKeys.ConsentAd, 0));
    }

    [Fact]
    public void Not_now_is_only_on_the_first_screen_so_a_ticked_box_is_not_thrown_away_by_n()
    {
        using var f = new MenusFixture();
        f.Load(GameScenes.SplashPosition);
        f.Run(0.2f);
        f.Click("tickbutton");
        Assert.False(f.Shown("consentnotnowbutton"));
        f.Host.Input.SetKey(KeyCode.N, true);
        f.Step();
        f.Host.Input.SetKey(KeyCode.N, false);
        f.Step();
        Assert.True(f.Shown("consenttad_tickpanel"));
        Assert.Equal(0, f.Host.Settings.GetInt(PlayerSettings.ConsentAskedKey, 0));
    }

    [Theory]
    [InlineData("UserSplash.jpg", "missing")]
    [InlineData("UserSplash.jpg", "damaged")]
    [InlineData("ConsentS1.jpg", "missing")]
    [InlineData("ConsentS1.jpg", "damaged")]
    public void A_missing_or_damaged_picture_is_one_log_line_and_the_flow_moves_on(string file, string how)
    {
        using var f = new MenusFixture();
        string path = Path.Combine(f.GameFolder, file);
        if (how == "missing") File.Delete(path);
        else File.WriteAllBytes(path, new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 4, 5 });
        bool later = file == "UserSplash.jpg";
        if (later) f.Host.Settings.SetInt(SavedKeys.ConsentAd, 1);
        f.Load(GameScenes.SplashPosition);
        f.Run(0.2f);
        string expected = how == "missing" ? "filenotfound" : "could not be decoded";
        Assert.Single(f.LogTexts, t => t.Contains(expected) && t.Contains(file));
        if (later)
        {
            Assert.Null(f.Find("UserSplash").GetComponent<Image>()!.Texture);
            f.Run(6f);
            Assert.Equal(GameScenes.MainMenu, f.Host.Scenes.ActiveScene.Name);
        }
        else
        {
            // The first screen still shows, with its tick box, so the player is never stuck.
            Assert.True(f.Shown("tickbutton"));
            f.Click("tickbutton");
            f.Click("consentokbutton");
            f.Run(6.1f);
            Assert.Equal(GameScenes.MainMenu, f.Host.Scenes.ActiveScene.Name);
        }
    }

    [Fact]
    public void Pictures_decode_off_the_main_thread_and_arrive_only_when_their_work_is_done()
    {
        using var f = new MenusFixture();
        f.Load(GameScenes.SplashPosition);
        f.Step(30);
        // Three pictures and the privacy text wait on the worker; the frames went on without them.
        Assert.Equal(4, f.Work.Pending);
        Assert.False(f.Shown("consentad_untickpanel"));
        f.Work.RunAll();
        f.Step(2);
        Assert.True(f.Shown("consentad_untickpanel"));
    }
}

public sealed class StartupKeysTests
{
    [Theory]
    [InlineData(KeyCode.Space, KeyCode.Return)]
    [InlineData(KeyCode.JoystickButton2, KeyCode.JoystickButton0)]
    public void The_consent_screens_work_from_the_keyboard_and_a_gamepad(KeyCode tick, KeyCode ok)
    {
        using var f = new MenusFixture();
        f.Load(GameScenes.SplashPosition);
        f.Run(0.2f);
        void Press(KeyCode k)
        {
            f.Host.Input.SetKey(k, true);
            f.Step();
            f.Host.Input.SetKey(k, false);
            f.Step();
        }
        Press(ok); // OK does nothing before the box is ticked
        Assert.True(f.Shown("consentad_untickpanel"));
        Press(tick);
        Assert.True(f.Shown("consenttad_tickpanel"));
        Press(tick);
        Assert.True(f.Shown("consentad_untickpanel"));
        Press(tick);
        Press(ok);
        Assert.Equal(1, f.Host.Settings.GetInt(SavedKeys.ConsentAd, 0));
        Assert.True(f.Shown("UserSplash"));
        f.Run(6.1f);
        Assert.Equal(GameScenes.MainMenu, f.Host.Scenes.ActiveScene.Name);
    }
}
