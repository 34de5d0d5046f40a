using System.Numerics;
using Raylib_cs;
using Snowyard.Engine;

namespace Snowyard.Desktop.Rendering;

/// <summary>
/// The UI's TrueType fonts (DejaVu Sans, regular and bold, shipped in <c>content/fonts</c> beside the program),
/// rasterised on first use at a ladder of pixel sizes so that text is drawn at or just below the size it was
/// made for and stays crisp. Without the font files the built-in bitmap font is used, with one warning.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>The fonts' folder beside the program, the same on every system.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    /// <summary>
    /// The characters rasterised: ASCII and Latin-1, the typographic quotes, dashes and marks, and the symbols
    /// the game's texts use. Each size of the ladder rasterises all of them, so the set is kept to what the
    /// texts need (a test holds every text to it); the font files cover far more (Latin Extended, Greek,
    /// Cyrillic) for a language that needs it.
    /// </summary>
    public static IReadOnlyList<int> Codepoints { get; } = MakeCodepoints();

    private static int[] MakeCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A, 0x2212, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B6, 0x25CB, 0x2605, 0x2606]);
        return cps.ToArray();
    }

    private static readonly int[] Ladder = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128];
    private readonly Font?[] _regular = new Font?[Ladder.Length];
    private readonly Font?[] _bold = new Font?[Ladder.Length];
    private readonly string? _regularPath, _boldPath;
    private readonly int[] _codepoints;
    private Font _fallback;
    private bool _haveFallback;

    public FontSet(DiagnosticLog log, string? folder = null)
    {
        folder ??= DefaultFolder;
        string regularPath = Path.Combine(folder, RegularFile), boldPath = Path.Combine(folder, BoldFile);
        _regularPath = File.Exists(regularPath) ? regularPath : null;
        _boldPath = File.Exists(boldPath) ? boldPath : _regularPath;
        if (_regularPath is null)
            log.Warning($"Font '{regularPath}' not found; using the built-in bitmap font.");
        else
            log.Info($"UI fonts: DejaVu Sans from {folder}");
        _codepoints = (int[])MakeCodepoints();
    }

    /// <summary>The regular font's file, or null when the bitmap font stands in.</summary>
    public string? RegularPath => _regularPath;

    public bool UsesTrueType => _regularPath is not null;

    /// <summary>The font to draw <paramref name="pixelSize"/> text with.</summary>
    public Font Get(float pixelSize, bool bold)
    {
        if (_regularPath is null) return Fallback();
        int i = 0;
        while (i < Ladder.Length - 1 && Ladder[i] < pixelSize - 0.5f) i++;
        var set = bold ? _bold : _regular;
        if (set[i] is { } f) return f;
        var path = bold ? _boldPath! : _regularPath;
        Font font;
        fixed (int* cp = _codepoints)
        {
            using var p = new Utf8Buffer(path);
            font = Raylib.LoadFontEx(p.AsPointer(), Ladder[i], cp, _codepoints.Length);
        }
        if (font.Texture.Id == 0) return Fallback();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        set[i] = font;
        return font;
    }

    private Font Fallback()
    {
        if (!_haveFallback) { _fallback = Raylib.GetFontDefault(); _haveFallback = true; }
        return _fallback;
    }

    /// <summary>Horizontal advance of one character at a size.</summary>
    public static float Advance(Font font, int codepoint, float size)
    {
        int gi = Raylib.GetGlyphIndex(font, codepoint);
        var g = font.Glyphs[gi];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[gi].Width;
        return adv * size / font.BaseSize + (font.BaseSize <= 10 ? size / 10f : 0f);
    }

    public void Draw(Font font, int codepoint, Vector2 position, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextCodepoint(font, codepoint, position, size, color);

    public void Dispose()
    {
        foreach (var f in _regular) if (f is { } font) Raylib.UnloadFont(font);
        foreach (var f in _bold) if (f is { } font) Raylib.UnloadFont(font);
    }
}
