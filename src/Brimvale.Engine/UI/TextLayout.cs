/*
 * Turns styled spans into positioned runs in the caller's list, in two passes. Lay first walks the
 * spans, measuring pieces and adding runs with an x within their line and y 0, while a per-thread
 * list records each line's run range and size. Only when the last line is closed is the total
 * height known, so the second pass then replaces the runs with aligned copies.
 */
using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// Lines up parsed spans inside a rect (pixels, y down from the rect's top-left): greedy word wrap at spaces, a
/// word longer than the line keeps its own line and overflows, runs on a line share its bottom edge, then the
/// block is aligned horizontally per line and vertically as a whole.
/// </summary>
internal static class TextLayout
{
    struct Line { public int firstRun, runCount; public float width, height; }

    /// <summary>
    /// Thread-static, so it starts null on each thread and Lay creates it on first use.
    /// </summary>
    [KeptOnReset("a scratch list every layout reuses; it holds nothing between calls")]
    [ThreadStatic] static List<Line>? _lines;

    public static void Lay(List<RichTextSpan> spans, float maxWidth, float maxHeight, float scale, TextAnchor alignment,
        bool wrap, float pitch, float baseSize, ITextMeasurer measurer, List<TextRun> runs)
    {
        runs.Clear();
        var lines = _lines ??= new List<Line>();
        lines.Clear();
        // The negated test also catches NaN. Runs are already cleared, so a bad scale yields an
        // empty result, not the previous layout.
        if (!(scale > 0f) || !float.IsFinite(scale)) return;
        var line = new Line { firstRun = 0 };
        float x = 0f;
        const float Slack = 0.01f; // a run that fits to rounding still fits

        void NewLine(ref Line l, ref float cx, float emptyHeight)
        {
            // Only a line without runs takes the fallback height, so a blank line still occupies
            // space.
            if (l.runCount == 0 && l.height == 0f) l.height = emptyHeight;
            l.width = cx;
            lines.Add(l);
            l = new Line { firstRun = runs.Count };
            cx = 0f;
        }

        void Emit(ref Line l, ref float cx, string s, in RichTextSpan span, float px)
        {
            if (s.Length == 0) return;
            var m = measurer.Measure(s, px, span.bold);
            runs.Add(new TextRun(s, cx, 0f, m.X, m.Y, px, span.bold, span.italic, span.hasColor, span.color));
            l.runCount++;
            l.height = MathF.Max(l.height, m.Y);
            cx += m.X;
        }

        for (int si = 0; si < spans.Count; si++)
        {
            var span = spans[si];
            float px = span.size * scale;
            if (span.lineBreak) { NewLine(ref line, ref x, px); continue; }
            string s = span.text;
            int start = 0;
            while (start < s.Length)
            {
                string rest = start == 0 ? s : s[start..];
                float w = measurer.Measure(rest, px, span.bold).X;
                if (!wrap || x + w <= maxWidth + Slack) { Emit(ref line, ref x, rest, span, px); break; }

                // longest prefix ending before a space that still fits
                int best = -1;
                // Finds the last space whose prefix fits. At 10 px a character and width 55, "aa
                // bb cc" breaks at index 5: "aa bb" takes 50, and "cc" goes to the next line.
                for (int k = start + 1; k < s.Length; k++)
                {
                    if (s[k] != ' ') continue;
                    float pw = measurer.Measure(s[start..k], px, span.bold).X;
                    if (x + pw <= maxWidth + Slack) best = k; else break;
                }
                if (best > start)
                {
                    Emit(ref line, ref x, s[start..best], span, px);
                    NewLine(ref line, ref x, px);
                    start = SkipSpaces(s, best);
                }
                else if (x > 0f)
                {
                    // Nothing fits after the runs already here, so the same text is retried from x
                    // = 0.
                    NewLine(ref line, ref x, px);
                    start = SkipSpaces(s, start);
                }
                else
                {
                    int end = s.IndexOf(' ', start);
                    if (end < 0) end = s.Length;
                    Emit(ref line, ref x, s[start..end], span, px);
                    if (end >= s.Length) break;
                    NewLine(ref line, ref x, px);
                    start = SkipSpaces(s, end);
                }
            }
        }
        // Closes the last line; after a trailing line break it is empty and gets the base size as
        // height.
        if (line.runCount > 0 || lines.Count > 0) NewLine(ref line, ref x, baseSize * scale);

        // stack the lines, then align
        float total = 0f;
        // The last line adds no pitch: two 20 px lines at pitch 1.15 total 23 + 20 = 43.
        for (int i = 0; i < lines.Count; i++) total += i < lines.Count - 1 ? lines[i].height * pitch : lines[i].height;
        // Relies on anchor values running left to right in rows of three: 5 gives row 1, col 2, so
        // middle right.
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float top = row == 0 ? 0f : row == 1 ? (maxHeight - total) * 0.5f : maxHeight - total;
        float y = top;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float left = col == 0 ? 0f : col == 1 ? (maxWidth - l.width) * 0.5f : maxWidth - l.width;
            for (int r = l.firstRun; r < l.firstRun + l.runCount; r++)
            {
                var run = runs[r];
                // The height difference puts runs on a shared bottom edge: a 10 px run on a 20 px
                // line moves down 10.
                runs[r] = new TextRun(run.text, left + run.x, y + (l.height - run.height), run.width, run.height, run.fontSize,
                    run.bold, run.italic, run.hasColor, run.color);
            }
            y += l.height * pitch;
        }
    }

    static int SkipSpaces(string s, int i)
    {
        while (i < s.Length && s[i] == ' ') i++;
        return i;
    }
}
