using System.Buffers.Binary;
using System.Numerics;
using StbImageWriteSharp;

namespace Snowyard.Tools;

/// <summary>
/// Draws the game's icon — a yellow excavator digging into a snow bank under a winter sky, on a rounded
/// square — and writes it as <c>snowyard.png</c> (512 px), <c>snowyard.ico</c> (16 to 256 px, for the Windows
/// program) and <c>snowyard.icns</c> (128 to 1024 px, for the macOS bundle).
/// Usage: icon-maker OUTPUT-FOLDER
/// </summary>
public static class IconMaker
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: icon-maker OUTPUT-FOLDER");
            return 2;
        }
        string folder = args[0];
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "snowyard.png"), Png(512));
        File.WriteAllBytes(Path.Combine(folder, "snowyard.ico"), Ico([16, 24, 32, 48, 64, 128, 256]));
        File.WriteAllBytes(Path.Combine(folder, "snowyard.icns"), Icns([("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)]));
        Console.WriteLine($"icon-maker: snowyard.png, snowyard.ico and snowyard.icns written to {folder}");
        return 0;
    }

    /// <summary>One size as PNG bytes.</summary>
    public static byte[] Png(int size)
    {
        byte[] rgba = Draw(size);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>A Windows icon whose images are PNGs (read by every Windows since Vista).</summary>
    public static byte[] Ico(int[] sizes)
    {
        var images = sizes.Select(Png).ToArray();
        using var ms = new MemoryStream();
        Span<byte> b = stackalloc byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(b, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], (ushort)sizes.Length);
        ms.Write(b[..6]);
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            b.Clear();
            b[0] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);
            b[1] = b[0];
            BinaryPrimitives.WriteUInt16LittleEndian(b[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(b[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(b[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(b[12..], (uint)offset);
            ms.Write(b);
            offset += images[i].Length;
        }
        foreach (var png in images) ms.Write(png);
        return ms.ToArray();
    }

    /// <summary>A macOS icon file: "icns", its length, then one PNG entry per size.</summary>
    public static byte[] Icns((string Type, int Size)[] entries)
    {
        var parts = entries.Select(e => (e.Type, Data: Png(e.Size))).ToArray();
        using var ms = new MemoryStream();
        var header = new byte[8];
        void Header(string type, int length)
        {
            for (int i = 0; i < 4; i++) header[i] = (byte)type[i];
            BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)length);
            ms.Write(header);
        }
        Header("icns", 8 + parts.Sum(p => 8 + p.Data.Length));
        foreach (var (type, data) in parts)
        {
            Header(type, 8 + data.Length);
            ms.Write(data);
        }
        return ms.ToArray();
    }

    // ------------------------------------------------------------------ the picture

    private static readonly Vector3 SkyTop = new(0.22f, 0.50f, 0.86f), SkyLow = new(0.66f, 0.84f, 0.98f);
    private static readonly Vector3 Snow = new(0.97f, 0.98f, 1f), SnowShade = new(0.78f, 0.86f, 0.96f);
    private static readonly Vector3 Yellow = new(0.98f, 0.70f, 0.08f), YellowDark = new(0.80f, 0.52f, 0.04f);
    private static readonly Vector3 Steel = new(0.18f, 0.20f, 0.24f), Glass = new(0.62f, 0.82f, 0.96f);

    /// <summary>The icon at a size, RGBA, four by four samples a pixel.</summary>
    public static byte[] Draw(int size)
    {
        const int ss = 4;
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                Vector3 sum = Vector3.Zero;
                float alpha = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        var p = new Vector2((px + (sx + 0.5f) / ss) / size, (py + (sy + 0.5f) / ss) / size);
                        if (RoundedBox(p, new Vector2(0.5f, 0.5f), new Vector2(0.46f, 0.46f), 0.19f) > 0) continue;
                        sum += Colour(p);
                        alpha += 1;
                    }
                int i = (py * size + px) * 4;
                if (alpha > 0)
                {
                    var c = sum / alpha;
                    rgba[i] = (byte)(Math.Clamp(c.X, 0, 1) * 255 + 0.5f);
                    rgba[i + 1] = (byte)(Math.Clamp(c.Y, 0, 1) * 255 + 0.5f);
                    rgba[i + 2] = (byte)(Math.Clamp(c.Z, 0, 1) * 255 + 0.5f);
                }
                rgba[i + 3] = (byte)(alpha / (ss * ss) * 255 + 0.5f);
            }
        return rgba;
    }

    /// <summary>The colour at a point of the unit square (y down), front to back.</summary>
    private static Vector3 Colour(Vector2 p)
    {
        // The bucket biting into the bank, and the arm and boom that hold it.
        if (Triangle(p, new(0.74f, 0.50f), new(0.90f, 0.52f), new(0.80f, 0.66f))) return Steel;
        if (Segment(p, new(0.79f, 0.28f), new(0.82f, 0.52f)) < 0.034f) return YellowDark;
        if (Segment(p, new(0.50f, 0.50f), new(0.79f, 0.28f)) < 0.045f) return Yellow;
        if (Circle(p, new(0.79f, 0.28f)) < 0.045f) return Yellow;
        // The cab, its window and the tracks.
        if (RoundedBox(p, new(0.50f, 0.66f), new(0.25f, 0.06f), 0.06f) < 0)
            return RoundedBox(p, new(0.50f, 0.66f), new(0.21f, 0.025f), 0.025f) < 0 ? new Vector3(0.32f, 0.34f, 0.38f) : Steel;
        if (RoundedBox(p, new(0.42f, 0.52f), new(0.17f, 0.085f), 0.03f) < 0)
            return RoundedBox(p, new(0.37f, 0.50f), new(0.07f, 0.05f), 0.015f) < 0 ? Glass : Yellow;
        if (RoundedBox(p, new(0.34f, 0.40f), new(0.085f, 0.05f), 0.02f) < 0)
            return RoundedBox(p, new(0.34f, 0.41f), new(0.06f, 0.03f), 0.01f) < 0 ? Glass : Yellow;
        // The snow bank, lit from the left, and the snow falling in the sky.
        float bank = 0.74f + 0.035f * MathF.Sin(p.X * 9f + 0.6f) - 0.10f * MathF.Max(0, p.X - 0.62f) * 3f;
        if (p.Y > bank) return Vector3.Lerp(Snow, SnowShade, Math.Clamp((p.Y - bank) * 2.2f + p.X * 0.25f, 0, 1));
        foreach (var f in Flakes)
            if (Circle(p, f) < 0.022f) return Snow;
        return Vector3.Lerp(SkyTop, SkyLow, Math.Clamp((p.Y - 0.05f) / 0.75f, 0, 1));
    }

    private static readonly Vector2[] Flakes = [new(0.20f, 0.18f), new(0.42f, 0.12f), new(0.62f, 0.20f), new(0.86f, 0.14f), new(0.16f, 0.38f), new(0.58f, 0.36f)];

    private static float Circle(Vector2 p, Vector2 c) => Vector2.Distance(p, c);

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 u, Vector2 v, Vector2 w) => (v.X - u.X) * (w.Y - u.Y) - (v.Y - u.Y) * (w.X - u.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
