using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Mission;

/// <summary>Puts a canvas element's pivot on a window pixel (top-left origin), whatever its anchors and parents.</summary>
internal static class UiPlacement
{
    public static void PlaceAtScreenPoint(Transform t, Vector2 screenPixel)
    {
        if (t is RectTransform rt) rt.screenPosition = screenPixel;
        else t.localPosition = new Vector3(screenPixel, t.localPosition.Z);
    }
}
