using System.Globalization;
using Snowyard.Desktop.Rendering;
using StbImageSharp;

namespace Snowyard.Desktop.Tests;

/// <summary>One run of the real window on the test yard, shared by the tests that look at it.</summary>
public sealed class YardRun : IDisposable
{
    private readonly Lazy<(ChildWindow.Result Result, ImageResult Image)> _run;
    private VirtualScreen? _screen;
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "snowyard-window-" + Guid.NewGuid().ToString("N"));

    public YardRun()
    {
        _run = new(() =>
        {
            Directory.CreateDirectory(Folder);
            _screen = VirtualScreen.Start();
            var shot = Path.Combine(Folder, "yard.png");
            // The click lands on frame 5 (press) and 7 (release); the picture is taken later, at frame 20.
            var result = ChildWindow.Run(_screen, "yard", "--shot", shot, "--frame", "20", "--click-frame", "5");
            Assert.True(result.ExitCode == 0, "The window host failed:\n" + result.Output);
            Assert.True(File.Exists(shot), "No screenshot was written:\n" + result.Output);
            return (result, ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue));
        });
    }

    public ChildWindow.Result Result => _run.Value.Result;
    public ImageResult Image => _run.Value.Image;

    public void Dispose()
    {
        _screen?.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public sealed class WindowTests(YardRun yard) : IClassFixture<YardRun>
{
    private static (int R, int G, int B) Px(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static (double R, double G, double B) Mean(ImageResult img, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) { var p = Px(img, x, y); r += p.R; g += p.G; b += p.B; n++; }
        return (r / n, g / n, b / n);
    }

    [WindowFact]
    public void The_yard_is_drawn_with_sky_above_snow_below_and_the_panel_in_its_corner()
    {
        var img = yard.Image;
        Assert.Equal((1280, 720), (img.Width, img.Height));

        var colours = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 3) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count > 2000, $"Only {colours.Count} distinct colours: the picture is nearly flat.");

        // Sky: the top band right of the panel is blue (blue clearly above red).
        var sky = Mean(img, 700, 2, 1270, 40);
        Assert.True(sky.B > sky.R + 25 && sky.B > 150, $"Top of the picture is not sky blue: {sky}");

        // Ground: the lower middle is bright snow or the earth track, never sky blue and never black.
        var ground = Mean(img, 500, 480, 800, 600);
        Assert.True(ground.R + ground.G + ground.B > 150, $"Ground is too dark: {ground}");
        Assert.True(ground.B - ground.R < 25, $"Ground looks like sky: {ground}");

        // The panel sits where its rect transform says: dark and bluish inside, brighter sky just right of it.
        var panel = yard.Result["panel"].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(new float[] { 24, 24, 440, 168 }, panel);
        var inside = Px(img, 30, 180);
        Assert.True(inside.R < 70 && inside.G < 80 && inside.B < 100, $"Panel corner is not the dark panel colour: {inside}");
        var outside = Px(img, 470, 30);
        Assert.True(outside.B > 150, $"Right of the panel should be sky: {outside}");

        // The orange Start button is at its anchored place (bottom right).
        var button = yard.Result["button"].Split(',').Select(s => (int)float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var bp = Px(img, button[0] - 80, button[1] + 20);
        Assert.True(bp.R > 200 && bp.G > 110 && bp.G < 200 && bp.B < 80, $"Start button colour missing at its place: {bp}");

        // Text is rendered: the title's white strokes are inside the panel.
        int white = 0;
        for (int y = 40; y < 80; y++)
            for (int x = 46; x < 240; x++) { var p = Px(img, x, y); if (p.R > 230 && p.G > 230 && p.B > 230) white++; }
        Assert.True(white > 300, $"The title text is missing ({white} white pixels).");
    }

    [WindowFact]
    public void Key_taps_and_clicks_that_begin_and_end_between_two_frames_all_count_in_the_window()
    {
        using var screen = VirtualScreen.Start(1280, 720);
        var r = ChildWindow.Run(screen, "taps");
        Assert.True(r["exit"] == "0", r.Output);
        Assert.True(r["keys"] == "1" && r["keyReleases"] == "1", r.Output);
        Assert.True(r["pointer"] == "2" && r["pointerReleases"] == "2", r.Output); // the first with the pointer's first move
        Assert.Equal("320,180", r["at"]);
    }

    [WindowFact]
    public void A_pointer_press_and_release_on_the_button_fires_its_handler_once()
    {
        Assert.Equal("1", yard.Result["clicks"]);
    }

    [WindowFact]
    public void The_window_run_logs_no_errors_and_reports_the_missing_sound_device_once_at_most()
    {
        var lines = yard.Result.Output.Split('\n');
        Assert.DoesNotContain(lines, l => l.StartsWith("LOG Error"));
        Assert.True(lines.Count(l => l.Contains("No sound device")) <= 1);
    }

    [WindowFact]
    public void Plus_x_is_on_the_right_and_plus_y_is_up_for_a_camera_looking_along_plus_z()
    {
        using var screen = VirtualScreen.Start(640, 360);
        var shot = Path.Combine(yard.Folder, "axes.png");
        Directory.CreateDirectory(yard.Folder);
        var r = ChildWindow.Run(screen, "axes", "--shot", shot);
        Assert.True(r.ExitCode == 0, r.Output);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        (double X, double Y, int N) Centroid(Func<(int R, int G, int B), bool> match)
        {
            double sx = 0, sy = 0;
            int n = 0;
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                    if (match(Px(img, x, y))) { sx += x; sy += y; n++; }
            return n == 0 ? (double.NaN, double.NaN, 0) : (sx / n, sy / n, n);
        }
        var red = Centroid(p => p.R > 200 && p.G < 60 && p.B < 60);
        var blue = Centroid(p => p.B > 200 && p.R < 60 && p.G < 60);
        var green = Centroid(p => p.G > 200 && p.R < 60 && p.B < 60);
        var white = Centroid(p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(red.N > 100 && blue.N > 100 && green.N > 100, $"Markers missing: red {red.N}, blue {blue.N}, green {green.N}");
        Assert.True(red.X > img.Width * 0.6, $"+x marker at x={red.X:0}, expected right of centre");
        Assert.True(blue.X < img.Width * 0.4, $"-x marker at x={blue.X:0}, expected left of centre");
        Assert.True(green.Y < img.Height * 0.4, $"+y marker at y={green.Y:0}, expected above centre");
        Assert.Equal(0, white.N); // the cube behind the camera is not drawn
    }
}

/// <summary>An input script in the real window: a class of its own, so its long run goes side by side with the others.</summary>
public sealed class WindowScriptTests
{
    [WindowFact]
    public void An_input_script_plays_in_the_window_with_the_same_timed_events_as_headless()
    {
        using var screen = VirtualScreen.Start(1280, 720);
        string dir = Directory.CreateTempSubdirectory("snowyard-window-input-").FullName;
        try
        {
            string script = Path.Combine(dir, "in.txt");
            // The script's clock is the window's own: while other tests load the machine the first frame can take
            // seconds, so play is pressed well after its statement, and the window draws at low quality to keep its
            // frames short (what is drawn is not what this test looks at).
            File.WriteAllText(script, "# press play once it is up (well after its half second and the statement, however slow the virtual screen's frames), keep the attempt, then pause with the back key\n8.2 click PlayButton\n8.4 key F9 down\n8.5 key F9 up\n8.7 key Escape down\n8.8 key Escape up\n");
            string shot = Path.Combine(dir, "shot.png");
            string dump = Path.Combine(dir, "dump.json");
            var r = ChildWindow.Run(screen, "game", "--level", "0", "--input", script, "--data-dir", dir, "--no-vsync",
                "--quality", "low", "--screenshot", shot, "--at-frame", "400", "--dump", dump, "--dump-objects");
            Assert.True(r["exit"] == "0", r.Output);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
            var root = doc.RootElement;
            Assert.True(root.GetProperty("unscaledTime").GetDouble() > 8.9, "the window ran past the script's last event");
            bool Shown(string name) => root.GetProperty("objects").EnumerateArray()
                .First(o => o.GetProperty("name").GetString() == name).GetProperty("activeInHierarchy").GetBoolean();
            string log = string.Join("\n", root.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()));
            Assert.False(Shown("PlayButton"), log);
            Assert.True(Shown("pausedPanel"), log);
            Assert.Equal(0.0, root.GetProperty("timeScale").GetDouble());
            // F9 kept the attempt in the data folder and said so on the screen.
            Assert.Single(Directory.GetFiles(dir, "attempt-*.txt"));
            Assert.StartsWith("Attempt saved: attempt-", r["flash"]);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
