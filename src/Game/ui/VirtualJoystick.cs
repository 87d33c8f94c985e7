namespace BerryBrute.Game.UI;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;
using BerryBrute.Game.Util;
using BerryBrute.Engine.Levels;

/// <summary>
/// The floating on-screen stick that steers the creature. Invisible until a finger touches its
/// touch area, it then appears centred under the finger, its knob follows the drag, and it fades
/// out shortly after the finger lifts. Every press and drag hands the finger's offset from the
/// stick's centre, as a vector of length at most 1, to <see cref="PlayerAgent.ApplyMovementDirection"/>;
/// the lift hands it (0, 0).
/// </summary>
public sealed class VirtualJoystick : Singleton<VirtualJoystick>, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Opacity of the whole stick, base and knob.</summary>
    public UiGroup canvasGroup = null!;

    /// <summary>Receives the direction.</summary>
    [Required] public PlayerAgent player = null!;

    /// <summary>The stick's base; its size sets the drag scale.</summary>
    public UiRect containerRect = null!;

    /// <summary>The knob, a child of the base; a stick without one still steers.</summary>
    public UiRect? handleRect;

    /// <summary>How far the knob moves from the base's centre at full deflection, UI units.</summary>
    public float joystickRange = 50f;

    [NonSerialized] Routine? fadeRoutine;

    // Made once, so presses and lifts build no delegates or curves of their own.
    [NonSerialized] Action<float>? setAlpha;
    static readonly Curve FadeCurve = Curve.EaseInOut();

    /// <summary>Activates the stick's object.</summary>
    public void Show() => SceneObject.SetActive(true);

    /// <summary>Deactivates the stick's object: no touches reach it and its fade ends.</summary>
    public void Hide() => SceneObject.SetActive(false);

    protected override void Start()
    {
        canvasGroup.alpha = 0f;
        SetupHandle();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var position = eventData.Position;
        containerRect.Transform.Position = new Vector3(position.X, position.Y, 0f);
        SetupHandle();
        OnDrag(eventData);
        StartFade(1f, 2f, 0f);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!containerRect.ScreenPointToLocalPoint(eventData.Position, out var local)) return;
        var value = ClampValuesToMagnitude(ApplySizeDelta(local));
        OutputPointerEventValue(value);
        UpdateHandleRectPosition(value * joystickRange);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        player.ApplyMovementDirection(Vector2.Zero);
        SetupHandle();
        StartFade(0f, 2f, 0.75f);
    }

    /// <summary>Fades the stick's opacity to <paramref name="targetAlpha"/> after
    /// <paramref name="delay"/> seconds, from the opacity it has now, replacing a fade in
    /// progress. <paramref name="duration"/> is a rate: each frame adds this frame's time ×
    /// <paramref name="duration"/> of progress (2: about half a second).</summary>
    public void StartFade(float targetAlpha, float duration, float delay)
    {
        if (fadeRoutine is not null) StopRoutine(fadeRoutine);
        setAlpha ??= SetAlpha;
        fadeRoutine = StartRoutine(Fades.Fade(canvasGroup.alpha, targetAlpha, Time.DeltaTime * duration, FadeCurve, setAlpha, delay));
    }

    void SetAlpha(float alpha) => canvasGroup.alpha = alpha;

    void SetupHandle()
    {
        if (handleRect is not null) handleRect.anchoredPosition = Vector2.Zero;
    }

    /// <summary>The point relative to the base's pivot, in base sizes: full deflection 0.4 of
    /// the base's width (or height) from its centre.</summary>
    Vector2 ApplySizeDelta(Vector2 position)
    {
        var size = containerRect.Size;
        return new Vector2(position.X / size.X * 2.5f, position.Y / size.Y * 2.5f);
    }

    static Vector2 ClampValuesToMagnitude(Vector2 position)
    {
        float lengthSquared = position.LengthSquared();
        return lengthSquared > 1f ? position / MathF.Sqrt(lengthSquared) : position;
    }

    void UpdateHandleRectPosition(Vector2 newPosition)
    {
        if (handleRect is not null) handleRect.anchoredPosition = newPosition;
    }

    void OutputPointerEventValue(Vector2 pointerPosition) => player.ApplyMovementDirection(pointerPosition);
}
