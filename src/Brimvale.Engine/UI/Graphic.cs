using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// Something a canvas draws and pointers can hit. The drawn colour is <see cref="color"/> multiplied by the tint of
/// a selectable's transition and by a toggle's show/hide alpha, so game code that sets <see cref="color"/> and a
/// button's press tint never overwrite each other. Canvas group alpha is applied on top when the draw list is built.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Pointers hit this graphic (also when fully transparent, which makes invisible touch areas).</summary>
    public bool raycastTarget = true;

    internal Color tint = Color.white;
    internal float toggleAlpha = 1f;

    public RectTransform rectTransform => UiUtil.EnsureRect(this);

    /// <summary>The colour the draw list uses before canvas group alpha.</summary>
    public Color drawColor
    {
        get
        {
            var c = color * tint;
            c.a *= toggleAlpha;
            return c;
        }
    }

    public override void Awake() => UiUtil.EnsureRect(this);

    /// <summary>Whether a window point hits this graphic, given it lies inside the rect (round images refine it).</summary>
    internal virtual bool HitLocal(System.Numerics.Vector2 local, UiRect rect) => rect.Contains(local);
}
