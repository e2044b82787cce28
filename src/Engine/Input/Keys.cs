namespace Engine.Input;

/// <summary>Keyboard keys the game can bind. The desktop backend maps its own key codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Left, Right, Up, Down,
    Space, Enter, Escape, Backspace, Tab,
    LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Insert, Delete, Home, End, PageUp, PageDown,
    Minus, Equals, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadDecimal,
    CapsLock, PrintScreen, Pause,
}

/// <summary>Game-pad buttons, named by position (South is the bottom face button, labelled A on most pads).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Back, Start, Guide,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>
/// Game-pad analogue inputs. Sticks run -1..1 with x to the right and y up (pushed away from the
/// player); triggers run 0..1.
/// </summary>
public enum GamepadAxis
{
    LeftStickX, LeftStickY,
    RightStickX, RightStickY,
    LeftTrigger, RightTrigger,
}

/// <summary>Pointer-driven axis sources.</summary>
public enum MouseAxis { X, Y, ScrollWheel }

/// <summary>Pointer buttons: 0 primary (left), 1 secondary (right), 2 middle.</summary>
public static class MouseButton
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Middle = 2;
    public const int Count = 5;
}

public static class InputCounts
{
    public const int Keys = (int)Key.Pause + 1;
    public const int GamepadButtons = (int)GamepadButton.DPadRight + 1;
    public const int GamepadAxes = (int)GamepadAxis.RightTrigger + 1;
    /// <summary>Most simultaneous touches kept, the mouse's stand-in touch included.</summary>
    public const int Touches = 11;
}
