using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Frontend;

/// <summary>
/// Pictures of the mission list and the detail pop-up. A row's picture is the sprite registered as a resource
/// under its <see cref="LevelDetail.picture"/> name when there is one, else the picture rendered from the mission's
/// own scene and shipped as content/pictures/NAME.png (the desktop program's --mission-pictures makes them);
/// otherwise a landscape is drawn once from the row's mood colours (sky, ground, lit silhouettes), with a skyline
/// that differs per mission. The picture is kept on the row. A picture file that cannot be read is logged once and
/// the drawn landscape stands in.
/// </summary>
public static class MissionPictures
{
    public const int Width = 320, Height = 180;

    public static Sprite For(LevelDetail row)
    {
        if (row.img != null) return row.img;
        var registered = row.picture.Length > 0 ? Resources.Load<Sprite>(row.picture) : null;
        row.img = registered ?? FromFile(row.picture) ?? Paint(row);
        return row.img;
    }

    /// <summary>Folder of the rendered mission pictures, under the content folder.</summary>
    public const string Folder = "pictures";

    /// <summary>The rendered picture content/pictures/NAME.png, or null when there is none or it cannot be read.</summary>
    public static Sprite? FromFile(string name)
    {
        // A plain file name only: the table cannot point outside the pictures folder.
        if (name.Length == 0 || name.IndexOfAny(_notInName) >= 0 || name.StartsWith('.')) return null;
        string path = Path.Combine(Application.contentPath ?? "content", Folder, name + ".png");
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try
        {
            if (new FileInfo(path).Length > PictureDecoder.MaxBytes)
            {
                Log.Warning("menu: mission picture " + path + " is larger than " + PictureDecoder.MaxBytes + " bytes; a drawn one is shown");
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("menu: mission picture " + path + " could not be read (" + ex.Message + "); a drawn one is shown");
            return null;
        }
        if (!PictureDecoder.TryDecode(bytes, out var texture, out var error))
        {
            Log.Warning("menu: mission picture " + path + ": " + error + "; a drawn one is shown");
            return null;
        }
        texture.name = "Mission picture " + name;
        return new Sprite(texture) { name = texture.name };
    }

    static readonly char[] _notInName = { '/', '\\', ':', '\0' };

    /// <summary>Sky gradient, a low sun, far hills, a skyline of blocks and towers, and the ground.</summary>
    public static Sprite Paint(LevelDetail row)
    {
        var sky = Parse(row.sky, new Color(0.44f, 0.56f, 0.72f));
        var ground = Parse(row.ground, new Color(0.3f, 0.35f, 0.23f));
        var accent = Parse(row.accent, new Color(0.95f, 0.64f, 0.23f));
        var tex = new Texture2D(Width, Height) { name = "Mission picture " + row.number };
        var rng = new RandomStream(row.survive ? 97 : row.number * 7919 + 13);

        int horizon = (int)(Height * 0.62f);
        float sunX = Width * (0.2f + 0.6f * (float)rng.NextDouble()), sunY = horizon - Height * 0.18f;
        var haze = Color.Lerp(sky, accent, 0.45f);
        var hills = Color.Lerp(sky, ground, 0.55f);
        var skyline = Color.Lerp(ground, Color.black, 0.45f);

        // Heights of the far hills and of the skyline, column by column (pixels above the horizon).
        var hill = new float[Width];
        var block = new int[Width];
        float phase = (float)rng.NextDouble() * 6f;
        for (int x = 0; x < Width; x++)
            hill[x] = 14f + 10f * MathF.Sin(x * 0.021f + phase) + 6f * MathF.Sin(x * 0.057f + phase * 2f);
        for (int x = 0; x < Width;)
        {
            int w = 10 + rng.Next(26);
            int h = rng.Next(4) == 0 ? 0 : 8 + rng.Next(34);
            if (rng.Next(7) == 0) { w = 5; h = 40 + rng.Next(20); } // a tower or a mast
            for (int i = 0; i < w && x + i < Width; i++) block[x + i] = h;
            x += w;
        }

        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Color c;
                int up = horizon - y; // pixels above the horizon
                if (y < horizon)
                {
                    float t = (float)y / horizon;
                    c = Color.Lerp(sky, haze, t * t);
                    float d = MathF.Sqrt((x - sunX) * (x - sunX) + (y - sunY) * (y - sunY));
                    if (d < 11f) c = Color.Lerp(accent, Color.white, 0.5f);
                    else if (d < 30f) c = Color.Lerp(c, accent, (30f - d) / 19f * 0.5f);
                    if (up < hill[x]) c = hills;
                    if (up < block[x])
                    {
                        c = skyline;
                        // Lit windows: a sparse grid on the blocks.
                        if (block[x] > 12 && (x % 6 == 2) && (up % 7 == 3) && ((x * 31 + up * 17) % 5 == 0)) c = accent;
                    }
                }
                else
                {
                    float t = (float)(y - horizon) / (Height - horizon);
                    c = Color.Lerp(Color.Lerp(ground, hills, 0.25f), Color.Lerp(ground, Color.black, 0.35f), t);
                    // Road lines towards the horizon give depth.
                    float centre = Width * 0.5f, spread = 8f + t * Width * 0.45f;
                    if (MathF.Abs(x - centre) < spread && MathF.Abs(x - centre) > spread - 2.5f - t * 3f) c = Color.Lerp(c, accent, 0.35f);
                }
                // A soft vignette keeps the card's edges dark.
                float vx = (x - Width * 0.5f) / (Width * 0.5f), vy = (y - Height * 0.5f) / (Height * 0.5f);
                float v = Math.Clamp(1.1f - 0.35f * (vx * vx + vy * vy), 0f, 1f);
                tex.SetPixel(x, y, new Color(c.r * v, c.g * v, c.b * v, 1f));
            }
        }
        tex.Apply();
        return new Sprite(tex) { name = tex.name };
    }

    static Color Parse(string hex, Color fallback) => Color.TryParseHex(hex, out var c) ? c : fallback;
}
