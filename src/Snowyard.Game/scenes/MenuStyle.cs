using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>The menus' shared look: colours, canvases that keep the whole 1280 × 720 layout on any window, buttons, cards.</summary>
public static class MenuStyle
{
    public static readonly Color Panel = new(0.07f, 0.1f, 0.16f, 0.9f);
    public static readonly Color Accent = new(0.96f, 0.62f, 0.08f);
    public static readonly Color Calm = new(0.2f, 0.48f, 0.78f);
    public static readonly Color Quiet = new(0.22f, 0.27f, 0.36f);
    public static readonly Color Danger = new(0.78f, 0.22f, 0.18f);
    public static readonly Color Ink = new(0.9f, 0.94f, 1f);

    /// <summary>A canvas that fits the reference layout inside any window; wider or taller windows add room at the sides.</summary>
    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var canvas = Ui.Canvas(name, sortOrder);
        canvas.GetComponent<Canvas>()!.Expand = true;
        return canvas;
    }

    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick = null, int fontSize = 30, Vector2? pivot = null)
    {
        var b = Ui.Button(parent, name, label, anchor, position, size, color, onClick, fontSize);
        if (pivot is { } p) Ui.Rect(b.GameObject).Pivot = p;
        b.GameObject.GetComponent<Image>()!.CornerRadius = 14;
        if (b.GameObject.GetComponentInChildren<Text>() is { } t) t.Bold = true;
        return b;
    }

    /// <summary>A full-screen shade with a card in the middle; the shade keeps the pointer off what lies behind.</summary>
    public static GameObject Dialog(Transform parent, string name, string title, string body, Vector2 size, out Transform card)
    {
        var shade = Ui.FullPanel(parent, name, new Color(0, 0, 0, 0.55f));
        var c = Ui.Panel(shade.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, size, Panel);
        c.GetComponent<Image>()!.CornerRadius = 22;
        Ui.Rect(c).GrowsWithUiScale = true; // a larger interface size grows the card where the menu behind cannot
        var t = Ui.Label(c.Transform, "Title", title, 46, Color.White, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(size.X - 60, 64));
        t.Bold = true;
        if (body.Length > 0)
            Ui.Label(c.Transform, "Body", body, 26, Ink, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(size.X - 80, 70));
        card = c.Transform;
        return shade;
    }

    /// <summary>A line of key hints on a dark strip, readable over snow.</summary>
    public static GameObject Hint(Transform parent, string text, Vector2 anchor, Vector2 position)
    {
        var strip = Ui.Panel(parent, "Controls", anchor, position, new Vector2(560, 40), Panel.WithAlpha(0.75f));
        strip.GetComponent<Image>()!.CornerRadius = 12;
        strip.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(strip.Transform, "Text", text, 20, Ink);
        return strip;
    }
}
