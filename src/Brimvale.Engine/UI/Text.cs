using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// A rich text label. The text is parsed into styled spans only when text, size, style or the rich-text switch
/// change, and laid out into <see cref="TextRun"/>s only when the parse, the rect's pixel size, the canvas scale,
/// the layout settings or the measurer change; a label that stays the same costs nothing per frame.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Line pitch as a multiple of the tallest size on a line (the usual ascent + descent + gap of a sans face).</summary>
    public const float LinePitch = 1.15f;

    [KeptOnReset("the program's font metrics, set once the window's fonts are loaded")]
    static ITextMeasurer _measurer = new ApproximateTextMeasurer();
    [KeptOnReset("counts measurer changes so layouts cached against an older one are redone")]
    static int _measurerVersion;

    /// <summary>Measures text for layout; the desktop sets its font's measurement here (kept across world resets).</summary>
    public static ITextMeasurer measurer
    {
        get => _measurer;
        set { _measurer = value ?? new ApproximateTextMeasurer(); _measurerVersion++; }
    }

    string _text = "";
    int _fontSize = 14;
    FontStyle _fontStyle;
    bool _supportRichText = true;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public float lineSpacing = 1f;

    readonly List<RichTextSpan> _spans = new();
    readonly List<TextRun> _runs = new();
    bool _parseDirty = true;
    // what the current runs were laid out for
    float _layoutW = float.NaN, _layoutH = float.NaN, _layoutScale = float.NaN, _layoutSpacing = float.NaN;
    TextAnchor _layoutAlign;
    HorizontalWrapMode _layoutWrap;
    int _layoutMeasurer = -1;
    bool _layoutDirty = true;

    public Text() => color = new Color(50f / 255f, 50f / 255f, 50f / 255f);

    /// <summary>How many times the text was parsed (diagnostics; proves unchanged text is not re-parsed).</summary>
    public int parseCount { get; private set; }
    /// <summary>How many times the runs were laid out.</summary>
    public int layoutCount { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            _parseDirty = true;
        }
    }

    /// <summary>Size in canvas units; values below 1 are raised to 1.</summary>
    public int fontSize
    {
        get => _fontSize;
        set { value = Math.Max(1, value); if (value == _fontSize) return; _fontSize = value; _parseDirty = true; }
    }

    public FontStyle fontStyle
    {
        get => _fontStyle;
        set { if (value == _fontStyle) return; _fontStyle = value; _parseDirty = true; }
    }

    public bool supportRichText
    {
        get => _supportRichText;
        set { if (value == _supportRichText) return; _supportRichText = value; _parseDirty = true; }
    }

    public bool bold => _fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
    public bool italic => _fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;

    /// <summary>The text with rich tags removed (parsed on demand).</summary>
    public string plainText
    {
        get
        {
            EnsureParsed();
            if (_spans.Count == 1 && !_spans[0].lineBreak) return _spans[0].text;
            var sb = new System.Text.StringBuilder();
            foreach (var s in _spans) sb.Append(s.lineBreak ? "\n" : s.text);
            return sb.ToString();
        }
    }

    /// <summary>Width in canvas units of the longest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            EnsureParsed();
            float best = 0f, line = 0f;
            foreach (var s in _spans)
            {
                if (s.lineBreak) { line = 0f; continue; }
                line += _measurer.Measure(s.text, s.size, s.bold).X;
                best = MathF.Max(best, line);
            }
            return best;
        }
    }

    void EnsureParsed()
    {
        if (!_parseDirty) return;
        RichTextParser.Parse(_text, _supportRichText, _fontSize, bold, italic, _spans);
        _parseDirty = false;
        _layoutDirty = true;
        parseCount++;
    }

    /// <summary>
    /// The runs for a rect of the given pixel size, where one canvas unit is pxPerUnit pixels tall. The list is
    /// owned by the label and reused; it stays valid until the next call.
    /// </summary>
    public IReadOnlyList<TextRun> GetRuns(float widthPx, float heightPx, float pxPerUnit)
    {
        EnsureParsed();
        if (_layoutDirty || widthPx != _layoutW || heightPx != _layoutH || pxPerUnit != _layoutScale || alignment != _layoutAlign
            || horizontalOverflow != _layoutWrap || lineSpacing != _layoutSpacing || _measurerVersion != _layoutMeasurer)
        {
            _layoutW = widthPx; _layoutH = heightPx; _layoutScale = pxPerUnit; _layoutAlign = alignment;
            _layoutWrap = horizontalOverflow; _layoutSpacing = lineSpacing; _layoutMeasurer = _measurerVersion;
            _layoutDirty = false;
            TextLayout.Lay(_spans, widthPx, heightPx, pxPerUnit, alignment, horizontalOverflow == HorizontalWrapMode.Wrap,
                LinePitch * (float.IsFinite(lineSpacing) ? lineSpacing : 1f), _fontSize, _measurer, _runs);
            layoutCount++;
        }
        return _runs;
    }
}
