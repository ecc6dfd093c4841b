namespace TarvelHero.Platform;

/// <summary>
/// Keyboard keys and mouse buttons. The desktop maps its device codes onto these; script lines name them
/// by these names ("K", "Tab", "KeypadPlus", "Mouse1").
/// </summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Space, Escape, Tab, Return, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, CapsLock,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadEnter, KeypadPeriod,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Quote, LeftBracket, RightBracket, BackQuote,
    /// <summary>Left mouse button.</summary>
    Mouse0,
    /// <summary>Right mouse button.</summary>
    Mouse1,
    /// <summary>Middle mouse button.</summary>
    Mouse2,
}

/// <summary>Gamepad buttons in the common layout (A bottom, B right, X left, Y top).</summary>
public enum GamepadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick, DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>Gamepad analogue inputs. Stick Y is positive when pushed up; triggers go 0..1.</summary>
public enum GamepadAxis { None = -1, LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

internal static class InputCounts
{
    public const int Keys = (int)KeyCode.Mouse2 + 1;
    public const int PadButtons = (int)GamepadButton.DPadRight + 1;
    public const int PadAxes = (int)GamepadAxis.RightTrigger + 1;
}
