using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// Measurement without a font: every character is 0.55 of the size wide (about the average advance of a sans
/// face) and a line is one size tall. Used headless and until the desktop supplies its font metrics.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>Average glyph advance as a fraction of the font size.</summary>
    public const float CharWidth = 0.55f;

    public Vector2 Measure(string text, float fontSize, bool bold) => new(text.Length * fontSize * CharWidth, fontSize);
}
