using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (always clamped, rounded when
/// <see cref="wholeNumbers"/>), shown by stretching <see cref="fillRect"/> and placing <see cref="handleRect"/>
/// along <see cref="direction"/>. A press or drag sets the value from the pointer's place along the track (the
/// handle's parent, else the fill's parent, else the slider's own rect). onValueChanged runs whenever the value
/// changes, also when set from code; <see cref="SetValueWithoutNotify"/> skips it. A filled image as the fill
/// shows the value through its fillAmount instead of being stretched.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UiEvent<float> onValueChanged = new();

    float _min, _max = 1f, _value;
    // The last value asked for: a range change (also while a scene file sets value before maxValue) re-clamps it.
    float _requested;
    bool _wholeNumbers;
    SliderDirection _direction;

    public float minValue { get => _min; set { _min = Finite(value, 0f); Set(_requested, true, false); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = Finite(value, 1f); Set(_requested, true, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_requested, true, false); UpdateVisuals(); } }
    public SliderDirection direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range (0 when the range is empty).</summary>
    public float normalizedValue
    {
        get
        {
            float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
            if (hi - lo <= 0f) return 0f;
            float n = (_value - lo) / (hi - lo);
            return _max < _min ? 1f - n : n;
        }
        set
        {
            float n = Math.Clamp(Finite(value, 0f), 0f, 1f);
            Set(_min + (_max - _min) * n, true);
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void Awake()
    {
        base.Awake();
        onValueChanged.owner = gameObject.name;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    float Clamp(float v)
    {
        v = Finite(v, _value);
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        return Math.Clamp(v, lo, hi);
    }

    void Set(float v, bool notify, bool remember = true)
    {
        if (remember) _requested = Finite(v, _value);
        float c = Clamp(v);
        if (c == _value) return;
        _value = c;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(c);
    }

    static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    bool horizontal => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Moves the fill and handle to show the value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = horizontal ? 0 : 1;
        if (fillRect != null)
        {
            var fillImage = fillRect.gameObject.GetComponent<Image>();
            if (fillImage != null && fillImage.type == ImageType.Filled)
            {
                fillImage.fillAmount = n;
                fillRect.anchorMin = Vector2.Zero;
                fillRect.anchorMax = Vector2.One;
            }
            else
            {
                Vector2 min = Vector2.Zero, max = Vector2.One;
                if (reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
                fillRect.anchorMin = min;
                fillRect.anchorMax = max;
            }
        }
        if (handleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    RectTransform track
    {
        get
        {
            if (handleRect != null && handleRect.parent is RectTransform hp) return hp;
            if (fillRect != null && fillRect.parent is RectTransform fp) return fp;
            return rectTransform;
        }
    }

    void SetFromPointer(PointerEventData e)
    {
        var t = track;
        var r = t.rect;
        var local = t.ScreenPointToLocal(e.position);
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y)) return;
        float n = horizontal
            ? (r.width > 0f ? (local.X - r.xMin) / r.width : 0f)
            : (r.height > 0f ? (local.Y - r.yMin) / r.height : 0f);
        n = Math.Clamp(n, 0f, 1f);
        if (reversed) n = 1f - n;
        normalizedValue = n;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData);
    }
}
