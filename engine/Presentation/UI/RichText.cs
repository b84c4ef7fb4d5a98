using System.Globalization;
using System.Text;

namespace GearRun.Engine;

/// <summary>
/// Reads the markup of rich-text labels: &lt;color=#RRGGBB&gt; (or #RGB, #RRGGBBAA, a plain name, in quotes or
/// not), &lt;b&gt;, &lt;size=N&gt; and &lt;size=N%&gt;, each closed by its &lt;/…&gt; tag, and nested. A tag it does not
/// know, or one with a value it cannot read, stays in the text as written so the mistake is visible; a closing tag
/// with nothing open is dropped. Runs a label when its text changes, never per frame; a text without markup allocates nothing.
/// </summary>
public static class RichText
{
    private readonly record struct Style(Colour? Colour, float Size, float SizeFactor, bool Bold);

    /// <summary>The text as it reads, without the markup it knows (for the console: the tags are for labels).</summary>
    public static string Plain(string text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('<')) return text;
        var spans = new List<RichTextSpan>();
        Parse(text, spans);
        var plain = new StringBuilder(text.Length);
        foreach (RichTextSpan span in spans) plain.Append(span.Text);
        return plain.ToString();
    }

    public static void Parse(string text, List<RichTextSpan> spans)
    {
        spans.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // Most labels carry no markup, and some change every few frames (a counter): those cost nothing to read.
        if (!text.Contains('<'))
        {
            spans.Add(new RichTextSpan(text, null, 0f, 1f, false));
            return;
        }

        var colours = new List<Colour>();
        var sizes = new List<(float Size, float Factor)>();
        int bold = 0;
        var run = new StringBuilder();
        Style style = Current();

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryApply(text.AsSpan(i + 1, close - i - 1)))
                {
                    Style next = Current();
                    if (next != style)
                    {
                        Flush();
                        style = next;
                    }
                    i = close + 1;
                    continue;
                }
            }
            run.Append(c);
            i++;
        }
        Flush();

        Style Current()
        {
            (float size, float factor) = sizes.Count > 0 ? sizes[^1] : (0f, 1f);
            return new Style(colours.Count > 0 ? colours[^1] : null, size, factor, bold > 0);
        }

        void Flush()
        {
            if (run.Length == 0) return;
            string piece = run.ToString();
            run.Clear();
            if (spans.Count > 0 && Same(spans[^1], style))
            {
                RichTextSpan last = spans[^1];
                spans[^1] = last with { Text = last.Text + piece };
                return;
            }
            spans.Add(new RichTextSpan(piece, style.Colour, style.Size, style.SizeFactor, style.Bold));
        }

        bool TryApply(ReadOnlySpan<char> tag)
        {
            tag = tag.Trim();
            if (tag.Length == 0) return false;
            if (tag[0] == '/')
            {
                ReadOnlySpan<char> closing = tag[1..].Trim();
                if (Is(closing, "b")) { if (bold > 0) bold--; return true; }
                if (Is(closing, "color")) { if (colours.Count > 0) colours.RemoveAt(colours.Count - 1); return true; }
                if (Is(closing, "size")) { if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); return true; }
                return false;
            }
            int equals = tag.IndexOf('=');
            ReadOnlySpan<char> name = (equals < 0 ? tag : tag[..equals]).Trim();
            ReadOnlySpan<char> value = equals < 0 ? default : Unquote(tag[(equals + 1)..].Trim());
            if (equals < 0)
            {
                if (!Is(name, "b")) return false;
                bold++;
                return true;
            }
            if (Is(name, "color"))
            {
                if (!Colour.TryParse(value, out Colour colour)) return false;
                colours.Add(colour);
                return true;
            }
            if (Is(name, "size"))
            {
                (float size, float factor) = sizes.Count > 0 ? sizes[^1] : (0f, 1f);
                bool percent = value.Length > 0 && value[^1] == '%';
                ReadOnlySpan<char> number = percent ? value[..^1] : value;
                if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float amount)
                    || !float.IsFinite(amount) || amount < 0f) return false;
                sizes.Add(percent ? (size, factor * amount / 100f) : (amount, 1f));
                return true;
            }
            return false;
        }
    }

    private static bool Same(RichTextSpan span, Style style)
        => span.Colour == style.Colour && span.Size == style.Size && span.SizeFactor == style.SizeFactor && span.Bold == style.Bold;

    private static bool Is(ReadOnlySpan<char> name, string expected) => name.Equals(expected, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
        => value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;
}
