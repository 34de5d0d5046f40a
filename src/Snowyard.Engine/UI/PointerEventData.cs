using System.Numerics;

namespace Snowyard.Engine;

/// <summary>Pointer data handed to widgets: positions in window pixels, origin top left.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 ScreenSize { get; internal set; }
}
