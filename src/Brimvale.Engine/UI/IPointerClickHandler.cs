namespace Brimvale.Engine.UI;

/// <summary>Gets a click: a pointer released over the same element it went down on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
