namespace Brimvale.Engine.UI;

/// <summary>
/// A push button. onPointerDown runs in the frame a pointer goes down on it (when interactable), onPointerUp in
/// the frame that pointer is released, wherever it is by then (so controls that act while held always let go),
/// and onClick when the release happens over the button. Each finger counts on its own.
/// </summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent onClick = new();
    public UiEvent onPointerDown = new();
    public UiEvent onPointerUp = new();

    readonly List<int> _heldBy = new(2);
    int _releasedBy = int.MinValue;

    public override void Awake()
    {
        base.Awake();
        onClick.owner = onPointerDown.owner = onPointerUp.owner = gameObject.name;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (!_heldBy.Contains(eventData.pointerId)) _heldBy.Add(eventData.pointerId);
        onPointerDown.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_heldBy.Remove(eventData.pointerId)) return;
        _releasedBy = eventData.pointerId;
        onPointerUp.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        bool armed = _releasedBy == eventData.pointerId;
        _releasedBy = int.MinValue;
        if (!armed || !IsInteractable()) return;
        UiFeedback.Report(this, UiFeedback.Cue.Press);
        onClick.Invoke();
    }

    /// <summary>Clicks from code (a bot, a keyboard shortcut): onClick when interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        UiFeedback.Report(this, UiFeedback.Cue.Press);
        onClick.Invoke();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        _releasedBy = int.MinValue;
    }
}
