
namespace Snowyard.Engine;

/// <summary>A writable 2-D texture; <see cref="Apply"/> marks the pixels for re-upload.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
        Array.Fill(Pixels, new Color32(255, 255, 255));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major pixels, row 0 at the bottom (texture coordinate v = 0).</summary>
    public Color32[] Pixels { get; }

    public int Version { get; private set; }

    // Rows changed since the renderer last took them: [first, end). A new texture is dirty all over.
    private int _dirtyFirst;
    private int _dirtyEnd = int.MaxValue;

    public Color32 GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Pixels[y * Width + x] = c;
    }

    /// <summary>Marks every pixel for re-upload.</summary>
    public void Apply()
    {
        _dirtyFirst = 0;
        _dirtyEnd = Height;
        Version++;
    }

    /// <summary>
    /// Marks only the rows <paramref name="firstRow"/> to <paramref name="firstRow"/> + <paramref name="rowCount"/> − 1 for
    /// re-upload (clipped to the texture; nothing when none of them lies on it). Rows marked since the last upload add up
    /// to one range.
    /// </summary>
    public void Apply(int firstRow, int rowCount)
    {
        int first = Math.Max(firstRow, 0);
        int end = (int)Math.Min((long)firstRow + Math.Max(rowCount, 0), Height);
        if (end <= first) return;
        if (_dirtyEnd <= _dirtyFirst) { _dirtyFirst = first; _dirtyEnd = end; }
        else { _dirtyFirst = Math.Min(_dirtyFirst, first); _dirtyEnd = Math.Max(_dirtyEnd, end); }
        Version++;
    }

    /// <summary>The rows changed since the last call (all of them the first time), and forgets them: for the renderer's upload.</summary>
    public TextureRows TakeDirtyRows()
    {
        int first = _dirtyFirst, end = Math.Min(_dirtyEnd, Height);
        _dirtyFirst = 0;
        _dirtyEnd = 0;
        return end > first ? new TextureRows(first, end - first) : default;
    }

    /// <summary>Writes a block of one colour with its lower-left corner at (<paramref name="x"/>, <paramref name="y"/>),
    /// clipped to the texture, and marks its rows for upload. Returns the number of pixels written.</summary>
    public int FillBlock(int x, int y, int width, int height, Color32 c)
    {
        int x0 = Math.Max(x, 0), y0 = Math.Max(y, 0);
        int x1 = (int)Math.Min((long)x + Math.Max(width, 0), Width), y1 = (int)Math.Min((long)y + Math.Max(height, 0), Height);
        if (x1 <= x0 || y1 <= y0) return 0;
        for (int row = y0; row < y1; row++) Pixels.AsSpan(row * Width + x0, x1 - x0).Fill(c);
        Apply(y0, y1 - y0);
        return (x1 - x0) * (y1 - y0);
    }
}
