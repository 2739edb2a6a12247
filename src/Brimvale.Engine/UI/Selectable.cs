using Brimvale.Engine.Core;

namespace Brimvale.Engine.UI;

/// <summary>
/// Base of the controls a pointer works (button, slider, toggle). With the ColorTint transition the target graphic
/// is tinted by the control's state: disabled (not interactable, or under a canvas group that is not), pressed
/// (a pointer that went down on it is still held), highlighted (a hovering mouse is over it) or normal. The tint
/// is the state colour times <see cref="colorMultiplier"/>, faded over <see cref="fadeDuration"/> seconds of
/// unscaled time (so a paused game still shows presses), and multiplies into the graphic's own colour.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    public SelectableTransition transition = SelectableTransition.ColorTint;
    /// <summary>The graphic that shows the state; the graphic on the same object when none is set.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;
    public float fadeDuration = 0.1f;
    /// <summary>The name this control reports to <see cref="UiFeedback"/> when used or hovered ("Click" unless set; empty: none).</summary>
    public string feedback = "Click";

    Color _from = Color.white, _to = Color.white, _current = Color.white;
    float _fade = 1f;
    bool _snap = true;
    Graphic? _tinted;

    public RectTransform rectTransform => UiUtil.EnsureRect(this);

    /// <summary>Interactable, active and enabled, and not locked by a canvas group.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && UiUtil.GroupsAllowInteraction(gameObject);

    /// <summary>A pointer that went down on this control is still held.</summary>
    public bool isPressed => EventSystem.IsPressing(this);

    /// <summary>A hovering pointer (mouse) is over this control.</summary>
    public bool isHighlighted => EventSystem.IsHovering(this);

    public override void Awake()
    {
        UiUtil.EnsureRect(this);
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    public override void OnEnable() => _snap = true;

    public override void OnDisable()
    {
        // a control switched off mid-press must not come back with the pressed tint
        if (_tinted != null) _tinted.tint = Color.white;
        _tinted = null;
        _snap = true;
    }

    /// <summary>The state colour the transition aims at now.</summary>
    public Color currentStateColor =>
        !IsInteractable() ? disabledColor : isPressed ? pressedColor : isHighlighted ? highlightedColor : normalColor;

    public override void Update() => UpdateTint(Time.unscaledDeltaTime);

    internal void UpdateTint(float dt)
    {
        var g = targetGraphic;
        if (!ReferenceEquals(g, _tinted) && _tinted != null) { _tinted.tint = Color.white; _snap = true; }
        _tinted = g != null ? g : null;
        if (g == null) return;
        if (transition != SelectableTransition.ColorTint) { g.tint = Color.white; return; }
        var target = currentStateColor * colorMultiplier;
        if (_snap || fadeDuration <= 0f)
        {
            _current = _from = _to = target;
            _fade = 1f;
            _snap = false;
        }
        else
        {
            if (target != _to) { _from = _current; _to = target; _fade = 0f; }
            if (_fade < 1f)
            {
                _fade = MathF.Min(1f, _fade + dt / fadeDuration);
                _current = Color.Lerp(_from, _to, _fade);
            }
        }
        g.tint = _current;
    }
}
