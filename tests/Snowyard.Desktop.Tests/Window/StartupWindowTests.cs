using StbImageSharp;

namespace Snowyard.Desktop.Tests;

/// <summary>The start-up scene and the privacy panel in the real window, looked at in screenshots.</summary>
public sealed class StartupWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snowyard-startup-window-").FullName;
    private readonly VirtualScreen _screen = VirtualScreen.Start();

    public void Dispose()
    {
        _screen.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private ImageResult Shot(string mode, string name, params string[] args)
    {
        string shot = Path.Combine(_dir, name + ".png");
        var result = ChildWindow.Run(_screen, new[] { mode, "--shot", shot }.Concat(args).ToArray());
        Assert.True(result.ExitCode == 0, "The window host failed:\n" + result.Output);
        Assert.True(File.Exists(shot), "No screenshot was written:\n" + result.Output);
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }

    private static (int R, int G, int B) Px(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static bool IsBackdrop((int R, int G, int B) p) => Math.Abs(p.R - 13) < 8 && Math.Abs(p.G - 18) < 8 && Math.Abs(p.B - 28) < 8;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    public void The_consent_picture_fills_the_width_whole_and_centred_with_the_tick_box_drawn_over_it(int width, int height)
    {
        var img = Shot("startup", $"consent-{width}", "--data", Path.Combine(_dir, "data" + width), "--width", width.ToString(), "--height", height.ToString(), "--frame", "12");
        Assert.Equal((width, height), (img.Width, img.Height));
        int pictureHeight = width * 720 / 1280;
        int top = (height - pictureHeight) / 2;
        // Letterbox bands above and below at 4:3, none at 16:9; the picture in between.
        if (top > 4)
        {
            Assert.True(IsBackdrop(Px(img, width / 2, top / 2)), $"above the picture: {Px(img, width / 2, top / 2)}");
            Assert.True(IsBackdrop(Px(img, width / 2, height - top / 2)), "below the picture");
        }
        Assert.False(IsBackdrop(Px(img, 10, top + 10)), "the picture's top left corner");
        Assert.False(IsBackdrop(Px(img, width / 2, height / 2)), "the picture's centre");
        // The tick box: a white square left of the centre, below the text.
        var box = Px(img, (int)(width / 2 - 0.5 * 560 * Scale(width, height) + 20 * Scale(width, height)), (int)(height / 2 + 160 * Scale(width, height)));
        Assert.True(box.R > 200 && box.G > 200 && box.B > 200, $"the tick box edge: {box}");
    }

    // The canvas scale at a window size (reference 1280x720, halfway between width and height in log space).
    private static double Scale(int w, int h) => Math.Pow(2, (Math.Log2(w / 1280.0) + Math.Log2(h / 720.0)) / 2);

    [Fact]
    public void The_ticked_screen_shows_its_ok_button()
    {
        var img = Shot("startup", "ticked", "--data", Path.Combine(_dir, "ticked"), "--frame", "12", "--tick-frame", "6");
        var ok = Px(img, 640, 360 + 250);
        Assert.True(ok.R > 200 && ok.G > 130 && ok.B < 90, $"the OK button: {ok}");
    }

    [Fact]
    public void The_privacy_panel_shows_the_deciphered_text_on_its_card()
    {
        string shot = Path.Combine(_dir, "privacy.png");
        var result = ChildWindow.Run(_screen, "privacy", "--shot", shot, "--frame", "20");
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.True(int.Parse(result["text"]) > 400, "the privacy text arrived");
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // Light text on the dark card: the card's text area holds both.
        int light = 0, dark = 0;
        for (int y = 200; y < 440; y += 2)
            for (int x = 230; x < 1050; x += 2)
            {
                var p = Px(img, x, y);
                if (p.R > 190 && p.G > 190) light++;
                else if (p.R < 40 && p.G < 50) dark++;
            }
        Assert.True(light > 300, $"text pixels: {light}");
        Assert.True(dark > 20000, $"card pixels: {dark}");
    }
}
