namespace BerryBrute.Engine.UI;

/// <summary>Gets the lift of a press that its object took (see <see cref="IDragHandler"/>),
/// wherever the pointer is lifted.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
