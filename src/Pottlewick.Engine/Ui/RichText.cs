using System.Globalization;
using System.Text;

namespace Pottlewick.Engine.Ui;

/// <summary>
/// Splits label text into styled runs. The subset understood: &lt;b&gt;…&lt;/b&gt;, &lt;color=#rrggbb&gt;…&lt;/color&gt; (or #rrggbbaa),
/// &lt;size=n&gt;…&lt;/size&gt; (reference units) and line breaks. Anything else, an unclosed or a malformed tag
/// included, is kept as literal text, so a typo shows on screen instead of swallowing the rest of the label.
/// </summary>
public static class RichText
{
    public static void Parse(string text, Colour colour, float size, List<TextRun> runs)
    {
        runs.Clear();
        var sb = new StringBuilder();
        var colours = new Stack<Colour>();
        var sizes = new Stack<float>();
        int bold = 0;
        bool lineBreak = false;

        void Flush()
        {
            if (sb.Length > 0)
            {
                runs.Add(new TextRun(sb.ToString(), bold > 0, colours.Count > 0 ? colours.Peek() : colour, sizes.Count > 0 ? sizes.Peek() : size, lineBreak));
                sb.Clear();
                lineBreak = false;
            }
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                Flush();
                if (lineBreak)
                {
                    // An empty line: keep it as an empty run so the height is counted.
                    runs.Add(new TextRun("", bold > 0, colours.Count > 0 ? colours.Peek() : colour, sizes.Count > 0 ? sizes.Peek() : size, true));
                }

                lineBreak = true;
                i++;
                continue;
            }

            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag, colours, sizes, ref bold, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }

            sb.Append(c);
            i++;
        }

        Flush();
    }

    /// <summary>The text with every understood tag removed (what a test or a screen reader sees).</summary>
    public static string Plain(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, Colour.White, 1, runs);
        var sb = new StringBuilder();
        foreach (var r in runs)
        {
            if (r.LineBreak)
            {
                sb.Append('\n');
            }

            sb.Append(r.Text);
        }

        return sb.ToString();
    }

    private static bool TryApply(ReadOnlySpan<char> tag, Stack<Colour> colours, Stack<float> sizes, ref int bold, Action flush)
    {
        if (tag.SequenceEqual("b"))
        {
            flush();
            bold++;
            return true;
        }

        if (tag.SequenceEqual("/b"))
        {
            if (bold == 0)
            {
                return false;
            }

            flush();
            bold--;
            return true;
        }

        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            if (!Colour.TryParse(tag[6..].Trim('"').ToString(), out var col))
            {
                return false;
            }

            flush();
            colours.Push(col);
            return true;
        }

        if (tag.SequenceEqual("/color"))
        {
            if (colours.Count == 0)
            {
                return false;
            }

            flush();
            colours.Pop();
            return true;
        }

        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            if (!float.TryParse(tag[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0) || !float.IsFinite(s))
            {
                return false;
            }

            flush();
            sizes.Push(s);
            return true;
        }

        if (tag.SequenceEqual("/size"))
        {
            if (sizes.Count == 0)
            {
                return false;
            }

            flush();
            sizes.Pop();
            return true;
        }

        return false;
    }
}
