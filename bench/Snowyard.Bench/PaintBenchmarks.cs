using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snowyard.Desktop.Rendering;
using Snowyard.Engine;

namespace Snowyard.Bench;

/// <summary>
/// One paint stroke frame headless: the pointer held and moving over the 256 × 256 paint surface, the frame's
/// ray cast and block, and the rows the renderer would send for it (taken as the renderer takes them). The
/// bytes of one stroke frame are printed at set-up next to those of the whole texture; the window's own count
/// is in <c>--bench-render</c>'s paint line.
/// </summary>
[MemoryDiagnoser]
public class PaintBenchmarks
{
    private GameHost _host = null!;
    private Texture2D _texture = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        _host.Scenes.AddToBuild(TestScene.PaintSurface());
        _host.Scenes.LoadScene(0);
        for (int i = 0; i < 3; i++) _host.Step(1f / 60f);
        _texture = _host.Scenes.ActiveScene.Find(TestScene.PaintSurfaceName)!.GetComponent<MeshRenderer>()!.Material.MainTexture!;
        _texture.TakeDirtyRows();
        for (int i = 0; i < 120; i++) StrokeFrame(); // settle
        long bytes = StrokeFrame();
        Console.WriteLine($"// paint stroke frame: {bytes} B of rows sent of {(long)_texture.Width * _texture.Height * 4} B for the whole texture");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame of a stroke across the surface's middle; returns the bytes its rows take.</summary>
    [Benchmark(Description = "Paint stroke frame on 256x256 (ray, 10x10 block, rows taken)")]
    public long StrokeFrame()
    {
        _frame = (_frame + 1) % 200;
        _host.Input.SetPointer(new Vector2(540 + _frame, 360 + (_frame & 7)), true);
        _host.Step(1f / 60f);
        return _texture.TakeDirtyRows().Bytes(_texture.Width);
    }
}
