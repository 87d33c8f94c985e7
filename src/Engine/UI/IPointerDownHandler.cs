namespace BerryBrute.Engine.UI;

/// <summary>A component that takes pointer presses on its object's UI element or any element
/// below it (the first handler from the pressed element upward takes the press).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
