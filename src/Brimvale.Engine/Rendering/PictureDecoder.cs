using StbImageSharp;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// Turns the bytes of a PNG or JPEG file (a download) into a <see cref="Texture2D"/>. Safe on any thread; the
/// picture requests call it on their worker thread so no frame waits for a decode. Bytes from outside are checked
/// before any pixel memory is taken: at most <see cref="MaxBytes"/> of them, a PNG or JPEG signature, and a size
/// read from the file's header of at most <see cref="MaxSide"/> pixels each way. Anything else (other formats,
/// HTML error pages, truncated or corrupt files) is refused with a reason; callers show <see cref="placeholder"/>.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Largest picture file taken: the promoted games' pictures are a few hundred KiB.</summary>
    public const int MaxBytes = 2 * 1024 * 1024;
    /// <summary>Largest width and height taken: a 2048 square is 16 MiB of pixels, the most one picture may cost.</summary>
    public const int MaxSide = 2048;

    /// <summary>
    /// The picture shown where a download failed: a grey card with a darker frame and cross. One shared asset,
    /// never written after it is made.
    /// </summary>
    public static readonly Texture2D placeholder = MakePlaceholder();

    /// <summary>True with the decoded picture (RGBA, rows top to bottom); false with the reason and no picture.</summary>
    public static bool TryDecode(byte[]? bytes, out Texture2D picture, out string error)
    {
        picture = placeholder;
        if (bytes == null || bytes.Length == 0) return Refuse("the picture is empty", out error);
        if (bytes.Length > MaxBytes) return Refuse("the picture is larger than " + MaxBytes + " bytes", out error);
        if (!IsPng(bytes) && !IsJpeg(bytes)) return Refuse("not a PNG or JPEG picture", out error);

        if (!TryReadSize(bytes, out int w, out int h)) return Refuse("unreadable picture header", out error);
        if (w <= 0 || h <= 0) return Refuse("the picture has no pixels", out error);
        if (w > MaxSide || h > MaxSide) return Refuse("the picture is " + w + "x" + h + " pixels, more than " + MaxSide + "x" + MaxSide, out error);

        ImageResult decoded;
        try { decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception ex) { return Refuse("corrupt picture (" + ex.Message + ")", out error); }
        if (decoded?.Data == null || decoded.Width != w || decoded.Height != h || decoded.Data.Length != w * h * 4)
            return Refuse("corrupt picture", out error);

        picture = new Texture2D(w, h, decoded.Data);
        error = "";
        return true;
    }

    static bool Refuse(string why, out string error)
    {
        error = why;
        return false;
    }

    /// <summary>Width and height from the file's own header: the PNG header chunk, or a JPEG frame marker.</summary>
    static bool TryReadSize(byte[] b, out int width, out int height)
    {
        width = height = 0;
        if (IsPng(b))
        {
            // Signature, then the header chunk: length, "IHDR", width and height big-endian.
            if (b.Length < 24 || b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return false;
            long pw = BigEndian32(b, 16), ph = BigEndian32(b, 20);
            width = (int)Math.Min(pw, int.MaxValue);
            height = (int)Math.Min(ph, int.MaxValue);
            return true;
        }
        // JPEG: walk the marker segments to the first start-of-frame (C0..CF other than C4, C8, CC).
        int i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return false;
            byte marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker == 0xD8 || (marker >= 0xD0 && marker <= 0xD7) || marker == 0x01) { i += 2; continue; }
            if (marker == 0xD9 || marker == 0xDA) return false; // end or scan data before any frame header
            int length = (b[i + 2] << 8) | b[i + 3];
            if (length < 2) return false;
            if (marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC)
            {
                if (i + 9 > b.Length) return false;
                height = (b[i + 5] << 8) | b[i + 6];
                width = (b[i + 7] << 8) | b[i + 8];
                return true;
            }
            i += 2 + length;
        }
        return false;
    }

    static long BigEndian32(byte[] b, int at) => ((long)b[at] << 24) | ((long)b[at + 1] << 16) | ((long)b[at + 2] << 8) | b[at + 3];

    static bool IsPng(byte[] b) => b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G'
        && b[4] == 0x0D && b[5] == 0x0A && b[6] == 0x1A && b[7] == 0x0A;

    static bool IsJpeg(byte[] b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    static Texture2D MakePlaceholder()
    {
        const int Size = 64;
        var back = new Core.Color(0.55f, 0.57f, 0.6f, 1f);
        var ink = new Core.Color(0.38f, 0.4f, 0.44f, 1f);
        var t = new Texture2D(Size, Size) { name = "placeholder" };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                bool frame = x < 3 || y < 3 || x >= Size - 3 || y >= Size - 3;
                bool cross = Math.Abs(x - y) <= 1 || Math.Abs(x - (Size - 1 - y)) <= 1;
                t.SetPixel(x, y, frame || cross ? ink : back);
            }
        return t;
    }
}
