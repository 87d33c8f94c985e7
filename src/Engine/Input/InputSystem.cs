using System.Numerics;

namespace BerryBrute.Engine.Input;

/// <summary>What a pointer (the mouse, or a finger) did this frame, in screen pixels with
/// x from the left and y from the bottom.</summary>
public enum PointerPhase { Down, Move, Up }

public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Position);

/// <summary>
/// Input state of one world. The platform side (the window backend, or a test) reports what
/// happened with the <c>Push</c>/<c>Set</c> calls before a frame; the frame's first phase turns
/// those into this frame's state, which game code reads during the frame.
/// </summary>
/// <remarks>
/// Keys come two ways: <see cref="SetKey"/> reports whether a key is held now, and
/// <see cref="PushKeyDown"/> reports each press since the last frame. A press that was let go
/// again before the frame (a quick tap at a low frame rate) is never seen held, but its pushed
/// press still makes <see cref="GetKeyDown"/> true for the next frame, and <see cref="GetKeyUp"/>
/// too when the key is up by then. Presses are per frame: two taps of one key between two frames
/// give one frame of <see cref="GetKeyDown"/>.
/// </remarks>
public sealed class InputSystem : IWorldSystem
{
    readonly List<PointerEvent> incoming = new();
    readonly List<PointerEvent> frameEvents = new();
    readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] wasDown = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] platformDown = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] platformPressed = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];
    readonly Dictionary<string, float> platformAxes = new();
    Vector2 platformPointer;
    Vector2 platformMouseDelta;
    bool platformFocused = true;

    // The last pointer position reported that was usable, for one that is not.
    Vector2 lastUsablePointer;

    /// <summary>The pointer events of this frame, in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => frameEvents;

    /// <summary>Where the pointer is, screen pixels (y from the bottom).</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Mouse movement this frame, pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Whether the window has the keyboard focus this frame; a host without a window
    /// always has it.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>True in the one frame in which the window lost the focus.</summary>
    public bool FocusLost { get; private set; }

    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>Farthest a pointer position or a frame's mouse movement may reach, pixels: beyond
    /// any screen, and well inside what the UI's arithmetic can take.</summary>
    public const float MaxPointerCoordinate = 1 << 20;

    // Platform side. What a platform reports is taken as it is, except for numbers the game cannot
    // use: a press or drag at a position that is not finite is dropped, a lift there happens at the
    // last usable position (so the press still ends), a position far off screen is brought to the
    // limit, and a movement or stick value that is not finite counts as none.
    public void PushPointerDown(Vector2 position)
    {
        if (TakePosition(position)) incoming.Add(new PointerEvent(PointerPhase.Down, lastUsablePointer));
    }

    public void PushPointerMove(Vector2 position)
    {
        if (TakePosition(position)) incoming.Add(new PointerEvent(PointerPhase.Move, lastUsablePointer));
    }

    public void PushPointerUp(Vector2 position)
    {
        TakePosition(position);
        incoming.Add(new PointerEvent(PointerPhase.Up, lastUsablePointer));
    }

    public void SetPointerPosition(Vector2 position)
    {
        TakePosition(position);
        platformPointer = lastUsablePointer;
    }

    public void AddMouseDelta(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) platformMouseDelta = Clamp(platformMouseDelta + delta);
    }

    public void SetKey(Key key, bool isDown) => platformDown[(int)key] = isDown;

    /// <summary>Reports a press of <paramref name="key"/> since the last frame, whether or not it
    /// is still held. <see cref="Key.None"/> and values outside <see cref="Key"/> are ignored.</summary>
    public void PushKeyDown(Key key)
    {
        if (key > Key.None && (int)key < platformPressed.Length) platformPressed[(int)key] = true;
    }


    /// <summary>Reports whether the window has the keyboard focus (it has until told otherwise).</summary>
    public void SetFocused(bool focused) => platformFocused = focused;

    /// <summary>Reports an analogue axis of the platform (a gamepad stick), -1 … 1 (clamped; a
    /// value that is not finite counts as 0).</summary>
    public void SetPlatformAxis(string axis, float value) => platformAxes[axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// <summary>Takes a reported position as the last usable one when it is finite (brought
    /// within <see cref="MaxPointerCoordinate"/>); false when it is not.</summary>
    bool TakePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return false;
        lastUsablePointer = Clamp(position);
        return true;
    }

    static Vector2 Clamp(Vector2 v) => Vector2.Clamp(v, new Vector2(-MaxPointerCoordinate), new Vector2(MaxPointerCoordinate));

    // Game side.
    public bool GetKey(Key key) => down[(int)key];

    /// <summary>True in the frame after the key was pressed: it is held now and was not in the
    /// last frame, or a press of it was pushed since the last frame.</summary>
    public bool GetKeyDown(Key key) => pressed[(int)key] || (down[(int)key] && !wasDown[(int)key]);

    /// <summary>True in the frame after the key was let go: it was held in the last frame and is
    /// not now, or it was tapped (pressed and let go) since the last frame.</summary>
    public bool GetKeyUp(Key key) => !down[(int)key] && (wasDown[(int)key] || pressed[(int)key]);

    /// <summary>
    /// A named axis, -1 … 1: "Horizontal" (A/D, arrows, stick), "Vertical" (W/S, arrows, stick),
    /// "Mouse X" and "Mouse Y" (mouse movement this frame times <see cref="MouseSensitivity"/>).
    /// Unknown names give 0.
    /// </summary>
    public float GetAxis(string axis)
    {
        switch (axis)
        {
            case "Horizontal":
                return Math.Clamp(KeyAxis(Key.D, Key.A) + KeyAxis(Key.Right, Key.Left) + PlatformAxis(axis), -1f, 1f);
            case "Vertical":
                return Math.Clamp(KeyAxis(Key.W, Key.S) + KeyAxis(Key.Up, Key.Down) + PlatformAxis(axis), -1f, 1f);
            case "Mouse X":
                return MouseDelta.X * MouseSensitivity;
            case "Mouse Y":
                return MouseDelta.Y * MouseSensitivity;
            default:
                return PlatformAxis(axis);
        }
    }

    /// <summary>Whether a press of <paramref name="key"/> was pushed (<see cref="PushKeyDown"/>)
    /// for this frame, held now or not: what a recording keeps besides <see cref="GetKey"/>.</summary>
    public bool KeyPressPushed(Key key) => key > Key.None && (int)key < pressed.Length && pressed[(int)key];

    /// <summary>The platform's analogue axes as last reported (<see cref="SetPlatformAxis"/>), by
    /// name. Walking them with <c>foreach</c> allocates nothing.</summary>
    public PlatformAxisValues PlatformAxes() => new(platformAxes);

    /// <summary>The platform's axes by name, for <c>foreach</c>.</summary>
    public readonly struct PlatformAxisValues(Dictionary<string, float> axes)
    {
        public Dictionary<string, float>.Enumerator GetEnumerator() => axes.GetEnumerator();
    }

    /// <summary>Mouse axes per pixel of movement.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    float KeyAxis(Key positive, Key negative) => (GetKey(positive) ? 1f : 0f) - (GetKey(negative) ? 1f : 0f);
    float PlatformAxis(string axis) => platformAxes.TryGetValue(axis, out float v) ? v : 0f;

    void IWorldSystem.BeginFrame(World world)
    {
        frameEvents.Clear();
        frameEvents.AddRange(incoming);
        incoming.Clear();
        Array.Copy(down, wasDown, down.Length);
        Array.Copy(platformDown, down, down.Length);
        Array.Copy(platformPressed, pressed, pressed.Length);
        Array.Clear(platformPressed);
        foreach (var e in frameEvents)
        {
            PointerHeld = e.Phase != PointerPhase.Up;
            platformPointer = e.Position;
        }
        PointerPosition = platformPointer;
        FocusLost = HasFocus && !platformFocused;
        HasFocus = platformFocused;
        MouseDelta = platformMouseDelta;
        platformMouseDelta = Vector2.Zero;
    }
}
