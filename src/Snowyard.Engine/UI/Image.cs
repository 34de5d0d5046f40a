
namespace Snowyard.Engine;

public sealed class Image : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>Keeps the texture's aspect inside the rectangle (the whole picture, centred).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Draw as a filled circle (sticks, knobs) instead of a rectangle.</summary>
    public bool Round { get; set; }

    /// <summary>Corner radius in reference pixels for rectangles.</summary>
    public float CornerRadius { get; set; }
}
