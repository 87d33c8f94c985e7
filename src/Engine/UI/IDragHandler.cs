namespace BerryBrute.Engine.UI;

/// <summary>Gets every pointer move while the press that began on its element (or below it)
/// is held, wherever the pointer goes.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
