using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Timing;

namespace Strikepoint.Engine.Input;

/// <summary>Pointer buttons as the UI reads them.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>
/// The input map: named actions, defined by the game with <see cref="DefineAction"/>, (axes, holds, presses) computed once per frame from <see cref="Raw"/> through
/// each action's bindings. The one way in is <see cref="Raw"/>: the window host writes device state there, and so
/// do bots and tests, so a bot drives exactly the map a player does. On top, <see cref="SetHeld"/>,
/// <see cref="SetAxis"/> and <see cref="Tap"/> force an action for scripted play; forced actions still get their
/// press and release edges from the same frame logic.
///
/// Frame timing: the world calls <see cref="BeginFrame"/> before anything else in a frame, so every component
/// sees the same readings all frame, and <see cref="EndFrame"/> at the end, which clears pointer motion and wheel.
/// Queries between frames return the last frame's readings.
///
/// Mouse buttons and the wheel only reach actions while the cursor is captured (<see cref="MouseActionsNeedCapture"/>):
/// on a menu the mouse belongs to the UI, and a click that began on a menu button (say "Resume") does not
/// turn into a shot when the game captures the cursor while it is still held.
/// </summary>
public sealed partial class InputState
{
    readonly Dictionary<string, InputAction> byName = new(StringComparer.Ordinal);
    readonly List<InputAction> actions = new();
    readonly float[] effective = new float[InputControls.Count];
    readonly float[] previous = new float[InputControls.Count];
    readonly bool[] mouseArmed = new bool[5];
    readonly bool[] pointerDown = new bool[3];
    readonly bool[] pointerWasDown = new bool[3];
    readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    /// <summary>The clock whose real frame length scales rate bindings; the world attaches its own.</summary>
    internal Clock? Clock { get; set; }

    /// <summary>Where unknown action names and bad stored bindings are reported.</summary>
    public Log Log { get; set; } = Log.Default;

    /// <summary>Device state for the frame about to run. The host and bots write here.</summary>
    public RawInput Raw { get; } = new();

    /// <summary>
    /// What the game wants from the cursor: captured (hidden, locked, relative motion) while playing, free on
    /// menus and overlays. The host applies it each frame.
    /// </summary>
    public bool CursorCaptured { get; set; }

    /// <summary>When true (the default), mouse buttons and the wheel feed actions only while the cursor is captured.</summary>
    public bool MouseActionsNeedCapture { get; set; } = true;

    /// <summary>When true, mouse motion feeds actions (and <see cref="PointerDelta"/>) only while the cursor is
    /// captured, so moving a free cursor over a menu does not turn the view of a game running under it.
    /// Off by default; levels with overlays over a running game turn it on.</summary>
    public bool MouseMotionNeedsCapture { get; set; }

    /// <summary>Stick deflection below this (radially) reads as 0; the rest is rescaled to start at 0.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    /// <summary>Counts per second a full stick or a held key adds to a <see cref="InputActionKind.Delta"/> action.</summary>
    public float LookRate { get; set; } = 1200f;

    public IReadOnlyList<InputAction> Actions => actions;

    // ---- actions ----

    /// <summary>Defines (or redefines the kind and defaults of) an action; returns it.</summary>
    public InputAction DefineAction(string name, InputActionKind kind, ReadOnlySpan<InputBinding> defaultBindings)
    {
        var action = new InputAction(name, kind, defaultBindings);
        if (byName.TryGetValue(name, out var old)) actions[actions.IndexOf(old)] = action;
        else actions.Add(action);
        byName[name] = action;
        return action;
    }

    /// <summary>True when an action of that name is defined (nothing is logged either way).</summary>
    public bool HasAction(string name) => name != null && byName.ContainsKey(name);

    /// <summary>The action by name, or null (logged once per name).</summary>
    public InputAction? FindAction(string name)
    {
        if (name != null && byName.TryGetValue(name, out var a)) return a;
        ReportUnknown(name);
        return null;
    }

    // ---- queries ----

    /// <summary>This frame's reading of an action (0 for an unknown name).</summary>
    public float GetAxis(string name) => FindAction(name)?.Value ?? 0f;

    public bool IsHeld(string name) => FindAction(name)?.IsHeld ?? false;

    public bool WasPressed(string name) => FindAction(name)?.WasPressed ?? false;

    public bool WasReleased(string name) => FindAction(name)?.WasReleased ?? false;

    /// <summary>Pointer position in screen pixels (origin top left).</summary>
    public Vector2 PointerPosition => Raw.PointerPosition;

    /// <summary>Pointer movement this frame in screen pixels.</summary>
    public Vector2 PointerDelta => new(effective[(int)InputControl.MouseX], effective[(int)InputControl.MouseY]);

    /// <summary>Wheel clicks this frame, positive away from the user.</summary>
    public float Wheel => effective[(int)InputControl.MouseWheelUp] - effective[(int)InputControl.MouseWheelDown];

    public Vector2 ScreenSize => Raw.ScreenSize;

    /// <summary>A pointer button as the device reports it, whatever the cursor capture (the UI reads these).</summary>
    public bool IsPointerDown(PointerButton b) => (uint)b < 3u && pointerDown[(int)b];

    public bool WasPointerPressed(PointerButton b) => (uint)b < 3u && pointerDown[(int)b] && !pointerWasDown[(int)b];

    public bool WasPointerReleased(PointerButton b) => (uint)b < 3u && !pointerDown[(int)b] && pointerWasDown[(int)b];

    /// <summary>A control's reading this frame after dead zones and capture rules.</summary>
    public float GetControl(InputControl control) => (uint)control < (uint)effective.Length ? effective[(int)control] : 0f;

    /// <summary>
    /// A key or button that went down this frame (for a "press a key to bind" prompt); sticks count when pushed
    /// past half way, in the direction given by <see cref="InputBinding.Negative"/>. Pointer motion never counts.
    /// Mouse buttons and the wheel count whatever the cursor capture: the prompt is on a menu, where the mouse is
    /// the UI's, and binding a mouse button must still work.
    /// </summary>
    public bool TryGetPressedControl(out InputBinding binding)
    {
        for (int b = 0; b < mouseWentDown.Length; b++)
        {
            if (!mouseWentDown[b]) continue;
            binding = new InputBinding(InputControl.MouseLeft + b, false);
            return true;
        }
        if (Raw.GetValue(InputControl.MouseWheelUp) > 0f) { binding = new InputBinding(InputControl.MouseWheelUp); return true; }
        if (Raw.GetValue(InputControl.MouseWheelDown) > 0f) { binding = new InputBinding(InputControl.MouseWheelDown); return true; }
        for (int i = 1; i < effective.Length; i++)
        {
            var c = (InputControl)i;
            if (InputControls.IsPointerMotion(c) || InputControls.IsMouseButton(c) || InputControls.IsWheel(c)) continue;
            float now = effective[i], before = previous[i];
            if (now >= 0.5f && before < 0.5f) { binding = new InputBinding(c, false); return true; }
            if (InputControls.IsStick(c) && now <= -0.5f && before > -0.5f) { binding = new InputBinding(c, true); return true; }
        }
        binding = default;
        return false;
    }

    // ---- scripted play ----

    /// <summary>Forces an action held or not held until <see cref="ClearOverride"/>, whatever the devices say.</summary>
    public void SetHeld(string name, bool held)
    {
        var a = FindAction(name);
        if (a == null) return;
        a.hasHeldOverride = true;
        a.heldOverride = held;
        a.tapFrames = 0;
    }

    /// <summary>Forces an action's reading (an axis or a delta) until <see cref="ClearOverride"/>; NaN reads as 0.</summary>
    public void SetAxis(string name, float value)
    {
        var a = FindAction(name);
        if (a == null) return;
        a.hasValueOverride = true;
        a.valueOverride = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Holds an action for the next frame only: pressed then, released the frame after.</summary>
    public void Tap(string name)
    {
        var a = FindAction(name);
        if (a == null) return;
        a.hasHeldOverride = false;
        a.tapFrames = 1;
    }

    public void ClearOverride(string name)
    {
        var a = FindAction(name);
        if (a == null) return;
        a.hasHeldOverride = a.hasValueOverride = false;
        a.tapFrames = 0;
    }

    public void ClearOverrides()
    {
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            a.hasHeldOverride = a.hasValueOverride = false;
            a.tapFrames = 0;
        }
    }

    // ---- the frame ----

    internal void BeginFrame()
    {
        Array.Copy(effective, previous, effective.Length);
        ReadControls();

        float dt = Clock?.UnscaledDeltaTime ?? 1f / 60f;
        float rate = (float.IsFinite(LookRate) ? LookRate : 0f) * dt;
        for (int i = 0; i < actions.Count; i++) Evaluate(actions[i], rate);
        FrameTap?.ActionsEvaluated(this);
    }

    /// <summary>Sees each frame's input as it is read (a replay's recorder or player); null for none.</summary>
    public IInputFrameTap? FrameTap { get; set; }

    /// <summary>Replaces what action <paramref name="index"/> of <see cref="Actions"/> reads this frame (a
    /// replay's player does, from <see cref="IInputFrameTap.ActionsEvaluated"/>).</summary>
    public void SetActionState(int index, float value, bool held, bool pressed, bool released)
    {
        if ((uint)index >= (uint)actions.Count) return;
        var a = actions[index];
        a.Value = float.IsFinite(value) ? value : 0f;
        a.IsHeld = held;
        a.WasPressed = pressed;
        a.WasReleased = released;
    }

    internal void EndFrame()
    {
        Raw.ClearMotion();
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            a.wasHeld = a.IsHeld;
            if (a.tapFrames > 0) a.tapFrames--;
        }
    }

    void ReadControls()
    {
        for (int i = 0; i < effective.Length; i++) effective[i] = Raw.ReadForFrame(i);
        FrameTap?.ControlsRead(this, effective);

        Stick(InputControl.PadLeftStickX, InputControl.PadLeftStickY);
        Stick(InputControl.PadRightStickX, InputControl.PadRightStickY);

        // Pointer buttons for the UI: raw device state.
        for (int b = 0; b < 3; b++)
        {
            pointerWasDown[b] = pointerDown[b];
            pointerDown[b] = effective[(int)InputControl.MouseLeft + b] >= 0.5f;
        }

        bool open = !MouseActionsNeedCapture || CursorCaptured;
        for (int b = 0; b < mouseArmed.Length; b++)
        {
            int i = (int)InputControl.MouseLeft + b;
            bool down = effective[i] >= 0.5f;
            bool wasDown = previousRaw[b];
            previousRaw[b] = down;
            mouseWentDown[b] = down && !wasDown;
            // A press counts for the whole hold only if it began while the mouse belonged to the game.
            if (down && !wasDown) mouseArmed[b] = open;
            else if (!down) mouseArmed[b] = false;
            if (!mouseArmed[b] || !open) effective[i] = 0f;
        }
        if (!open)
        {
            effective[(int)InputControl.MouseWheelUp] = 0f;
            effective[(int)InputControl.MouseWheelDown] = 0f;
        }
        if (MouseMotionNeedsCapture && !CursorCaptured)
        {
            effective[(int)InputControl.MouseX] = 0f;
            effective[(int)InputControl.MouseY] = 0f;
        }
    }

    readonly bool[] previousRaw = new bool[5];
    readonly bool[] mouseWentDown = new bool[5];

    void Stick(InputControl xc, InputControl yc)
    {
        float x = effective[(int)xc], y = effective[(int)yc];
        float mag = MathF.Sqrt(x * x + y * y);
        float dz = Math.Clamp(float.IsFinite(StickDeadZone) ? StickDeadZone : 0f, 0f, 0.95f);
        if (mag <= dz)
        {
            effective[(int)xc] = effective[(int)yc] = 0f;
            return;
        }
        float scaled = Math.Min(1f, (mag - dz) / (1f - dz));
        effective[(int)xc] = x / mag * scaled;
        effective[(int)yc] = y / mag * scaled;
    }

    void Evaluate(InputAction a, float rate)
    {
        var list = a.Bindings;
        float value = 0f;
        bool held = false;
        switch (a.Kind)
        {
            case InputActionKind.Button:
                for (int i = 0; i < list.Length; i++)
                {
                    float v = Read(list[i]);
                    if (v > value) value = v;
                }
                held = value >= 0.5f;
                value = held ? 1f : 0f;
                break;
            case InputActionKind.Axis:
                for (int i = 0; i < list.Length; i++) value += Read(list[i]);
                value = Math.Clamp(value, -1f, 1f);
                held = MathF.Abs(value) >= 0.5f;
                break;
            case InputActionKind.Delta:
                for (int i = 0; i < list.Length; i++)
                {
                    float v = Read(list[i]);
                    value += InputControls.IsPointerMotion(list[i].Control) ? v : v * rate;
                }
                held = value != 0f;
                break;
        }

        if (a.hasValueOverride)
        {
            value = a.valueOverride;
            held = a.Kind == InputActionKind.Delta ? value != 0f : MathF.Abs(value) >= 0.5f;
        }
        if (a.tapFrames > 0) held = true;
        else if (a.hasHeldOverride) held = a.heldOverride;
        if (a.Kind == InputActionKind.Button) value = held ? 1f : 0f;
        else if (held && !a.hasValueOverride && value == 0f) value = 1f;

        a.Value = value;
        a.IsHeld = held;
        a.WasPressed = held && !a.wasHeld;
        a.WasReleased = !held && a.wasHeld;
    }

    float Read(InputBinding b)
    {
        float v = effective[(int)b.Control];
        return b.Negative ? -v : v;
    }

    void ReportUnknown(string? name)
    {
        name ??= "(null)";
        if (reportedUnknown.Add(name)) Log.Warning($"input: no action named '{name}'; it reads as released");
    }
}
