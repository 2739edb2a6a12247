namespace Brimvale.Engine.UI;

/// <summary>Gets the press of a pointer that went down on this element or a child of it, in the frame it went down.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
