using Snowyard.Engine;

namespace Snowyard.Engine.Tests.Rendering;

public class WritableTextureTests
{
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    private static int CountColour(Texture2D t, Color32 c) => t.Pixels.Count(p => p == c);

    [Fact]
    public void A_new_texture_sends_every_row_once_then_only_the_rows_marked_since()
    {
        var t = new Texture2D(64, 32);
        Assert.Equal(new TextureRows(0, 32), t.TakeDirtyRows());
        Assert.True(t.TakeDirtyRows().IsEmpty);

        int version = t.Version;
        t.Apply(10, 3);
        t.Apply(4, 2);      // a second mark widens the range to cover both
        t.Apply(40, 5);     // wholly off the texture: nothing
        t.Apply(-3, 5);     // clipped at the bottom row
        Assert.Equal(version + 3, t.Version);
        var rows = t.TakeDirtyRows();
        Assert.Equal(new TextureRows(0, 13), rows);
        Assert.Equal(13L * 64 * 4, rows.Bytes(t.Width));

        t.Apply();
        Assert.Equal(new TextureRows(0, 32), t.TakeDirtyRows());
    }

    [Theory]
    // x, y, size: the block written, how many pixels and which rows it marks
    [InlineData(128, 128, 10, 100, 128, 10)]   // inside
    [InlineData(250, 128, 10, 60, 128, 10)]    // past the right edge: 6 columns kept
    [InlineData(128, 251, 10, 50, 251, 5)]     // past the top: 5 rows kept
    [InlineData(-4, -7, 10, 18, 0, 3)]         // past the lower-left corner
    [InlineData(256, 0, 10, 0, 0, 0)]          // wholly beside the texture: nothing
    [InlineData(10, 10, 0, 0, 0, 0)]           // an empty block: nothing
    public void A_block_is_clipped_at_the_edges_and_marks_only_its_rows(int x, int y, int size, int pixels, int firstRow, int rowCount)
    {
        var t = new Texture2D(256, 256);
        t.TakeDirtyRows();
        Assert.Equal(pixels, t.FillBlock(x, y, size, size, Black));
        Assert.Equal(pixels, CountColour(t, Black));
        Assert.Equal(new TextureRows(firstRow, rowCount), t.TakeDirtyRows() is { IsEmpty: false } r ? r : new TextureRows(0, 0));
        // Every black pixel lies inside the block as asked.
        for (int py = 0; py < 256; py++)
            for (int px = 0; px < 256; px++)
                if (t.GetPixel(px, py) == Black)
                    Assert.True(px >= x && px < x + size && py >= y && py < y + size, $"({px}, {py}) is outside the block");
    }

    [Fact]
    public void The_block_s_lower_left_corner_is_the_given_pixel()
    {
        var t = new Texture2D(256, 256);
        t.FillBlock(128, 128, 10, 10, Black);
        Assert.Equal(Black, t.GetPixel(128, 128));
        Assert.Equal(Black, t.GetPixel(137, 137));
        Assert.Equal(White, t.GetPixel(127, 130));
        Assert.Equal(White, t.GetPixel(138, 130));
        Assert.Equal(White, t.GetPixel(130, 138));
    }
}
