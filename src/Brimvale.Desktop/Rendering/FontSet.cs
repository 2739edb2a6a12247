using Brimvale.Engine.Core;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The game's two faces, DejaVu Sans and DejaVu Sans Bold from the content folder, rasterised once at a large
/// base size and drawn scaled with smooth filtering (mipmapped, so small labels stay clean). Covers Latin-1 and
/// the punctuation and symbols the game's texts use. A missing font file falls back to raylib's built-in font
/// with a warning.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int BaseSize = 64; // large enough for the biggest titles without visible blur

    public Font regular { get; }
    public Font bold { get; }
    readonly bool _ownRegular, _ownBold;

    public FontSet(string fontsFolder)
    {
        var codepoints = Codepoints();
        (regular, _ownRegular) = Load(Path.Combine(fontsFolder, "DejaVuSans.ttf"), codepoints);
        (bold, _ownBold) = Load(Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf"), codepoints);
        if (!_ownBold && _ownRegular) bold = regular;
    }

    public Font Get(bool isBold) => isBold ? bold : regular;

    static (Font, bool) Load(string path, int[] codepoints)
    {
        if (!File.Exists(path))
        {
            Log.Warning("fonts: " + path + " is missing; text uses raylib's built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warning("fonts: could not load " + path + "; text uses raylib's built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        font.Texture = tex;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x2665,
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_ownRegular) Raylib.UnloadFont(regular);
        if (_ownBold && bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
    }
}
