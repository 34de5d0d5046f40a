using System.Numerics;

namespace Snowyard.Engine;

/// <summary>A screen rectangle in window pixels, origin top left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Root of a user interface, laid out against a reference resolution and scaled uniformly to the window.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>Higher canvases draw on top and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>0 matches width, 1 matches height, in between blends in log space.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// When true the canvas scales so the whole reference rectangle fits the window and the spare room goes
    /// to the longer side: a screen laid out for the reference size never loses or squeezes anything.
    /// </summary>
    public bool Expand { get; set; }

    public float ScaleFor(Vector2 screenSize)
    {
        if (Expand)
            return MathF.Max(1e-3f, MathF.Min(MathF.Max(1f, screenSize.X) / ReferenceResolution.X, MathF.Max(1f, screenSize.Y) / ReferenceResolution.Y));
        float lw = MathF.Log2(MathF.Max(1f, screenSize.X) / ReferenceResolution.X);
        float lh = MathF.Log2(MathF.Max(1f, screenSize.Y) / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * MatchWidthOrHeight);
    }
}

/// <summary>
/// Placement of a UI object inside its parent: anchors and pivot in 0..1 with y up (0, 0 is bottom left),
/// position and size in reference pixels.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchored at one point of the parent (both anchors equal) with a size and offset.</summary>
    public RectTransform At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? anchor;
        return this;
    }

    /// <summary>The rectangle in reference units with y up, relative to the canvas's bottom-left corner.</summary>
    internal (Vector2 Min, Vector2 Size) LocalRect(Vector2 parentMin, Vector2 parentSize)
    {
        var aMin = parentMin + parentSize * AnchorMin;
        var aMax = parentMin + parentSize * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var anchorRef = aMin + (aMax - aMin) * Pivot;
        var min = anchorRef + AnchoredPosition - size * Pivot;
        return (min, size);
    }

    /// <summary>On-screen rectangle in window pixels, origin top left.</summary>
    public Rect GetScreenRect(Vector2 screenSize) => UiLayout.ScreenRect(GameObject, screenSize);
}

public static class UiLayout
{
    /// <summary>The canvas an object belongs to (nearest ancestor with a canvas), if any.</summary>
    public static Canvas? CanvasOf(GameObject go) => go.GetComponentInParent<Canvas>();

    public static Rect ScreenRect(GameObject go, Vector2 screenSize)
    {
        var canvas = CanvasOf(go);
        if (canvas is null) return new Rect(0, 0, screenSize.X, screenSize.Y);
        float scale = canvas.ScaleFor(screenSize);
        var canvasSize = screenSize / scale;
        var (min, size) = RefRect(go, canvas.GameObject, canvasSize);
        // Flip y: reference space is y up from the bottom, screens are y down from the top.
        return new Rect(min.X * scale, (canvasSize.Y - (min.Y + size.Y)) * scale, size.X * scale, size.Y * scale);
    }

    private static (Vector2 Min, Vector2 Size) RefRect(GameObject go, GameObject canvasObject, Vector2 canvasSize)
    {
        if (go == canvasObject) return (Vector2.Zero, canvasSize);
        var parent = go.Transform.Parent?.GameObject;
        var (pMin, pSize) = parent is null ? (Vector2.Zero, canvasSize) : RefRect(parent, canvasObject, canvasSize);
        var rt = go.GetComponent<RectTransform>();
        return rt is null ? (pMin, pSize) : rt.LocalRect(pMin, pSize);
    }
}
