using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;

namespace Brimvale.Engine.UI;

/// <summary>
/// One thing to draw, in window pixels (origin top-left, y down). The rect (x, y, width, height) is the unrotated
/// box; it is rotated by <see cref="rotation"/> degrees (clockwise on screen, as raylib counts) about the screen
/// point (<see cref="pivotX"/>, <see cref="pivotY"/>). For raylib: dest = (pivotX, pivotY, width, height),
/// origin = (pivotX - x, pivotY - y), rotation = rotation.
/// Image: <see cref="texture"/> with the source rect (srcX, srcY, srcWidth, srcHeight) in texture pixels (origin
/// top-left), or a solid quad when texture is null. Horizontal and vertical fills and preserveAspect are already
/// applied to both rects; only a radial fill is left to the renderer (<see cref="radialFill"/>; see
/// <see cref="UiDrawList.BuildRadialFan"/>). cornerRadius (pixels) rounds the corners; circle draws the inscribed
/// ellipse. Text: <see cref="text"/> at <see cref="fontSize"/> pixels with its top-left at (x, y).
/// <see cref="color"/> already includes the tint and the canvas group alpha.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    public float x, y, width, height;
    public float rotation;
    public float pivotX, pivotY;
    public Color color;

    public Texture2D? texture;
    public float srcX, srcY, srcWidth, srcHeight;
    public bool radialFill;
    public int fillOrigin;
    public float fillAmount;
    public bool fillClockwise;
    public float cornerRadius;
    public bool circle;

    public string? text;
    public float fontSize;
    public bool bold, italic;
    public TextAnchor alignment;

    /// <summary>The graphic this came from (for debugging and picking).</summary>
    public Graphic? source;
    /// <summary>Sort key of the canvas it belongs to.</summary>
    public int sortingOrder;
}
