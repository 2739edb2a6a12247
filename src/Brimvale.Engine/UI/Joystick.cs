using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// The touch-controls kit's virtual stick. A finger that goes down on it (on its own graphic or a child's) drives
/// <see cref="value"/>: the offset from the centre of its rect divided by <see cref="radius"/>, clamped to the unit
/// circle, so each axis is -1..1. While dragged it feeds the named input axes (<see cref="horizontalAxisName"/>,
/// <see cref="verticalAxisName"/>, "Horizontal" and "Vertical" by default); on release, and while disabled or
/// inactive, it outputs (0, 0). One finger at a time drives it; a second finger on it is ignored. The optional
/// <see cref="handle"/> knob follows the finger. Hiding the stick means moving its <see cref="anchoredPosition"/>
/// off-screen, which is why that is exposed here.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";
    /// <summary>Travel for full deflection, in canvas units; 0 or less uses half the smaller side of the rect.</summary>
    public float radius;
    public RectTransform? handle;

    Vector2 _value;
    int _pointerId = NoPointer;
    const int NoPointer = int.MinValue;

    public Vector2 value => _value;
    public float horizontal => _value.X;
    public float vertical => _value.Y;
    /// <summary>A finger is driving the stick.</summary>
    public bool isDragging => _pointerId != NoPointer;
    /// <summary>The finger driving the stick, or int.MinValue.</summary>
    public int pointerId => _pointerId;

    public RectTransform rectTransform => UiUtil.EnsureRect(this);

    public Vector2 anchoredPosition
    {
        get => rectTransform.anchoredPosition;
        set => rectTransform.anchoredPosition = value;
    }

    /// <summary>The axis value by name ("Horizontal"/"Vertical" or the configured names), 0 for any other name.</summary>
    public float GetAxis(string axisName) =>
        axisName == horizontalAxisName ? _value.X : axisName == verticalAxisName ? _value.Y : 0f;

    public float effectiveRadius
    {
        get
        {
            if (radius > 0f && float.IsFinite(radius)) return radius;
            var r = rectTransform.rect;
            float half = MathF.Min(r.width, r.height) * 0.5f;
            return half > 0f ? half : 1f;
        }
    }

    public override void Awake() => UiUtil.EnsureRect(this);

    public override void OnDisable() => Release();

    public override void OnDestroy() => Release();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || _pointerId != NoPointer) return;
        _pointerId = eventData.pointerId;
        Follow(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId != _pointerId || !isActiveAndEnabled) return;
        Follow(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != _pointerId) return;
        Release();
    }

    void Follow(Vector2 screenPoint)
    {
        var rt = rectTransform;
        var local = rt.ScreenPointToLocal(screenPoint) - rt.rect.center;
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y)) local = Vector2.Zero;
        var v = local / effectiveRadius;
        float len = v.Length();
        if (len > 1f) v /= len;
        SetValue(v);
    }

    void Release()
    {
        _pointerId = NoPointer;
        SetValue(Vector2.Zero);
    }

    void SetValue(Vector2 v)
    {
        _value = v;
        if (handle != null && handle.gameObject != gameObject) handle.anchoredPosition = v * effectiveRadius;
        Feed();
    }

    void Feed()
    {
        if (!string.IsNullOrEmpty(horizontalAxisName)) Input.Input.SetVirtualAxis(horizontalAxisName, _value.X);
        if (!string.IsNullOrEmpty(verticalAxisName)) Input.Input.SetVirtualAxis(verticalAxisName, _value.Y);
    }
}
