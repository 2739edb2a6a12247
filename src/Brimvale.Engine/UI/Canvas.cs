using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;

namespace Brimvale.Engine.UI;

/// <summary>
/// Root of a screen-space user interface. Its rect covers the whole window; children are laid out in canvas units
/// that become pixels through <see cref="scaleFactor"/>. Canvases draw and take pointers in order of
/// <see cref="sortingOrder"/> (higher on top); equal orders keep the order in which they were enabled.
/// A canvas below another canvas is laid out and drawn as part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Layout size at which a scale factor of 1 applies (ScaleWithScreenSize).</summary>
    public static readonly Vector2 defaultReferenceResolution = new(1280f, 720f);

    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = defaultReferenceResolution;
    /// <summary>0 scales with the window width, 1 with its height, values between blend the two (in log space).</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Pixels per canvas unit in ConstantPixelSize mode.</summary>
    public float constantScaleFactor = 1f;
    public int sortingOrder;

    /// <summary>
    /// The player's interface scale, multiplied into every canvas's scale factor (1 = as designed). A setting of
    /// the program that the game applies from the player's options; a world reset leaves it alone.
    /// </summary>
    public static float uiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    static float _uiScale = 1f;

    internal static readonly List<Canvas> enabledCanvases = new();

    // Scale cache: recomputed when the window or the settings change; layoutStamp tells rect transforms.
    float _scale = 1f;
    int _cachedW = -1, _cachedH = -1;
    Vector2 _cachedRef;
    float _cachedMatch = float.NaN, _cachedConstant = float.NaN, _cachedUiScale = float.NaN;
    CanvasScaleMode _cachedMode;
    bool _warnedReference;
    internal int layoutStamp;

    internal static void ClearEnabled() => enabledCanvases.Clear();

    public RectTransform rectTransform => UiUtil.EnsureRect(this);

    /// <summary>Pixels per canvas unit for the current window size.</summary>
    public float scaleFactor
    {
        get { RefreshScale(); return _scale; }
    }

    /// <summary>True when no other canvas sits above this one in the hierarchy.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The canvas size in canvas units (the window size divided by the scale factor).</summary>
    public Vector2 size
    {
        get
        {
            float s = scaleFactor;
            return new Vector2(ScreenWidth / s, ScreenHeight / s);
        }
    }

    internal static int ScreenWidth => Math.Max(1, Screen.width);
    internal static int ScreenHeight => Math.Max(1, Screen.height);

    public override void Awake() => UiUtil.EnsureRect(this);

    public override void OnEnable()
    {
        if (!enabledCanvases.Contains(this)) enabledCanvases.Add(this);
    }

    public override void OnDisable() => enabledCanvases.Remove(this);

    public override void OnDestroy() => enabledCanvases.Remove(this);

    internal void RefreshScale()
    {
        int w = ScreenWidth, h = ScreenHeight;
        if (w == _cachedW && h == _cachedH && referenceResolution == _cachedRef && matchWidthOrHeight.Equals(_cachedMatch)
            && constantScaleFactor.Equals(_cachedConstant) && scaleMode == _cachedMode && _uiScale.Equals(_cachedUiScale)) return;
        _cachedW = w; _cachedH = h; _cachedRef = referenceResolution; _cachedMatch = matchWidthOrHeight;
        _cachedConstant = constantScaleFactor; _cachedMode = scaleMode; _cachedUiScale = _uiScale;
        _scale = ComputeScale(w, h) * _uiScale;
        layoutStamp++;
    }

    float ComputeScale(int w, int h)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            if (constantScaleFactor > 0f && float.IsFinite(constantScaleFactor)) return constantScaleFactor;
            WarnOnce("constant scale factor " + constantScaleFactor + " is not positive; using 1");
            return 1f;
        }
        var reference = referenceResolution;
        if (!(reference.X > 0f) || !(reference.Y > 0f) || !float.IsFinite(reference.X) || !float.IsFinite(reference.Y))
        {
            WarnOnce("reference resolution " + reference + " is not positive; using 1280x720");
            reference = defaultReferenceResolution;
        }
        float match = float.IsNaN(matchWidthOrHeight) ? 0f : Math.Clamp(matchWidthOrHeight, 0f, 1f);
        // Blending in log space keeps a window twice as wide and half as tall at scale 1 for match 0.5.
        float logW = MathF.Log2(w / reference.X), logH = MathF.Log2(h / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    void WarnOnce(string message)
    {
        if (_warnedReference) return;
        _warnedReference = true;
        Log.Warning("Canvas '" + gameObject.name + "': " + message);
    }

    /// <summary>Root canvases that are enabled, sorted by sortingOrder (stable). Fills and returns the given list.</summary>
    internal static List<Canvas> SortedRoots(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < enabledCanvases.Count; i++)
        {
            var c = enabledCanvases[i];
            if (c.destroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // insertion keeps equal orders in enable order
            int j = into.Count;
            into.Add(c);
            while (j > 0 && into[j - 1].sortingOrder > c.sortingOrder) { into[j] = into[j - 1]; j--; }
            into[j] = c;
        }
        return into;
    }
}
