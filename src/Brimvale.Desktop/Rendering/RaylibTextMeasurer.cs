using System.Numerics;
using Brimvale.Engine.UI;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>The UI's text measurement with the real fonts, so labels lay out exactly as they are drawn.</summary>
internal sealed unsafe class RaylibTextMeasurer : ITextMeasurer
{
    readonly FontSet _fonts;
    readonly Utf8Cache _utf8;

    public RaylibTextMeasurer(FontSet fonts, Utf8Cache utf8)
    {
        _fonts = fonts;
        _utf8 = utf8;
    }

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0f, MathF.Max(0f, fontSize));
        return Raylib.MeasureTextEx(_fonts.Get(bold), _utf8.Get(text), fontSize, 0f);
    }
}
