using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Menus;

/// <summary>The menus at the common window shapes: everything on screen, no two controls on top of each other.</summary>
public sealed class LayoutTests : IDisposable
{
    private MenuRun? _run;
    private ExtraLevelFolder? _folder;

    public void Dispose()
    {
        _run?.Dispose();
        _folder?.Dispose();
    }

    // extra: the selection with one level more than the game ships, so that its grid takes two pages.
    public static TheoryData<int, int, int, bool> Screens()
    {
        var d = new TheoryData<int, int, int, bool>();
        foreach (var scene in new[] { GameScenes.MainMenuPosition, GameScenes.ModeSelectionPosition })
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1440, 900), (960, 720), (1680, 720), (800, 600), (720, 1280) })
                foreach (var extra in scene == GameScenes.ModeSelectionPosition ? new[] { false, true } : new[] { false })
                    d.Add(scene, w, h, extra);
        return d;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_and_text_is_on_screen_and_no_two_controls_overlap(int scene, int w, int h, bool extra)
    {
        var screen = new Vector2(w, h);
        if (extra) _folder = new ExtraLevelFolder();
        var run = _run = new MenuRun(scene, hst =>
        {
            if (_folder is not null) LevelTable.UseFolder(_folder.Levels);
            hst.Settings.SetInt(SavedKeys.Tank1, LevelTable.LevelCount);
        }, screen);
        run.Step();
        if (extra) Assert.True(run.Find("PageNext")!.ActiveInHierarchy || run.Find("PagePrevious")!.ActiveInHierarchy);
        var shown = new List<(string Name, Rect Rect)>();
        var items = new List<UiDrawItem>();
        UiDraw.Collect(run.Scene, screen, items);
        foreach (var item in items)
        {
            var r = item.Rect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= w + 0.5f && r.Y + r.Height <= h + 0.5f,
                $"{item.Source.Name} at {r} is cut off at {w}x{h}");
        }
        foreach (var b in run.Scene.FindObjectsOfType<Button>())
            if (b.IsActiveAndEnabled) shown.Add((b.GameObject.Name, Ui.Rect(b.GameObject).GetScreenRect(screen)));
        Assert.True(shown.Count >= 5);
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(Overlap(shown[i].Rect, shown[j].Rect), $"{shown[i].Name} overlaps {shown[j].Name} at {w}x{h}");
        // The level grid keeps its buttons big enough to hit.
        foreach (var (name, r) in shown) Assert.True(r.Width >= 40 && r.Height >= 30, $"{name} is {r.Width}x{r.Height} at {w}x{h}");
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
