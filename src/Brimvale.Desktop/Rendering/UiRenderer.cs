/*
 * Turns one frame's UI command list into raylib and rlgl calls, in list order, so later commands
 * cover earlier ones. Draw rebuilds the list and sends each command to DrawText or DrawImage, and
 * DrawImage picks one shape path per command. Textures, fonts and UTF-8 text come from caches
 * passed in by the caller, which this class never disposes. The ellipse and fan paths write raw
 * triangles and change the culling state, so they flush the batch on both sides of their work.
 */
using System.Numerics;
using Brimvale.Engine.UI;
using Raylib_cs;
using static Brimvale.Desktop.Rendering.RaylibMath;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Draws the UI's command list over the 3D view, in its order: solid, rounded and round quads, textured quads
/// (sprites), radial fills as triangle fans, and text runs with the bundled fonts. Rotated commands turn about
/// their pivot. Nothing is allocated per frame once the fan buffers have grown.
/// </summary>
internal sealed unsafe class UiRenderer
{
    const int CornerSegments = 6;    // per rounded corner: smooth at HUD sizes
    const int EllipseSegments = 48;

    readonly TextureCache _textures;
    readonly FontSet _fonts;
    readonly Utf8Cache _utf8;
    /// <summary>
    /// Parallel lists: entry i of one belongs to entry i of the other. They are refilled for each
    /// radial fill, so their contents last only for one DrawFan call.
    /// </summary>
    readonly List<Vector2> _fan = new(128), _fanUv = new(128);

    public UiRenderer(TextureCache textures, FontSet fonts, Utf8Cache utf8)
    {
        _textures = textures;
        _fonts = fonts;
        _utf8 = utf8;
    }

    /// <summary>Builds this frame's command list and draws it.</summary>
    public void Draw()
    {
        UiDrawList.Build();
        var commands = UiDrawList.AsSpan();
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind == UiDrawKind.Text) DrawText(c);
            else DrawImage(c);
        }
    }

    void DrawImage(in UiDrawCommand c)
    {
        // Besides skipping empty quads, this keeps the shorter side above zero for the roundness
        // division below. The tests that follow are in priority order: a radial fill wins over a
        // texture, and a texture over the circle and corner settings.
        if (c.width <= 0f || c.height <= 0f) return;
        var color = ToRl(c.color);
        if (c.radialFill)
        {
            DrawFan(c, color);
            return;
        }
        if (c.texture != null)
        {
            var tex = _textures.Get(c.texture);
            var src = new Rectangle(c.srcX, c.srcY, c.srcWidth, c.srcHeight);
            // An empty source rectangle means the whole texture.
            if (src.Width <= 0f || src.Height <= 0f) src = new Rectangle(0, 0, tex.Width, tex.Height);
            // Raylib places the origin point at the destination's position and turns about it.
            // With x 100 and pivotX 150 the origin is 50, so the unrotated left edge lands at 150
            // - 50 = 100.
            var dest = new Rectangle(c.pivotX, c.pivotY, c.width, c.height);
            Raylib.DrawTexturePro(tex, src, dest, new Vector2(c.pivotX - c.x, c.pivotY - c.y), c.rotation, color);
            return;
        }
        if (c.circle)
        {
            // An ellipse looks the same turned about its own centre; a pivot elsewhere moves the centre.
            var centre = Rotate(new Vector2(c.x + c.width * 0.5f, c.y + c.height * 0.5f), c);
            DrawEllipse(centre, c.width * 0.5f, c.height * 0.5f, c.rotation, color);
            return;
        }
        if (c.cornerRadius > 0f && c.rotation == 0f)
        {
            float shorter = MathF.Min(c.width, c.height);
            // Raylib wants a fraction of half the shorter side, not pixels: radius 10 on a 200 by
            // 40 quad gives 20 / 40 = 0.5, and radius 20 or more gives 1. Turned quads skip this
            // branch and get square corners.
            float roundness = Math.Clamp(c.cornerRadius * 2f / shorter, 0f, 1f);
            Raylib.DrawRectangleRounded(new Rectangle(c.x, c.y, c.width, c.height), roundness, CornerSegments, color);
            return;
        }
        Raylib.DrawRectanglePro(new Rectangle(c.pivotX, c.pivotY, c.width, c.height), new Vector2(c.pivotX - c.x, c.pivotY - c.y), c.rotation, color);
    }

    static Vector2 Rotate(Vector2 p, in UiDrawCommand c)
    {
        if (c.rotation == 0f) return p;
        float rad = c.rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float x = p.X - c.pivotX, y = p.Y - c.pivotY;
        // With y pointing down, a positive angle turns clockwise on screen: at 90 degrees an
        // offset of (1, 0) becomes (0, 1).
        return new Vector2(c.pivotX + cos * x - sin * y, c.pivotY + sin * x + cos * y);
    }

    static void DrawEllipse(Vector2 centre, float rx, float ry, float rotation, Raylib_cs.Color color)
    {
        float rad = rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // Queued triangles are drawn with the state in force at the flush, so earlier shapes go
        // out before culling changes, and the ellipse goes out before it is restored. These
        // triangles run clockwise on screen and would otherwise be culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vector2 prev = Point(0);
        for (int i = 1; i <= EllipseSegments; i++)
        {
            Vector2 next = Point(i);
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Vertex2f(prev.X, prev.Y);
            Rlgl.Vertex2f(next.X, next.Y);
            prev = next;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        Vector2 Point(int i)
        {
            float a = i / (float)EllipseSegments * MathF.PI * 2f;
            float x = MathF.Cos(a) * rx, y = MathF.Sin(a) * ry;
            return new Vector2(centre.X + cos * x - sin * y, centre.Y + sin * x + cos * y);
        }
    }

    void DrawFan(in UiDrawCommand c, Raylib_cs.Color color)
    {
        UiDrawList.BuildRadialFan(c, _fan, _fanUv);
        // Fewer than three points make no triangle. Five points make three: (0,1,2), (0,2,3) and
        // (0,3,4).
        if (_fan.Count < 3) return;
        var tex = _textures.Get(c.texture);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < _fan.Count; i++)
        {
            Vertex(0);
            Vertex(i);
            Vertex(i + 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void Vertex(int i)
    {
        var uv = _fanUv[i];
        var p = _fan[i];
        // The texture coordinate must come first, because rlgl stores the current one with each
        // vertex as it is added.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.text) || c.fontSize <= 0f) return;
        var font = _fonts.Get(c.bold);
        var color = ToRl(c.color);
        // The cache owns this text pointer and may free it in a later Get, so it is used at once
        // and not kept.
        Raylib.DrawTextPro(font, _utf8.Get(c.text), new Vector2(c.pivotX, c.pivotY), new Vector2(c.pivotX - c.x, c.pivotY - c.y),
            c.rotation, c.fontSize, 0f, color);
    }
}
