/*
 * Compares pictures of the same yard drawn at low, medium and high quality by a child process.
 * QualityRuns is the fixture shared by the tests: it starts the virtual screen when first needed,
 * runs the program once per quality and keeps the output and the decoded picture. The tests then
 * count differing pixels, or compare the average brightness of small patches at the same place in
 * two pictures.
 */
using System.Globalization;
using StbImageSharp;

namespace Snowyard.Desktop.Tests;

/// <summary>The test yard drawn once at each render quality, under a virtual screen.</summary>
public sealed class QualityRuns : IDisposable
{
    /// <summary>
    /// Finished runs by quality name; the dictionary is also the lock that guards the screen and
    /// the folder.
    /// </summary>
    private readonly Dictionary<string, (ChildWindow.Result Result, ImageResult Image)> _runs = new();
    private VirtualScreen? _screen;
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "snowyard-quality-" + Guid.NewGuid().ToString("N"));

    public (ChildWindow.Result Result, ImageResult Image) At(string quality)
    {
        // Held for the whole child run, so a second caller asking for the same quality waits for
        // the picture instead of starting another window.
        lock (_runs)
        {
            if (_runs.TryGetValue(quality, out var r)) return r;
            Directory.CreateDirectory(Folder);
            _screen ??= VirtualScreen.Start();
            var shot = Path.Combine(Folder, quality + ".png");
            var result = ChildWindow.Run(_screen, "yard", "--shot", shot, "--frame", "12", "--quality", quality);
            Assert.True(result.ExitCode == 0 && File.Exists(shot), $"The {quality} run failed:\n" + result.Output);
            r = (result, ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue));
            // Stored only after the run has passed its check, so a failed run is tried again by
            // the next test that asks for it.
            _runs[quality] = r;
            return r;
        }
    }

    public void Dispose()
    {
        _screen?.Dispose();
        // If no run took place the folder does not exist; the exception for that is an IOException
        // too, so it is ignored here.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public sealed class ShadowWindowTests(QualityRuns runs) : IClassFixture<QualityRuns>
{
    /// <summary>
    /// Average brightness of a square with sides of 2 × half pixels, cut off at the picture's
    /// edges; half = 6 reads 12 × 12 = 144 pixels. The square must overlap the picture, or there is
    /// nothing to divide by.
    /// </summary>
    private static double Luma(ImageResult img, int cx, int cy, int half)
    {
        double sum = 0;
        int n = 0;
        for (int y = Math.Max(0, cy - half); y < Math.Min(img.Height, cy + half); y++)
            for (int x = Math.Max(0, cx - half); x < Math.Min(img.Width, cx + half); x++)
            {
                int i = (y * img.Width + x) * 3;
                sum += 0.2126 * img.Data[i] + 0.7152 * img.Data[i + 1] + 0.0722 * img.Data[i + 2];
                n++;
            }
        return sum / n;
    }

    [WindowFact]
    public void Each_quality_draws_a_different_picture_and_none_logs_an_error()
    {
        var names = new[] { "low", "medium", "high" };
        var images = names.Select(q => runs.At(q)).ToArray();
        foreach (var (result, _) in images)
            Assert.DoesNotContain(result.Output.Split('\n'), l => l.StartsWith("LOG Error"));
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
            {
                var x = images[a].Image.Data;
                var y = images[b].Image.Data;
                int differing = 0;
                // Steps pixel by pixel through three bytes each; small differences, up to 24 over
                // the three channels together, do not count.
                for (int i = 0; i < x.Length; i += 3)
                    if (Math.Abs(x[i] - y[i]) + Math.Abs(x[i + 1] - y[i + 1]) + Math.Abs(x[i + 2] - y[i + 2]) > 24) differing++;
                Assert.True(differing > 2000, $"{names[a]} and {names[b]} differ in only {differing} pixels.");
            }
    }

    [WindowFact]
    public void The_ground_where_a_machine_s_shadow_falls_is_darker_with_shadows_on()
    {
        var low = runs.At("low");
        var medium = runs.At("medium");
        // The medium run reports the pixel where the shadow falls. The same pixel is read in the
        // low picture, which works because both runs show the same view.
        var p = medium.Result["shadow"].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        // The margin of 10 is wider than the patch's half size of 6, so neither patch is cut off
        // at an edge.
        Assert.InRange(p[0], 10, 1270);
        Assert.InRange(p[1], 10, 710);
        double lit = Luma(low.Image, p[0], p[1], 6), shaded = Luma(medium.Image, p[0], p[1], 6);
        // With a lit value of 200, for instance, the shaded patch must come out below 160.
        Assert.True(shaded < lit * 0.8, $"Under the truck at ({p[0]}, {p[1]}): {shaded:0} with shadows against {lit:0} without.");
        // Away from every machine, in the open snow of the sky-lit foreground, the two agree closely.
        double openLow = Luma(low.Image, 640, 700, 8), openMed = Luma(medium.Image, 640, 700, 8);
        Assert.True(Math.Abs(openLow - openMed) < openLow * 0.12, $"Open snow: {openMed:0} with shadows, {openLow:0} without.");
    }
}
