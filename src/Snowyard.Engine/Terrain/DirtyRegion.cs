
namespace Snowyard.Engine;

/// <summary>A rectangle of samples that changed: x (columns) and y (rows) from, inclusive, with a size.</summary>
public readonly record struct DirtyRegion(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public DirtyRegion Union(DirtyRegion other)
    {
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        int x0 = Math.Min(X, other.X), y0 = Math.Min(Y, other.Y);
        int x1 = Math.Max(X + Width, other.X + other.Width), y1 = Math.Max(Y + Height, other.Y + other.Height);
        return new DirtyRegion(x0, y0, x1 - x0, y1 - y0);
    }
}
