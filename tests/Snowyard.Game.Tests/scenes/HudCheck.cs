using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>
/// Looks at the play view's interface as drawn at one window size and lists what a player would trip on: two
/// usable controls on top of each other, a hint or label lying over a control, a text that does not fit its
/// box or runs off the screen, and a text too faint against what lies behind it on snow, earth or sky.
/// Controls and texts under a modal shade (a full-screen panel that takes the pointer) do not count: they
/// can be neither read nor used.
/// </summary>
internal static class HudCheck
{
    /// <summary>What may lie behind the interface: snow, earth and sky.</summary>
    private static readonly Color[] Backgrounds = { new(0.97f, 0.98f, 1f), new(0.3f, 0.22f, 0.15f), new(0.55f, 0.72f, 0.92f), new(0, 0, 0) };

    public static void Check(Scene scene, Vector2 screen, string state, List<string> problems)
    {
        var items = new List<UiDrawItem>();
        UiDraw.Collect(scene, screen, items);

        // The last full-screen panel that takes the pointer shades everything drawn before it.
        int shadeAt = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Kind == UiDrawKind.Image && it.Rect.Width >= screen.X - 1 && it.Rect.Height >= screen.Y - 1
                && it.Source.GetComponent<Image>() is { RaycastTarget: true } && it.Color.A > 0.2f)
                shadeAt = i;
        }

        var controls = new List<(GameObject Go, Rect Rect)>();
        for (int i = shadeAt + 1; i < items.Count; i++)
        {
            if (items[i].Color.A < 0.02f) continue; // see-through: folded away
            var go = items[i].Source;
            if (items[i].Kind != UiDrawKind.Image || !IsControl(go) || controls.Exists(c => c.Go == go)) continue;
            controls.Add((go, items[i].Rect));
        }
        string where = $"{state} at {screen.X}x{screen.Y}";
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                if (Overlap(controls[i].Rect, controls[j].Rect))
                    problems.Add($"{where}: {Path(controls[i].Go)} overlaps {Path(controls[j].Go)}");

        // Two readouts' texts on one spot (the coin count under a lane's snow count, say) read as neither.
        var texts = new List<(GameObject Go, Rect Rect)>();
        for (int i = shadeAt + 1; i < items.Count; i++)
            if (items[i].Kind == UiDrawKind.Text && items[i].Color.A >= 0.02f && !string.IsNullOrWhiteSpace(items[i].Text)) texts.Add((items[i].Source, items[i].Rect));
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                var (a, b) = (texts[i].Go.Transform.Parent, texts[j].Go.Transform.Parent);
                if (a is null || b is null || a.IsChildOf(b) || b.IsChildOf(a)) continue;
                if (Overlap(texts[i].Rect, texts[j].Rect))
                    problems.Add($"{where}: the text of {Path(texts[i].Go)} lies over the text of {Path(texts[j].Go)}");
            }

        for (int i = shadeAt + 1; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Color.A < 0.02f) continue;
            var r = it.Rect;
            bool onScreen = r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= screen.X + 0.5f && r.Y + r.Height <= screen.Y + 0.5f;
            if (!onScreen && (it.Kind == UiDrawKind.Text || IsControl(it.Source)))
                problems.Add($"{where}: {Path(it.Source)} at {r} runs off the screen");
            if (it.Kind != UiDrawKind.Text) continue;

            var text = it.RichText ? RichText.Strip(it.Text!) : it.Text!;
            if (!TextMeasure.Fits(text, it.FontSize, it.Bold, r.Width, r.Height, out var need))
                problems.Add($"{where}: \"{text}\" ({Path(it.Source)}) needs {need} in a box of {r.Width:0}x{r.Height:0}");

            var owner = ControlOf(it.Source);
            foreach (var (go, cr) in controls)
                if (go != owner && Overlap(r, cr))
                    problems.Add($"{where}: the text \"{text}\" ({Path(it.Source)}) lies over {Path(go)}");

            foreach (var bg in Backgrounds)
            {
                var behind = bg;
                for (int k = 0; k < i; k++)
                {
                    var b = items[k];
                    if (b.Kind == UiDrawKind.Image && b.Texture is null && b.Rect.Contains(r.Center)) behind = Over(b.Color, behind);
                }
                var ink = Over(it.Color, behind);
                float contrast = Contrast(ink, behind);
                if (contrast < 4.5f)
                {
                    problems.Add($"{where}: \"{text}\" ({Path(it.Source)}) has a contrast of {contrast:0.0}:1 over {bg}");
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Only the texts: each that does not fit its box or runs off the screen, by the object that shows it
    /// (so one language's findings can be held against another's).
    /// </summary>
    public static void TextsFit(Scene scene, Vector2 screen, string state, Dictionary<string, string> problems)
    {
        var items = new List<UiDrawItem>();
        UiDraw.Collect(scene, screen, items);
        foreach (var it in items)
        {
            if (it.Kind != UiDrawKind.Text || it.Color.A < 0.02f || string.IsNullOrWhiteSpace(it.Text)) continue;
            var r = it.Rect;
            string where = $"{state} at {screen.X}x{screen.Y}: {Path(it.Source)}";
            var text = it.RichText ? RichText.Strip(it.Text!) : it.Text!;
            if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > screen.X + 0.5f || r.Y + r.Height > screen.Y + 0.5f)
                problems.TryAdd(where + " off", $"{where}: \"{text}\" at {r} runs off the screen");
            else if (!TextMeasure.Fits(text, it.FontSize, it.Bold, r.Width, r.Height, out var need))
                problems.TryAdd(where + " fit", $"{where}: \"{text}\" needs {need} in a box of {r.Width:0}x{r.Height:0}");
        }
    }

    /// <summary>
    /// In a language other than English, a text shown that is English's text of a key whose own text differs
    /// (a label that missed its look-up, or a key the language lacks) is English left on screen.
    /// </summary>
    public static void NoOtherLanguage(Scene scene, Vector2 screen, string state, List<string> problems)
    {
        var strings = Strings.For(scene.Host!);
        if (strings.Language == Strings.English) return;
        var english = Strings.Load(strings.Folder, Strings.English, null);
        var left = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in english.OwnKeys)
            if (english[key] != strings[key]) left.Add(english[key]);
        var items = new List<UiDrawItem>();
        UiDraw.Collect(scene, screen, items);
        foreach (var it in items)
            if (it.Kind == UiDrawKind.Text && it.Color.A >= 0.02f && left.Contains(it.Text!))
                problems.Add($"{state} in {strings.Language}: \"{it.Text}\" ({Path(it.Source)}) is English");
    }

    private static bool IsControl(GameObject go) =>
        go.GetComponent<Selectable>() is { IsActiveAndEnabled: true }
        || go.GetComponent<TouchControl>() is { IsActiveAndEnabled: true } and not TiltSteer;

    private static GameObject? ControlOf(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (IsControl(t.GameObject)) return t.GameObject;
        return null;
    }

    private static string Path(GameObject go)
    {
        var p = go.Transform.Parent;
        return p is null ? go.Name : $"{p.GameObject.Name}/{go.Name}";
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    private static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A), 1f);

    private static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
    }

    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
