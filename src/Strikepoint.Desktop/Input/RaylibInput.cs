using System.Numerics;
using Raylib_cs;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Desktop.Input;

/// <summary>
/// Reads keyboard, mouse and the first gamepad into the world's <see cref="RawInput"/> once per frame, before the
/// world steps, and applies the game's cursor request (captured while playing, free on menus).
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    // After the cursor is captured the platform warps it to the window centre and reports that jump as motion.
    const int FramesToIgnoreAfterCapture = 2;

    static readonly (InputControl control, KeyboardKey key)[] Keys = BuildKeyTable();

    // With the X server's number for each button, for the raw click listener.
    static readonly (InputControl control, MouseButton button, int x11)[] MouseButtons =
    [
        (InputControl.MouseLeft, MouseButton.Left, 1),
        (InputControl.MouseRight, MouseButton.Right, 3),
        (InputControl.MouseMiddle, MouseButton.Middle, 2),
        (InputControl.MouseBack, MouseButton.Side, 8),
        (InputControl.MouseForward, MouseButton.Extra, 9),
    ];

    static readonly (InputControl control, GamepadButton button)[] PadButtons =
    [
        (InputControl.PadSouth, GamepadButton.RightFaceDown),
        (InputControl.PadEast, GamepadButton.RightFaceRight),
        (InputControl.PadWest, GamepadButton.RightFaceLeft),
        (InputControl.PadNorth, GamepadButton.RightFaceUp),
        (InputControl.PadLeftBumper, GamepadButton.LeftTrigger1),
        (InputControl.PadRightBumper, GamepadButton.RightTrigger1),
        (InputControl.PadBack, GamepadButton.MiddleLeft),
        (InputControl.PadStart, GamepadButton.MiddleRight),
        (InputControl.PadLeftStickPress, GamepadButton.LeftThumb),
        (InputControl.PadRightStickPress, GamepadButton.RightThumb),
        (InputControl.PadDPadUp, GamepadButton.LeftFaceUp),
        (InputControl.PadDPadDown, GamepadButton.LeftFaceDown),
        (InputControl.PadDPadLeft, GamepadButton.LeftFaceLeft),
        (InputControl.PadDPadRight, GamepadButton.LeftFaceRight),
    ];

    static readonly Dictionary<KeyboardKey, InputControl> ControlOfKey = BuildKeyLookup();

    readonly World world;
    // Keys raylib saw go down since the last read, even those already up again (a quick tap lands between two
    // polls and never shows as held).
    // With how many times each went down: several quick taps can land between two polls.
    readonly Dictionary<KeyboardKey, int> pressedThisFrame = new();
    // raylib keeps no queue of mouse presses: a quick click (press and release between two polls) is seen here.
    readonly X11RawClicks? rawClicks;
    readonly bool[] triggerSettled = new bool[2];
    int ignoreMotionFrames;
    bool captured;
    bool hadFocus = true;
    int pad = -1;

    public RaylibInput(World world)
    {
        this.world = world;
        rawClicks = X11RawClicks.TryOpen(out string why);
        if (rawClicks == null && OperatingSystem.IsLinux()) world.Log.Info("input: quick clicks between two frames may be missed (" + why + ")");
    }

    public void Dispose() => rawClicks?.Dispose();

    /// <summary>Keeps the cursor free whatever the game asks (the replay viewer's buttons need it).</summary>
    public bool FreeCursor { get; set; }

    /// <summary>True when the key went down since the last <see cref="Read"/>, however briefly (the host's own keys).</summary>
    public bool WasKeyPressed(KeyboardKey key) => pressedThisFrame.ContainsKey(key);

    /// <summary>Reads the devices into <see cref="InputState.Raw"/>; call once per frame before stepping the world.</summary>
    public void Read()
    {
        var input = world.Input;
        var raw = input.Raw;
        raw.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        rawClicks?.Poll();
        pressedThisFrame.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            pressedThisFrame[(KeyboardKey)k] = pressedThisFrame.GetValueOrDefault((KeyboardKey)k) + 1;

        bool focused = Raylib.IsWindowFocused();
        raw.HasFocus = focused;
        if (!focused)
        {
            // Key-up events are lost while another window has focus; let go of everything instead of sticking.
            if (hadFocus) raw.ReleaseAll();
            hadFocus = false;
            ApplyCursor(false);
            return;
        }
        hadFocus = true;
        ApplyCursor(input.CursorCaptured && !FreeCursor);

        // A key pressed and released between two polls is reported down, then up: the map shows it as one press
        // (and several such taps as several, one a frame).
        foreach (var (key, presses) in pressedThisFrame)
            if (ControlOfKey.TryGetValue(key, out var tapped)) Taps(raw, tapped, presses);
        foreach (var (control, key) in Keys) raw.SetDown(control, Raylib.IsKeyDown(key));
        // Clicks elsewhere on the screen are not ours: only those with the cursor held or over the window count.
        bool clicksAreOurs = rawClicks != null && (captured || Raylib.IsCursorOnScreen());
        foreach (var (control, button, x11) in MouseButtons)
        {
            if (clicksAreOurs) Taps(raw, control, rawClicks!.Presses(x11));
            raw.SetDown(control, Raylib.IsMouseButtonDown(button));
        }

        raw.PointerPosition = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        if (ignoreMotionFrames > 0) ignoreMotionFrames--;
        else raw.AddPointerDelta(delta);
        raw.AddWheel(Raylib.GetMouseWheelMove());

        ReadGamepad(raw);
    }

    /// <summary>Feeds <paramref name="presses"/> presses seen since the last poll. A press of a control that reads
    /// down was preceded by a release, so that goes in first; the device's state read next settles the last one.</summary>
    static void Taps(RawInput raw, InputControl control, int presses)
    {
        for (int i = 0; i < presses; i++)
        {
            if (raw.IsDown(control)) raw.SetDown(control, false);
            raw.SetDown(control, true);
        }
    }

    void ApplyCursor(bool wantCaptured)
    {
        if (wantCaptured == captured) return;
        captured = wantCaptured;
        if (wantCaptured)
        {
            Raylib.DisableCursor();
            ignoreMotionFrames = FramesToIgnoreAfterCapture;
        }
        else
        {
            Raylib.EnableCursor();
            ignoreMotionFrames = 1;
        }
    }

    void ReadGamepad(RawInput raw)
    {
        if (pad < 0 || !Raylib.IsGamepadAvailable(pad))
        {
            pad = -1;
            for (int i = 0; i < 4 && pad < 0; i++) if (Raylib.IsGamepadAvailable(i)) pad = i;
            if (pad < 0)
            {
                if (raw.GamepadConnected) ClearPad(raw);
                raw.GamepadConnected = false;
                return;
            }
            triggerSettled[0] = triggerSettled[1] = false;
        }
        raw.GamepadConnected = true;

        foreach (var (control, button) in PadButtons) raw.SetDown(control, Raylib.IsGamepadButtonDown(pad, button));
        raw.SetValue(InputControl.PadLeftStickX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        raw.SetValue(InputControl.PadLeftStickY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        raw.SetValue(InputControl.PadRightStickX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        raw.SetValue(InputControl.PadRightStickY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        raw.SetValue(InputControl.PadLeftTrigger, Trigger(0, GamepadAxis.LeftTrigger, GamepadButton.LeftTrigger2));
        raw.SetValue(InputControl.PadRightTrigger, Trigger(1, GamepadAxis.RightTrigger, GamepadButton.RightTrigger2));
    }

    // Trigger axes rest at −1. Some drivers report 0 until the trigger first moves, which would read as half pulled
    // and fire the gun, so the analog value counts only once the axis has been seen at rest.
    float Trigger(int index, GamepadAxis axis, GamepadButton digital)
    {
        float a = Raylib.GetGamepadAxisMovement(pad, axis);
        if (a < -0.5f) triggerSettled[index] = true;
        float analog = triggerSettled[index] ? (a + 1f) * 0.5f : 0f;
        float button = Raylib.IsGamepadButtonDown(pad, digital) ? 1f : 0f;
        return Math.Max(analog, button);
    }

    static void ClearPad(RawInput raw)
    {
        foreach (var (control, _) in PadButtons) raw.SetDown(control, false);
        raw.SetValue(InputControl.PadLeftStickX, 0f);
        raw.SetValue(InputControl.PadLeftStickY, 0f);
        raw.SetValue(InputControl.PadRightStickX, 0f);
        raw.SetValue(InputControl.PadRightStickY, 0f);
        raw.SetValue(InputControl.PadLeftTrigger, 0f);
        raw.SetValue(InputControl.PadRightTrigger, 0f);
    }

    static Dictionary<KeyboardKey, InputControl> BuildKeyLookup()
    {
        var lookup = new Dictionary<KeyboardKey, InputControl>();
        foreach (var (control, key) in Keys) lookup[key] = control;
        return lookup;
    }

    static (InputControl, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(InputControl, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((InputControl.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((InputControl.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((InputControl.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((InputControl.Keypad0 + i, KeyboardKey.Kp0 + i));
        list.AddRange(
        [
            (InputControl.Space, KeyboardKey.Space),
            (InputControl.Enter, KeyboardKey.Enter),
            (InputControl.Escape, KeyboardKey.Escape),
            (InputControl.Tab, KeyboardKey.Tab),
            (InputControl.Backspace, KeyboardKey.Backspace),
            (InputControl.Insert, KeyboardKey.Insert),
            (InputControl.Delete, KeyboardKey.Delete),
            (InputControl.Home, KeyboardKey.Home),
            (InputControl.End, KeyboardKey.End),
            (InputControl.PageUp, KeyboardKey.PageUp),
            (InputControl.PageDown, KeyboardKey.PageDown),
            (InputControl.Up, KeyboardKey.Up),
            (InputControl.Down, KeyboardKey.Down),
            (InputControl.Left, KeyboardKey.Left),
            (InputControl.Right, KeyboardKey.Right),
            (InputControl.LeftShift, KeyboardKey.LeftShift),
            (InputControl.RightShift, KeyboardKey.RightShift),
            (InputControl.LeftControl, KeyboardKey.LeftControl),
            (InputControl.RightControl, KeyboardKey.RightControl),
            (InputControl.LeftAlt, KeyboardKey.LeftAlt),
            (InputControl.RightAlt, KeyboardKey.RightAlt),
            (InputControl.CapsLock, KeyboardKey.CapsLock),
            (InputControl.Grave, KeyboardKey.Grave),
            (InputControl.Minus, KeyboardKey.Minus),
            (InputControl.Equals, KeyboardKey.Equal),
            (InputControl.LeftBracket, KeyboardKey.LeftBracket),
            (InputControl.RightBracket, KeyboardKey.RightBracket),
            (InputControl.Backslash, KeyboardKey.Backslash),
            (InputControl.Semicolon, KeyboardKey.Semicolon),
            (InputControl.Apostrophe, KeyboardKey.Apostrophe),
            (InputControl.Comma, KeyboardKey.Comma),
            (InputControl.Period, KeyboardKey.Period),
            (InputControl.Slash, KeyboardKey.Slash),
            (InputControl.KeypadEnter, KeyboardKey.KpEnter),
            (InputControl.KeypadPlus, KeyboardKey.KpAdd),
            (InputControl.KeypadMinus, KeyboardKey.KpSubtract),
            (InputControl.KeypadMultiply, KeyboardKey.KpMultiply),
            (InputControl.KeypadDivide, KeyboardKey.KpDivide),
            (InputControl.KeypadDecimal, KeyboardKey.KpDecimal),
        ]);
        return list.ToArray();
    }
}
