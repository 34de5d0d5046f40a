using System.Globalization;
using StbImageSharp;

namespace Snowyard.Desktop.Tests;

/// <summary>Still parts merged in the real window: drawn in one call, and a merged part switched off is gone from the picture.</summary>
public sealed class MergeWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snowyard-merge-" + Guid.NewGuid().ToString("N"));
    private VirtualScreen? _screen;

    private (ChildWindow.Result Result, ImageResult Image) Run(int hide)
    {
        Directory.CreateDirectory(_folder);
        _screen ??= VirtualScreen.Start();
        var shot = Path.Combine(_folder, $"posts{hide}.png");
        var result = ChildWindow.Run(_screen, "merge", "--shot", shot, "--hide", hide.ToString(CultureInfo.InvariantCulture));
        Assert.True(result.ExitCode == 0 && File.Exists(shot), "The window host failed:\n" + result.Output);
        return (result, ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue));
    }

    private static int Red(ImageResult img, string at)
    {
        var p = at.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return img.Data[(p[1] * img.Width + p[0]) * 3];
    }

    [WindowFact]
    public void Thirteen_still_parts_go_out_in_one_draw_and_the_one_switched_off_is_gone_the_next_picture()
    {
        var kept = Run(hide: -1);
        var hidden = Run(hide: 30);
        foreach (var (result, _) in new[] { kept, hidden })
        {
            Assert.DoesNotContain(result.Output.Split('\n'), l => l.StartsWith("LOG Error"));
            // Thirteen objects, each its own mesh, in one paint: one merged mesh, one draw call.
            Assert.True(result["merged"] == "1", result.Output);
            Assert.True(result["calls"] == "1", result.Output);
        }
        Assert.True(Red(kept.Image, kept.Result["gate"]) > 150, "The gate is not drawn while it is on.");
        Assert.True(Red(hidden.Image, hidden.Result["gate"]) < 40, "The gate switched off is still in the picture.");
        Assert.True(Red(hidden.Image, hidden.Result["post"]) > 150, "The posts merged with the gate went with it.");
    }

    public void Dispose()
    {
        _screen?.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
