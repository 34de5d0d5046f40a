using System.Numerics;
using System.Text;

namespace Snowyard.Engine;

/// <summary>Parses the one rich-text tag the game uses: &lt;size=N&gt;…&lt;/size&gt; (nestable).</summary>
public static class RichText
{
    public static IReadOnlyList<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var sizes = new Stack<int>();
        var sb = new StringBuilder();
        int i = 0;
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), sizes.Count > 0 ? sizes.Peek() : null));
            sb.Clear();
        }
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("size=") && int.TryParse(tag[5..].Trim('"'), out int size))
                    {
                        Flush();
                        sizes.Push(size);
                        i = close + 1;
                        continue;
                    }
                    if (tag.SequenceEqual("/size") && sizes.Count > 0)
                    {
                        Flush();
                        sizes.Pop();
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without tags.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }
}
