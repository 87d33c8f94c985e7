using System.Numerics;
using BerryBrute.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// Reports the window's mouse, keyboard and first gamepad to a world's <see cref="InputSystem"/>
/// before each frame, and applies the game's cursor lock and visibility after it. The left
/// mouse button is the pointer (a finger on a phone); screen positions are flipped so y counts
/// from the bottom. The gamepad's left stick is the "Horizontal" and "Vertical" axes, stick up
/// being +Vertical, with a radial dead zone; its d-pad, A, B and start buttons are the
/// <c>Pad…</c> keys; whether the window has the focus goes along too.
/// Keys are reported twice: held or not now, and every press from raylib's queue of presses since
/// the last poll, so a tap that was let go again before the frame still counts. Allocates nothing
/// per frame.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>Stick travel ignored around the centre (0 … 1).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>More presses than this in one poll are left in raylib's queue (it holds 16).</summary>
    const int MaxPressesPerPoll = 64;

    static readonly KeyboardKey[] keyMap = BuildKeyMap();

    // The first gamepad's buttons that menus and the pause read, as keys of their own. raylib
    // names the face buttons by place: the lower one is A on most pads, the right one B.
    static readonly (Key Key, GamepadButton Button)[] padMap =
    [
        (Key.PadUp, GamepadButton.LeftFaceUp),
        (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft),
        (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadA, GamepadButton.RightFaceDown),
        (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadStart, GamepadButton.MiddleRight),
    ];
    static readonly Key[] keyOfRaylib = BuildReverseMap(keyMap);

    readonly bool[] pressedInPoll = new bool[keyMap.Length];

    Vector2 lastPointer = new(float.NaN);
    bool hadFocus;
    bool? appliedLock;
    bool? appliedVisible;

    /// <summary>Pushes this frame's platform input; call before <see cref="World.Frame"/>.</summary>
    public void Update(World world)
    {
        var input = world.Input;
        for (int k = 1; k < keyMap.Length; k++)
            if (keyMap[k] != KeyboardKey.Null) input.SetKey((Key)k, IsKeyDown(keyMap[k]));
        Array.Clear(pressedInPoll);
        for (int i = 0; i < MaxPressesPerPoll; i++)
        {
            int code = GetKeyPressed();
            if (code == 0) break;
            if (code < 0 || code >= keyOfRaylib.Length) continue;
            var key = keyOfRaylib[code];
            if (key == Key.None) continue;
            pressedInPoll[(int)key] = true;
            input.PushKeyDown(key);
        }

        int height = GetScreenHeight();
        var mouse = GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        if (IsMouseButtonPressed(MouseButton.Left)) input.PushPointerDown(pointer);
        else if (IsMouseButtonDown(MouseButton.Left) && pointer != lastPointer) input.PushPointerMove(pointer);
        if (IsMouseButtonReleased(MouseButton.Left)) input.PushPointerUp(pointer);
        lastPointer = pointer;
        input.SetPointerPosition(pointer);
        var delta = GetMouseDelta();
        input.AddMouseDelta(new Vector2(delta.X, -delta.Y));

        var stick = Vector2.Zero;
        bool pad = IsGamepadAvailable(0);
        if (pad)
            stick = ApplyDeadZone(new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        for (int i = 0; i < padMap.Length; i++)
        {
            var (key, button) = padMap[i];
            input.SetKey(key, pad && IsGamepadButtonDown(0, button));
            if (pad && IsGamepadButtonPressed(0, button)) input.PushKeyDown(key);
        }
        input.SetPlatformAxis("Horizontal", stick.X);
        input.SetPlatformAxis("Vertical", stick.Y);
        // A window that opens without the focus (a window manager keeping it on the terminal, a
        // virtual display) has not lost it: only a window that had the focus can lose it.
        bool focused = IsWindowFocused();
        hadFocus |= focused;
        if (hadFocus) input.SetFocused(focused);
    }

    /// <summary>Whether <paramref name="key"/> was pressed since the poll before the last
    /// <see cref="Update"/> (held or already let go), for keys the window itself answers.</summary>
    public bool WasPressed(Key key) => key > Key.None && (int)key < pressedInPoll.Length && pressedInPoll[(int)key];

    /// <summary>Applies <see cref="InputSystem.CursorLocked"/> and
    /// <see cref="InputSystem.CursorVisible"/> when they changed; call after the frame. A locked
    /// cursor is always hidden (raylib cannot show a locked cursor).</summary>
    public void ApplyCursor(World world)
    {
        bool locked = world.Input.CursorLocked, visible = world.Input.CursorVisible;
        if (locked != appliedLock)
        {
            if (locked) DisableCursor();
            else EnableCursor();
            appliedLock = locked;
            appliedVisible = !locked;
        }
        if (!locked && visible != appliedVisible)
        {
            if (visible) ShowCursor();
            else HideCursor();
            appliedVisible = visible;
        }
    }

    /// <summary>Stick values inside the dead zone become 0; the rest is stretched back to 0 … 1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min((length - StickDeadZone) / (1f - StickDeadZone), 1f);
        return stick * (scaled / length);
    }

    static Key[] BuildReverseMap(KeyboardKey[] map)
    {
        int largest = 0;
        foreach (var code in map) largest = Math.Max(largest, (int)code);
        var keys = new Key[largest + 1];
        for (int k = 1; k < map.Length; k++)
            if (map[k] != KeyboardKey.Null) keys[(int)map[k]] = (Key)k;
        return keys;
    }

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        return map;
    }
}
