using System.Numerics;

namespace Snowyard.Engine;

/// <summary>Short-hands for building interfaces in code.</summary>
public static class Ui
{
    public static GameObject Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return go;
    }

    public static RectTransform Rect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>An image anchored at <paramref name="anchor"/> (0..1, y up) with an offset and size in reference pixels.</summary>
    public static GameObject Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var go = new GameObject(name, parent);
        Rect(go).At(anchor, position, size);
        go.AddComponent<Image>(i => i.Color = color);
        return go;
    }

    /// <summary>A panel stretched over its parent.</summary>
    public static GameObject FullPanel(Transform parent, string name, Color color)
    {
        var go = new GameObject(name, parent);
        Rect(go).Fill();
        go.AddComponent<Image>(i => i.Color = color);
        return go;
    }

    public static Text Label(Transform parent, string name, string content, int fontSize, Color color,
        Vector2? anchor = null, Vector2? position = null, Vector2? size = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = new GameObject(name, parent);
        if (anchor is null) Rect(go).Fill();
        else Rect(go).At(anchor.Value, position ?? Vector2.Zero, size ?? new Vector2(300, 60));
        return go.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
        });
    }

    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick = null, int fontSize = 30)
    {
        var go = Panel(parent, name, anchor, position, size, color);
        go.GetComponent<Image>()!.CornerRadius = 12;
        var b = go.AddComponent<Button>();
        if (onClick is not null) b.OnClick.AddListener(onClick);
        if (label.Length > 0) Label(go.Transform, "Text", label, fontSize, Engine.Color.White);
        return b;
    }

    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float value = 0f)
    {
        var go = Panel(parent, name, anchor, position, size, new Color(0.2f, 0.22f, 0.26f, 0.9f));
        go.GetComponent<Image>()!.CornerRadius = size.Y * 0.5f;
        var fill = Panel(go.Transform, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, size.Y), new Color(0.98f, 0.7f, 0.1f));
        Rect(fill).Fill();
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var handle = Panel(go.Transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.Y * 1.4f, size.Y * 1.4f), Engine.Color.White);
        handle.GetComponent<Image>()!.Round = true;
        handle.GetComponent<Image>()!.RaycastTarget = false;
        var s = go.AddComponent<Slider>();
        s.Value = value;
        return s;
    }
}
