/*
 * Scans a label string once from left to right and cuts it into spans wherever a recognised tag or
 * a line feed occurs. Parse holds the running state: depth counters for bold and italic, stacks
 * for colour and size, and a buffer of text not yet emitted. TryApplyTag changes that state, but
 * flushes first, so buffered text keeps the style in force before the tag. When it returns false
 * nothing has changed, and Parse keeps the '<' as ordinary text.
 */
using System.Globalization;
using System.Text;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// Turns label text into styled spans. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb[aa]&gt; or a colour name,
/// &lt;size=N&gt; (canvas units), each closed by its &lt;/tag&gt;. Anything else that looks like a tag (unknown
/// names, bad values, a closing tag with nothing open) is shown as written. Unclosed tags run to the end.
/// </summary>
internal static class RichTextParser
{
    /// <summary>
    /// Clears the caller's list before filling it. With rich false, tags stay literal, but line
    /// feeds still split the text.
    /// </summary>
    public static void Parse(string source, bool rich, float baseSize, bool baseBold, bool baseItalic, List<RichTextSpan> into)
    {
        into.Clear();
        int boldDepth = 0, italicDepth = 0;
        // Stacks, so a closing tag restores the enclosing value: after red, then blue, one close
        // gives red again. Each style is tracked separately, so in "<b><i>x</b>y</i>" the y is
        // italic only.
        var colors = new List<Color>();
        var sizes = new List<float>();
        var buffer = new StringBuilder();

        // An empty buffer adds nothing, so adjacent tags leave no empty spans. The base flags are
        // ORed in, so a closing tag cannot switch off base bold or italic.
        void Flush()
        {
            if (buffer.Length == 0) return;
            bool hasColor = colors.Count > 0;
            into.Add(new RichTextSpan(buffer.ToString(), sizes.Count > 0 ? sizes[^1] : baseSize,
                baseBold || boldDepth > 0, baseItalic || italicDepth > 0, hasColor, hasColor ? colors[^1] : Color.white));
            buffer.Clear();
        }

        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            // Dropped so that "\r\n" gives one break.
            if (ch == '\r') { i++; continue; }
            if (ch == '\n')
            {
                Flush();
                // The break carries the innermost open size but no other style; open tags continue
                // on the next line.
                into.Add(new RichTextSpan("", sizes.Count > 0 ? sizes[^1] : baseSize, false, false, false, Color.white, lineBreak: true));
                i++;
                continue;
            }
            if (rich && ch == '<')
            {
                int close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = source.AsSpan(i + 1, close - i - 1);
                    // In "a < b <b>x" the first candidate is " b <b", which is refused; only its
                    // '<' is consumed, so the real tag is still found.
                    if (TryApplyTag(tag, ref boldDepth, ref italicDepth, colors, sizes, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            buffer.Append(ch);
            i++;
        }
        Flush();
    }

    static bool TryApplyTag(ReadOnlySpan<char> tag, ref int bold, ref int italic, List<Color> colors, List<float> sizes, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { flush(); bold++; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { flush(); italic++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0) return false;
            flush(); bold--; return true;
        }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            if (italic == 0) return false;
            flush(); italic--; return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            flush(); colors.RemoveAt(colors.Count - 1); return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0) return false;
            flush(); sizes.RemoveAt(sizes.Count - 1); return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // Values are checked before flushing, so a refused tag does not split the surrounding
            // text.
            var value = Unquote(tag[6..]).ToString();
            if (!TryParseColor(value, out var c)) return false;
            flush(); colors.Add(c); return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[5..]);
            // The negated comparison also refuses NaN, and the invariant culture reads "1.5" alike
            // in every locale.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0f) || !float.IsFinite(s)) return false;
            flush(); sizes.Add(s); return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one matching pair of quotes; spaces inside them stay. The length check keeps a lone
    /// quote from producing an invalid slice.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    internal static bool TryParseColor(string value, out Color c)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out c);
        switch (value.ToLowerInvariant())
        {
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "red": c = Color.red; return true;
            // As in the HTML colour names, "green" is the half-intensity shade and "lime" maps to
            // Color.green.
            case "green": c = new Color(0f, 0.5f, 0f); return true;
            case "lime": c = Color.green; return true;
            case "blue": c = Color.blue; return true;
            case "yellow": c = new Color(1f, 1f, 0f); return true;
            case "cyan": case "aqua": c = Color.cyan; return true;
            case "magenta": case "fuchsia": c = Color.magenta; return true;
            case "grey": case "gray": c = Color.gray; return true;
            case "orange": c = new Color(1f, 0.647f, 0f); return true;
            case "purple": c = new Color(0.5f, 0f, 0.5f); return true;
            case "brown": c = new Color(0.647f, 0.165f, 0.165f); return true;
            case "silver": c = new Color(0.753f, 0.753f, 0.753f); return true;
            case "navy": c = new Color(0f, 0f, 0.5f); return true;
            case "olive": c = new Color(0.5f, 0.5f, 0f); return true;
            case "teal": c = new Color(0f, 0.5f, 0.5f); return true;
            case "maroon": c = new Color(0.5f, 0f, 0f); return true;
            default: c = Color.white; return false;
        }
    }
}
