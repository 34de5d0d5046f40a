using System.Numerics;

namespace Snowyard.Engine;

public enum UiDrawKind { Image, Text }

/// <summary>One thing to draw on screen, in draw order (back to front).</summary>
public readonly record struct UiDrawItem(
    UiDrawKind Kind,
    Rect Rect,
    Color Color,
    Texture2D? Texture,
    string? Text,
    float FontSize,
    TextAnchor Alignment,
    bool RichText,
    bool Bold,
    bool Round,
    float CornerRadius,
    bool PreserveAspect,
    float Scale,
    GameObject Source);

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
            Walk(canvas.GameObject, canvas.GameObject, Vector2.Zero, canvasSize, scale, screenSize, into, isRoot: true);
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

    private static void Walk(GameObject go, GameObject canvasObject, Vector2 parentMin, Vector2 parentSize, float scale,
        Vector2 screenSize, List<UiDrawItem> into, bool isRoot)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        Vector2 min = parentMin, size = parentSize;
        if (!isRoot)
        {
            var rt = go.GetComponent<RectTransform>();
            if (rt is not null) (min, size) = rt.LocalRect(parentMin, parentSize);
        }
        var canvasSize = screenSize / scale;
        var rect = new Rect(min.X * scale, (canvasSize.Y - (min.Y + size.Y)) * scale, size.X * scale, size.Y * scale);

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
                    img.Round, img.CornerRadius * scale, img.PreserveAspect, scale, go));
            else if (g is Text txt && txt.Content.Length > 0)
                into.Add(new UiDrawItem(UiDrawKind.Text, r, color, null, txt.Content, txt.FontSize * scale, txt.Alignment, txt.RichText,
                    txt.Bold, false, 0, false, scale, go));
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.GetComponent<Canvas>() is { } nested && nested.Enabled) continue; // nested canvases are separate roots
            Walk(child, canvasObject, min, size, scale, screenSize, into, isRoot: false);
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

/// <summary>
/// The scene's event system: hit-tests the pointer front to back over the canvases each frame, keeps
/// hover and pressed states, fires clicks on release inside, and routes custom pointer handlers.
/// </summary>
public sealed class UiEvents : ISceneSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _hitOrder = new();
    private readonly PointerEventData _event = new();
    private Selectable? _hover;
    private Selectable? _pressed;
    private IPointerHandler? _pressedHandler;

    /// <summary>The widget under the pointer last frame, if any.</summary>
    public GameObject? Hovered => _hover?.GameObject;

    /// <summary>True when the pointer went down on a widget this frame or is dragging one (game input should ignore it).</summary>
    public bool PointerOverUi { get; private set; }

    public void BeginFrame()
    {
        var host = GameHost.CurrentOrNull;
        if (host is null) return;
        var input = host.Input;
        var scene = host.Scenes.ActiveScene;
        var screen = input.ScreenSize;
        var pos = input.PointerPosition;

        _event.ScreenSize = screen;
        _event.Delta = pos - _event.Position;
        _event.Position = pos;

        var hitGraphic = HitTest(scene, pos, screen);
        var hitSelectable = hitGraphic is null ? null : FindUp<Selectable>(hitGraphic.GameObject);
        var hitHandler = hitGraphic is null ? null : FindUp<IPointerHandler>(hitGraphic.GameObject);

        if (_hover is not null && _hover != hitSelectable && _hover.State == SelectableState.Highlighted) _hover.State = SelectableState.Normal;
        if (hitSelectable is not null && hitSelectable.State == SelectableState.Normal && _pressed is null) hitSelectable.State = SelectableState.Highlighted;
        _hover = hitSelectable;

        if (input.PointerPressed)
        {
            _event.PressPosition = pos;
            if (hitSelectable is not null && hitSelectable.Interactable && hitSelectable.IsActiveAndEnabled)
            {
                _pressed = hitSelectable;
                _pressed.State = SelectableState.Pressed;
                _pressed.PointerDown(_event);
            }
            if (hitHandler is not null && (hitHandler as Behaviour)?.IsActiveAndEnabled != false)
            {
                _pressedHandler = hitHandler;
                hitHandler.OnPointerDown(_event);
            }
        }
        else if (input.PointerHeld)
        {
            if (_pressed is not null && _pressed.IsActiveAndEnabled) _pressed.PointerDrag(_event);
            if (_pressedHandler is not null && (_pressedHandler as Behaviour)?.IsActiveAndEnabled != false) _pressedHandler.OnDrag(_event);
        }
        else if (input.PointerReleased)
        {
            var pressed = _pressed;
            var handler = _pressedHandler;
            _pressed = null;
            _pressedHandler = null;
            if (pressed is not null)
            {
                pressed.State = pressed == hitSelectable ? SelectableState.Highlighted : SelectableState.Normal;
                if (pressed.IsActiveAndEnabled) pressed.PointerUp(_event, inside: pressed == hitSelectable);
            }
            handler?.OnPointerUp(_event);
        }
        PointerOverUi = hitGraphic is not null || _pressed is not null || _pressedHandler is not null;
    }

    /// <summary>The top-most raycast-target graphic under a screen point.</summary>
    public Graphic? HitTest(Scene scene, Vector2 pos, Vector2 screen)
    {
        _canvases.Clear();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) UiDraw.FindCanvases(roots[i], _canvases);
        UiDraw.SortCanvases(_canvases);
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            _hitOrder.Clear();
            CollectTargets(_canvases[c].GameObject, _hitOrder, isRoot: true);
            for (int i = _hitOrder.Count - 1; i >= 0; i--)
            {
                var g = _hitOrder[i];
                if (UiLayout.ScreenRect(g.GameObject, screen).Contains(pos)) return g;
            }
        }
        return null;
    }

    private static void CollectTargets(GameObject go, List<Graphic> into, bool isRoot)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        if (!isRoot && go.GetComponent<Canvas>() is { Enabled: true }) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { RaycastTarget: true, Enabled: true } g) into.Add(g);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectTargets(t.GetChild(i).GameObject, into, isRoot: false);
    }

    private static T? FindUp<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T found && comps[i] is Behaviour { Enabled: true } && !comps[i].IsDestroyed) return found;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>Clicks a button object as a player would (used by input scripts); false if it cannot be clicked.</summary>
    public static bool Click(GameObject target)
    {
        if (!target.ActiveInHierarchy) return false;
        var button = target.GetComponent<Button>();
        return button is not null && button.Click();
    }
}
