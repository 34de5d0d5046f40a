using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Snowyard.Desktop.Rendering;
using Snowyard.Desktop.Window;
using Snowyard.Engine;

namespace Snowyard.Bench;

/// <summary>
/// Whole-frame timings of the renderer (not BenchmarkDotNet: a frame is a window round trip). Run under a
/// virtual screen, for example:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Snowyard.Bench -- --bench-render</c>
/// It draws the reference scene (257 × 257 terrain, 300 lit primitives, 20 widgets) with Snowyard's renderer,
/// then the same geometry in a bare raylib loop with raylib's default shader, and reports both medians; then
/// the share of the vertex buffers a 5 × 5 height edit of a 513 × 513 terrain sends, and the time to the first
/// drawn frame.
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        int frames = ArgInt(args, "--frames", 300), warm = ArgInt(args, "--warmup", 60);
        double processStartToFirstFrame = double.NaN;

        // 1. Snowyard's renderer through the real window loop.
        var snowyard = new List<double>(frames);
        using (var host = new GameHost(new GameHostOptions()))
        {
            host.Scenes.AddToBuild(TestScene.Reference());
            host.Scenes.LoadScene(0);
            long last = 0;
            WindowRunner.Run(host, new WindowOptions(1280, 720, VSync: false), (h, frame) =>
            {
                long now = Stopwatch.GetTimestamp();
                if (frame == 2) processStartToFirstFrame = WindowRunner.SinceProcessStart();
                if (frame > warm + 1) snowyard.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                last = now;
                if (snowyard.Count >= frames) h.Quit();
            });
            Console.WriteLine($"first frame: {WindowRunner.FirstFrameMs:0} ms after the window was asked for; process start to first frame ~{processStartToFirstFrame:0} ms");
        }

        // 2. The same geometry in a bare raylib loop with raylib's default shader.
        var bare = BareLoop(frames, warm);

        double ms = Median(snowyard), bms = Median(bare);
        Console.WriteLine($"reference scene 1280x720: Snowyard median {ms:0.00} ms ({1000 / ms:0} fps), bare raylib median {bms:0.00} ms ({1000 / bms:0} fps), ratio {ms / bms:0.00}");

        // 3. Bytes a small dig sends, and a paint stroke.
        TerrainEdit();
        PaintStrokes(frames);

        // 4. Levels against a bare loop drawing the same meshes, with the renderer's draw calls.
        if (!args.Contains("--no-levels")) LevelDrawBench.RunAll();

        // 5. The game's own views at each quality, with and without shadows and particles.
        if (!args.Contains("--no-game-views")) GameViewBench.RunAll();
        return 0;
    }

    private static unsafe List<double> BareLoop(int frames, int warm)
    {
        using var host = new GameHost(new GameHostOptions());
        host.Scenes.AddToBuild(TestScene.Reference());
        host.Scenes.LoadScene(0);
        host.Step(1f / 60);
        var scene = host.Scenes.ActiveScene;

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Snowyard bare");
        Raylib.SetTargetFPS(0);
        var material = Raylib.LoadMaterialDefault();
        var items = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 World, Raylib_cs.Color Color)>();
        var meshes = new Dictionary<Snowyard.Engine.Mesh, GpuMesh>();
        var terrains = new List<GpuTerrain>();
        var log = host.Log;
        foreach (var go in scene.AllObjects())
        {
            if (!go.ActiveInHierarchy) continue;
            if (go.GetComponent<MeshRenderer>() is { Mesh: { } mesh } r)
            {
                if (!meshes.TryGetValue(mesh, out var gpu)) { meshes[mesh] = gpu = new GpuMesh(mesh); gpu.Sync(log); }
                items.Add((gpu.Mesh, go.Transform.LocalToWorld, SceneRenderer.ToRl(r.Material.Color)));
            }
            if (go.GetComponent<Terrain>() is { } t)
            {
                var gt = new GpuTerrain(t.Data);
                terrains.Add(gt);
                for (int i = 0; i < gt.Builder.Chunks.Count; i++)
                    items.Add((gt.ChunkMesh(i), Matrix4x4.CreateTranslation(t.Transform.Position), Raylib_cs.Color.White));
            }
        }
        var cam = Camera.Main!;
        var pos = cam.Transform.Position;
        // raylib's camera is right-handed; mirror z of everything so the picture matches.
        var camera = new Camera3D(Flip(pos), Flip(pos + cam.Transform.Forward), Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        var uiItems = new List<UiDrawItem>();
        UiDraw.Collect(scene, new Vector2(1280, 720), uiItems);
        var times = new List<double>(frames);
        long last = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames + warm && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(200, 220, 240, 255));
            Raylib.BeginMode3D(camera);
            foreach (var (mesh, world, color) in items)
            {
                material.Maps[0].Color = color;
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world * mirror));
            }
            Raylib.EndMode3D();
            foreach (var it in uiItems)
            {
                var r = it.Rect;
                if (it.Kind == UiDrawKind.Image) Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), 0.2f, 6, SceneRenderer.ToRl(it.Color));
                else Raylib.DrawText(it.Text!, (int)r.X, (int)r.Y, (int)it.FontSize, SceneRenderer.ToRl(it.Color));
            }
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (f >= warm) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
        }
        foreach (var m in meshes.Values) m.Dispose();
        foreach (var t in terrains) t.Dispose();
        Raylib.CloseWindow();
        return times;
    }

    /// <summary>
    /// The paint surface in the window: still frames, then a stroke held across it; reports what each stroke
    /// frame sent to the GPU and the frame times (<c>--bench-paint</c> runs only this).
    /// </summary>
    public static int PaintStrokes(int frames)
    {
        using var host = new GameHost(new GameHostOptions());
        host.Scenes.AddToBuild(TestScene.PaintSurface());
        host.Scenes.LoadScene(0);
        SceneRenderer? renderer = null;
        var still = new List<double>(frames);
        var stroking = new List<double>(frames);
        var sent = new List<long>(frames);
        long last = 0;
        const int warm = 30;
        WindowRunner.Run(host, new WindowOptions(1280, 720, VSync: false), (h, frame) =>
        {
            long now = Stopwatch.GetTimestamp();
            double ms = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
            // Frame f's callback sees the draw of frame f − 1.
            long previous = frame - 1;
            if (previous > warm && previous <= warm + frames) still.Add(ms);
            if (previous > warm + frames + 1)
            {
                stroking.Add(ms);
                sent.Add(renderer!.Stats.TextureBytesUploaded);
            }
            long k = frame - warm - frames;
            if (k > 0) h.Input.SetPointer(new Vector2(440 + (k * 3) % 400, 300 + (k * 2) % 120), true);
            if (stroking.Count >= frames) h.Quit();
        }, r => renderer = r);
        sent.Sort();
        Console.WriteLine($"paint stroke 1280x720 (256x256 texture, 10x10 blocks): median {sent[sent.Count / 2]} B sent a stroke frame, most {sent[^1]} B " +
            $"(whole texture {256 * 256 * 4} B); frame median {Median(stroking):0.00} ms stroking, {Median(still):0.00} ms still");
        return 0;
    }

    private static void TerrainEdit()
    {
        var data = new TerrainData(513, new Vector3(512, 40, 512), 512, 4);
        var b = new TerrainMeshBuilder(data);
        var block = new float[5, 5];
        for (int y = 0; y < 5; y++) for (int x = 0; x < 5; x++) block[y, x] = 0.2f;
        data.ClearDirty();
        data.SetHeights(300, 220, block);
        var ranges = new List<TerrainVertexRange>();
        b.ApplyHeightEdit(data.HeightDirty, ranges);
        long bytes = ranges.Sum(TerrainMeshBuilder.UploadBytes);
        Console.WriteLine($"5x5 height edit on 513x513: {bytes} bytes sent of {b.TotalVertexBytes} in the vertex buffers ({100.0 * bytes / b.TotalVertexBytes:0.000} %), {ranges.Count} range(s)");
        // And at a corner shared by four chunks.
        data.ClearDirty();
        data.SetHeights(126, 126, block);
        ranges.Clear();
        b.ApplyHeightEdit(data.HeightDirty, ranges);
        bytes = ranges.Sum(TerrainMeshBuilder.UploadBytes);
        Console.WriteLine($"5x5 height edit across a four-chunk corner: {bytes} bytes ({100.0 * bytes / b.TotalVertexBytes:0.000} %), {ranges.Count} range(s)");
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    internal static int ArgInt(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
