/*
 * Builds three scenes entirely in code: a snow yard, a heavier benchmark scene and a surface to
 * paint on. Each factory returns a SceneDefinition holding a callback, so nothing is created until
 * that callback runs. The yard and the benchmark both call MakeTerrain first, because props are
 * placed at heights sampled from the finished terrain, then add the sun, camera, props and canvas.
 * Machines, cones and trees are an empty root with primitives hung beneath it by Part. Random
 * values come from generators with fixed seeds, so repeated builds give the same layout.
 */
using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Desktop.Rendering;

/// <summary>
/// Scenes for looking at the renderer: a small yard with a terrain, machines built from primitives, a sun and
/// a panel with a button and a slider; and the heavier reference scene the frame-time benchmark draws.
/// </summary>
public static class TestScene
{
    /// <summary>
    /// These constants are given to the objects as their names, so code that looks them up by
    /// constant keeps working if the text changes.
    /// </summary>
    public const string PanelName = "Panel";
    public const string ButtonName = "StartButton";
    public const string SliderName = "VolumeSlider";

    /// <summary>The yard; <paramref name="onClick"/> is bound to the button.</summary>
    public static SceneDefinition Yard(Action? onClick = null) => new("RenderTest", scene => BuildYard(onClick));

    /// <summary>A 257 × 257 terrain, 300 lit primitives and a canvas with 20 widgets.</summary>
    public static SceneDefinition Reference() => new("RenderReference", _ => BuildReference());

    public const string PaintSurfaceName = "PaintSurface";

    /// <summary>
    /// A paintable surface: a camera at the origin looking along +z with the game's painter on it, and an unlit
    /// 4 × 4 m quad 4 m ahead with a white 256 × 256 writable texture and a mesh collider.
    /// </summary>
    public static SceneDefinition PaintSurface() => new("PaintTest", _ =>
    {
        // The camera keeps its default transform; the surface's distance and size only fit the
        // view as long as it stays there.
        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>(c => { c.ClearFlags = CameraClear.SolidColor; c.BackgroundColor = new Color(0.2f, 0.3f, 0.4f); });
        cam.AddComponent<Snowyard.Game.DrawOnMesh>();
        var quad = Primitives.Get(PrimitiveType.Quad);
        var surface = new GameObject(PaintSurfaceName);
        surface.Transform.Position = new Vector3(0, 0, 4);
        surface.Transform.LocalScale = new Vector3(4, 4, 1);
        surface.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = quad;
            // The texture is created inside the callback, so each build starts with a new one and
            // paint from an earlier build does not carry over.
            r.Material = new Material(Color.White, "paint surface") { MainTexture = new Texture2D(256, 256, "paint surface"), Unlit = true };
        });
        // The collider takes the same mesh as the renderer, so hits land on the shape that is
        // drawn.
        surface.AddComponent<MeshCollider>(c => c.Mesh = quad);
    });

    private static void BuildYard(Action? onClick)
    {
        // With 129 samples over 160 m the grid step is 160 / 128 = 1.25 m. The origin puts the
        // ground at x from -80 to 80 and z from -50 to 110, which must enclose every prop placed
        // below.
        var terrain = MakeTerrain(129, new Vector3(160, 24, 160), new Vector3(-80, 0, -50));
        AddSun();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.FieldOfView = 55; c.FarClipPlane = 600; });
        cam.Transform.Position = new Vector3(-2, 7.5f, -16);
        cam.Transform.LookAt(new Vector3(1, 2.2f, 8));

        // Ground height under a point; the y passed in is just a filler. The result is used
        // directly as a world y, which fits because the terrain's origin has y = 0.
        float G(float x, float z) => terrain.SampleHeight(new Vector3(x, 0, z));
        WheelLoader(new Vector3(-4.5f, G(-4.5f, 6), 6), 25f);
        DumpTruck(new Vector3(5.5f, G(5.5f, 9), 9), -20f);
        for (int i = 0; i < 5; i++)
        {
            // Five cones at x = -9, -4.5, 0, 4.5 and 9, with z alternating between 1.5 and 2.3 to
            // give a zigzag.
            float x = -9 + i * 4.5f, z = 1.5f + (i % 2) * 0.8f;
            Cone(new Vector3(x, G(x, z), z));
        }
        // The fixed seed makes the trees repeatable. Each tree draws x, z and scale in that order,
        // so an extra draw in the loop shifts all later trees.
        var rng = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            // The 5.2 m step exceeds the 2 m jitter, so neighbouring trees stay at least 3.2 m
            // apart in x. They form a belt from z = 30 to 44, behind the machines as the camera
            // sees them.
            float x = -34 + i * 5.2f + rng.NextSingle() * 2, z = 30 + rng.NextSingle() * 14;
            Tree(new Vector3(x, G(x, z), z), 0.8f + rng.NextSingle() * 0.6f);
        }
        for (int i = 0; i < 3; i++)
        {
            float x = 10 + i * 2.2f, z = 2 + i * 1.5f;
            var pile = Primitives.CreateObject(PrimitiveType.Sphere, "SnowPile", color: new Color(0.95f, 0.97f, 1f));
            // The centre sits 0.2 m below the sampled ground, so only the upper part of the
            // flattened sphere shows and it reads as a heap.
            pile.Transform.Position = new Vector3(x, G(x, z) - 0.2f, z);
            pile.Transform.LocalScale = new Vector3(2.6f, 1.3f, 2.2f);
        }

        var canvas = Ui.Canvas("Canvas");
        // The first vector is the anchor and the second the offset from it. Anchor (0, 1) is the
        // top left, so a negative y moves down; the button's (1, 0) is the bottom right, so its
        // offset is (-32, 32).
        var panel = Ui.Panel(canvas.Transform, PanelName, new Vector2(0, 1), new Vector2(24, -24), new Vector2(440, 168), new Color(0.08f, 0.11f, 0.17f, 0.82f));
        panel.GetComponent<Image>()!.CornerRadius = 14;
        var title = Ui.Label(panel.Transform, "Title", "Snowyard", 40, Color.White, new Vector2(0, 1), new Vector2(22, -14), new Vector2(400, 50), TextAnchor.UpperLeft);
        title.Bold = true;
        Ui.Label(panel.Transform, "Subtitle", $"Level 1 <size=20>of {Snowyard.Game.LevelTable.LevelCount}</size>  ·  Clear the yard before the shift ends.", 24,
            new Color(0.82f, 0.88f, 0.96f), new Vector2(0, 1), new Vector2(22, -70), new Vector2(400, 80), TextAnchor.UpperLeft);
        var button = Ui.Button(canvas.Transform, ButtonName, "Start", new Vector2(1, 0), new Vector2(-32, 32), new Vector2(220, 72),
            new Color(0.96f, 0.62f, 0.08f), onClick, 32);
        button.GetComponentInChildren<Text>()!.Bold = true;
        var sliderBack = Ui.Panel(canvas.Transform, "SliderBack", new Vector2(0, 0), new Vector2(24, 24), new Vector2(380, 84), new Color(0.08f, 0.11f, 0.17f, 0.82f));
        sliderBack.GetComponent<Image>()!.CornerRadius = 14;
        Ui.Label(sliderBack.Transform, "SliderLabel", "Engine volume", 22, Color.White, new Vector2(0, 1), new Vector2(20, -8), new Vector2(340, 30), TextAnchor.UpperLeft);
        var slider = Ui.Slider(sliderBack.Transform, SliderName, new Vector2(0, 0), new Vector2(20, 18), new Vector2(340, 18), 0.65f);
        // Names the object that carries the slider component itself, so a lookup by SliderName
        // leads to that component.
        slider.GameObject.Name = SliderName;
    }

    /// <summary>
    /// The load is meant to stay constant between benchmark runs: fixed counts, a fixed seed and a
    /// fixed camera. Changing any of them makes new frame times incomparable with older ones.
    /// </summary>
    private static void BuildReference()
    {
        var terrain = MakeTerrain(257, new Vector3(256, 30, 256), new Vector3(-128, 0, -40));
        AddSun();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60; c.FarClipPlane = 800; });
        cam.Transform.Position = new Vector3(0, 14, -22);
        cam.Transform.LookAt(new Vector3(0, 2, 30));
        var rng = new Random(11);
        var shapes = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule };
        for (int i = 0; i < 300; i++)
        {
            // A field of shapes in front of the camera (all of them in view, so nothing is culled away).
            int row = i / 20, col = i % 20;
            // Fifteen rows of twenty, centred on x = 0 by the 9.5. Rows widen with distance to
            // follow the view: row 0 spans x = ±30.4 at z = 4, while row 14 is 1.84 times as wide,
            // about ±55.9 at z = 62.8.
            float x = (col - 9.5f) * 3.2f * (1 + row * 0.06f), z = 4 + row * 4.2f;
            // The four shapes take turns, giving 75 of each. The colour draw comes before the
            // rotation draw below, and swapping them would change the whole scene.
            var go = Primitives.CreateObject(shapes[i % shapes.Length], "Prop" + i, color: Color.Lerp(new Color(0.95f, 0.6f, 0.1f), new Color(0.2f, 0.45f, 0.85f), rng.NextSingle()));
            go.GetComponent<MeshRenderer>()!.Material.Gloss = 0.5f;
            go.Transform.Position = new Vector3(x, terrain.SampleHeight(new Vector3(x, 0, z)) + 1f, z);
            go.Transform.EulerAngles = new Vector3(0, rng.NextSingle() * 360, 0);
            go.Transform.LocalScale = new Vector3(1.4f);
        }
        var canvas = Ui.Canvas("Canvas");
        for (int i = 0; i < 20; i++)
        {
            // Five columns by four rows. Of the 20 indices, 3, 7, 11, 15 and 19 become sliders,
            // the ten even ones buttons and the remaining five labels. The slider test has to
            // precede the final else, which would otherwise take those indices as labels.
            int col = i % 5, row = i / 5;
            var pos = new Vector2(24 + col * 250, -24 - row * 70);
            // The extra 20 down centres a 16-high slider in the 56-high cell: (56 - 16) / 2 = 20.
            if (i % 4 == 3) Ui.Slider(canvas.Transform, "Slider" + i, new Vector2(0, 1), pos + new Vector2(0, -20), new Vector2(220, 16), 0.4f);
            else if (i % 2 == 0) Ui.Button(canvas.Transform, "Button" + i, "Button " + i, new Vector2(0, 1), pos, new Vector2(220, 56), new Color(0.96f, 0.62f, 0.08f), null, 24);
            else
            {
                var p = Ui.Panel(canvas.Transform, "Label" + i, new Vector2(0, 1), pos, new Vector2(220, 56), new Color(0.08f, 0.11f, 0.17f, 0.8f));
                // The size tag sends this text through the rich-text path. The percentage only
                // varies the digits: index 5 gives 185 % 100 = 85.
                Ui.Label(p.Transform, "Text", "Load <size=18>" + (i * 37 % 100) + " %</size>", 24, Color.White);
            }
        }
    }

    /// <summary>A hilly snowfield with a flat work area, an earth track, a gravel pad and mud pits.</summary>
    internal static Terrain MakeTerrain(int res, Vector3 size, Vector3 origin)
    {
        // The 4 matches the four weights written per alphamap cell below. Both grids divide by
        // their resolution minus one, so a resolution of 1 would yield NaN coordinates instead of
        // an exception.
        var data = new TerrainData(res, size, res - 1, 4);
        var h = new float[res, res];
        for (int y = 0; y < res; y++)
            for (int x = 0; x < res; x++)
            {
                float u = (float)x / (res - 1), v = (float)y / (res - 1);
                // The noise is computed from world metres rather than grid indices, so the flat
                // area and the hills keep their place and size whatever the resolution.
                float wx = u * size.X + origin.X, wz = v * size.Z + origin.Z;
                float hills = 0.5f + 0.5f * MathF.Sin(wx * 0.045f + 1.3f) * MathF.Cos(wz * 0.05f + 0.4f);
                float ripple = 0.08f * MathF.Sin(wx * 0.23f) * MathF.Sin(wz * 0.19f + 2f);
                // Zero within 16 m of (0, 5), rising to 1 at 46 m. The next line smooths the ramp
                // so neither end shows a crease: 23.5 m gives 0.25, which becomes about 0.156.
                float flat = MathUtil.Clamp01((MathF.Sqrt(wx * wx + (wz - 5) * (wz - 5)) - 16f) / 30f);
                flat = flat * flat * (3 - 2 * flat);
                // Height is a fraction with a base of 0.05, which is all that is left in the work
                // area where flat is 0. The last term lifts the far side, from nothing at z = 25
                // to 0.12 at z = 65. Arrays are indexed row first, so y runs along world z.
                h[y, x] = 0.05f + flat * (0.30f * hills + ripple + 0.12f * MathUtil.Clamp01((wz - 25f) / 40f));
            }
        data.SetHeights(0, 0, h);
        int a = data.AlphamapResolution;
        var alpha = new float[a, a, 4];
        for (int y = 0; y < a; y++)
            for (int x = 0; x < a; x++)
            {
                float wx = (float)x / (a - 1) * size.X + origin.X, wz = (float)y / (a - 1) * size.Z + origin.Z;
                // A winding track centred on x = 6 sin(0.06 z) + 1. It has full weight up to 1.32
                // m from the centre line and fades out at 3.52 m.
                float track = MathUtil.Clamp01(1.6f - MathF.Abs(wx - 6f * MathF.Sin(wz * 0.06f) - 1f) / 2.2f);
                // The Max is the distance outside a rectangle of x ±12 and z -1 to 13, negative
                // inside it. The 0.8 cap leaves some of the layer beneath showing through.
                float pad = MathUtil.Clamp01(1.5f - MathF.Max(MathF.Abs(wx) - 12f, MathF.Abs(wz - 6f) - 7f) / 1.5f) * 0.8f;
                float mud = MathUtil.Clamp01(1.2f - MathF.Sqrt((wx + 11) * (wx + 11) + (wz - 14) * (wz - 14)) / 3f);
                // Earth gives way to gravel and snow takes whatever remains, never below 0. With
                // pad 0.8, track 0.5 and no mud, earth is 0.1 and snow 0.1, so the four weights
                // add up to 1.
                float earth = track * (1 - pad);
                float snow = MathUtil.Clamp01(1 - earth - pad - mud);
                alpha[y, x, 0] = snow;
                alpha[y, x, 1] = earth;
                alpha[y, x, 2] = pad;
                alpha[y, x, 3] = mud;
            }
        data.SetAlphamaps(0, 0, alpha);
        var go = new GameObject("Terrain");
        go.Transform.Position = origin;
        // Heights and weights are written before the data is attached, so the component receives a
        // finished terrain.
        return go.AddComponent<Terrain>(t => t.Data = data);
    }

    private static void AddSun()
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(38, -35, 0);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = new Color(1f, 0.95f, 0.86f); l.Intensity = 1.05f; });
    }

    /// <summary>
    /// Position, scale and rotation are local to the parent, so moving, turning or scaling the root
    /// carries the whole model. Parts are named after their primitive type, so wheels of one
    /// machine cannot be told apart by name.
    /// </summary>
    private static GameObject Part(Transform parent, PrimitiveType type, Vector3 pos, Vector3 scale, Color color, float gloss = 0.35f, Vector3? euler = null)
    {
        var go = Primitives.CreateObject(type, type.ToString(), parent, color);
        go.GetComponent<MeshRenderer>()!.Material.Gloss = gloss;
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        return go;
    }

    private static readonly Color Paint = new(0.98f, 0.72f, 0.08f);
    private static readonly Color Rubber = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Glass = new(0.35f, 0.5f, 0.62f);
    private static readonly Color Steel = new(0.45f, 0.47f, 0.5f);

    /// <summary>
    /// Local +z is the front: the bucket sits at z = 3.0 and the rear block at -2.6. The given
    /// point is at ground level, and yaw is in degrees about the vertical axis.
    /// </summary>
    private static void WheelLoader(Vector3 at, float yaw)
    {
        var root = new GameObject("WheelLoader").Transform;
        root.Position = at;
        root.EulerAngles = new Vector3(0, yaw, 0);
        Part(root, PrimitiveType.Cube, new Vector3(0, 1.3f, -0.6f), new Vector3(2.3f, 1.2f, 3.4f), Paint, 0.5f);
        Part(root, PrimitiveType.Cube, new Vector3(0, 2.55f, -0.9f), new Vector3(1.8f, 1.3f, 1.7f), Glass, 0.9f);
        Part(root, PrimitiveType.Cube, new Vector3(0, 3.25f, -0.9f), new Vector3(1.95f, 0.12f, 1.85f), Paint, 0.5f);
        Part(root, PrimitiveType.Cube, new Vector3(0, 1.6f, -2.6f), new Vector3(2.1f, 1.0f, 0.6f), Rubber, 0.2f);
        // Turning the cylinders 90 degrees about z lays their axis across the machine. The centre
        // height of 0.8 is half the 1.6 scale, so change both together or the wheels sink or
        // float.
        foreach (float z in new[] { -1.7f, 1.0f })
            foreach (float x in new[] { -1.25f, 1.25f })
                Part(root, PrimitiveType.Cylinder, new Vector3(x, 0.8f, z), new Vector3(1.6f, 0.3f, 1.6f), Rubber, 0.1f, new Vector3(0, 0, 90));
        Part(root, PrimitiveType.Cube, new Vector3(-0.7f, 1.5f, 1.9f), new Vector3(0.25f, 0.25f, 1.8f), Paint, 0.5f, new Vector3(-15, 0, 0));
        Part(root, PrimitiveType.Cube, new Vector3(0.7f, 1.5f, 1.9f), new Vector3(0.25f, 0.25f, 1.8f), Paint, 0.5f, new Vector3(-15, 0, 0));
        Part(root, PrimitiveType.Cube, new Vector3(0, 0.75f, 3.0f), new Vector3(2.8f, 0.9f, 0.9f), Steel, 0.6f);
    }

    private static void DumpTruck(Vector3 at, float yaw)
    {
        var root = new GameObject("DumpTruck").Transform;
        root.Position = at;
        root.EulerAngles = new Vector3(0, yaw, 0);
        var orange = new Color(0.93f, 0.36f, 0.12f);
        Part(root, PrimitiveType.Cube, new Vector3(0, 1.2f, 0), new Vector3(2.4f, 0.5f, 6.2f), new Color(0.2f, 0.2f, 0.22f), 0.3f);
        Part(root, PrimitiveType.Cube, new Vector3(0, 2.3f, 2.3f), new Vector3(2.4f, 1.8f, 1.6f), orange, 0.6f);
        Part(root, PrimitiveType.Cube, new Vector3(0, 2.6f, 3.12f), new Vector3(2.0f, 0.8f, 0.06f), Glass, 0.9f);
        Part(root, PrimitiveType.Cube, new Vector3(0, 2.4f, -1.0f), new Vector3(2.6f, 1.8f, 4.2f), new Color(0.85f, 0.85f, 0.82f), 0.4f);
        // The load's centre is level with the top of the bed, 2.4 + 0.9 = 3.3 for a unit cube, so
        // only its upper half rises above the sides.
        Part(root, PrimitiveType.Sphere, new Vector3(0, 3.3f, -1.0f), new Vector3(2.2f, 1.0f, 3.6f), new Color(0.97f, 0.98f, 1f), 0.1f);
        foreach (float z in new[] { -2.2f, -0.9f, 2.2f })
            foreach (float x in new[] { -1.25f, 1.25f })
                Part(root, PrimitiveType.Cylinder, new Vector3(x, 0.7f, z), new Vector3(1.4f, 0.28f, 1.4f), Rubber, 0.1f, new Vector3(0, 0, 90));
    }

    private static void Cone(Vector3 at)
    {
        var root = new GameObject("Cone").Transform;
        root.Position = at;
        Part(root, PrimitiveType.Cube, new Vector3(0, 0.05f, 0), new Vector3(0.7f, 0.1f, 0.7f), new Color(0.95f, 0.35f, 0.05f));
        Part(root, PrimitiveType.Capsule, new Vector3(0, 0.5f, 0), new Vector3(0.42f, 0.45f, 0.42f), new Color(0.98f, 0.4f, 0.05f), 0.5f);
        Part(root, PrimitiveType.Cylinder, new Vector3(0, 0.62f, 0), new Vector3(0.39f, 0.07f, 0.39f), Color.White, 0.5f);
    }

    private static void Tree(Vector3 at, float scale)
    {
        var root = new GameObject("Tree").Transform;
        root.Position = at;
        // Scaling the root also scales the children's offsets, so the tree grows from its foot: at
        // 1.4 the snow cap's centre is 5.3 * 1.4 = 7.42 m up.
        root.LocalScale = new Vector3(scale);
        Part(root, PrimitiveType.Cylinder, new Vector3(0, 1f, 0), new Vector3(0.5f, 1f, 0.5f), new Color(0.36f, 0.24f, 0.15f), 0.1f);
        var green = new Color(0.13f, 0.33f, 0.22f);
        Part(root, PrimitiveType.Sphere, new Vector3(0, 3f, 0), new Vector3(3.4f, 2.6f, 3.4f), green, 0.1f);
        Part(root, PrimitiveType.Sphere, new Vector3(0, 4.6f, 0), new Vector3(2.5f, 2.2f, 2.5f), green, 0.1f);
        Part(root, PrimitiveType.Sphere, new Vector3(0, 5.3f, 0), new Vector3(1.7f, 0.9f, 1.7f), new Color(0.94f, 0.96f, 1f), 0.1f);
    }
}
