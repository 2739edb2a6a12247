/*
 * Paints a promotional picture into a plain RGBA byte array, choosing size and theme from the name
 * alone. Draw works from back to front: sky gradient, setting, title with its shadow, a button on
 * the wide formats, and the frame last. Every shape ends in Canvas.Set, which overwrites a pixel
 * without blending and drops what lies outside, so the order of calls decides what stays visible.
 * Shapes are given in fractions of the picture, which lets one set of coordinates serve all the
 * sizes, while text, button and frame are laid out in whole pixels. Nothing is random or kept
 * between calls.
 */
namespace Brimvale.Game.Platform;

/// <summary>
/// Draws the pictures the stand-in of the maker's server serves for the promoted games, in the game's own look:
/// a sky in the game's colours over a dark silhouette of its setting (a harbour and a gunboat, a helicopter
/// convoy, a ridge with a tank, a night train; any other game gets a soldier with a rifle), a frame, and the
/// game's title in a blocky pixel font. The kind of picture follows its file name: "BigAd" a 800 x 480 poster,
/// "exitpic" 600 x 300, "feature" 600 x 240, anything else a 256 x 256 icon. Same name, same picture.
/// </summary>
internal static class PromoArt
{
    /// <summary>
    /// Channels run from 0 to 1; Canvas.Set clamps them when it turns them into bytes.
    /// </summary>
    readonly record struct Rgb(float r, float g, float b)
    {
        /// <summary>
        /// Blends linearly towards o: t = 0 keeps this colour, t = 1 gives o. A t outside that
        /// range would extrapolate, as nothing clamps it here.
        /// </summary>
        public Rgb Mix(Rgb o, float t) => new(r + (o.r - r) * t, g + (o.g - g) * t, b + (o.b - b) * t);
    }

    enum Setting { Harbour, Convoy, Ridge, NightTrain, Soldier }

    /// <summary>
    /// The ink is used for silhouettes and the button's caption, the accent for the title, the
    /// button and the train's windows.
    /// </summary>
    readonly record struct Theme(string title, Setting setting, Rgb skyTop, Rgb skyBottom, Rgb ink, Rgb accent);

    static readonly Rgb Amber = new(0.95f, 0.64f, 0.23f);

    static Theme ThemeOf(string name)
    {
        string n = name.ToLowerInvariant();
        if (n.Contains("harborraid")) return new("HARBOR RAID", Setting.Harbour, new(0.98f, 0.55f, 0.25f), new(0.55f, 0.2f, 0.32f), new(0.08f, 0.06f, 0.1f), new(1f, 0.95f, 0.85f));
        if (n.Contains("skyconvoy")) return new("SKY CONVOY", Setting.Convoy, new(0.3f, 0.55f, 0.85f), new(0.78f, 0.86f, 0.92f), new(0.1f, 0.14f, 0.2f), Amber);
        if (n.Contains("ironridge")) return new("IRON RIDGE", Setting.Ridge, new(0.62f, 0.68f, 0.5f), new(0.92f, 0.82f, 0.55f), new(0.14f, 0.14f, 0.1f), new(0.9f, 0.3f, 0.2f));
        if (n.Contains("nightrail")) return new("NIGHT RAIL", Setting.NightTrain, new(0.05f, 0.07f, 0.2f), new(0.22f, 0.2f, 0.42f), new(0.02f, 0.02f, 0.05f), new(0.98f, 0.9f, 0.55f));
        return new("KORVANE GAMES", Setting.Soldier, new(0.2f, 0.26f, 0.33f), new(0.45f, 0.5f, 0.52f), new(0.07f, 0.09f, 0.11f), Amber);
    }

    public static (int width, int height, byte[] rgba) Draw(string name)
    {
        (int w, int h) = name.Contains("BigAd", StringComparison.Ordinal) ? (800, 480)
            : name.Contains("exitpic", StringComparison.Ordinal) ? (600, 300)
            : name.Contains("feature", StringComparison.Ordinal) ? (600, 240)
            : (256, 256);
        var theme = ThemeOf(name);
        var c = new Canvas(w, h);
        for (int y = 0; y < h; y++)
        {
            // The fraction runs from 0 at the top to just under 1 on the last row, since y stops
            // at h - 1.
            var row = theme.skyTop.Mix(theme.skyBottom, (float)y / h);
            for (int x = 0; x < w; x++) c.Set(x, y, row);
        }
        DrawSetting(c, theme);

        bool icon = w == h;
        // Takes the largest whole scale that fits both a 22nd of the height and the width less 40
        // pixels, but at least 2. HARBOR RAID is 65 units wide, so the 800 x 480 poster gets
        // min(21, 760 / 65 = 11) = 11 and the icon min(11, 216 / 65 = 3) = 3.
        int scale = Math.Max(2, Math.Min(h / 22, (w - 40) / Math.Max(1, TextWidth(theme.title, 1))));
        int textW = TextWidth(theme.title, scale);
        // The icon carries its title 22 pixels above the bottom edge, the wide formats a seventh
        // of the way down, away from the button at the bottom right.
        int textY = icon ? h - 7 * scale - 22 : h / 7;
        // The black copy goes first, half a letter pixel right and down, so that the coloured
        // title covers all but its shadow.
        c.Text(theme.title, (w - textW) / 2 + scale / 2, textY + scale / 2, scale, new Rgb(0f, 0f, 0f));
        c.Text(theme.title, (w - textW) / 2, textY, scale, theme.accent);
        if (!icon)
        {
            const string Play = "PLAY FREE";
            int s = Math.Max(2, scale / 2);
            // The caption is 7 * s high, and 2 * s of padding on each side adds 4 * s both ways.
            // On the HARBOR RAID poster s is 5, which gives a button of 285 x 55 at (475, 385).
            int pw = TextWidth(Play, s) + 4 * s, ph = 7 * s + 4 * s;
            int px = w - pw - w / 20, py = h - ph - h / 12;
            c.Box(px, py, pw, ph, theme.accent);
            c.Text(Play, px + 2 * s, py + 2 * s, s, theme.ink);
        }
        // The frame comes last so that no shape reaching the edge paints over it; it is 8 pixels
        // thick on the poster and 4 on the icon.
        c.Frame(Math.Max(4, w / 100), new Rgb(1f, 1f, 1f));
        return (w, h, c.pixels);
    }

    /// <summary>
    /// Paints the silhouette over the finished sky. Within a case the distant shapes come first,
    /// because later calls cover earlier ones.
    /// </summary>
    static void DrawSetting(Canvas c, Theme t)
    {
        var ink = t.ink;
        switch (t.setting)
        {
            case Setting.Harbour:
                c.Disc(0.78f, 0.3f, 0.09f, t.skyTop.Mix(new Rgb(1f, 0.95f, 0.7f), 0.7f));
                c.Rect(0f, 0.74f, 1f, 1f, t.skyBottom.Mix(ink, 0.6f));
                // Six short strips 0.16 apart, stepping through three heights (0.80, 0.85, 0.90)
                // and then repeating, which breaks up the flat water.
                for (int i = 0; i < 6; i++) c.Rect(0.05f + i * 0.16f, 0.8f + (i % 3) * 0.05f, 0.13f + i * 0.16f, 0.81f + (i % 3) * 0.05f, t.skyTop.Mix(ink, 0.3f));
                // The hull reaches down to 0.76, a little below the water's edge at 0.74, so no
                // sky shows under it.
                c.Poly(ink, (0.12f, 0.64f), (0.9f, 0.64f), (0.8f, 0.76f), (0.2f, 0.76f));
                c.Rect(0.38f, 0.5f, 0.62f, 0.64f, ink);
                c.Rect(0.46f, 0.4f, 0.52f, 0.5f, ink);
                c.Rect(0.62f, 0.56f, 0.8f, 0.58f, ink);
                c.Rect(0.28f, 0.55f, 0.36f, 0.64f, ink);
                c.Rect(0.03f, 0.52f, 0.07f, 0.76f, ink); // a crane on the quay
                c.Rect(0.03f, 0.52f, 0.2f, 0.55f, ink);
                break;
            case Setting.Convoy:
                // The two smaller machines are mixed only part of the way to the ink, the smallest
                // least, so they look farther off; the full-size one is drawn over them in pure
                // ink.
                Helicopter(c, 0.22f, 0.42f, 0.5f, t.skyTop.Mix(ink, 0.6f));
                Helicopter(c, 0.8f, 0.4f, 0.42f, t.skyTop.Mix(ink, 0.5f));
                Helicopter(c, 0.5f, 0.58f, 1f, ink);
                c.Poly(t.skyBottom.Mix(ink, 0.45f), (0f, 0.86f), (0.3f, 0.8f), (0.6f, 0.84f), (1f, 0.78f), (1f, 1f), (0f, 1f));
                break;
            case Setting.Ridge:
                c.Disc(0.8f, 0.42f, 0.08f, new Rgb(1f, 0.95f, 0.8f));
                // The mountain line is a paler mix and must precede the ink foreground and the
                // tank, which would otherwise vanish behind it.
                c.Poly(t.skyTop.Mix(ink, 0.45f), (0f, 0.7f), (0.18f, 0.42f), (0.33f, 0.58f), (0.55f, 0.3f), (0.76f, 0.55f), (1f, 0.4f), (1f, 1f), (0f, 1f));
                c.Poly(ink, (0f, 0.84f), (0.4f, 0.78f), (1f, 0.82f), (1f, 1f), (0f, 1f));
                c.Poly(ink, (0.32f, 0.7f), (0.7f, 0.7f), (0.74f, 0.8f), (0.28f, 0.8f));
                c.Rect(0.42f, 0.62f, 0.58f, 0.7f, ink);
                c.Rect(0.58f, 0.645f, 0.8f, 0.665f, ink);
                break;
            case Setting.NightTrain:
                c.Disc(0.8f, 0.22f, 0.08f, new Rgb(0.98f, 0.95f, 0.82f));
                for (int i = 0; i < 40; i++)
                {
                    // Multiples of these fractions, wrapped round, scatter the stars without a
                    // random generator, so the picture is the same each time. Star 1 lands at
                    // about (0.618, 0.099); the wrap at 0.55 starts every star above the train.
                    float sx = (i * 0.6180339f) % 1f, sy = (i * 0.3819660f * 1.7f) % 0.55f;
                    c.Rect(sx, sy, sx + 0.004f, sy + 0.006f, new Rgb(0.9f, 0.9f, 1f));
                }
                c.Rect(0f, 0.8f, 1f, 1f, ink);
                c.Rect(0f, 0.78f, 1f, 0.79f, t.skyBottom);
                c.Poly(ink, (0.04f, 0.62f), (0.22f, 0.62f), (0.25f, 0.68f), (0.25f, 0.78f), (0.04f, 0.78f));
                c.Rect(0.08f, 0.55f, 0.12f, 0.62f, ink);
                for (int i = 0; i < 3; i++)
                {
                    // Carriages start at 0.27, 0.51 and 0.75 and are 0.22 wide, leaving gaps of
                    // 0.02; the last ends at 0.97. The windows are painted after each body or they
                    // would be hidden.
                    float x0 = 0.27f + i * 0.24f;
                    c.Rect(x0, 0.62f, x0 + 0.22f, 0.78f, ink);
                    for (int wdw = 0; wdw < 3; wdw++) c.Rect(x0 + 0.02f + wdw * 0.07f, 0.65f, x0 + 0.06f + wdw * 0.07f, 0.69f, t.accent);
                }
                break;
            // Also serves Setting.Soldier, the theme of every name ThemeOf does not recognise. The
            // legs end at 0.84, below the ground's top at 0.82, so the figure stands without a
            // gap.
            default:
                c.Rect(0f, 0.82f, 1f, 1f, ink);
                c.Disc(0.5f, 0.33f, 0.06f, ink);
                c.Poly(ink, (0.42f, 0.4f), (0.58f, 0.4f), (0.62f, 0.66f), (0.38f, 0.66f));
                c.Poly(ink, (0.4f, 0.66f), (0.48f, 0.66f), (0.46f, 0.84f), (0.38f, 0.84f));
                c.Poly(ink, (0.52f, 0.66f), (0.6f, 0.66f), (0.62f, 0.84f), (0.54f, 0.84f));
                c.Rect(0.3f, 0.47f, 0.8f, 0.5f, ink);
                break;
        }
    }

    /// <summary>A helicopter side view centred at (cx, cy), its size a fraction of the picture's height.</summary>
    static void Helicopter(Canvas c, float cx, float cy, float size, Rgb ink)
    {
        // At size 1 on the 800 x 480 poster s is 0.16 and a is 0.6: the body's half-width is 0.096
        // of 800, the same 76.8 pixels as 0.16 of 480. A horizontal offset without a would stretch
        // the machine on wide pictures.
        float s = size * 0.16f, a = c.aspect; // a turns heights into widths, so the shape keeps its proportions
        c.Ellipse(cx, cy, s * a, s * 0.42f, ink);
        // The tail boom starts inside the body, at 0.6 of its half-width, so the two join; the fin
        // then overlaps the boom's far end.
        c.Rect(cx + s * 0.6f * a, cy - s * 0.1f, cx + s * 1.9f * a, cy + s * 0.08f, ink);
        c.Poly(ink, (cx + s * 1.75f * a, cy - s * 0.45f), (cx + s * 1.95f * a, cy - s * 0.45f), (cx + s * 1.95f * a, cy + s * 0.05f), (cx + s * 1.8f * a, cy + s * 0.05f));
        c.Rect(cx - s * 0.06f * a, cy - s * 0.62f, cx + s * 0.06f * a, cy - s * 0.35f, ink);
        c.Rect(cx - s * 1.5f * a, cy - s * 0.66f, cx + s * 1.5f * a, cy - s * 0.6f, ink);
        c.Rect(cx - s * 0.7f * a, cy + s * 0.62f, cx + s * 0.7f * a, cy + s * 0.68f, ink);
        c.Rect(cx - s * 0.4f * a, cy + s * 0.38f, cx - s * 0.33f * a, cy + s * 0.64f, ink);
        c.Rect(cx + s * 0.33f * a, cy + s * 0.38f, cx + s * 0.4f * a, cy + s * 0.64f, ink);
    }

    /// <summary>
    /// Each letter takes five columns and a blank one, and the last blank is not counted: 9 letters
    /// at scale 5 give 270 - 5 = 265. It must agree with the advance in Canvas.Text, or centring
    /// and the button's width go wrong.
    /// </summary>
    static int TextWidth(string text, int scale) => text.Length * 6 * scale - scale;

    /// <summary>An RGBA picture being drawn; shapes take coordinates as fractions of the width and height.</summary>
    sealed class Canvas(int width, int height)
    {
        /// <summary>
        /// Rows run from the top down, four bytes a pixel, the length PngWriter.Encode checks for.
        /// Draw returns this very array, not a copy.
        /// </summary>
        public readonly byte[] pixels = new byte[width * height * 4];
        /// <summary>Height over width: multiplies a length given as a fraction of the height into one of the width.</summary>
        public float aspect => (float)height / width;

        public void Set(int x, int y, Rgb c)
        {
            // A negative coordinate becomes a huge unsigned number, so one comparison rejects both
            // sides. The other shapes rely on this clipping and do not check their own bounds.
            if ((uint)x >= width || (uint)y >= height) return;
            int i = (y * width + x) * 4;
            pixels[i] = (byte)(Math.Clamp(c.r, 0f, 1f) * 255f);
            pixels[i + 1] = (byte)(Math.Clamp(c.g, 0f, 1f) * 255f);
            pixels[i + 2] = (byte)(Math.Clamp(c.b, 0f, 1f) * 255f);
            pixels[i + 3] = 255;
        }

        public void Box(int x, int y, int w, int h, Rgb c)
        {
            for (int yy = y; yy < y + h; yy++)
                for (int xx = x; xx < x + w; xx++) Set(xx, yy, c);
        }

        /// <summary>
        /// Takes two corners rather than a corner and a size. At least one pixel is drawn each way:
        /// the rotor of the 0.42 helicopter is only 0.97 pixels high on a 240-pixel picture and
        /// would otherwise disappear.
        /// </summary>
        public void Rect(float x0, float y0, float x1, float y1, Rgb c) =>
            Box((int)(x0 * width), (int)(y0 * height), Math.Max(1, (int)((x1 - x0) * width)), Math.Max(1, (int)((y1 - y0) * height)), c);

        /// <summary>A circle whose radius is a fraction of the height.</summary>
        public void Disc(float cx, float cy, float r, Rgb c) => Ellipse(cx, cy, r * height / width, r, c);

        public void Ellipse(float cx, float cy, float rx, float ry, Rgb c)
        {
            float px = cx * width, py = cy * height, ax = rx * width, ay = ry * height;
            for (int y = (int)(py - ay); y <= py + ay; y++)
                for (int x = (int)(px - ax); x <= px + ax; x++)
                {
                    // Distances are divided by each radius, which turns the ellipse into a unit
                    // circle; pixels of the surrounding box beyond 1 are left alone.
                    float dx = (x - px) / ax, dy = (y - py) / ay;
                    if (dx * dx + dy * dy <= 1f) Set(x, y, c);
                }
        }

        /// <summary>A filled polygon (even-odd rule).</summary>
        public void Poly(Rgb c, params (float x, float y)[] points)
        {
            float minY = float.MaxValue, maxY = float.MinValue;
            foreach (var p in points) { minY = MathF.Min(minY, p.y); maxY = MathF.Max(maxY, p.y); }
            var crossings = new List<float>();
            for (int y = (int)(minY * height); y <= maxY * height; y++)
            {
                // Each row is sampled at its middle, in the same fractions as the points.
                float fy = (y + 0.5f) / height;
                crossings.Clear();
                for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
                {
                    var (a, b) = (points[i], points[j]);
                    // Only an edge with its ends on different sides of the row counts. A corner is
                    // thus not counted twice where an outline passes through it, and a level edge
                    // is skipped before the division below could divide by zero.
                    if ((a.y > fy) == (b.y > fy)) continue;
                    crossings.Add(a.x + (fy - a.y) / (b.y - a.y) * (b.x - a.x));
                }
                // Edges are met in outline order, so crossings must be sorted before they are
                // paired. Halfway down the gunboat's hull, at 0.7, they are 0.16 and 0.85, and the
                // pixels between them are filled.
                crossings.Sort();
                for (int k = 0; k + 1 < crossings.Count; k += 2)
                    for (int x = (int)(crossings[k] * width); x < crossings[k + 1] * width; x++) Set(x, y, c);
            }
        }

        public void Frame(int thickness, Rgb c)
        {
            Box(0, 0, width, thickness, c);
            Box(0, height - thickness, width, thickness, c);
            Box(0, 0, thickness, height, c);
            Box(width - thickness, 0, thickness, height, c);
        }

        public void Text(string text, int x, int y, int scale, Rgb c)
        {
            foreach (char ch in text)
            {
                var rows = Glyph(ch);
                // Column 0 reads bit 4, the leftmost of the five, and each set bit becomes a
                // square of scale x scale pixels. A character without a glyph, such as the space,
                // draws nothing but still moves x on.
                for (int row = 0; row < 7; row++)
                    for (int col = 0; col < 5; col++)
                        if ((rows[row] >> (4 - col) & 1) != 0) Box(x + col * scale, y + row * scale, scale, scale, c);
                x += 6 * scale;
            }
        }
    }

    /// <summary>Five-by-seven capitals: one byte per row, the low five bits from left to right.</summary>
    static byte[] Glyph(char ch) => char.ToUpperInvariant(ch) switch
    {
        'A' => [0x0E, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11],
        'B' => [0x1E, 0x11, 0x11, 0x1E, 0x11, 0x11, 0x1E],
        'C' => [0x0E, 0x11, 0x10, 0x10, 0x10, 0x11, 0x0E],
        'D' => [0x1E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x1E],
        'E' => [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x1F],
        'F' => [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x10],
        'G' => [0x0E, 0x11, 0x10, 0x17, 0x11, 0x11, 0x0F],
        'H' => [0x11, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11],
        'I' => [0x0E, 0x04, 0x04, 0x04, 0x04, 0x04, 0x0E],
        'J' => [0x07, 0x02, 0x02, 0x02, 0x02, 0x12, 0x0C],
        'K' => [0x11, 0x12, 0x14, 0x18, 0x14, 0x12, 0x11],
        'L' => [0x10, 0x10, 0x10, 0x10, 0x10, 0x10, 0x1F],
        'M' => [0x11, 0x1B, 0x15, 0x15, 0x11, 0x11, 0x11],
        'N' => [0x11, 0x11, 0x19, 0x15, 0x13, 0x11, 0x11],
        'O' => [0x0E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E],
        'P' => [0x1E, 0x11, 0x11, 0x1E, 0x10, 0x10, 0x10],
        'Q' => [0x0E, 0x11, 0x11, 0x11, 0x15, 0x12, 0x0D],
        'R' => [0x1E, 0x11, 0x11, 0x1E, 0x14, 0x12, 0x11],
        'S' => [0x0F, 0x10, 0x10, 0x0E, 0x01, 0x01, 0x1E],
        'T' => [0x1F, 0x04, 0x04, 0x04, 0x04, 0x04, 0x04],
        'U' => [0x11, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E],
        'V' => [0x11, 0x11, 0x11, 0x11, 0x11, 0x0A, 0x04],
        'W' => [0x11, 0x11, 0x11, 0x15, 0x15, 0x15, 0x0A],
        'X' => [0x11, 0x11, 0x0A, 0x04, 0x0A, 0x11, 0x11],
        'Y' => [0x11, 0x11, 0x0A, 0x04, 0x04, 0x04, 0x04],
        'Z' => [0x1F, 0x01, 0x02, 0x04, 0x08, 0x10, 0x1F],
        _ => [0, 0, 0, 0, 0, 0, 0],
    };
}
