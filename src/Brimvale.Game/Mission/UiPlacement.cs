using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Mission;

/// <summary>Puts a canvas element's pivot on a window pixel, whatever its anchors and its parent's layout.</summary>
internal static class UiPlacement
{
    public static void PlaceAtScreenPoint(Transform t, Vector2 screenPixel)
    {
        var parent = t.parent as RectTransform;
        Vector2 local = parent != null ? parent.ScreenPointToLocal(screenPixel) : screenPixel;
        var lp = t.localPosition;
        t.localPosition = new Vector3(local.X, local.Y, lp.Z);
    }
}
