using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Framework;

/// <summary>
/// The HUD's pictures, drawn in code from circles, rings, boxes, strokes and triangles with smooth edges: the round
/// button face, the icons of the fire, zoom, reload, sprint, jump, crouch, grenade, health-box, next-gun and
/// camera buttons, the crosshair, and one silhouette per gun class. They are named resources
/// ("HudIcon Fire", "HudIcon Gun Rifle", ...), so scene files point at them with {"resource": "HudIcon Fire"}.
///
/// Icons are white with a soft dark rim, so an image's colour tints them and they read over sky and ground alike.
/// The pictures are drawn once per run and registered again after every world reset (which empties the
/// resources); they are immutable and shared.
/// </summary>
public static class HudIcons
{
    public const string Prefix = "HudIcon ";
    /// <summary>Pixel size of a square icon; gun silhouettes are twice as wide.</summary>
    public const int Size = 128;

    [KeptOnReset("drawn once per run and shared; the pictures do not change")]
    static Dictionary<string, Sprite>? _sprites;

    /// <summary>Every picture by resource name ("HudIcon " + name).</summary>
    public static IReadOnlyDictionary<string, Sprite> all => _sprites ??= Paint();

    /// <summary>The picture of that short name ("Fire", "Gun Pistol", ...), or null.</summary>
    public static Sprite? Get(string name) => all.TryGetValue(Prefix + name, out var s) ? s : null;

    /// <summary>Makes the pictures named resources (at install and after every world reset, which empties the resources).</summary>
    internal static void Register()
    {
        foreach (var pair in all) Resources.RegisterAsset(pair.Key, pair.Value);
    }

    static Dictionary<string, Sprite> Paint()
    {
        var d = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        void Add(string name, Painter p) => d[Prefix + name] = p.ToSprite(Prefix + name);

        // The button face: a soft disc with a crisp rim. The image colour (the HUD's tints) sets how strong it shows.
        var face = new Painter(Size, Size, rim: 0f);
        face.Circle(0f, 0f, 0.97f, new Color(1f, 1f, 1f, 0.55f));
        face.Ring(0f, 0f, 0.93f, 0.07f, Color.white);
        Add("Button", face);

        Add("Fire", Icon(p =>
        {
            // A round of ammunition: pointed tip, case and rim.
            p.Poly(Color.white, new(-0.2f, -0.35f), new(0f, -0.78f), new(0.2f, -0.35f));
            p.Circle(0f, -0.4f, 0.2f, Color.white);
            p.Box(0f, 0.12f, 0.2f, 0.5f, 0f, 0.02f, Color.white);
            p.Box(0f, 0.68f, 0.26f, 0.06f, 0f, 0.02f, Color.white);
        }));
        Add("Zoom", Icon(p =>
        {
            p.Ring(0f, 0f, 0.56f, 0.1f, Color.white);
            p.Line(-0.85f, 0f, -0.28f, 0f, 0.08f, Color.white);
            p.Line(0.28f, 0f, 0.85f, 0f, 0.08f, Color.white);
            p.Line(0f, -0.85f, 0f, -0.28f, 0.08f, Color.white);
            p.Line(0f, 0.28f, 0f, 0.85f, 0.08f, Color.white);
            p.Circle(0f, 0f, 0.08f, Color.white);
        }));
        Add("Crosshair", Icon(p =>
        {
            p.Line(-0.7f, 0f, -0.25f, 0f, 0.07f, Color.white);
            p.Line(0.25f, 0f, 0.7f, 0f, 0.07f, Color.white);
            p.Line(0f, -0.7f, 0f, -0.25f, 0.07f, Color.white);
            p.Line(0f, 0.25f, 0f, 0.7f, 0.07f, Color.white);
            p.Circle(0f, 0f, 0.05f, Color.white);
        }));
        Add("Reload", Icon(p =>
        {
            p.Arc(0f, 0f, 0.52f, 40f, 320f, 0.14f, Color.white);
            float a = 40f * Mathf.Deg2Rad;
            var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.52f;
            p.Poly(Color.white, tip + new Vector2(-0.3f, -0.02f), tip + new Vector2(0.16f, -0.3f), tip + new Vector2(0.18f, 0.22f));
        }));
        Add("Sprint", Icon(p =>
        {
            // A running figure leaning into the stride.
            const float W = 0.13f;
            p.Circle(0.2f, -0.62f, 0.15f, Color.white);
            p.Line(0.1f, -0.38f, -0.08f, 0.1f, W + 0.03f, Color.white);
            p.Line(0.08f, -0.32f, 0.4f, -0.14f, W, Color.white);
            p.Line(0.4f, -0.14f, 0.55f, -0.36f, W, Color.white);
            p.Line(0.06f, -0.3f, -0.25f, -0.2f, W, Color.white);
            p.Line(-0.25f, -0.2f, -0.45f, 0.02f, W, Color.white);
            p.Line(-0.08f, 0.1f, 0.26f, 0.34f, W, Color.white);
            p.Line(0.26f, 0.34f, 0.2f, 0.74f, W, Color.white);
            p.Line(-0.08f, 0.1f, -0.32f, 0.42f, W, Color.white);
            p.Line(-0.32f, 0.42f, -0.66f, 0.36f, W, Color.white);
        }));
        Add("Jump", Icon(p =>
        {
            p.Line(-0.45f, -0.05f, 0f, -0.5f, 0.15f, Color.white);
            p.Line(0f, -0.5f, 0.45f, -0.05f, 0.15f, Color.white);
            p.Line(0f, -0.45f, 0f, 0.35f, 0.15f, Color.white);
            p.Box(0f, 0.62f, 0.55f, 0.07f, 0f, 0.04f, Color.white);
        }));
        Add("Crouch", Icon(p =>
        {
            p.Line(-0.45f, -0.45f, 0f, -0.05f, 0.14f, Color.white);
            p.Line(0f, -0.05f, 0.45f, -0.45f, 0.14f, Color.white);
            p.Line(-0.45f, 0.02f, 0f, 0.42f, 0.14f, Color.white);
            p.Line(0f, 0.42f, 0.45f, 0.02f, 0.14f, Color.white);
            p.Box(0f, 0.7f, 0.55f, 0.06f, 0f, 0.03f, Color.white);
        }));
        Add("Grenade", Icon(p =>
        {
            p.Circle(0f, 0.16f, 0.5f, Color.white);
            p.Box(0f, -0.42f, 0.2f, 0.13f, 0f, 0.03f, Color.white);
            p.Line(0.12f, -0.5f, 0.5f, -0.22f, 0.1f, Color.white);
            p.Ring(-0.3f, -0.55f, 0.14f, 0.06f, Color.white);
            var shade = new Color(0.1f, 0.12f, 0.15f, 1f);
            p.Line(-0.36f, 0.16f, 0.36f, 0.16f, 0.06f, shade);
            p.Line(0f, -0.2f, 0f, 0.52f, 0.06f, shade);
        }));
        Add("Health", Icon(p =>
        {
            p.Box(0f, 0.12f, 0.72f, 0.52f, 0f, 0.12f, Color.white);
            p.Ring(0f, -0.45f, 0.2f, 0.09f, Color.white);
            var red = new Color(0.86f, 0.16f, 0.16f, 1f);
            p.Box(0f, 0.12f, 0.1f, 0.34f, 0f, 0.02f, red);
            p.Box(0f, 0.12f, 0.34f, 0.1f, 0f, 0.02f, red);
        }));
        Add("Next", Icon(p =>
        {
            p.Line(-0.45f, -0.45f, -0.05f, 0f, 0.15f, Color.white);
            p.Line(-0.05f, 0f, -0.45f, 0.45f, 0.15f, Color.white);
            p.Line(0.05f, -0.45f, 0.45f, 0f, 0.15f, Color.white);
            p.Line(0.45f, 0f, 0.05f, 0.45f, 0.15f, Color.white);
        }));
        Add("CameraOn", Icon(p =>
        {
            // Third-person view: a figure seen from behind.
            p.Circle(0f, -0.42f, 0.24f, Color.white);
            p.Box(0f, 0.38f, 0.5f, 0.36f, 0f, 0.3f, Color.white);
        }));
        Add("CameraOff", Icon(p =>
        {
            // First-person view: an eye.
            p.Arc(0f, 0.62f, 0.9f, 232f, 308f, 0.1f, Color.white);
            p.Arc(0f, -0.62f, 0.9f, 52f, 128f, 0.1f, Color.white);
            p.Circle(0f, 0f, 0.24f, Color.white);
        }));

        Add("Gun Pistol", Gun(p =>
        {
            p.Box(-0.05f, -0.3f, 0.55f, 0.15f, 0f, 0.04f, Color.white);
            p.Box(-0.28f, 0.2f, 0.14f, 0.4f, -12f, 0.05f, Color.white);
            p.Box(0.05f, -0.05f, 0.12f, 0.08f, 0f, 0.03f, Color.white);
        }));
        Add("Gun SMG", Gun(p =>
        {
            p.Box(0.05f, -0.22f, 0.55f, 0.16f, 0f, 0.04f, Color.white);
            p.Box(0.75f, -0.25f, 0.2f, 0.05f, 0f, 0.02f, Color.white);
            p.Box(-0.25f, 0.2f, 0.11f, 0.3f, -10f, 0.04f, Color.white);
            p.Box(0.2f, 0.25f, 0.09f, 0.35f, 8f, 0.03f, Color.white);
            p.Line(-0.5f, -0.2f, -0.85f, -0.12f, 0.07f, Color.white);
        }));
        Add("Gun Rifle", Gun(p =>
        {
            p.Box(0.05f, -0.18f, 0.5f, 0.15f, 0f, 0.04f, Color.white);
            p.Box(0.75f, -0.2f, 0.25f, 0.05f, 0f, 0.02f, Color.white);
            p.Box(-0.7f, -0.1f, 0.28f, 0.14f, 6f, 0.05f, Color.white);
            p.Box(-0.2f, 0.2f, 0.1f, 0.26f, -14f, 0.04f, Color.white);
            p.Poly(Color.white, new(0.05f, -0.05f), new(0.3f, -0.05f), new(0.38f, 0.5f), new(0.17f, 0.52f));
        }));
        Add("Gun Shotgun", Gun(p =>
        {
            p.Box(0.2f, -0.22f, 0.72f, 0.08f, 0f, 0.03f, Color.white);
            p.Box(0.25f, -0.06f, 0.45f, 0.07f, 0f, 0.03f, Color.white);
            p.Box(-0.35f, -0.15f, 0.22f, 0.14f, 0f, 0.04f, Color.white);
            p.Box(-0.72f, -0.05f, 0.24f, 0.15f, 10f, 0.05f, Color.white);
        }));
        Add("Gun Marksman", Gun(p =>
        {
            p.Box(0.1f, -0.12f, 0.6f, 0.12f, 0f, 0.04f, Color.white);
            p.Box(0.85f, -0.13f, 0.15f, 0.04f, 0f, 0.02f, Color.white);
            p.Box(0f, -0.42f, 0.3f, 0.1f, 0f, 0.08f, Color.white);
            p.Box(-0.7f, -0.02f, 0.26f, 0.15f, 6f, 0.05f, Color.white);
            p.Box(-0.15f, 0.25f, 0.09f, 0.26f, -14f, 0.04f, Color.white);
            p.Box(0.25f, 0.15f, 0.08f, 0.2f, 6f, 0.03f, Color.white);
        }));
        Add("Gun Sniper", Gun(p =>
        {
            p.Box(0.15f, -0.08f, 0.75f, 0.08f, 0f, 0.03f, Color.white);
            p.Box(-0.05f, -0.4f, 0.36f, 0.11f, 0f, 0.09f, Color.white);
            p.Box(-0.72f, 0.04f, 0.24f, 0.17f, 8f, 0.06f, Color.white);
            p.Box(-0.28f, 0.28f, 0.08f, 0.24f, -18f, 0.04f, Color.white);
            p.Line(0.1f, -0.05f, 0.1f, -0.3f, 0.05f, Color.white);
        }));
        Add("Gun LMG", Gun(p =>
        {
            p.Box(0.1f, -0.2f, 0.6f, 0.18f, 0f, 0.04f, Color.white);
            p.Box(0.85f, -0.22f, 0.15f, 0.06f, 0f, 0.02f, Color.white);
            p.Box(0.05f, 0.22f, 0.24f, 0.22f, 0f, 0.06f, Color.white);
            p.Box(-0.72f, -0.1f, 0.22f, 0.15f, 4f, 0.05f, Color.white);
            p.Line(0.6f, -0.05f, 0.75f, 0.45f, 0.05f, Color.white);
            p.Line(0.6f, -0.05f, 0.45f, 0.45f, 0.05f, Color.white);
        }));
        Add("Gun Crossbow", Gun(p =>
        {
            p.Box(0f, 0f, 0.7f, 0.09f, 0f, 0.03f, Color.white);
            p.Arc(0.95f, 0f, 0.55f, 140f, 220f, 0.09f, Color.white);
            p.Line(0.53f, -0.35f, 0.1f, 0f, 0.03f, Color.white);
            p.Line(0.53f, 0.35f, 0.1f, 0f, 0.03f, Color.white);
            p.Box(-0.3f, 0.22f, 0.09f, 0.22f, -12f, 0.04f, Color.white);
        }));
        Add("Gun Knife", Gun(p =>
        {
            p.Poly(Color.white, new(-0.1f, -0.12f), new(0.7f, -0.12f), new(0.9f, 0.0f), new(-0.1f, 0.12f));
            p.Box(-0.15f, 0f, 0.04f, 0.22f, 0f, 0.02f, Color.white);
            p.Box(-0.5f, 0f, 0.32f, 0.1f, 0f, 0.06f, Color.white);
        }));
        return d;
    }

    static Painter Icon(Action<Painter> draw) => Painted(new Painter(Size, Size, rim: 0.06f), draw);

    static Painter Gun(Action<Painter> draw) => Painted(new Painter(Size * 2, Size, rim: 0.04f), draw);

    static Painter Painted(Painter p, Action<Painter> draw)
    {
        // First pass: every shape grown by the rim in a dark, soft colour; second pass: the shapes themselves.
        p.rimPass = true;
        draw(p);
        p.rimPass = false;
        draw(p);
        return p;
    }

    /// <summary>
    /// Paints anti-aliased shapes into an RGBA picture. Coordinates are in units where the square (the height of
    /// the picture) spans -1..1, x to the right and y downwards, centred on the picture.
    /// </summary>
    sealed class Painter
    {
        readonly int _w, _h;
        readonly float[] _r, _g, _b, _a;
        readonly float _unit;     // pixels per unit
        readonly float _rim;      // rim width, units
        public bool rimPass;

        static readonly Color RimColor = new(0.05f, 0.07f, 0.1f, 0.55f);

        public Painter(int width, int height, float rim)
        {
            _w = width;
            _h = height;
            _r = new float[width * height];
            _g = new float[width * height];
            _b = new float[width * height];
            _a = new float[width * height];
            _unit = height * 0.5f;
            _rim = rim;
        }

        public void Circle(float cx, float cy, float radius, Color c) =>
            Fill(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - radius);

        public void Ring(float cx, float cy, float radius, float width, Color c) =>
            Fill(c, (x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - radius) - width * 0.5f);

        /// <summary>A box with half sizes (hx, hy), turned by degrees clockwise, with rounded corners.</summary>
        public void Box(float cx, float cy, float hx, float hy, float degrees, float corner, Color c)
        {
            float a = degrees * Mathf.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
            corner = MathF.Min(corner, MathF.Min(hx, hy));
            Fill(c, (x, y) =>
            {
                float dx = x - cx, dy = y - cy;
                float lx = dx * cos + dy * sin, ly = -dx * sin + dy * cos;
                float qx = MathF.Abs(lx) - hx + corner, qy = MathF.Abs(ly) - hy + corner;
                float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
                return outside + MathF.Min(MathF.Max(qx, qy), 0f) - corner;
            });
        }

        /// <summary>A stroke with round ends.</summary>
        public void Line(float x0, float y0, float x1, float y1, float width, Color c)
        {
            var a = new Vector2(x0, y0);
            var ab = new Vector2(x1, y1) - a;
            float len2 = MathF.Max(ab.LengthSquared(), 1e-8f);
            Fill(c, (x, y) =>
            {
                var ap = new Vector2(x, y) - a;
                float t = Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f);
                return (ap - ab * t).Length() - width * 0.5f;
            });
        }

        /// <summary>A stroke along a circle from one angle to another (degrees, clockwise from +x on screen).</summary>
        public void Arc(float cx, float cy, float radius, float fromDeg, float toDeg, float width, Color c)
        {
            const int Pieces = 24;
            var points = new Vector2[Pieces + 1];
            for (int i = 0; i <= Pieces; i++)
            {
                float a = (fromDeg + (toDeg - fromDeg) * i / Pieces) * Mathf.Deg2Rad;
                points[i] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
            }
            Fill(c, (x, y) =>
            {
                var p = new Vector2(x, y);
                float best = float.MaxValue;
                for (int i = 0; i < Pieces; i++)
                {
                    var ab = points[i + 1] - points[i];
                    var ap = p - points[i];
                    float t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-8f), 0f, 1f);
                    best = MathF.Min(best, (ap - ab * t).Length());
                }
                return best - width * 0.5f;
            });
        }

        /// <summary>A convex polygon; its corners may go either way round.</summary>
        public void Poly(Color c, params Vector2[] corners)
        {
            float area = 0f;
            for (int i = 0; i < corners.Length; i++)
            {
                var p = corners[i];
                var q = corners[(i + 1) % corners.Length];
                area += p.X * q.Y - q.X * p.Y;
            }
            float sign = area >= 0f ? 1f : -1f;
            Fill(c, (x, y) =>
            {
                // Largest distance outside any edge: exact on edges, close enough near corners for soft edges.
                float d = float.MinValue;
                for (int i = 0; i < corners.Length; i++)
                {
                    var p = corners[i];
                    var e = corners[(i + 1) % corners.Length] - p;
                    var n = Vector2.Normalize(new Vector2(e.Y, -e.X)) * sign;
                    d = MathF.Max(d, Vector2.Dot(new Vector2(x, y) - p, n));
                }
                return d;
            });
        }

        void Fill(Color c, Func<float, float, float> distance)
        {
            var color = rimPass ? RimColor : c;
            float grow = rimPass ? _rim : 0f;
            if (rimPass && grow <= 0f) return;
            float half = _w * 0.5f;
            for (int py = 0; py < _h; py++)
            {
                float y = (py + 0.5f - _h * 0.5f) / _unit;
                for (int px = 0; px < _w; px++)
                {
                    float x = (px + 0.5f - half) / _unit;
                    float d = (distance(x, y) - grow) * _unit;
                    // A soft rim fades over a few pixels; shapes get a one-pixel smooth edge.
                    float cover = rimPass ? Math.Clamp(0.5f - d / 3f, 0f, 1f) : Math.Clamp(0.5f - d, 0f, 1f);
                    if (cover <= 0f) continue;
                    Over(py * _w + px, color, cover);
                }
            }
        }

        void Over(int i, Color c, float cover)
        {
            float sa = c.a * cover;
            float da = _a[i];
            float oa = sa + da * (1f - sa);
            if (oa <= 0f) return;
            _r[i] = (c.r * sa + _r[i] * da * (1f - sa)) / oa;
            _g[i] = (c.g * sa + _g[i] * da * (1f - sa)) / oa;
            _b[i] = (c.b * sa + _b[i] * da * (1f - sa)) / oa;
            _a[i] = oa;
        }

        public Sprite ToSprite(string name)
        {
            var tex = new Texture2D(_w, _h) { name = name };
            for (int y = 0; y < _h; y++)
                for (int x = 0; x < _w; x++)
                {
                    int i = y * _w + x;
                    tex.SetPixel(x, y, new Color(_r[i], _g[i], _b[i], _a[i]));
                }
            tex.Apply();
            return new Sprite(tex) { name = name };
        }
    }
}
