using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// One piece of a laid-out label with a single style: its string and its box in pixels relative to the top-left
/// of the label's rect (unrotated). A run without its own colour uses the label's colour.
/// </summary>
public readonly struct TextRun
{
    public readonly string text;
    public readonly float x, y, width, height;
    public readonly float fontSize;
    public readonly bool bold, italic, hasColor;
    public readonly Color color;

    public TextRun(string text, float x, float y, float width, float height, float fontSize, bool bold, bool italic, bool hasColor, Color color)
    {
        this.text = text; this.x = x; this.y = y; this.width = width; this.height = height;
        this.fontSize = fontSize; this.bold = bold; this.italic = italic; this.hasColor = hasColor; this.color = color;
    }
}
