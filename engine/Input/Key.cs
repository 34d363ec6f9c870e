namespace Engine;

/// <summary>Keyboard keys the engine knows; the window backend maps its own key codes onto these.</summary>
public enum Key
{
    None,
    Backspace,
    Delete,
    Enter,
    Escape,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Space,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    LeftShift,
    LeftControl,
    RightShift,
    RightControl,
    LeftAlt,
    RightAlt,
    PageUp,
    PageDown,
    Insert,
    KeypadEnter,
}
