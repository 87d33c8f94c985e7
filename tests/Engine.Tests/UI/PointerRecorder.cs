using BerryBrute.Engine.UI;

namespace BerryBrute.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets to a shared log as "name:kind x,y".</summary>
sealed class PointerRecorder : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [NonSerialized] public List<string> log = new();

    public void OnPointerDown(PointerEventData e) => log.Add($"{Name}:down {e.Position.X},{e.Position.Y}");
    public void OnDrag(PointerEventData e) => log.Add($"{Name}:drag {e.Position.X},{e.Position.Y} d{e.Delta.X},{e.Delta.Y} p{e.PressPosition.X},{e.PressPosition.Y}");
    public void OnPointerUp(PointerEventData e) => log.Add($"{Name}:up {e.Position.X},{e.Position.Y}");
}
