using System.Numerics;
using Raylib_cs;
using Snowyard.Desktop.Rendering;
using Snowyard.Engine;

namespace Snowyard.Desktop.Window;

/// <summary>
/// The small banner shown over every scene while progress cannot be saved ("Progress cannot be saved: the
/// disk is full."): dark under light text so it reads on snow, centred near the top, under the clock and
/// clear of the corner buttons. It goes as soon as a save works again.
/// </summary>
internal static class SaveNotice
{
    private static readonly Raylib_cs.Color Back = new(12, 16, 26, 215);
    private static readonly Snowyard.Engine.Color Ink = new(1f, 0.86f, 0.45f);

    public static void Draw(UiRenderer ui, int width, int height)
    {
        string? text = SavedSettings.SaveProblem;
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
        var box = new Rectangle(MathF.Round((width - textWidth) / 2 - padX), MathF.Round(height * 0.125f),
            MathF.Round(textWidth + 2 * padX), MathF.Round(size * 1.25f + 2 * padY));
        Raylib.DrawRectangleRounded(box, 0.35f, 6, Back);
        ui.DrawPlain(text, new Vector2(box.X + padX, box.Y + padY), size, Ink);
    }
}
