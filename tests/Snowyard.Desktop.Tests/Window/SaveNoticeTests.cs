using StbImageSharp;

namespace Snowyard.Desktop.Tests;

/// <summary>The notice a player sees while progress cannot be saved, in the real window.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("snowyard-notice-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void A_failed_save_shows_a_dark_banner_with_light_text_clear_of_the_controls()
    {
        using var screen = VirtualScreen.Start();
        string shot = Path.Combine(_folder, "notice.png");
        var r = ChildWindow.Run(screen, "notice", "--data", Path.Combine(_folder, "data"), "--shot", shot);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Equal("False", r["flushed"]);
        Assert.StartsWith("Progress cannot be saved:", r["notice"]);

        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        int[] box = r["box"].Split(',').Select(int.Parse).ToArray();
        int bx = box[0], by = box[1], bw = box[2], bh = box[3];
        Assert.True(bx >= 0 && by >= 0 && bx + bw <= img.Width && by + bh <= img.Height, $"the banner {r["box"]} leaves the screen");
        foreach (var control in r["controls"].Split(';'))
        {
            int[] c = control.Split(',').Select(int.Parse).ToArray();
            bool overlaps = bx < c[0] + c[2] && c[0] < bx + bw && by < c[1] + c[3] && c[1] < by + bh;
            Assert.False(overlaps, $"the banner {r["box"]} covers a control at {control}");
        }
        // Dark behind, with light (amber) glyphs on it.
        int dark = 0, ink = 0, n = 0;
        for (int y = by + 3; y < by + bh - 3; y++)
            for (int x = bx + 6; x < bx + bw - 6; x++)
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
