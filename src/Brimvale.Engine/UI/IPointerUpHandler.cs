namespace Brimvale.Engine.UI;

/// <summary>Gets the release of a pointer that went down on this element, wherever it is released, in the frame it is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
