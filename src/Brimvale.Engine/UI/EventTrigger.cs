namespace Brimvale.Engine.UI;

/// <summary>
/// Pointer events as wired calls on any element (a touch area, an image), without a button's tint or
/// interactable state. It gets the events of its object together with any other handler there (a button on the
/// same object still gets its own).
/// </summary>
public sealed class EventTrigger : Brimvale.Engine.Core.Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    public UiEvent onPointerDown = new();
    public UiEvent onPointerUp = new();
    public UiEvent onClick = new();
    public UiEvent onDrag = new();

    public override void Awake()
    {
        onPointerDown.owner = onPointerUp.owner = onClick.owner = onDrag.owner = gameObject.name;
    }

    public void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke();
    public void OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke();
    public void OnPointerClick(PointerEventData eventData) => onClick.Invoke();
    public void OnDrag(PointerEventData eventData) => onDrag.Invoke();
}
