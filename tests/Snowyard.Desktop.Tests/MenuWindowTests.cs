using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using StbImageSharp;

namespace Snowyard.Desktop.Tests;

/// <summary>The real game in the window under the virtual screen: the menus as a player sees them.</summary>
public sealed class MenuWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("snowyard-menu-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private ImageResult Shot(string name, int frame, params string[] extra)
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
    private static Rect Where(int scene, string name, Vector2 size, int tank1 = 1)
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

    private static (double R, double G, double B) Mean(ImageResult img, Rect r)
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
}
