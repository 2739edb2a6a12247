using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// A transform laid out inside its parent's rectangle. Canvas space is y-up and measured in canvas units; the
/// pivot sits at the local origin. The element's rectangle comes from its anchors, which pick a box
/// inside the parent's rect (fractions 0..1), <see cref="sizeDelta"/> grows it, and <see cref="anchoredPosition"/>
/// places the pivot relative to the anchor reference point. localPosition (x, y) and anchoredPosition describe the
/// same place: writing either moves the element (a tween may move localPosition), and when the parent resizes the
/// anchored position is kept. Local Z rotation and localScale (x, y) rotate and scale the rectangle about its pivot.
/// Screen values (pixels, origin top-left, y down) are derived and cached until something in the chain changes.
/// </summary>
public class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100f, 100f);
    Vector2 _anchoredPosition;
    // The local (x, y) this component last wrote; a different value means the transform was moved directly.
    Vector2 _writtenLocal = new(float.NaN, float.NaN);
    int _props;

    // Layout cache: valid while the transform version, the own properties and the parent's layout are unchanged.
    Matrix3x2 _toScreen = Matrix3x2.Identity, _fromScreen = Matrix3x2.Identity;
    UiRect _rect;
    Vector2 _anchorRef;
    int _cacheVersion = int.MinValue, _cacheProps = -1, _cacheParentSerial = -1;
    bool _cacheValid;
    int _serial;

    public Vector2 anchorMin { get => _anchorMin; set { if (value == _anchorMin) return; Absorb(); _anchorMin = value; _props++; } }
    public Vector2 anchorMax { get => _anchorMax; set { if (value == _anchorMax) return; Absorb(); _anchorMax = value; _props++; } }
    public Vector2 pivot { get => _pivot; set { if (value == _pivot) return; Absorb(); _pivot = value; _props++; } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (value == _sizeDelta) return; Absorb(); _sizeDelta = value; _props++; } }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get { EnsureLayout(); return _anchoredPosition; }
        set
        {
            EnsureLayout();
            _anchoredPosition = value;
            var want = _anchorRef + value;
            var lp = localPosition;
            _writtenLocal = want;
            if (lp.X != want.X || lp.Y != want.Y) localPosition = new Vector3(want, lp.Z);
        }
    }

    /// <summary>The element's rectangle in its own space (canvas units, relative to the pivot, y up).</summary>
    public UiRect rect { get { EnsureLayout(); return _rect; } }

    /// <summary>Local space (canvas units, relative to the pivot, y up) to window pixels (top-left origin, y down).</summary>
    public Matrix3x2 localToScreenMatrix { get { EnsureLayout(); return _toScreen; } }
    public Matrix3x2 screenToLocalMatrix { get { EnsureLayout(); return _fromScreen; } }

    /// <summary>Sets both anchors to the same point (or a stretch box) in one go.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { anchorMin = min; anchorMax = max; }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) as the rect size, whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var current = rect.size;
        var d = _sizeDelta;
        if (axis == 0) d.X += size - current.X; else d.Y += size - current.Y;
        sizeDelta = d;
    }

    /// <summary>The root canvas this element is laid out in, or null.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>
    /// The four corners in window pixels: bottom-left, top-left, top-right, bottom-right of the element as laid out
    /// (before its rotation, so after a rotation "bottom-left" is the corner that started there).
    /// </summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        EnsureLayout();
        var r = _rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), _toScreen);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), _toScreen);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), _toScreen);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), _toScreen);
    }

    public void GetScreenCorners(Vector2[] corners) => GetScreenCorners(corners.AsSpan());

    /// <summary>The axis-aligned bounds of the element in window pixels (top-left origin).</summary>
    public UiRect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The pivot's position in window pixels (top-left origin), the convention of pointer positions and of the
    /// camera's WorldToScreenPoint; setting it moves the element there (a score flyer over a kill, a radar arrow).
    /// The transform's world position of a UI element is in canvas units, not pixels, so use this instead.
    /// </summary>
    public Vector2 screenPosition
    {
        get { EnsureLayout(); return _toScreen.Translation; }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            var ownCanvas = gameObject.GetComponent<Canvas>();
            if (ownCanvas != null && ownCanvas.isRootCanvas) return; // a root canvas always covers the window
            ParentFrame(parent, out var parentToScreen, out _);
            if (!Matrix3x2.Invert(parentToScreen, out var screenToParent)) return;
            var local = Vector2.Transform(value, screenToParent);
            localPosition = new Vector3(local, localPosition.Z);
        }
    }

    /// <summary>A window point (pixels, top-left origin) in this element's local space (canvas units from the pivot, y up).</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        EnsureLayout();
        return Vector2.Transform(screenPoint, _fromScreen);
    }

    /// <summary>A local point (canvas units from the pivot, y up) in window pixels.</summary>
    public Vector2 LocalPointToScreen(Vector2 localPoint)
    {
        EnsureLayout();
        return Vector2.Transform(localPoint, _toScreen);
    }

    /// <summary>True when the window point (pixels, top-left origin) lies inside the element's (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => rect.Contains(ScreenPointToLocal(screenPoint));

    public static bool RectangleContainsScreenPoint(RectTransform? rectTransform, Vector2 screenPoint) =>
        rectTransform != null && rectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Pulls a direct move of localPosition into anchoredPosition before a layout property changes.</summary>
    void Absorb() => EnsureLayout();

    internal int layoutSerial { get { EnsureLayout(); return _serial; } }

    internal void EnsureLayout()
    {
        var parentT = parent;
        bool isCanvasRoot = false;
        Canvas? ownCanvas = gameObject.GetComponent<Canvas>();
        if (ownCanvas != null && ownCanvas.isRootCanvas) isCanvasRoot = true;

        if (isCanvasRoot)
        {
            ownCanvas!.RefreshScale();
            if (_cacheValid && _cacheVersion == version && _cacheProps == _props && _cacheParentSerial == ownCanvas.layoutStamp) return;
            LayOutAsCanvas(ownCanvas);
            _cacheParentSerial = ownCanvas.layoutStamp;
        }
        else
        {
            int parentSerial;
            bool cacheable = true;
            if (parentT is RectTransform prt) parentSerial = prt.layoutSerial;
            else if (parentT == null) parentSerial = 0;
            else { parentSerial = 0; cacheable = false; }
            if (cacheable && _cacheValid && _cacheVersion == version && _cacheProps == _props && _cacheParentSerial == parentSerial) return;
            ParentFrame(parentT, out var parentToScreen, out var parentRect);
            LayOutInParent(parentToScreen, parentRect);
            _cacheParentSerial = parentSerial;
            _cacheValid = cacheable;
        }
        if (isCanvasRoot) _cacheValid = true;
        _cacheVersion = version;
        _cacheProps = _props;
        _serial++;
    }

    void LayOutAsCanvas(Canvas c)
    {
        float s = c.scaleFactor;
        int h = Canvas.ScreenHeight;
        var size = new Vector2(Canvas.ScreenWidth / s, h / s);
        var p = _pivot * size;
        _rect = new UiRect(-p, size);
        _anchorRef = Vector2.Zero;
        // canvas units (y up, origin bottom-left) to pixels (y down, origin top-left)
        _toScreen = Matrix3x2.CreateTranslation(p) * new Matrix3x2(s, 0f, 0f, -s, 0f, h);
        Invert();
    }

    void LayOutInParent(Matrix3x2 parentToScreen, UiRect parentRect)
    {
        var aMin = parentRect.min + parentRect.size * _anchorMin;
        var aMax = parentRect.min + parentRect.size * _anchorMax;
        var size = aMax - aMin + _sizeDelta;
        _anchorRef = aMin + (aMax - aMin) * _pivot;
        SyncPosition();
        var lp = localPosition;
        var ls = localScale;
        float angle = localEulerAngles.Z * (MathF.PI / 180f);
        var local = Matrix3x2.CreateScale(ls.X, ls.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(lp.X, lp.Y);
        _toScreen = local * parentToScreen;
        _rect = new UiRect(-_pivot * size, size);
        Invert();
    }

    void SyncPosition()
    {
        var lp = localPosition;
        var xy = new Vector2(lp.X, lp.Y);
        bool movedDirectly = float.IsNaN(_writtenLocal.X) ? xy != Vector2.Zero : xy != _writtenLocal;
        if (movedDirectly)
        {
            _anchoredPosition = xy - _anchorRef;
            _writtenLocal = xy;
            return;
        }
        var want = _anchorRef + _anchoredPosition;
        _writtenLocal = want;
        if (want != xy) localPosition = new Vector3(want, lp.Z);
    }

    void Invert()
    {
        if (!Matrix3x2.Invert(_toScreen, out _fromScreen))
            _fromScreen = new Matrix3x2(float.NaN, 0, 0, float.NaN, float.NaN, float.NaN); // zero scale: hits nothing
    }

    /// <summary>Where a child is laid out: the parent's local-to-screen matrix and rect (plain transforms are a point).</summary>
    static void ParentFrame(Transform? p, out Matrix3x2 toScreen, out UiRect rect)
    {
        if (p == null)
        {
            // Not under a canvas: canvas units are pixels with y up from the window's bottom edge.
            toScreen = new Matrix3x2(1f, 0f, 0f, -1f, 0f, Canvas.ScreenHeight);
            rect = default;
            return;
        }
        if (p is RectTransform rp)
        {
            rp.EnsureLayout();
            toScreen = rp._toScreen;
            rect = rp._rect;
            return;
        }
        ParentFrame(p.parent, out var above, out var aboveRect);
        var lp = p.localPosition;
        var ls = p.localScale;
        var local = Matrix3x2.CreateScale(ls.X, ls.Y) * Matrix3x2.CreateRotation(p.localEulerAngles.Z * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(aboveRect.center + new Vector2(lp.X, lp.Y));
        toScreen = local * above;
        rect = default;
    }
}
