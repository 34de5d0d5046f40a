using System.Numerics;

namespace Snowyard.Engine;

/// <summary>Walks the active canvases and lists their visible graphics back to front.</summary>
public static class UiDraw
{
    [ThreadStatic] private static List<Canvas>? _canvases;

    public static void Collect(Scene scene, Vector2 screenSize, List<UiDrawItem> into)
    {
        into.Clear();
        var canvases = _canvases ??= new List<Canvas>();
        canvases.Clear();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) FindCanvases(roots[i], canvases);
        SortCanvases(canvases);
        foreach (var canvas in canvases)
        {
            float scale = canvas.ScaleFor(screenSize);
            var canvasSize = screenSize / scale;
            float rest = canvas.RestOfUiScale(screenSize, scale);
            Walk(canvas.GameObject, UiLayout.Frame.Root(canvasSize), rest, scale, screenSize, into, isRoot: true);
        }
    }

    internal static void FindCanvases(GameObject go, List<Canvas> into)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var c = go.GetComponent<Canvas>();
        if (c is not null && c.Enabled && go.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null) into.Add(c);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) FindCanvases(t.GetChild(i).GameObject, into);
    }

    internal static void SortCanvases(List<Canvas> canvases)
    {
        // Stable insertion sort by sort order; equal orders keep hierarchy order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > item.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = item;
        }
    }

    private static void Walk(GameObject go, UiLayout.Frame parent, float rest, float scale,
        Vector2 screenSize, List<UiDrawItem> into, bool isRoot)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var canvasSize = screenSize / scale;
        var frame = isRoot ? parent : parent.Child(go.GetComponent<RectTransform>(), canvasSize, rest);
        var (min, size) = frame.Rect;
        var rect = new Rect(min.X * scale, (canvasSize.Y - (min.Y + size.Y)) * scale, size.X * scale, size.Y * scale);
        float drawn = scale * frame.Inner.K;

        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            var color = g.Color;
            var sel = go.GetComponent<Selectable>();
            if (sel is not null && sel.ResolvedTarget == g) color = Multiply(color, sel.Tint);
            var r = SliderPart(go, rect, screenSize);
            if (g is Image img)
                into.Add(new UiDrawItem(UiDrawKind.Image, r, color, img.Texture, null, 0, TextAnchor.MiddleCenter, false, false,
                    img.Round, img.CornerRadius * drawn, img.PreserveAspect, drawn, go));
            else if (g is Text txt && txt.Content.Length > 0)
                into.Add(new UiDrawItem(UiDrawKind.Text, r, color, null, txt.Content, txt.FontSize * drawn, txt.Alignment, txt.RichText,
                    txt.Bold, false, 0, false, drawn, go));
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.GetComponent<Canvas>() is { } nested && nested.Enabled) continue; // nested canvases are separate roots
            Walk(child, frame, rest, scale, screenSize, into, isRoot: false);
        }
    }

    /// <summary>A slider's "Fill" child covers the value's share; its "Handle" child sits at the value.</summary>
    private static Rect SliderPart(GameObject go, Rect rect, Vector2 screenSize)
    {
        if (go.Name != "Fill" && go.Name != "Handle") return rect;
        var slider = go.Transform.Parent?.GameObject.GetComponentInParent<Slider>();
        if (slider is null) return rect;
        var sr = UiLayout.ScreenRect(slider.GameObject, screenSize);
        float t = slider.NormalizedValue;
        if (go.Name == "Fill") return new Rect(sr.X, rect.Y, sr.Width * t, rect.Height);
        return new Rect(sr.X + sr.Width * t - rect.Width * 0.5f, rect.Y, rect.Width, rect.Height);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
