using System.Numerics;

namespace Snowyard.Engine;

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
