using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Framework;

/// <summary>
/// One black side bar of the scope overlay: as wide as the space between its screen edge and the square lens in
/// the middle, refreshed when the screen's shape changes.
/// </summary>
public sealed class ScopeBar : Behaviour
{
    public bool left;
    float _lastAspect = -1f;

    public override void LateUpdate()
    {
        var rt = transform as RectTransform;
        var canvas = rt != null ? rt.canvas : null;
        if (rt == null || canvas == null) return;
        var size = canvas.rectTransform.rect;
        if (!(size.height > 0f)) return;
        float aspect = size.width / size.height;
        if (aspect == _lastAspect) return;
        _lastAspect = aspect;
        float bar = Math.Max(0f, (size.width - size.height) * 0.5f);
        rt.anchorMin = new Vector2(left ? 0f : 1f, 0f);
        rt.anchorMax = new Vector2(left ? 0f : 1f, 1f);
        rt.sizeDelta = new Vector2(bar + 2f, 0f);
        rt.anchoredPosition = Vector2.Zero;
    }
}
