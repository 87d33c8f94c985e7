namespace BerryBrute.Engine.Input;

/// <summary>Keyboard keys, and the gamepad buttons, that the game and its debug aids read.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Home, End, PageUp, PageDown, Insert, Delete,

    // The first gamepad's buttons: the d-pad, the face buttons by their place (A below, B on
    // the right) and the start button.
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadStart,
}
