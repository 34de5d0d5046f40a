using System.Numerics;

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

/// <summary>A run of whole texture rows; <see cref="Count"/> 0 is none.</summary>
public readonly record struct TextureRows(int First, int Count)
{
    public bool IsEmpty => Count <= 0;

    /// <summary>The bytes these rows take at four bytes a pixel.</summary>
    public long Bytes(int width) => (long)Count * width * 4;
}

/// <summary>Surface look: colour, main texture, tiling and offset (scrolling tracks move the offset).</summary>
public sealed class Material
{
    public Material(Color color, string name = "material")
    {
        Color = color;
        Name = name;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture2D? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    /// <summary>Glass, water and effects: drawn after opaque objects, blended by the colour's alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>0 matte, 1 shiny (painted metal, glass).</summary>
    public float Gloss { get; set; } = 0.2f;

    /// <summary>Drawn without lighting (lamps, markers, sky objects).</summary>
    public bool Unlit { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new(Color.White);
    public bool CastShadows { get; set; } = true;
}

public enum CameraClear { Skybox, SolidColor, DepthOnly }

/// <summary>A view into the scene. The enabled camera with the highest depth fills the window.</summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> All = new();

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public float Depth { get; set; }
    public CameraClear ClearFlags { get; set; } = CameraClear.Skybox;
    public Color BackgroundColor { get; set; } = new(0.55f, 0.7f, 0.85f);

    /// <summary>Every enabled camera on an active object.</summary>
    public static IReadOnlyList<Camera> AllCameras => All;

    /// <summary>The camera that fills the window: the enabled one with the highest depth; the one tagged "MainCamera" breaks ties.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in All)
            {
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.CompareTag("MainCamera") && !best.CompareTag("MainCamera")))
                    best = c;
            }
            return best;
        }
    }

    /// <summary>World-to-view matrix (row-vector form), looking along the camera's forward (+Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rot = Transform.Rotation;
            var pos = Transform.Position;
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos), out var view);
            return view;
        }
    }

    /// <summary>A world ray through a screen point (pixels, origin top left) for a screen of the given size.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        float aspect = screenSize.X / MathF.Max(1f, screenSize.Y);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float nx = screenPoint.X / screenSize.X * 2f - 1f;
        float ny = 1f - screenPoint.Y / screenSize.Y * 2f;
        var local = new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return (Transform.Position, dir);
    }

    /// <summary>Screen point (pixels, origin top left) of a world point, and whether it is in front of the camera.</summary>
    public (Vector2 Point, bool InFront) WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        if (local.Z <= 1e-5f) return (Vector2.Zero, false);
        float aspect = screenSize.X / MathF.Max(1f, screenSize.Y);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float nx = local.X / (local.Z * tanHalf * aspect), ny = local.Y / (local.Z * tanHalf);
        return (new Vector2((nx + 1f) * 0.5f * screenSize.X, (1f - ny) * 0.5f * screenSize.Y), true);
    }

    protected internal override void OnEnable() { if (!All.Contains(this)) All.Add(this); }
    protected internal override void OnDisable() => All.Remove(this);
    protected internal override void OnDestroy() => All.Remove(this);
}

public enum LightType { Directional, Point }

/// <summary>A light; the first directional one is the sun.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
}
