using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using StbImageSharp;

namespace Snowyard.Desktop.Tests;

/// <summary>The real game in the window under the virtual screen: the menus as a player sees them (the shared shots and look-ups).</summary>
public abstract class MenuWindowShots : IDisposable
{
    protected readonly string _folder = Directory.CreateTempSubdirectory("snowyard-menu-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    protected ImageResult Shot(string name, int frame, params string[] extra)
    {
        using var screen = VirtualScreen.Start();
        string shot = Path.Combine(_folder, name + ".png");
        var args = new[] { "game", "--screenshot", shot, "--at-frame", frame.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(_folder, name), "--no-vsync" }.Concat(extra).ToArray();
        var result = ChildWindow.Run(screen, args);
        Assert.True(result.ExitCode == 0, "The game window failed:\n" + result.Output);
        Assert.True(File.Exists(shot), "No screenshot was written:\n" + result.Output);
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }

    /// <summary>Where a menu object lies in a window of the given size, from the same scene headless.</summary>
    protected static Rect Where(int scene, string name, Vector2 size, int tank1 = 1)
    {
        using var host = new GameHost();
        host.Settings.SetInt(SavedKeys.Tank1, tank1);
        host.Input.ScreenSize = size;
        GameScenes.Register(host);
        host.Scenes.LoadScene(scene);
        host.Step(1f / 60);
        host.Step(1f / 60);
        return Ui.Rect(host.Scenes.ActiveScene.Find(name)!).GetScreenRect(size);
    }

    protected static (double R, double G, double B) Mean(ImageResult img, Rect r)
    {
        double red = 0, green = 0, blue = 0;
        int n = 0;
        // The middle half of the rectangle, away from rounded corners and the label's glyphs at the edges.
        for (int y = (int)(r.Y + r.Height * 0.3f); y < (int)(r.Y + r.Height * 0.7f); y++)
            for (int x = (int)(r.X + r.Width * 0.1f); x < (int)(r.X + r.Width * 0.25f); x++)
            {
                int i = (y * img.Width + x) * 3;
                red += img.Data[i]; green += img.Data[i + 1]; blue += img.Data[i + 2]; n++;
            }
        return (red / n, green / n, blue / n);
    }

    protected static int Changed(ImageResult before, ImageResult after, Rect r)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(after.Height, (int)(r.Y + r.Height)); y++)
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(after.Width, (int)(r.X + r.Width)); x++)
            {
                int i = (y * after.Width + x) * 3;
                if (Math.Abs(after.Data[i] - before.Data[i]) + Math.Abs(after.Data[i + 1] - before.Data[i + 1]) + Math.Abs(after.Data[i + 2] - before.Data[i + 2]) > 60) n++;
            }
        return n;
    }

    /// <summary>
    /// In the window, from the main menu: the settings open, the excavator's "Raise the boom" is bound to Up by
    /// pressing it, and its keyboard cell turns red (Up also pulls the arm in) while its gamepad cell does not,
    /// at 16:9 and 4:3.
    /// </summary>

    /// <summary>The render quality saved on the settings screen is the window's; --quality on the command line wins.</summary>

    /// <summary>The window opens at the size saved on the settings screen; a size on the command line wins.</summary>
}

/// <summary>The menus in the window: what the main menu and the selection show, and the saved quality and size.</summary>
public sealed class MenuWindowTests : MenuWindowShots
{
    [WindowFact]
    public void The_game_opens_on_the_main_menu_with_its_orange_play_button_and_red_exit_at_16_9_and_4_3()
    {
        foreach (var (w, h) in new[] { (1280, 720), (960, 720) })
        {
            var img = Shot($"menu{w}", 20, "--scene", "MainMenu", "--size", $"{w}x{h}");
            Assert.Equal((w, h), (img.Width, img.Height));
            var play = Mean(img, Where(GameScenes.MainMenuPosition, "play", new Vector2(w, h)));
            Assert.True(play.R > 200 && play.G is > 120 and < 190 && play.B < 70, $"play at {w}x{h} is {play}");
            var exit = Mean(img, Where(GameScenes.MainMenuPosition, "exitbt", new Vector2(w, h)));
            Assert.True(exit.R > 160 && exit.G < 90 && exit.B < 80, $"exit at {w}x{h} is {exit}");
            // The store buttons are green and the privacy button blue where the layout puts them.
            foreach (var store in new[] { "Rateus", "moregames", "OtherGame1", "OtherGame2", "OtherGame3", "OtherGame4" })
            {
                var c = Mean(img, Where(GameScenes.MainMenuPosition, store, new Vector2(w, h)));
                Assert.True(c.G > 110 && c.G > c.R + 50 && c.G > c.B + 20, $"{store} at {w}x{h} is {c}");
            }
            var privacy = Mean(img, Where(GameScenes.MainMenuPosition, "privacyButton", new Vector2(w, h)));
            Assert.True(privacy.B > 160 && privacy.B > privacy.R + 80, $"privacyButton at {w}x{h} is {privacy}");
        }
    }

    [WindowFact]
    public void The_selection_shows_open_levels_in_colour_and_locked_ones_dark()
    {
        var img = Shot("selection", 20, "--scene", "2", "--set", "Tank1=14");
        var size = new Vector2(1280, 720);
        var open = Mean(img, Where(GameScenes.ModeSelectionPosition, "Level14", size, 14));
        var locked = Mean(img, Where(GameScenes.ModeSelectionPosition, "Level15", size, 14));
        Assert.True(open.R > 180 && open.B < 90, $"open Level14 is {open}");
        Assert.True(locked.R < 80 && locked.G < 80 && locked.B < 90, $"locked Level15 is {locked}");
    }

    [WindowFact]
    public void The_window_draws_at_the_saved_quality_unless_the_command_line_gives_one()
    {
        foreach (var name in new[] { "qsaved", "qgiven" })
        {
            var data = Path.Combine(_folder, name);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), """{ "version": 1, "ints": { "Settings.GraphicsQuality": 0 } }""");
        }
        Shot("qsaved", 5, "--scene", "MainMenu");
        Assert.Contains("Render quality low (chosen)", File.ReadAllText(Path.Combine(_folder, "qsaved", "snowyard.log")));
        Shot("qgiven", 5, "--scene", "MainMenu", "--quality", "high");
        Assert.Contains("Render quality high (chosen)", File.ReadAllText(Path.Combine(_folder, "qgiven", "snowyard.log")));
    }

    [WindowFact]
    public void The_window_opens_at_the_saved_size_unless_the_command_line_gives_one()
    {
        foreach (var name in new[] { "saved", "given" })
        {
            var data = Path.Combine(_folder, name);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), """{ "version": 1, "strings": { "Settings.WindowSize": "960x720" } }""");
        }
        var saved = Shot("saved", 10, "--scene", "MainMenu");
        Assert.Equal((960, 720), (saved.Width, saved.Height));
        var given = Shot("given", 10, "--scene", "MainMenu", "--size", "1280x720");
        Assert.Equal((1280, 720), (given.Width, given.Height));
    }
}

/// <summary>The stars on won levels and a key bound twice, in the window (a class of its own, to run beside the others).</summary>
public sealed class MenuWindowStarsAndKeysTests : MenuWindowShots
{
    [WindowFact]
    public void A_won_levels_entry_shows_its_best_stars_on_its_face_and_a_level_never_won_none()
    {
        foreach (var (w, h) in new[] { (1280, 720), (960, 720) })
        {
            var size = new Vector2(w, h);
            string[] common = { "--scene", "2", "--size", $"{w}x{h}", "--set", "Tank1=3" };
            var bare = Shot($"stars-bare-{w}", 90, common);
            var won = Shot($"stars-{w}", 90, common.Concat(new[] { "--set", "BestStars0=3", "--set", "BestStars1=1" }).ToArray());
            int three = Changed(bare, won, StarsRect(0, size)), one = Changed(bare, won, StarsRect(1, size)), none = Changed(bare, won, StarsRect(2, size));
            Assert.True(three > 60, $"{w}x{h}: level 1's three stars change only {three} pixels");
            Assert.True(one > 30, $"{w}x{h}: level 2's one star and two outlines change only {one} pixels");
            Assert.True(three > one, $"{w}x{h}: three filled stars ({three}) should cover more than one ({one})");
            Assert.True(none < 3, $"{w}x{h}: level 3 was never won, yet {none} pixels changed where its stars would be");
        }
    }

    // The stars' line on an entry's face, where the window of that size lays it.
    private static Rect StarsRect(int entry, Vector2 size)
    {
        using var host = new GameHost();
        host.Input.ScreenSize = size;
        GameScenes.Register(host);
        host.Scenes.LoadScene(2);
        host.Step(1f / 60);
        var face = host.Scenes.ActiveScene.FindIncludingInactive($"Level{entry + 1}")!.Transform.Find("Face")!;
        return Ui.Rect(face.Find("Stars")!.GameObject).GetScreenRect(size);
    }

    [WindowFact]
    public void The_settings_key_page_shows_a_key_bound_twice_in_red_at_16_9_and_4_3()
    {
        string script = Path.Combine(_folder, "bind.txt");
        int row = Rebinding.RowsOf(1, Snowyard.Kits.Controls.LeverPattern.Classic).ToList().FindIndex(r => r.Label == "Raise the boom");
        File.WriteAllText(script, $"0.3 click settingsButton\n0.6 click SettingsTabKeys\n0.9 click KeyModeNext\n1.2 click KeyRow{row}Key\n1.5 key UpArrow down\n1.55 key UpArrow up\n");
        foreach (var (w, h) in new[] { (1280, 720), (960, 720) })
        {
            var img = Shot($"settings{w}", 120, "--scene", "MainMenu", "--size", $"{w}x{h}", "--input", script);
            var size = new Vector2(w, h);
            using var host = new GameHost();
            host.Input.ScreenSize = size;
            GameScenes.Register(host);
            host.Scenes.LoadScene(GameScenes.MainMenuPosition);
            host.Step(1f / 60);
            var screen = SettingsScreen.In(host.Scenes.ActiveScene)!;
            screen.Open();
            screen.ShowMode(1);
            host.Step(1f / 60);
            Rect At(string name) => Ui.Rect(host.Scenes.ActiveScene.FindIncludingInactive(name)!).GetScreenRect(size);

            var key = Mean(img, At($"KeyRow{row}Key"));
            var pad = Mean(img, At($"KeyRow{row}Pad"));
            var back = Mean(img, At("SettingsBack"));
            Assert.True(key.R > 160 && key.G < 90 && key.B < 80, $"the clashing key cell at {w}x{h} is {key}");
            Assert.True(pad.R < 90 && pad.B > pad.R, $"the gamepad cell at {w}x{h} is {pad}");
            Assert.True(back.R > 200 && back.G is > 120 and < 190 && back.B < 70, $"Back at {w}x{h} is {back}");
        }
    }
}
