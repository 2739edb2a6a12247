using System.Numerics;
using Brimvale.Engine.Rendering;

namespace Brimvale.Engine.UI;

/// <summary>
/// A sprite (or a solid colour when there is none) over the rect. Filled images show a part of it, as health bars
/// and radial cool-down rings do. <see cref="cornerRadius"/> and <see cref="circle"/> round the shape, for the
/// round touch buttons; a circle is also what pointers hit.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    /// <summary>Radial fills grow clockwise (true) or counter-clockwise.</summary>
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>Rounded corners, in canvas units (0: square).</summary>
    public float cornerRadius;
    /// <summary>Drawn as the ellipse inscribed in the rect.</summary>
    public bool circle;

    float _fillAmount = 1f;

    /// <summary>Part of a Filled image that shows, 0..1 (values outside are clamped).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A temporary picture in place of the sprite; here simply the same as <see cref="sprite"/>.</summary>
    public Sprite? overrideSprite { get => sprite; set => sprite = value; }

    internal override bool HitLocal(Vector2 local, UiRect rect)
    {
        if (!rect.Contains(local)) return false;
        if (!circle || rect.width <= 0f || rect.height <= 0f) return true;
        var c = rect.center;
        float dx = (local.X - c.X) / (rect.width * 0.5f), dy = (local.Y - c.Y) / (rect.height * 0.5f);
        return dx * dx + dy * dy <= 1f;
    }

    /// <summary>The sprite's pixel size, or (0, 0) without one.</summary>
    public Vector2 spriteSize => sprite == null ? Vector2.Zero : sprite.size;

    /// <summary>Makes the rect the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(0, sprite.width);
        rt.SetSizeWithCurrentAnchors(1, sprite.height);
    }
}
