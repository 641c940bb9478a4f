namespace Strikepoint.Engine.Input;

/// <summary>How an action combines its bindings.</summary>
public enum InputActionKind
{
    /// <summary>Held while any binding reads past half way; value 0 or 1.</summary>
    Button,

    /// <summary>Sum of the bindings, clamped to −1..1 (movement). Held past half way either side.</summary>
    Axis,

    /// <summary>
    /// Movement this frame, unclamped (looking): pointer motion counts as it is, in pixels; a stick or a key counts
    /// as a rate, <see cref="InputState.LookRate"/> counts per second times the frame's real length, so a pad
    /// turns at the same speed whatever the frame rate.
    /// </summary>
    Delta,
}

/// <summary>A named action: its bindings and what they read this frame.</summary>
public sealed class InputAction
{
    /// <summary>More bindings than this on one action are refused (and would not fit the settings layout).</summary>
    public const int MaxBindings = 8;

    readonly InputBinding[] bindings = new InputBinding[MaxBindings];
    readonly InputBinding[] defaults;
    int count;

    internal InputAction(string name, InputActionKind kind, ReadOnlySpan<InputBinding> defaultBindings)
    {
        Name = name;
        Kind = kind;
        defaults = defaultBindings.Length > MaxBindings ? defaultBindings[..MaxBindings].ToArray() : defaultBindings.ToArray();
        ResetToDefaults();
    }

    public string Name { get; }

    public InputActionKind Kind { get; }

    public int BindingCount => count;

    public ReadOnlySpan<InputBinding> Bindings => bindings.AsSpan(0, count);

    public ReadOnlySpan<InputBinding> DefaultBindings => defaults;

    /// <summary>This frame's reading: 0/1 for a button, −1..1 for an axis, motion for a delta.</summary>
    public float Value { get; internal set; }

    public bool IsHeld { get; internal set; }

    /// <summary>Went from not held to held this frame.</summary>
    public bool WasPressed { get; internal set; }

    /// <summary>Went from held to not held this frame.</summary>
    public bool WasReleased { get; internal set; }

    internal bool wasHeld;
    internal bool hasHeldOverride, heldOverride, hasValueOverride;
    internal float valueOverride;
    internal int tapFrames;

    /// <summary>Replaces the bindings (extra ones past <see cref="MaxBindings"/> are dropped).</summary>
    public void SetBindings(ReadOnlySpan<InputBinding> list)
    {
        count = 0;
        for (int i = 0; i < list.Length && count < MaxBindings; i++)
            if (list[i].Control != InputControl.None) bindings[count++] = list[i];
    }

    /// <summary>Adds a binding unless it is already there or the action is full; false when not added.</summary>
    public bool AddBinding(InputBinding binding)
    {
        if (binding.Control == InputControl.None || count >= MaxBindings) return false;
        for (int i = 0; i < count; i++) if (bindings[i] == binding) return false;
        bindings[count++] = binding;
        return true;
    }

    public bool RemoveBinding(InputBinding binding)
    {
        for (int i = 0; i < count; i++)
        {
            if (bindings[i] != binding) continue;
            Array.Copy(bindings, i + 1, bindings, i, count - i - 1);
            count--;
            return true;
        }
        return false;
    }

    public void ClearBindings() => count = 0;

    public void ResetToDefaults() => SetBindings(defaults);

    /// <summary>True when the bindings are exactly the defaults (nothing to store).</summary>
    public bool HasDefaultBindings => Bindings.SequenceEqual(defaults);

    public override string ToString() => Name;
}
