namespace Brimvale.Engine.UI;

/// <summary>Gets the moves of a pointer that went down on this element, every frame it moved while held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
