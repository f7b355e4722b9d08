namespace Noctaris.Engine.Inputs;

/// <summary>
/// The project's own keyboard codes. Backends translate their native codes into these; gamepad buttons
/// are a separate set (<see cref="GamepadButton"/>). Values are dense from 0 so state can live in arrays.
/// </summary>
public enum KeyCode
{
    None = 0,

    A, B, C, D, E, F, G, H, I, J, K, L, M,
    N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,

    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    Up, Down, Left, Right,

    Space,
    Enter,
    /// <summary>Also the device's back key: see <see cref="InputState.BackKey"/>.</summary>
    Escape,
    Backspace,
    Tab,
    Delete,
    Insert,
    Home,
    End,
    PageUp,
    PageDown,

    LeftShift, RightShift,
    LeftControl, RightControl,
    LeftAlt, RightAlt,
    Menu,

    Minus,
    Equals,
    Comma,
    Period,
    Slash,
    Backquote,
}
