namespace BerryBrute.Engine.UI;

/// <summary>Gets a click: a press and a lift both on its element (or elements below it).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
