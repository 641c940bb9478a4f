namespace Strikepoint.Engine.Input;

/// <summary>
/// One control feeding one action. <see cref="Negative"/> flips the reading: on an axis it makes a key push
/// the other way (A is MoveX negative), on a button it picks a stick's other direction.
/// Stored in the settings as one integer: the control number, negated for a negative binding.
/// </summary>
public readonly record struct InputBinding(InputControl Control, bool Negative = false)
{
    public static InputBinding Positive(InputControl control) => new(control, false);

    public static InputBinding Inverted(InputControl control) => new(control, true);

    /// <summary>The settings-store form.</summary>
    public int ToCode() => Negative ? -(int)Control : (int)Control;

    /// <summary>Reads the settings-store form; false for 0 or a number that names no control.</summary>
    public static bool TryFromCode(int code, out InputBinding binding)
    {
        binding = default;
        if (code == 0 || code == int.MinValue) return false;
        var control = (InputControl)Math.Abs(code);
        if (!InputControls.IsDefined(control)) return false;
        binding = new InputBinding(control, code < 0);
        return true;
    }

    public override string ToString() => Negative ? "-" + Control.ToString() : Control.ToString();
}
