using System.Numerics;

namespace Snowyard.Engine;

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
