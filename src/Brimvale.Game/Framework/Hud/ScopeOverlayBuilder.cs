using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Framework;

/// <summary>
/// Makes the scope overlay of the weapons that have their own scope: a round sight picture (clear lens with
/// fine cross hairs and a thin ring, black outside) filling the screen height, with black bars either side.
/// </summary>
public static class ScopeOverlayBuilder
{
    const int TextureSize = 512;
    [KeptOnReset("drawn once per run and shared; the pictures do not change")]
    static Texture2D? _lens;

    /// <summary>Builds the overlay under a full-screen rect; returned active.</summary>
    public static GameObject Build(RectTransform parent)
    {
        var overlay = new GameObject("ScopeOverlay");
        var rt = overlay.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;

        var lens = new GameObject("Lens");
        lens.transform.SetParent(rt, false);
        var img = lens.AddComponent<Image>();
        img.sprite = new Sprite(LensTexture) { name = "ScopeLens" };
        img.preserveAspect = true;
        img.raycastTarget = false;
        var lrt = img.rectTransform;
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        lrt.sizeDelta = Vector2.Zero;

        for (int side = 0; side < 2; side++)
        {
            var bar = new GameObject(side == 0 ? "Left" : "Right");
            bar.transform.SetParent(rt, false);
            var b = bar.AddComponent<Image>();
            b.color = Color.black;
            b.raycastTarget = false;
            var brt = b.rectTransform;
            // Each bar covers from its screen edge to where the square lens begins (for screens up to 21:9).
            brt.anchorMin = new Vector2(side == 0 ? 0f : 0.5f, 0f);
            brt.anchorMax = new Vector2(side == 0 ? 0.5f : 1f, 1f);
            brt.pivot = new Vector2(side == 0 ? 0f : 1f, 0.5f);
            brt.sizeDelta = Vector2.Zero;
            bar.AddComponent<ScopeBar>().left = side == 0;
        }
        return overlay;
    }

    /// <summary>The lens picture: clear inside the ring, black outside, with cross hairs.</summary>
    public static Texture2D LensTexture
    {
        get
        {
            if (_lens != null) return _lens;
            const int N = TextureSize;
            var tex = new Texture2D(N, N) { name = "ScopeLens" };
            var clear = new Color(0f, 0f, 0f, 0f);
            var black = new Color(0.01f, 0.01f, 0.01f, 1f);
            for (int y = 0; y < N; y++)
                for (int x = 0; x < N; x++)
                {
                    float u = (x + 0.5f) / N * 2f - 1f, v = (y + 0.5f) / N * 2f - 1f;
                    float r = MathF.Sqrt(u * u + v * v);
                    Color c;
                    if (r > 0.97f) c = black;
                    else if (r > 0.955f) c = new Color(0.05f, 0.05f, 0.05f, 0.9f);
                    else if (r > 0.9f) c = new Color(0f, 0f, 0f, (r - 0.9f) / 0.055f * 0.6f);
                    else
                    {
                        float ax = MathF.Abs(u), ay = MathF.Abs(v);
                        bool thick = (ax < 0.012f && ay > 0.35f) || (ay < 0.012f && ax > 0.35f);
                        bool thin = ax < 0.0035f || ay < 0.0035f;
                        bool dot = r < 0.012f;
                        c = thick || thin || dot ? new Color(0f, 0f, 0f, 0.95f) : clear;
                    }
                    tex.SetPixel(x, y, c);
                }
            tex.Apply();
            _lens = tex;
            return tex;
        }
    }
}
