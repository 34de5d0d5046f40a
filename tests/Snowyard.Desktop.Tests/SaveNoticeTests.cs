using StbImageSharp;

namespace Snowyard.Desktop.Tests;

/// <summary>The notice a player sees while progress cannot be saved, in the real window.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("snowyard-notice-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void A_failed_save_shows_a_dark_banner_with_light_text_near_the_top()
    {
        using var screen = VirtualScreen.Start();
        string shot = Path.Combine(_folder, "notice.png");
        var r = ChildWindow.Run(screen, "notice", "--data", Path.Combine(_folder, "data"), "--shot", shot);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Equal("False", r["flushed"]);
        Assert.StartsWith("Progress cannot be saved:", r["notice"]);

        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The banner sits centred at an eighth of the height: dark behind, with light (amber) glyphs on it.
        int top = img.Height / 8, bottom = top + img.Height / 20;
        int dark = 0, ink = 0, n = 0;
        for (int y = top + 2; y < bottom; y++)
            for (int x = img.Width / 2 - 150; x < img.Width / 2 + 150; x++)
            {
                int i = (y * img.Width + x) * 3;
                byte red = img.Data[i], green = img.Data[i + 1], blue = img.Data[i + 2];
                if (red < 50 && green < 50 && blue < 60) dark++;
                if (red > 180 && green > 140 && blue < 150) ink++;
                n++;
            }
        Assert.True(dark > n / 2, $"the banner's background: {dark} of {n} pixels dark");
        Assert.True(ink > 100, $"the banner's text: {ink} light pixels");
    }
}
