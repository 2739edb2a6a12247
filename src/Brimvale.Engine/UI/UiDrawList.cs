using System.Numerics;
using System.Runtime.InteropServices;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// What the renderer draws for the UI this frame. The renderer calls <see cref="Build"/> once per frame after the
/// world's update (before drawing the UI, after the 3D scene) and draws <see cref="commands"/> in order, later
/// commands over earlier ones: canvases by sortingOrder, then each canvas's tree (parents before children).
/// The list and the text runs are reused, so building allocates nothing in steady state.
/// </summary>
public static class UiDrawList
{
    static readonly List<UiDrawCommand> _commands = new(256);
    static readonly List<UiNode> _nodes = new(256);

    internal static void Clear()
    {
        _commands.Clear();
        _nodes.Clear();
    }

    /// <summary>The commands of the last <see cref="Build"/> (do not keep across frames).</summary>
    public static IReadOnlyList<UiDrawCommand> commands => _commands;

    /// <summary>The commands as a span, without copying each struct.</summary>
    public static ReadOnlySpan<UiDrawCommand> AsSpan() => CollectionsMarshal.AsSpan(_commands);

    public static int count => _commands.Count;

    /// <summary>Rebuilds the list from every active canvas and returns the number of commands.</summary>
    public static int Build()
    {
        _commands.Clear();
        UiTree.Collect(_nodes);
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (n.alpha <= 0f || n.rect.destroyed) continue;
            try
            {
                if (n.graphic is Image img) AddImage(img, n);
                else if (n.graphic is Text txt) AddText(txt, n);
            }
            catch (Exception ex)
            {
                Log.Error("UI draw of '" + n.graphic.gameObject.name + "' failed: " + ex.Message);
            }
        }
        _nodes.Clear();
        return _commands.Count;
    }

    /// <summary>The unrotated screen box of a local rect, with the rotation and pivot of the element.</summary>
    static void Frame(in Matrix3x2 m, UiRect local, ref UiDrawCommand c, out float sx, out float sy)
    {
        sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        c.rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        if (MathF.Abs(c.rotation) < 1e-4f) c.rotation = 0f;
        var p = m.Translation;
        c.pivotX = p.X;
        c.pivotY = p.Y;
        c.x = p.X + local.xMin * sx;
        c.y = p.Y - local.yMax * sy;
        c.width = local.width * sx;
        c.height = local.height * sy;
    }

    static void AddImage(Image img, in UiNode n)
    {
        var color = img.drawColor;
        color.a *= n.alpha;
        if (color.a <= 0f) return;
        var rt = n.rect;
        var m = rt.localToScreenMatrix;
        var r = rt.rect;
        if (r.width <= 0f || r.height <= 0f) return;
        var sprite = img.sprite;
        float srcX = 0, srcY = 0, srcW = 0, srcH = 0;
        if (sprite != null)
        {
            srcX = sprite.x; srcY = sprite.y; srcW = sprite.width; srcH = sprite.height;
            if (img.preserveAspect && srcW > 0f && srcH > 0f)
            {
                float aspect = srcW / srcH;
                if (r.width / r.height > aspect)
                {
                    float w = r.height * aspect;
                    r = new UiRect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
                }
                else
                {
                    float h = r.width / aspect;
                    r = new UiRect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
                }
            }
        }
        var c = new UiDrawCommand
        {
            kind = UiDrawKind.Image,
            color = color,
            texture = sprite?.texture,
            source = img,
            sortingOrder = n.canvas.sortingOrder,
            circle = img.circle,
            fillAmount = 1f,
        };
        if (img.type == ImageType.Filled)
        {
            float amount = img.fillAmount;
            if (amount <= 0f) return;
            if (amount < 1f)
            {
                switch (img.fillMethod)
                {
                    case FillMethod.Horizontal:
                        if (img.fillOrigin == 1)
                        {
                            r = new UiRect(r.xMax - r.width * amount, r.y, r.width * amount, r.height);
                            srcX += srcW * (1f - amount);
                        }
                        else r = new UiRect(r.x, r.y, r.width * amount, r.height);
                        srcW *= amount;
                        break;
                    case FillMethod.Vertical:
                        // texture rows run top to bottom, local y runs up
                        if (img.fillOrigin == 1) r = new UiRect(r.x, r.yMax - r.height * amount, r.width, r.height * amount);
                        else
                        {
                            r = new UiRect(r.x, r.y, r.width, r.height * amount);
                            srcY += srcH * (1f - amount);
                        }
                        srcH *= amount;
                        break;
                    default:
                        c.radialFill = true;
                        c.fillAmount = amount;
                        c.fillOrigin = Math.Clamp(img.fillOrigin, 0, 3);
                        c.fillClockwise = img.fillClockwise;
                        break;
                }
            }
        }
        Frame(m, r, ref c, out float sx, out float sy);
        c.srcX = srcX; c.srcY = srcY; c.srcWidth = srcW; c.srcHeight = srcH;
        c.cornerRadius = img.cornerRadius > 0f ? img.cornerRadius * MathF.Min(sx, sy) : 0f;
        _commands.Add(c);
    }

    static void AddText(Text txt, in UiNode n)
    {
        var baseColor = txt.drawColor;
        baseColor.a *= n.alpha;
        if (baseColor.a <= 0f) return;
        var rt = n.rect;
        var m = rt.localToScreenMatrix;
        var r = rt.rect;
        var box = new UiDrawCommand();
        Frame(m, r, ref box, out float sx, out float sy);
        if (!(sy > 0f)) return;
        var runs = txt.GetRuns(box.width, box.height, sy);
        var tint = txt.tint;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var color = baseColor;
            if (run.hasColor)
                color = new Color(run.color.r * tint.r, run.color.g * tint.g, run.color.b * tint.b, run.color.a * baseColor.a);
            if (color.a <= 0f) continue;
            _commands.Add(new UiDrawCommand
            {
                kind = UiDrawKind.Text,
                x = box.x + run.x,
                y = box.y + run.y,
                width = run.width,
                height = run.height,
                rotation = box.rotation,
                pivotX = box.pivotX,
                pivotY = box.pivotY,
                color = color,
                text = run.text,
                fontSize = run.fontSize,
                bold = run.bold,
                italic = run.italic,
                alignment = txt.alignment,
                source = txt,
                sortingOrder = n.canvas.sortingOrder,
                fillAmount = 1f,
            });
        }
    }

    /// <summary>
    /// The triangle fan of a radial fill: positions[0] is the centre, the rest run along the edge from the fill's
    /// start to its end (window pixels, rotation applied). uvs are texture coordinates 0..1 of the whole texture
    /// (or of the rect when there is no texture). Both lists are cleared and refilled. Nothing is added when the
    /// command is not a radial fill.
    /// </summary>
    public static void BuildRadialFan(in UiDrawCommand c, List<Vector2> positions, List<Vector2> uvs)
    {
        positions.Clear();
        uvs.Clear();
        if (!c.radialFill || c.width <= 0f || c.height <= 0f) return;
        float hw = c.width * 0.5f, hh = c.height * 0.5f;
        // start directions on screen (y down): bottom, right, top, left
        float start = c.fillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        float sweep = 360f * Math.Clamp(c.fillAmount, 0f, 1f) * (c.fillClockwise ? 1f : -1f);

        AddFanPoint(c, 0f, 0f, positions, uvs);
        const float Step = 6f; // degrees per edge segment of a round fill; corners are added exactly for rects
        float end = start + sweep;
        float dir = MathF.Sign(sweep);
        float a = start;
        EdgePoint(c, a, hw, hh, positions, uvs);
        while (dir * (end - a) > 1e-3f)
        {
            float next;
            if (c.circle) next = a + dir * Step;
            else
            {
                next = NextCorner(a, dir, hw, hh);
            }
            if (dir * (next - end) > 0f) next = end;
            a = next;
            EdgePoint(c, a, hw, hh, positions, uvs);
        }
    }

    static float NextCorner(float a, float dir, float hw, float hh)
    {
        float cornerA = MathF.Atan2(hh, hw) * (180f / MathF.PI);
        Span<float> corners = stackalloc float[4];
        corners[0] = cornerA; corners[1] = 180f - cornerA; corners[2] = 180f + cornerA; corners[3] = 360f - cornerA;
        float best = float.MaxValue, result = a + dir * 360f;
        for (int turn = -2; turn <= 2; turn++)
            for (int i = 0; i < 4; i++)
            {
                float ca = corners[i] + 360f * turn;
                float d = dir * (ca - a);
                if (d > 1e-3f && d < best) { best = d; result = ca; }
            }
        return result;
    }

    static void EdgePoint(in UiDrawCommand c, float degrees, float hw, float hh, List<Vector2> positions, List<Vector2> uvs)
    {
        float rad = degrees * (MathF.PI / 180f);
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float t;
        if (c.circle) t = 1f / MathF.Sqrt(dx * dx / (hw * hw) + dy * dy / (hh * hh));
        else
        {
            float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
            float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
            t = MathF.Min(tx, ty);
        }
        AddFanPoint(c, dx * t, dy * t, positions, uvs);
    }

    /// <summary>A point given relative to the box centre (unrotated pixels, y down).</summary>
    static void AddFanPoint(in UiDrawCommand c, float ox, float oy, List<Vector2> positions, List<Vector2> uvs)
    {
        float bx = c.x + c.width * 0.5f + ox, by = c.y + c.height * 0.5f + oy;
        float u = (bx - c.x) / c.width, v = (by - c.y) / c.height;
        float rad = c.rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float px = bx - c.pivotX, py = by - c.pivotY;
        positions.Add(new Vector2(c.pivotX + cos * px - sin * py, c.pivotY + sin * px + cos * py));
        if (c.texture != null)
            uvs.Add(new Vector2((c.srcX + u * c.srcWidth) / c.texture.width, (c.srcY + v * c.srcHeight) / c.texture.height));
        else uvs.Add(new Vector2(u, v));
    }
}
