namespace Snowyard.Engine;

/// <summary>A run of whole texture rows; <see cref="Count"/> 0 is none.</summary>
public readonly record struct TextureRows(int First, int Count)
{
    public bool IsEmpty => Count <= 0;

    /// <summary>The bytes these rows take at four bytes a pixel.</summary>
    public long Bytes(int width) => (long)Count * width * 4;
}
