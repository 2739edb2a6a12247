/*
 * Decodes a PNG file into RGBA bytes so that tests can measure what a screenshot shows. Read walks
 * the chunks, joins the IDAT bodies, inflates them and undoes the row filters, using Paeth for
 * filter 4. DistinctColors and Mean then work on the decoded bytes. Unsupported formats and short
 * picture data end in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brimvale.Tests.Desktop;

/// <summary>A small PNG reader for 8-bit RGB and RGBA pictures (what the program's screenshots are), enough to check their content.</summary>
internal sealed class PngPicture
{
    public int width { get; }
    public int height { get; }
    /// <summary>RGBA, rows top to bottom.</summary>
    public byte[] rgba { get; }

    PngPicture(int width, int height, byte[] rgba)
    {
        this.width = width;
        this.height = height;
        this.rgba = rgba;
    }

    public static PngPicture Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colorType = -1;
        using var idat = new MemoryStream();
        int pos = 8;
        // A chunk is a four-byte length, a four-byte type, the body and a four-byte checksum.
        // Eight bytes must remain for the length and type to be readable.
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colorType = body[9];
                if (depth != 8 || (colorType != 2 && colorType != 6) || body[12] != 0)
                    throw new InvalidDataException("only 8-bit RGB/RGBA pictures without interlacing are read");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 covers length, type and checksum, which is skipped without being verified.
            // With the 13-byte IHDR at 8, the next chunk starts at 33.
            pos += 12 + length;
        }
        int channels = colorType == 6 ? 4 : 3;
        int stride = width * channels;
        // Writing left the position at the end, so without this the decompressor would find no
        // data. The joined IDAT bodies form a single zlib stream.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // A row takes stride + 1 bytes because its filter number comes first.
        if (bytes.Length < height * (stride + 1)) throw new InvalidDataException("picture data is cut short");

        var pixels = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the top row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left, above, and above
                // left, with 0 beyond the left edge. The left one is read from cur, which is
                // already decoded up to i.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad row filter " + filter),
                };
                // The sum wraps at 256, as the format requires: 250 + 10 gives 4.
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                pixels[o] = cur[x * channels];
                pixels[o + 1] = cur[x * channels + 1];
                pixels[o + 2] = cur[x * channels + 2];
                pixels[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngPicture(width, height, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Number of distinct RGB colours.</summary>
    public int DistinctColors()
    {
        var seen = new HashSet<int>();
        // Packs the three channels into one integer and leaves alpha out, so pixels differing only
        // in alpha count once.
        for (int i = 0; i < rgba.Length; i += 4) seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>Mean RGB of a rectangle (0..255).</summary>
    public (double r, double g, double b) Mean(int x0, int y0, int w, int h)
    {
        // The rectangle must lie inside the picture, since x beyond the right edge would read from
        // the next row. An empty rectangle gives NaN.
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int o = (y * width + x) * 4;
                r += rgba[o]; g += rgba[o + 1]; b += rgba[o + 2];
            }
        int n = w * h;
        return (r / n, g / n, b / n);
    }
}
