namespace Snowyard.Engine;

/// <summary>
/// A generous estimate of how much room a text needs in the UI's sans-serif font, without a font at hand:
/// per-character advances a little wider than the font's own, wrapped word by word as the renderer wraps them,
/// with the renderer's line height. Layouts sized so that this estimate fits also fit the real glyphs.
/// </summary>
public static class TextMeasure
{
    public const float LineSpacing = 1.18f;

    /// <summary>The advance of one character in ems (regular weight).</summary>
    public static float Advance(char c) => c switch
    {
        ' ' => 0.33f,
        'i' or 'l' or 'j' or '.' or ',' or '\'' or ':' or ';' or '!' or '|' or 'I' => 0.33f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '/' or '\\' or '-' => 0.45f,
        'm' or 'w' or 'M' or 'W' or '—' or '@' => 1.0f,
        >= 'A' and <= 'Z' => 0.78f,
        >= '0' and <= '9' => 0.66f,
        _ => 0.64f,
    };

    /// <summary>Width of a single line in pixels at <paramref name="size"/>.</summary>
    public static float Width(ReadOnlySpan<char> text, float size, bool bold)
    {
        float w = 0;
        foreach (char c in text) w += Advance(c);
        return w * size * (bold ? 1.1f : 1f);
    }

    /// <summary>
    /// Whether the text fits a box of <paramref name="width"/> × <paramref name="height"/> pixels when wrapped at
    /// spaces; <paramref name="need"/> describes what it needs when it does not.
    /// </summary>
    public static bool Fits(string text, float size, bool bold, float width, float height, out string need)
    {
        float space = Width(" ", size, bold);
        int lines = 0;
        float longest = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            lines++;
            float line = 0;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                float w = Width(word, size, bold);
                longest = MathF.Max(longest, w);
                if (line > 0 && line + space + w > width) { lines++; line = w; }
                else line += (line > 0 ? space : 0) + w;
            }
        }
        float tall = lines * size * LineSpacing;
        need = $"{longest:0} wide (longest word) and {tall:0} tall ({lines} lines)";
        return longest <= width + 0.5f && tall <= height + size * 0.25f;
    }
}
