namespace BerryBrute.Engine.UI;

/// <summary>Gets every pointer move, wherever the pointer goes, while a press that its object
/// took is held (its object took the press when it was the nearest one, from the pressed element
/// upward, with a press handler, or with no press handler above: with a drag or lift handler).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
