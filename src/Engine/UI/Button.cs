namespace BerryBrute.Engine.UI;

/// <summary>
/// A clickable element: a press and a lift both on the button click it. It calls the wired
/// <see cref="onClick"/> list in order (level data and templates; kept by copies), then the
/// <see cref="Clicked"/> event (code; not kept by copies). A button takes the press, so what lies
/// below it does not get it. It ignores clicks while <see cref="interactable"/> is off or a
/// <see cref="UiGroup"/> above it is not interactable. Needs a raycast-target graphic on its
/// object or below it to be hit. Inside an open <see cref="FocusScope"/> it can also hold the
/// keyboard and gamepad focus, shown by <see cref="focusRing"/> and <see cref="focusScale"/>.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerClickHandler
{
    public bool interactable = true;

    /// <summary>Shown (made active) while the button holds the focus, hidden otherwise: a ring or
    /// glow drawn round it. None: only the scale shows the focus.</summary>
    public SceneObject? focusRing;

    /// <summary>The button's scale while it holds the focus, times its scale without it.</summary>
    public float focusScale = 1.08f;

    [NonSerialized] bool focused;
    [NonSerialized] System.Numerics.Vector3 unfocusedScale = System.Numerics.Vector3.One;

    /// <summary>True while the button holds the keyboard and gamepad focus of its panel.</summary>
    public bool IsFocused => focused;

    /// <summary>The calls made on a click, in order.</summary>
    public List<ButtonClick> onClick = new();

    /// <summary>Raised on a click after the <see cref="onClick"/> calls. Subscribers live only on
    /// this instance: copies start without any.</summary>
    public event Action? Clicked;

    /// <summary>True when the button takes clicks now: its own switch and every enabled group above it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!interactable) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var comps = t.SceneObject.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is UiGroup { interactable: false } g && g.Enabled && !g.IsDestroyed) return false;
            }
            return true;
        }
    }

    /// <summary>Clicks the button as a press and lift on it would (when it is interactable).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        for (int i = 0; i < onClick.Count; i++) onClick[i]?.Invoke(this);
        try { Clicked?.Invoke(); }
        catch (Exception e) { World?.Errors.LogException(e, this); }
    }

    /// <summary>Shows or hides the focus on the button: the ring and the scale. O(1).</summary>
    internal void SetFocused(bool on)
    {
        if (on == focused) return;
        focused = on;
        var t = Transform;
        if (on)
        {
            unfocusedScale = t.LocalScale;
            t.LocalScale = unfocusedScale * focusScale;
        }
        else t.LocalScale = unfocusedScale;
        if (focusRing is not null && !focusRing.IsDestroyed) focusRing.SetActive(on);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) { }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();
}
