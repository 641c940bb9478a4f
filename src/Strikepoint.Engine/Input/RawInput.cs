using System.Numerics;

namespace Strikepoint.Engine.Input;

/// <summary>
/// Device state as the host reads it: which keys and buttons are down, how far the pointer and the wheel moved,
/// where the sticks and triggers are. The window host writes it once per frame before stepping the world;
/// a bot or a test writes exactly the same fields, so both go through the same bindings to the same actions.
/// Motion (pointer delta, wheel) accumulates until the end of the frame that reads it and then starts again at 0.
/// Key and button changes are never lost between two frames: a press released again before the frame read it is
/// still a press for that frame and a release for the next (see <see cref="ReadForFrame"/>).
/// </summary>
public sealed class RawInput
{
    // More changes than this between two reads are a burst the player cannot mean one by one: pairs beyond it go.
    const int MaxPendingChanges = 8;

    readonly float[] values = new float[InputControls.Count];
    // Per key or button: changes not yet shown to a frame, and whether the last frame was shown it down.
    readonly byte[] pendingChanges = new byte[InputControls.Count];
    readonly bool[] shownDown = new bool[InputControls.Count];

    /// <summary>Pointer position in screen pixels, origin top left, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Size of the drawable screen in pixels; the UI lays itself out against it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>False while the window does not have the keyboard focus (another window is in front); the host
    /// sets it, and the game may pause or go quiet.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>True while a gamepad is plugged in (informational; the pad controls read 0 without one).</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Presses or releases a key or button.</summary>
    public void SetDown(InputControl control, bool down)
    {
        int i = (int)control;
        if ((uint)i >= (uint)values.Length || control == InputControl.None) return;
        if (down != values[i] >= 0.5f)
        {
            int pending = pendingChanges[i] + 1;
            // Keeps the count's parity, so the last change shown is the state the device is in.
            if (pending > MaxPendingChanges) pending -= 2;
            pendingChanges[i] = (byte)pending;
        }
        values[i] = down ? 1f : 0f;
    }

    /// <summary>Sets an analog reading: a stick (−1..1), a trigger (0..1); NaN reads as 0.</summary>
    public void SetValue(InputControl control, float value)
    {
        int i = (int)control;
        if ((uint)i >= (uint)values.Length || control == InputControl.None) return;
        if (!float.IsFinite(value)) value = 0f;
        if (InputControls.IsStick(control)) value = Math.Clamp(value, -1f, 1f);
        else if (!InputControls.IsPointerMotion(control) && !InputControls.IsWheel(control)) value = Math.Clamp(value, 0f, 1f);
        values[i] = value;
        pendingChanges[i] = 0;
    }

    public float GetValue(InputControl control)
    {
        int i = (int)control;
        return (uint)i < (uint)values.Length ? values[i] : 0f;
    }

    public bool IsDown(InputControl control) => GetValue(control) >= 0.5f;

    /// <summary>What the frame about to run reads for a control: its state, unless changes are still waiting to be
    /// shown, in which case the next of them (a quick tap seen as down, then up on the next read).</summary>
    internal float ReadForFrame(int i)
    {
        if ((uint)i >= (uint)values.Length) return 0f;
        if (pendingChanges[i] > 0)
        {
            pendingChanges[i]--;
            // Changes alternate, so the next one is the opposite of what the last frame was shown.
            shownDown[i] = !shownDown[i];
            return shownDown[i] ? 1f : 0f;
        }
        float v = values[i];
        shownDown[i] = v >= 0.5f;
        return v;
    }

    /// <summary>Reads every control as a frame would (a quick tap still shows as down once) and clears the motion,
    /// for a reader that takes the devices instead of the world's frame (a replay viewer, whose world runs on
    /// recorded input or not at all).</summary>
    public void TakeFrame(Span<float> controls)
    {
        int n = Math.Min(controls.Length, values.Length);
        for (int i = 0; i < n; i++) controls[i] = ReadForFrame(i);
        ClearMotion();
    }

    /// <summary>Adds pointer movement in screen pixels (y down) to this frame's total.</summary>
    public void AddPointerDelta(Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) return;
        values[(int)InputControl.MouseX] += delta.X;
        values[(int)InputControl.MouseY] += delta.Y;
    }

    public Vector2 PointerDelta => new(values[(int)InputControl.MouseX], values[(int)InputControl.MouseY]);

    /// <summary>Adds wheel clicks to this frame's total: positive away from the user.</summary>
    public void AddWheel(float clicks)
    {
        if (!float.IsFinite(clicks) || clicks == 0f) return;
        if (clicks > 0f) values[(int)InputControl.MouseWheelUp] += clicks;
        else values[(int)InputControl.MouseWheelDown] -= clicks;
    }

    /// <summary>Wheel clicks this frame, positive away from the user.</summary>
    public float Wheel => values[(int)InputControl.MouseWheelUp] - values[(int)InputControl.MouseWheelDown];

    /// <summary>Lets go of everything, for when the window loses focus and would miss the key-up events.</summary>
    public void ReleaseAll()
    {
        Array.Clear(values);
        Array.Clear(pendingChanges);
    }

    /// <summary>Clears the per-frame motion once the frame has read it.</summary>
    internal void ClearMotion()
    {
        values[(int)InputControl.MouseX] = 0f;
        values[(int)InputControl.MouseY] = 0f;
        values[(int)InputControl.MouseWheelUp] = 0f;
        values[(int)InputControl.MouseWheelDown] = 0f;
    }
}
