/*
 * Turns a scene's UI into Raylib draw calls. Each frame Draw has UiDraw.Collect fill one shared
 * item list, then draws the items in list order, so later ones cover earlier ones. Text passes
 * through three steps: Runs splits it by size, DrawText flattens the runs into the glyph buffer,
 * and BreakLines groups those glyphs into the line buffer that is then drawn. Those buffers are
 * overwritten by each text item, so the class suits one thread and no nested calls.
 */
using System.Numerics;
using Raylib_cs;
using Snowyard.Engine;
using EngineColor = Snowyard.Engine.Color;

namespace Snowyard.Desktop.Rendering;

/// <summary>
/// Draws the engine's UI draw list: images (colour, texture, rounded corners, circles) and text (alignment,
/// word wrap, &lt;size=N&gt; runs). Reuses its buffers, so a steady UI allocates nothing per frame.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Line height as a multiple of the largest glyph size on the line; DrawText divides by it to
    /// get that size back.
    /// </summary>
    private const float LineSpacing = 1.18f;
    private const float Ascent = 0.80f;

    private readonly List<UiDrawItem> _items = new();
    /// <summary>
    /// Keyed by the full text, so a label whose tagged text keeps changing adds an entry per value;
    /// Runs empties the cache once it holds more than 512.
    /// </summary>
    private readonly Dictionary<string, IReadOnlyList<TextRun>> _runCache = new(StringComparer.Ordinal);
    private readonly SceneRenderer? _scene;
    private Glyph[] _glyphs = new Glyph[256];
    private Line[] _lines = new Line[16];
    /// <summary>
    /// Reused for each untagged text, so a result from Runs is valid only until the next call.
    /// </summary>
    private readonly TextRun[] _plain = new TextRun[1];

    /// <summary>
    /// The scene renderer may be null; textured images are then drawn as plain coloured shapes. The
    /// font set is owned from here on and released by Dispose, while the scene renderer is not.
    /// </summary>
    public UiRenderer(FontSet fonts, SceneRenderer? scene)
    {
        Fonts = fonts;
        _scene = scene;
    }

    public FontSet Fonts { get; }

    /// <summary>The items drawn last frame (tests read positions from here).</summary>
    public IReadOnlyList<UiDrawItem> LastItems => _items;

    public int Draw(Scene scene, Vector2 screenSize)
    {
        UiDraw.Collect(scene, screenSize, _items);
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Kind == UiDrawKind.Image) DrawImage(it);
            else DrawText(it);
        }
        return _items.Count;
    }

    private void DrawImage(in UiDrawItem it)
    {
        var r = it.Rect;
        if (r.Width <= 0 || r.Height <= 0 || it.Color.A <= 0) return;
        var col = SceneRenderer.ToRl(it.Color);
        if (it.Texture is { } tex && _scene is not null)
        {
            var gpu = _scene.Texture(tex);
            var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
            if (it.PreserveAspect)
            {
                // The smaller ratio makes the whole texture fit, and the rest is split evenly. A
                // 50 × 50 texture in a 200 × 100 rectangle gets s = 2, so it is drawn 100 × 100
                // with 50 free on either side.
                float s = MathF.Min(r.Width / tex.Width, r.Height / tex.Height);
                float w = tex.Width * s, h = tex.Height * s;
                dest = new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
            }
            // Engine textures keep row 0 at the bottom; the screen's rows run downwards.
            Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, tex.Width, -tex.Height), dest, Vector2.Zero, 0f, col);
            return;
        }
        if (it.Round)
        {
            Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), MathF.Min(r.Width, r.Height) * 0.5f, col);
            return;
        }
        float radius = MathF.Min(it.CornerRadius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius >= 1f)
        {
            // Raylib wants the radius as a share of half the shorter side. Radius 14 on 440 × 168
            // gives 28 / 168, about 0.17, with 7 segments per corner.
            float roundness = radius * 2f / MathF.Min(r.Width, r.Height);
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, Math.Clamp((int)(radius / 2f), 4, 16), col);
        }
        else Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), col);
    }

    private IReadOnlyList<TextRun> Runs(in UiDrawItem it)
    {
        var text = it.Text!;
        if (!it.RichText || text.IndexOf('<') < 0)
        {
            _plain[0] = new TextRun(text, null);
            return _plain;
        }
        if (_runCache.TryGetValue(text, out var runs)) return runs;
        if (_runCache.Count > 512) _runCache.Clear();
        runs = RichText.Parse(text);
        _runCache[text] = runs;
        return runs;
    }

    private void DrawText(in UiDrawItem it)
    {
        var runs = Runs(it);
        float baseSize = MathF.Max(1f, it.FontSize);
        int count = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            // A tagged size is multiplied by the item's scale but FontSize is not, so FontSize
            // must arrive already scaled.
            float size = run.Size is int s ? s * it.Scale : baseSize;
            var font = Fonts.Get(size, it.Bold);
            var t = run.Text;
            for (int i = 0; i < t.Length; i++)
            {
                int cp = t[i];
                // A valid surrogate pair becomes one glyph, and the extra i++ skips its second
                // half.
                if (char.IsHighSurrogate(t[i]) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1])) { cp = char.ConvertToUtf32(t[i], t[i + 1]); i++; }
                if (cp == '\r') continue;
                if (count == _glyphs.Length) Array.Resize(ref _glyphs, count * 2);
                // Line feeds stay in the buffer with zero advance because BreakLines looks for
                // them there.
                _glyphs[count++] = new Glyph(cp, size, cp == '\n' ? 0 : FontSet.Advance(font, cp, size), font);
            }
        }
        if (count == 0) return;
        int lines = BreakLines(count, it.Rect.Width);
        float total = 0;
        for (int l = 0; l < lines; l++) total += _lines[l].Height;
        var rect = it.Rect;
        int a = (int)it.Alignment;
        // Alignments count row by row in threes: 5 gives h = 2 and v = 1, which is right and
        // middle.
        int h = a % 3, v = a / 3;
        float y = v switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.Y + rect.Height - total };
        var col = SceneRenderer.ToRl(it.Color);
        for (int l = 0; l < lines; l++)
        {
            var line = _lines[l];
            float x = h switch { 0 => rect.X, 1 => rect.X + (rect.Width - line.Width) * 0.5f, _ => rect.X + rect.Width - line.Width };
            // Example: sizes 40 and 20 on one line give a height of 47.2 and a lineSize of 40. The
            // smaller glyph moves down (40 - 20) * 0.8 = 16, so both share a baseline.
            float lineSize = line.Height / LineSpacing;
            for (int g = line.Start; g < line.End; g++)
            {
                var gl = _glyphs[g];
                if (gl.Codepoint > 32 && gl.Codepoint != 160)
                {
                    // Baselines line up across sizes; glyphs sit on whole pixels so they stay sharp.
                    float gy = y + (line.Height - lineSize) * 0.5f + (lineSize - gl.Size) * Ascent;
                    Fonts.Draw(gl.Font, gl.Codepoint, new Vector2(MathF.Round(x), MathF.Round(gy)), gl.Size, col);
                }
                // Only the drawn position is rounded; x keeps its fraction, so rounding errors do
                // not add up along the line.
                x += gl.Advance;
            }
            y += line.Height;
        }
    }

    /// <summary>Greedy word wrap into <see cref="_lines"/>; returns the number of lines.</summary>
    private int BreakLines(int count, float maxWidth)
    {
        int lines = 0, start = 0;
        float width = 0, height = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = 0; i < count; i++)
        {
            var g = _glyphs[i];
            if (g.Codepoint == '\n')
            {
                AddLine(ref lines, start, i, width, Math.Max(height, g.Size));
                start = i + 1; width = 0; height = 0; lastSpace = -1;
                continue;
            }
            if (g.Codepoint == ' ') { lastSpace = i; widthAtSpace = width; }
            // Half a pixel of slack absorbs float error. Requiring i > start puts at least one
            // glyph on a line, however narrow, and a width of zero or less turns wrapping off.
            if (width + g.Advance > maxWidth + 0.5f && i > start && maxWidth > 0)
            {
                if (lastSpace > start)
                {
                    AddLine(ref lines, start, lastSpace, widthAtSpace, height);
                    start = lastSpace + 1;
                    width = 0; height = 0;
                    // Measures again the part of the word already passed. With 10-wide glyphs and
                    // a limit of 100, "aaaa bbbbbbb" overflows at index 10: the first line ends at
                    // the space with width 40, and the next starts with 50 before this glyph is
                    // added.
                    for (int k = start; k < i; k++) { width += _glyphs[k].Advance; height = Math.Max(height, _glyphs[k].Size); }
                }
                else
                {
                    AddLine(ref lines, start, i, width, height);
                    start = i; width = 0; height = 0;
                }
                lastSpace = -1;
            }
            width += g.Advance;
            height = Math.Max(height, g.Size);
        }
        // A final line feed leaves start equal to count, so it adds no empty line at the bottom.
        if (start < count || lines == 0) AddLine(ref lines, start, count, width, height);
        return lines;
    }

    /// <summary>
    /// A line of nothing but spaces shrinks to zero glyphs yet keeps its height, so the lines below
    /// stay in place.
    /// </summary>
    private void AddLine(ref int lines, int start, int end, float width, float size)
    {
        // Trailing spaces do not count for alignment.
        while (end > start && _glyphs[end - 1].Codepoint == ' ') { width -= _glyphs[end - 1].Advance; end--; }
        if (lines == _lines.Length) Array.Resize(ref _lines, lines * 2);
        _lines[lines++] = new Line(start, end, width, MathF.Max(size, 1f) * LineSpacing);
    }

    /// <summary>Plain text in screen pixels (the frame-time overlay).</summary>
    public void DrawPlain(ReadOnlySpan<char> text, Vector2 position, float size, EngineColor color, bool bold = false)
    {
        // Bypasses the glyph and line buffers, so it neither wraps nor reads size tags; only a
        // line feed starts a new row.
        var font = Fonts.Get(size, bold);
        float x = position.X, y = position.Y;
        var col = SceneRenderer.ToRl(color);
        foreach (char c in text)
        {
            if (c == '\n') { x = position.X; y += size * LineSpacing; continue; }
            if (c != ' ') Fonts.Draw(font, c, new Vector2(MathF.Round(x), MathF.Round(y)), size, col);
            x += FontSet.Advance(font, c, size);
        }
    }

    public void Dispose() => Fonts.Dispose();

    private readonly record struct Glyph(int Codepoint, float Size, float Advance, Font Font);

    /// <summary>
    /// Indices into the glyph buffer, with End exclusive.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width, float Height);
}
