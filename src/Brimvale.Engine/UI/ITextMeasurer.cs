using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>Measures a single line of text in pixels; the desktop plugs in its font's real measurement.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of the text drawn at fontSize pixels, regular or bold.</summary>
    Vector2 Measure(string text, float fontSize, bool bold);
}
