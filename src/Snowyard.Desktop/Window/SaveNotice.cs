using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Snowyard.Desktop.Rendering;
using Snowyard.Engine;

namespace Snowyard.Desktop.Window;

/// <summary>
/// The small banner shown over every scene while progress cannot be saved ("Progress cannot be saved: the
/// disk is full."): dark under light text so it reads on snow, near the top where the scene's interface
/// leaves room (under the clock, else at an edge, else in a top corner). It goes as soon as a save works again.
/// The same banner confirms, for a few seconds, what the window's own keys saved (a screenshot, the last
/// attempt), so a press is never met with nothing.
/// </summary>
internal static class SaveNotice
{
    private static readonly Raylib_cs.Color Back = new(12, 16, 26, 215);
    private static readonly Snowyard.Engine.Color Ink = new(1f, 0.86f, 0.45f);

    /// <summary>Where the notice was last drawn, in screen pixels (null while none is shown); for tests.</summary>
    internal static Rect? LastDrawn { get; private set; }

    /// <summary>The last short confirmation drawn (null until one was); for tests.</summary>
    internal static string? LastFlashDrawn { get; private set; }

    private static string? _flash;
    private static long _flashUntil;

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> of wall-clock time, unless a save problem is showing.</summary>
    public static void Flash(string text, double seconds = 3)
    {
        _flash = text;
        _flashUntil = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
    }

    public static void Draw(UiRenderer ui, int width, int height)
    {
        string? text = SavedSettings.SaveProblem;
        LastDrawn = null;
        if (string.IsNullOrEmpty(text) && _flash is not null)
        {
            if (Stopwatch.GetTimestamp() < _flashUntil)
            {
                text = _flash;
                LastFlashDrawn = text;
            }
            else _flash = null;
        }
        if (string.IsNullOrEmpty(text)) return;

        float size = Math.Clamp(height / 40f, 13f, 24f);
        var font = ui.Fonts.Get(size, bold: false);
        float textWidth = 0;
        foreach (char c in text) textWidth += FontSet.Advance(font, c, size);
        // A very narrow window shrinks the text rather than letting it run off the sides.
        float room = width * 0.9f;
        if (textWidth > room)
        {
            size *= room / textWidth;
            textWidth = room;
        }

        float padX = size * 0.8f, padY = size * 0.4f;
        float boxW = MathF.Round(textWidth + 2 * padX), boxH = MathF.Round(size * 1.25f + 2 * padY);
        float margin = MathF.Round(height * 0.01f) + 2;
        float centre = MathF.Round((width - boxW) / 2), top = 2, bottom = height - boxH - 2;
        // Under the clock if that is clear, else at the top or bottom edge, else in a top corner: wherever it
        // covers least of the scene's interface (full-screen backdrops do not count).
        ReadOnlySpan<Vector2> candidates =
        [
            new(centre, MathF.Round(height * 0.125f)), new(centre, top), new(centre, bottom),
            new(width - boxW - margin, top), new(margin, top),
        ];
        Vector2 at = candidates[0];
        float least = float.MaxValue;
        foreach (var candidate in candidates)
        {
            float covered = Covered(ui, new Rect(candidate.X, candidate.Y, boxW, boxH), width * (float)height);
            if (covered < least)
            {
                least = covered;
                at = candidate;
            }
            if (covered == 0) break;
        }
        float x = at.X, y = at.Y;
        var box = new Rectangle(x, y, boxW, boxH);
        LastDrawn = new Rect(x, y, boxW, boxH);
        Raylib.DrawRectangleRounded(box, 0.35f, 6, Back);
        ui.DrawPlain(text, new Vector2(box.X + padX, box.Y + padY), size, Ink);
    }

    /// <summary>How much of the scene's interface (backdrops aside) the box would cover, in square pixels.</summary>
    private static float Covered(UiRenderer ui, Rect box, float screenArea)
    {
        var items = ui.LastItems;
        float covered = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i].Rect;
            if (r.Width * r.Height > screenArea * 0.4f) continue; // a backdrop or a full-screen panel
            float w = MathF.Min(box.X + box.Width, r.X + r.Width) - MathF.Max(box.X, r.X);
            float h = MathF.Min(box.Y + box.Height, r.Y + r.Height) - MathF.Max(box.Y, r.Y);
            if (w > 0 && h > 0) covered += w * h;
        }
        return covered;
    }
}
