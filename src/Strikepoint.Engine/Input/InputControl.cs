namespace Strikepoint.Engine.Input;

/// <summary>
/// Every key, button and axis the input map can bind, in one code space of our own (the host translates its
/// library's codes). The numbers are stored in the settings file as bindings, so they never change: add new
/// controls with new numbers, never renumber.
/// </summary>
public enum InputControl
{
    None = 0,

    // Letters 1..26.
    A = 1, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    // Number row 30..39.
    Digit0 = 30, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,

    // Function keys 40..51.
    F1 = 40, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    Space = 60,
    Enter = 61,
    Escape = 62,
    Tab = 63,
    Backspace = 64,
    Insert = 65,
    Delete = 66,
    Home = 67,
    End = 68,
    PageUp = 69,
    PageDown = 70,
    Up = 72,
    Down = 73,
    Left = 74,
    Right = 75,
    LeftShift = 80,
    RightShift = 81,
    LeftControl = 82,
    RightControl = 83,
    LeftAlt = 84,
    RightAlt = 85,
    CapsLock = 86,
    Grave = 90,
    Minus = 91,
    Equals = 92,
    LeftBracket = 93,
    RightBracket = 94,
    Backslash = 95,
    Semicolon = 96,
    Apostrophe = 97,
    Comma = 98,
    Period = 99,
    Slash = 100,

    // Keypad 110..125.
    Keypad0 = 110, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter = 120,
    KeypadPlus = 121,
    KeypadMinus = 122,
    KeypadMultiply = 123,
    KeypadDivide = 124,
    KeypadDecimal = 125,

    // Mouse buttons 200..204.
    MouseLeft = 200,
    MouseRight = 201,
    MouseMiddle = 202,
    MouseBack = 203,
    MouseForward = 204,

    /// <summary>Wheel clicks away from the user this frame (a button held for exactly the frame it turned).</summary>
    MouseWheelUp = 210,

    /// <summary>Wheel clicks toward the user this frame.</summary>
    MouseWheelDown = 211,

    /// <summary>Pointer movement this frame in screen pixels, right positive.</summary>
    MouseX = 220,

    /// <summary>Pointer movement this frame in screen pixels, down positive (screen direction).</summary>
    MouseY = 221,

    // Gamepad buttons 300..313, named by position: South is A on most pads, East B, West X, North Y.
    PadSouth = 300,
    PadEast = 301,
    PadWest = 302,
    PadNorth = 303,
    PadLeftBumper = 304,
    PadRightBumper = 305,
    PadBack = 306,
    PadStart = 307,
    PadLeftStickPress = 308,
    PadRightStickPress = 309,
    PadDPadUp = 310,
    PadDPadDown = 311,
    PadDPadLeft = 312,
    PadDPadRight = 313,

    /// <summary>Trigger pull 0..1; counts as a held button past half way.</summary>
    PadLeftTrigger = 320,
    PadRightTrigger = 321,

    /// <summary>Stick deflection −1..1, right positive.</summary>
    PadLeftStickX = 330,

    /// <summary>Stick deflection −1..1, up positive (the host flips the usual down-positive reading).</summary>
    PadLeftStickY = 331,
    PadRightStickX = 332,
    PadRightStickY = 333,
}

/// <summary>What kind of signal a control gives, which decides how the map reads it.</summary>
public static class InputControls
{
    /// <summary>One past the largest control number; sizes the raw state arrays.</summary>
    public const int Count = 340;

    public static bool IsDefined(InputControl c) => (int)c > 0 && (int)c < Count && Enum.IsDefined(c);

    public static bool IsMouseButton(InputControl c) => c >= InputControl.MouseLeft && c <= InputControl.MouseForward;

    public static bool IsWheel(InputControl c) => c is InputControl.MouseWheelUp or InputControl.MouseWheelDown;

    /// <summary>Controls that report movement since the last frame rather than a position or a press.</summary>
    public static bool IsPointerMotion(InputControl c) => c is InputControl.MouseX or InputControl.MouseY;

    public static bool IsStick(InputControl c) => c >= InputControl.PadLeftStickX && c <= InputControl.PadRightStickY;

    public static bool IsTrigger(InputControl c) => c is InputControl.PadLeftTrigger or InputControl.PadRightTrigger;

    public static bool IsGamepad(InputControl c) => (int)c >= 300 && (int)c < Count;

    /// <summary>Controls whose reading may be negative (sticks, mouse motion).</summary>
    public static bool IsSigned(InputControl c) => IsStick(c) || IsPointerMotion(c);
}
