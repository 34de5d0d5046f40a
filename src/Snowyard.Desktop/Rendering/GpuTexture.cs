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

/// <summary>A writable engine texture on the GPU, re-sent when its version changes.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    private RlTexture _texture;

    public GpuTexture(EngineTexture source) => Source = source;

    public EngineTexture Source { get; }
    public int Version { get; private set; } = int.MinValue;
    public RlTexture Texture => _texture;

    public RlTexture Sync()
    {
        if (Version == Source.Version && _texture.Id != 0) return _texture;
        Version = Source.Version;
        fixed (Color32* px = Source.Pixels)
        {
            if (_texture.Id == 0)
            {
                var img = new Raylib_cs.Image { Data = px, Width = Source.Width, Height = Source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(_texture, TextureWrap.Repeat);
            }
            else Raylib.UpdateTexture(_texture, px);
        }
        return _texture;
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
