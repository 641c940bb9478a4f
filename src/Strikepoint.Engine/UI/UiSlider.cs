using System.Numerics;
using Strikepoint.Engine.Rendering;

namespace Strikepoint.Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing on the track (the value jumps
/// there) and dragging. <see cref="ValueChanged"/> is raised whenever the value changes, from the pointer or from
/// code (use <see cref="SetValueWithoutNotify"/> to change it quietly). The element is the track; the host draws
/// the track, the filled part and a handle in the colours given here.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    float min, max = 1f, value;

    public float MinValue
    {
        get => min;
        set { if (float.IsFinite(value)) { min = value; Revalidate(); } }
    }

    public float MaxValue
    {
        get => max;
        set { if (float.IsFinite(value)) { max = value; Revalidate(); } }
    }

    /// <summary>Values snap to integers.</summary>
    public bool WholeNumbers { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The value, clamped into range (and rounded with <see cref="WholeNumbers"/>); NaN is ignored.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => max > min ? (value - min) / (max - min) : 0f;
        set { if (float.IsFinite(value)) Value = min + (max - min) * Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Raised with the new value after every change.</summary>
    public event Action<float>? ValueChanged;

    public Color TrackColor { get; set; } = new(0.15f, 0.15f, 0.15f, 0.85f);

    public Color FillColor { get; set; } = new(0.95f, 0.65f, 0.15f, 1f);

    public Color HandleColor { get; set; } = Color.White;

    /// <summary>Handle width in canvas units along the track; 0 draws no handle (a progress bar).</summary>
    public float HandleSize { get; set; } = 18f;

    /// <summary>How far left and right move the value while the slider has the keyboard focus; 0 means a
    /// twentieth of the range (1 for whole numbers).</summary>
    public float KeyStep { get; set; }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    internal override bool Adjust(int direction)
    {
        if (!CanInteract) return false;
        float step = KeyStep > 0f && float.IsFinite(KeyStep) ? KeyStep : WholeNumbers ? 1f : MathF.Abs(max - min) / 20f;
        if (Direction is SliderDirection.RightToLeft) direction = -direction;
        Set(value + direction * step * MathF.Sign(max - min == 0f ? 1f : max - min), notify: true);
        return true;
    }

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        if (v == value) return;
        value = v;
        var handler = ValueChanged;
        if (notify && handler != null) Guarded(handler, value);
    }

    void Revalidate() => Set(value, notify: true);

    internal override void PointerDown(Vector2 screen) => FollowPointer(screen);

    internal override void PointerDrag(Vector2 screen) => FollowPointer(screen);

    void FollowPointer(Vector2 screen)
    {
        var el = Element;
        if (el == null || !el.ScreenToNormalized(screen, out var n)) return;
        float t = Direction switch
        {
            SliderDirection.RightToLeft => 1f - n.X,
            SliderDirection.BottomToTop => 1f - n.Y,
            SliderDirection.TopToBottom => n.Y,
            _ => n.X,
        };
        NormalizedValue = t;
    }
}
