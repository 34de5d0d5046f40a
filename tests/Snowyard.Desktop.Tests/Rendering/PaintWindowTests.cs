using StbImageSharp;

namespace Snowyard.Desktop.Tests;

/// <summary>Painting on a writable texture in the real window: what is sent to the GPU and what shows.</summary>
public sealed class PaintWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("snowyard-paint-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void One_stroke_frame_sends_only_the_ten_rows_it_painted_and_the_square_shows_under_the_pointer()
    {
        using var screen = VirtualScreen.Start(640, 360);
        string shot = Path.Combine(_folder, "paint.png");
        var r = ChildWindow.Run(screen, "paint", "--shot", shot, "--press", "10");
        Assert.True(r.ExitCode == 0, r.Output);
        var uploads = r["uploads"].Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(u => u.Split(':')).ToDictionary(p => int.Parse(p[0]), p => long.Parse(p[1]));
        // The whole 256 × 256 texture once when first drawn, then the stroke's 10 rows of 256 pixels, nothing else.
        Assert.Equal(2, uploads.Count);
        Assert.Equal(256L * 256 * 4, uploads.Values.First());
        Assert.Equal(10L * 256 * 4, uploads[10]);

        // The square's lower-left corner is under the screen's middle (a texel is about 1.2 screen pixels).
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        int Luma(int x, int y) { int i = (y * img.Width + x) * 3; return (img.Data[i] + img.Data[i + 1] + img.Data[i + 2]) / 3; }
        Assert.True(Luma(326, 174) < 40, $"inside the square: {Luma(326, 174)}");
        foreach (var (x, y) in new[] { (310, 174), (340, 174), (326, 188), (326, 160) })
            Assert.True(Luma(x, y) > 220, $"outside the square at ({x}, {y}): {Luma(x, y)}");
    }

    [WindowFact]
    public void The_track_links_move_when_the_track_texture_offset_moves_and_nothing_else_does()
    {
        using var screen = VirtualScreen.Start(640, 360);
        ImageResult Shot(string offset)
        {
            string shot = Path.Combine(_folder, $"tracks-{offset}.png");
            var r = ChildWindow.Run(screen, "tracks", "--shot", shot, "--offset", offset);
            Assert.True(r.ExitCode == 0, r.Output);
            return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        }
        var still = Shot("0");
        var again = Shot("0");
        var moved = Shot("0.5"); // half a link
        int Differ(ImageResult a, ImageResult b, int fromRow, int toRow)
        {
            int n = 0;
            for (int y = fromRow; y < toRow; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    int i = (y * a.Width + x) * 3;
                    if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 30) n++;
                }
            return n;
        }
        Assert.Equal(0, Differ(still, again, 0, 360));
        int changed = Differ(still, moved, 0, 360);
        Assert.True(changed > 400, $"only {changed} pixels changed when the links moved half a link");
        // The house and the boom above the tracks stay as they were.
        Assert.True(Differ(still, moved, 0, 120) < 10, $"{Differ(still, moved, 0, 120)} pixels changed above the tracks");
    }
}
