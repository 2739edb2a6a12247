using Brimvale.Engine.Core;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// A picture held as RGBA bytes (row 0 at the top), generated in code or decoded from a download. The renderer
/// uploads it on first use and again whenever <see cref="version"/> changes. Shared as an asset, never copied.
/// </summary>
[Shared]
public sealed class Texture2D
{
    public readonly int width, height;
    /// <summary>RGBA, 4 bytes per pixel, rows top to bottom.</summary>
    public readonly byte[] pixels;
    public string name = "";
    /// <summary>Raised by <see cref="Apply"/> so the GPU copy is refreshed.</summary>
    public int version { get; private set; }
    /// <summary>Slot the renderer keeps its GPU handle in (0: not uploaded).</summary>
    public int rendererHandle;
    public bool filterPoint;

    public Texture2D(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        pixels = new byte[this.width * this.height * 4];
    }

    /// <summary>A picture that takes over the given RGBA pixels (width × height × 4 bytes, rows top to bottom).</summary>
    internal Texture2D(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("the pixels do not match the picture size");
        this.width = width;
        this.height = height;
        pixels = rgba;
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= width || (uint)y >= height) return;
        int i = (y * width + x) * 4;
        pixels[i] = c.R8; pixels[i + 1] = c.G8; pixels[i + 2] = c.B8; pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) SetPixel(x, y, c);
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => version++;
}
