
namespace Snowyard.Engine;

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
