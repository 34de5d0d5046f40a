using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Snowyard.Engine;
using EngineMesh = Snowyard.Engine.Mesh;
using EngineTexture = Snowyard.Engine.Texture2D;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Snowyard.Desktop.Rendering;

/// <summary>
/// A writable engine texture on the GPU. When its version changes only the rows it marked changed are sent
/// (a paint stroke sends the few rows it touched, not the whole picture).
/// </summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    private RlTexture _texture;

    public GpuTexture(EngineTexture source) => Source = source;

    public EngineTexture Source { get; }

    /// <summary>The renderer's frame that last drew it (old scenes' textures are let go by it).</summary>
    public long LastUsedFrame { get; set; }
    public int Version { get; private set; } = int.MinValue;
    public RlTexture Texture => _texture;

    /// <summary>Bytes sent by the last <see cref="Sync"/> that sent any (the whole texture on its first upload).</summary>
    public long LastUploadBytes { get; private set; }

    /// <summary>Uploads what changed; returns the bytes sent (0 when nothing changed).</summary>
    public long Sync(out RlTexture texture)
    {
        texture = _texture;
        if (Version == Source.Version && _texture.Id != 0) return 0;
        Version = Source.Version;
        var rows = Source.TakeDirtyRows();
        long sent;
        fixed (Color32* px = Source.Pixels)
        {
            if (_texture.Id == 0)
            {
                var img = new Raylib_cs.Image { Data = px, Width = Source.Width, Height = Source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(_texture, TextureWrap.Repeat);
                sent = (long)Source.Width * Source.Height * 4;
            }
            else if (rows.IsEmpty) sent = 0;
            else
            {
                // Row 0 of the pixels is the first row of the GPU texture, as in the whole upload.
                Raylib.UpdateTextureRec(_texture, new Rectangle(0, rows.First, Source.Width, rows.Count), px + (long)rows.First * Source.Width);
                sent = rows.Bytes(Source.Width);
            }
        }
        if (sent > 0) LastUploadBytes = sent;
        texture = _texture;
        return sent;
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
