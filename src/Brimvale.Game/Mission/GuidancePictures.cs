using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Mission;

/// <summary>
/// Pictures of the mission guidance, drawn in code: the direction arrow ("Guidance Arrow", pointing right, so a
/// rotation of 0 degrees points right and 90 up). Registered as named resources for scene files, again after every
/// world reset; drawn once per run and shared.
/// </summary>
public static class GuidancePictures
{
    public const string ArrowName = "Guidance Arrow";
    const int Size = 64;

    [KeptOnReset("drawn once per run and shared; the pictures do not change")]
    static Sprite? _arrow;

    public static Sprite Arrow => _arrow ??= PaintArrow();

    /// <summary>Makes the pictures named resources (at install and after every world reset, which empties the resources).</summary>
    internal static void Register() => Resources.RegisterAsset(ArrowName, Arrow);

    /// <summary>A bold chevron arrow, red with a dark rim and soft edges.</summary>
    static Sprite PaintArrow()
    {
        var tex = new Texture2D(Size, Size) { name = ArrowName };
        var fill = new Color(0.95f, 0.18f, 0.12f, 1f);
        var rim = new Color(0.15f, 0.02f, 0.02f, 1f);
        // The arrow in unit space: tip at (0.9, 0), wings back to (-0.6, ±0.75), notch at (-0.2, 0).
        Vector2[] shape = [new(0.9f, 0f), new(-0.6f, 0.75f), new(-0.2f, 0f), new(-0.6f, -0.75f)];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
                float d = SignedDistance(p, shape);
                float px = 2f / Size;
                float a = Math.Clamp(0.5f - d / px, 0f, 1f);
                if (a <= 0f) { tex.SetPixel(x, y, Color.clear); continue; }
                var c = d > -0.09f ? rim : fill;
                tex.SetPixel(x, y, new Color(c.r, c.g, c.b, a));
            }
        tex.Apply();
        return new Sprite(tex);
    }

    /// <summary>Distance from a point to a closed polygon's outline, negative inside (even-odd rule).</summary>
    static float SignedDistance(Vector2 p, Vector2[] poly)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[j], b = poly[i];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -best : best;
    }
}
