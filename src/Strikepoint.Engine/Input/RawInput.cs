using System.Numerics;

namespace Strikepoint.Engine.Input;

/// <summary>
/// Device state as the host reads it: which keys and buttons are down, how far the pointer and the wheel moved,
/// where the sticks and triggers are. The window host writes it once per frame before stepping the world;
/// a bot or a test writes exactly the same fields, so both go through the same bindings to the same actions.
/// Motion (pointer delta, wheel) accumulates until the end of the frame that reads it and then starts again at 0.
/// </summary>
public sealed class RawInput
{
    readonly float[] values = new float[InputControls.Count];

    /// <summary>Pointer position in screen pixels, origin top left, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Size of the drawable screen in pixels; the UI lays itself out against it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>True while a gamepad is plugged in (informational; the pad controls read 0 without one).</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Presses or releases a key or button.</summary>
    public void SetDown(InputControl control, bool down)
    {
        int i = (int)control;
        if ((uint)i >= (uint)values.Length || control == InputControl.None) return;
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
    }

    public float GetValue(InputControl control)
    {
        int i = (int)control;
        return (uint)i < (uint)values.Length ? values[i] : 0f;
    }

    public bool IsDown(InputControl control) => GetValue(control) >= 0.5f;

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
    public void ReleaseAll() => Array.Clear(values);

    /// <summary>Clears the per-frame motion once the frame has read it.</summary>
    internal void ClearMotion()
    {
        values[(int)InputControl.MouseX] = 0f;
        values[(int)InputControl.MouseY] = 0f;
        values[(int)InputControl.MouseWheelUp] = 0f;
        values[(int)InputControl.MouseWheelDown] = 0f;
    }
}
