using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>A styled piece of parsed rich text (a line break when <see cref="lineBreak"/> is set). Sizes in canvas units.</summary>
internal readonly struct RichTextSpan
{
    public readonly string text;
    public readonly float size;
    public readonly bool bold, italic, hasColor, lineBreak;
    public readonly Color color;

    public RichTextSpan(string text, float size, bool bold, bool italic, bool hasColor, Color color, bool lineBreak = false)
    {
        this.text = text; this.size = size; this.bold = bold; this.italic = italic;
        this.hasColor = hasColor; this.color = color; this.lineBreak = lineBreak;
    }
}
