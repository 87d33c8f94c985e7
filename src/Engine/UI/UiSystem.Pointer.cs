using System.Numerics;
using BerryBrute.Engine.Input;

namespace BerryBrute.Engine.UI;

public sealed partial class UiSystem
{
    readonly PointerEventData eventData = new();
    bool pressing;
    IPointerDownHandler? downHandler;
    IDragHandler? dragHandler;
    IPointerUpHandler? upHandler;
    IPointerClickHandler? clickHandler;

    /// <summary>True while a press that began on a UI element is held.</summary>
    public bool IsPressing => pressing;

    /// <summary>
    /// The object of the topmost graphic under <paramref name="screenPoint"/> that catches the
    /// pointer (pixels, y from the bottom), or none. Skips graphics without raycastTarget and
    /// subtrees whose <see cref="UiGroup"/> does not block raycasts. O(UI objects).
    /// </summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        EnsureElements();
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.Raycast) continue;
            var g = e.Graphic;
            if (!g.IsActiveAndEnabled) continue;
            if (TryLocalPoint(g.Transform, screenPoint, out var local) && e.Local.Contains(local)) return g.SceneObject;
        }
        return null;
    }

    /// <summary>True when a UI element that catches the pointer lies under the screen point.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>True when a UI element that catches the pointer lies under the pointer now.</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(world.Input.PointerPosition);

    void IWorldSystem.BeginFrame(World w)
    {
        RoutePointer(w.Input);
        UpdateFocus(w.Input);
    }

    // A panel opened during the frame (by a key another system read, a behaviour, a routine) gets
    // its focus before the next frame's keys arrive.
    void IWorldSystem.EndFrame(World w) => RefreshFocus();

    void RoutePointer(InputSystem input)
    {
        var events = input.PointerEvents;
        if (events.Count == 0) return;
        elementsStale = true;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Phase)
            {
                case PointerPhase.Down: Press(e.Position); break;
                case PointerPhase.Move: Drag(e.Position); break;
                case PointerPhase.Up: Lift(e.Position); break;
            }
        }
    }

    void Press(Vector2 position)
    {
        // A press without a lift before it (a lift lost by the platform) ends the old one first.
        if (pressing) Lift(position);
        var hit = Raycast(position);
        if (hit is null) return;
        eventData.Position = position;
        eventData.PressPosition = position;
        eventData.Delta = Vector2.Zero;
        // The press belongs to the nearest object that takes presses (else the nearest that takes
        // drags or lifts); its drags and its lift go to that object alone.
        downHandler = Find<IPointerDownHandler>(hit);
        var pressObject = downHandler is Component c ? c.SceneObject : FindDragOrLiftObject(hit);
        dragHandler = pressObject is null ? null : On<IDragHandler>(pressObject);
        upHandler = pressObject is null ? null : On<IPointerUpHandler>(pressObject);
        clickHandler = Find<IPointerClickHandler>(hit);
        pressing = true;
        if (Usable(downHandler))
        {
            try { downHandler!.OnPointerDown(eventData); }
            catch (Exception ex) { Report(ex, downHandler); }
            elementsStale = true;
        }
    }

    void Drag(Vector2 position)
    {
        if (!pressing) return;
        eventData.Delta = position - eventData.Position;
        eventData.Position = position;
        if (!Usable(dragHandler)) return;
        try { dragHandler!.OnDrag(eventData); }
        catch (Exception ex) { Report(ex, dragHandler); }
        elementsStale = true;
    }

    void Lift(Vector2 position)
    {
        if (!pressing) return;
        pressing = false;
        eventData.Delta = position - eventData.Position;
        eventData.Position = position;
        if (Usable(upHandler))
        {
            try { upHandler!.OnPointerUp(eventData); }
            catch (Exception ex) { Report(ex, upHandler); }
            elementsStale = true;
        }
        var click = clickHandler;
        downHandler = null;
        dragHandler = null;
        upHandler = null;
        clickHandler = null;
        if (!Usable(click)) return;
        var hit = Raycast(position);
        if (hit is null || !ReferenceEquals(Find<IPointerClickHandler>(hit), click)) return;
        try { click!.OnPointerClick(eventData); }
        catch (Exception ex) { Report(ex, click); }
        elementsStale = true;
    }

    /// <summary>The first enabled component of type T on <paramref name="obj"/> or its parents.</summary>
    static T? Find<T>(SceneObject obj) where T : class
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (On<T>(t.SceneObject) is { } handler) return handler;
        return null;
    }

    /// <summary>The first enabled component of type T on <paramref name="obj"/> itself.</summary>
    static T? On<T>(SceneObject obj) where T : class
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T handler && comps[i].IsActiveAndEnabled) return handler;
        return null;
    }

    static SceneObject? FindDragOrLiftObject(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (On<IDragHandler>(t.SceneObject) is not null || On<IPointerUpHandler>(t.SceneObject) is not null) return t.SceneObject;
        return null;
    }

    static bool Usable(object? handler) => handler is Component c && Component.Alive(c) && c.IsActiveAndEnabled;

    void Report(Exception e, object? handler) => world.Errors.LogException(e, handler);
}
