/*
 * Paints side pictures of weapons pixel by pixel and caches one sprite, or null, per weapon
 * number. For asks Paint on a cache miss; Paint has Outline sample each part's surface, flattens
 * the points and has Hull wrap them into a convex polygon. The polygons are sorted by depth before
 * Fill writes their list indices into a shared owner grid, so a later, nearer part overwrites a
 * farther one. Colours come last, because the rim and the part edges are found by comparing
 * neighbouring owners.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Weapons;

namespace Brimvale.Game.Frontend;

/// <summary>
/// Side views of the guns for the gun page, drawn once per weapon number from the gun table's parts (the same
/// primitives as the first-person model): each part is turned and placed as in the model, seen from the right
/// (+z, the muzzle, to the right; +y up), filled with its colour, lit from above and outlined; near parts cover far
/// ones. A weapon without parts gives no picture.
/// </summary>
public static class GunPictures
{
    public const int Width = 480, Height = 240;
    const int Margin = 18;

    /// <summary>
    /// A null value is a remembered answer too: a weapon without an entry or parts is looked up
    /// once, then stays null until the cache is cleared.
    /// </summary>
    static readonly Dictionary<int, Sprite?> _made = new();

    internal static void OnWorldReset() => _made.Clear();

    public static Sprite? For(int weaponNumber)
    {
        if (_made.TryGetValue(weaponNumber, out var s)) return s;
        var entry = GunTable.Find(weaponNumber);
        s = entry != null && entry.parts.Count > 0 ? Paint(entry) : null;
        _made[weaponNumber] = s;
        return s;
    }

    sealed class Shape
    {
        public Vector2[] hull = [];
        public float depth;
        public Color color;
        public bool unlit;
    }

    static Sprite Paint(GunEntry entry)
    {
        var shapes = new List<Shape>(entry.parts.Count);
        var pts = new List<Vector3>(64);
        foreach (var part in entry.parts)
        {
            pts.Clear();
            Outline(part, pts);
            var flat = new Vector2[pts.Count];
            float depth = 0f;
            for (int i = 0; i < pts.Count; i++)
            {
                // Looking along x: model z becomes picture x and y stays up, while x only feeds
                // the mean that orders the parts.
                flat[i] = new Vector2(pts[i].Z, pts[i].Y);
                depth += pts[i].X;
            }
            Color.TryParseHex(part.color, out var c);
            shapes.Add(new Shape { hull = Hull(flat), depth = depth / Math.Max(1, pts.Count), color = c, unlit = part.unlit });
        }
        // The position after this sort is the id kept in the owner grid, so the list must keep its
        // order from here on.
        shapes.Sort((a, b) => a.depth.CompareTo(b.depth)); // far side (-x) first

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var sh in shapes)
            foreach (var p in sh.hull) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        // One scale serves both axes, so proportions hold and the tighter side decides. A gun 0.8
        // long and 0.2 high gets min(444 / 0.8, 204 / 0.2) = 555, filling the width between the
        // margins and standing 111 pixels high. The small floor avoids dividing by zero for a flat
        // extent.
        float scale = MathF.Min((Width - 2 * Margin) / MathF.Max(1e-4f, maxX - minX), (Height - 2 * Margin) / MathF.Max(1e-4f, maxY - minY));
        var offset = new Vector2((Width - (maxX - minX) * scale) * 0.5f, (Height - (maxY - minY) * scale) * 0.5f);

        var tex = new Texture2D(Width, Height) { name = "Gun picture " + entry.weaponNumber };
        var owner = new int[Width * Height];
        // Zero is a valid shape index, so empty pixels are marked -1.
        Array.Fill(owner, -1);
        var poly = new List<Vector2>(32);
        for (int s = 0; s < shapes.Count; s++)
        {
            poly.Clear();
            foreach (var p in shapes[s].hull)
                poly.Add(new Vector2((p.X - minX) * scale + offset.X, Height - ((p.Y - minY) * scale + offset.Y)));
            Fill(poly, s, owner);
        }

        var outline = new Color(0.05f, 0.06f, 0.08f, 1f);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int o = owner[y * Width + x];
                if (o < 0)
                {
                    // A dark rim one pixel round the whole gun.
                    if (Near(owner, x, y)) tex.SetPixel(x, y, outline);
                    else tex.SetPixel(x, y, Color.clear);
                    continue;
                }
                var c = shapes[o].color;
                // Light from above: the top of the picture a little brighter; edges between parts darker.
                float light = shapes[o].unlit ? 1f : 1.12f - 0.3f * y / Height;
                // Only the left and upper neighbours are compared, which keeps a seam between two
                // parts one pixel wide. Empty neighbours count as different.
                bool edge = x > 0 && owner[y * Width + x - 1] != o || y > 0 && owner[(y - 1) * Width + x] != o;
                if (edge && !shapes[o].unlit) light *= 0.7f;
                // Light reaches 1.12 at the top row, so each channel is capped at 1.
                tex.SetPixel(x, y, new Color(Math.Min(1f, c.r * light), Math.Min(1f, c.g * light), Math.Min(1f, c.b * light), 1f));
            }
        tex.Apply();
        return new Sprite(tex) { name = tex.name };
    }

    static bool Near(int[] owner, int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                // The cast turns a negative coordinate into a huge number, so one comparison
                // checks both bounds.
                if ((uint)nx < Width && (uint)ny < Height && owner[ny * Width + nx] >= 0) return true;
            }
        return false;
    }

    /// <summary>Points on the part's surface in the model's frame (corners of a box; rings of a round shape).</summary>
    static void Outline(GunPart part, List<Vector3> into)
    {
        var at = Vec(part.at, Vector3.Zero);
        var size = Vec(part.size, new Vector3(0.02f));
        var rotE = Vec(part.rot, Vector3.Zero);
        var rot = Quaternion.Euler(rotE.X, rotE.Y, rotE.Z);
        // Scale, then turn, then move: size applies along the part's own axes, before its
        // rotation.
        void Add(Vector3 local) => into.Add(at + Vector3.Transform(local * size, rot));
        string shape = part.shape.ToLowerInvariant();
        if (shape == "box")
        {
            // The three low bits of i pick the signs of x, y and z: i = 5 gives (0.5, -0.5, 0.5).
            for (int i = 0; i < 8; i++) Add(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f));
            return;
        }
        const int Ring = 12;
        // Round shapes other than the sphere run from -1 to 1 in y, so their length is twice
        // size.Y, whereas a box spans size.Y once.
        float half = shape == "sphere" ? 0f : 1f;
        for (int r = 0; r < Ring; r++)
        {
            float a = r * MathF.Tau / Ring;
            float cx = 0.5f * MathF.Cos(a), cz = 0.5f * MathF.Sin(a);
            if (shape == "sphere")
            {
                // Three circles in perpendicular planes, so the silhouette stays round whichever
                // way the part is turned.
                Add(new Vector3(cx, cz, 0f));
                Add(new Vector3(cx, 0f, cz));
                Add(new Vector3(0f, cx, cz));
            }
            else
            {
                Add(new Vector3(cx, half, cz));
                Add(new Vector3(cx, -half, cz));
            }
        }
    }

    static Vector3 Vec(float[]? a, Vector3 fallback) => a is { Length: 3 } ? new Vector3(a[0], a[1], a[2]) : fallback;

    /// <summary>Convex hull (monotone chain), counter-clockwise.</summary>
    static Vector2[] Hull(Vector2[] p)
    {
        if (p.Length < 3) return p;
        // Sorting a copy leaves the caller's array in its order.
        var s = (Vector2[])p.Clone();
        Array.Sort(s, (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var h = new Vector2[s.Length * 2];
        int k = 0;
        for (int i = 0; i < s.Length; i++)
        {
            while (k >= 2 && Cross(h[k - 2], h[k - 1], s[i]) <= 0) k--;
            h[k++] = s[i];
        }
        // The way back builds the other chain; t stops it from popping points of the finished
        // first one.
        for (int i = s.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(h[k - 2], h[k - 1], s[i]) <= 0) k--;
            h[k++] = s[i];
        }
        // The walk ends on its starting point, so the last entry is dropped: a square leaves k = 5
        // and four corners.
        Array.Resize(ref h, Math.Max(1, k - 1));
        return h;
    }

    /// <summary>
    /// Positive when o, a, b turn counter-clockwise with y up, zero when they lie on one line; Hull
    /// drops the middle point in the zero case too.
    /// </summary>
    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Marks the pixels inside a convex polygon as owned by shape <paramref name="id"/>.</summary>
    static void Fill(List<Vector2> poly, int id, int[] owner)
    {
        if (poly.Count < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in poly) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        for (int y = y0; y <= y1; y++)
        {
            float cy = y + 0.5f, left = float.MaxValue, right = float.MinValue;
            for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
            {
                var a = poly[j]; var b = poly[i];
                // Only edges with ends on opposite sides of the row's centre line count. This
                // skips horizontal edges, so the division below never meets a zero height.
                if ((a.Y > cy) == (b.Y > cy)) continue;
                float x = a.X + (cy - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                left = MathF.Min(left, x);
                right = MathF.Max(right, x);
            }
            // A row without crossings still has its starting extremes, left above right.
            if (left > right) continue;
            // Rounding takes the pixels whose centres lie between the crossings: 10.4 to 14.6
            // gives columns 10 to 14.
            int x0 = Math.Max(0, (int)MathF.Round(left)), x1 = Math.Min(Width - 1, (int)MathF.Round(right) - 1);
            for (int x = x0; x <= x1; x++) owner[y * Width + x] = id;
        }
    }
}
