namespace BerryBrute.Engine.UI;

/// <summary>
/// Something a canvas draws in its element's <see cref="UiRect"/>: an <see cref="Image"/> or a
/// <see cref="Label"/>. An active, enabled graphic with <see cref="raycastTarget"/> set also
/// catches the pointer. A graphic adds a <see cref="UiRect"/> to its object when it has none.
/// </summary>
public abstract class UiGraphic : Component
{
    /// <summary>Tint; its alpha is multiplied by the opacity of the <see cref="UiGroup"/>s above.</summary>
    public Color color = Color.White;

    /// <summary>When set, the graphic takes pointer presses (and hides what lies below it).</summary>
    public bool raycastTarget = true;

    [NonSerialized] UiRect? rect;

    /// <summary>The rectangle the graphic fills. O(1) once found.</summary>
    public UiRect Rect
    {
        get
        {
            if (rect is null || rect.IsDestroyed) rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
            return rect;
        }
    }

    protected internal override void OnCreate() => _ = Rect;
}
