using System.Numerics;

namespace Snowyard.Engine;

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

    /// <summary>
    /// Takes the share of the interface size (<see cref="UiScale"/>) its canvas could not: a dialog's card on a
    /// screen whose whole layout already fills the window grows about its pivot, with everything inside it, as
    /// far as it still fits inside the canvas (<see cref="UiLayout.GrowMargin"/> from each edge).
    /// </summary>
    public bool GrowsWithUiScale { get; set; }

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
