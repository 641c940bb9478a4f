using System.Globalization;

namespace Strikepoint.Game.Flow;

/// <summary>How a setting is shown and changed.</summary>
public enum SettingKind
{
    /// <summary>A number in a range, moved in steps.</summary>
    Slider,

    /// <summary>On or off (stored 1 or 0).</summary>
    Toggle,

    /// <summary>One of a few named choices (stored as the choice's index).</summary>
    Choice,
}

/// <summary>How a slider's number reads on screen.</summary>
public enum SettingFormat
{
    /// <summary>0..1 shown as 0 % .. 100 %.</summary>
    Percent,

    /// <summary>A multiplier, shown as 1.25x.</summary>
    Times,

    /// <summary>A whole number (degrees of field of view).</summary>
    Whole,
}

/// <summary>
/// One stored setting: its key in the settings file, its section on the settings screen, its default and range,
/// and how it reads. Values are floats in memory; toggles and choices are stored as integers, sliders as floats.
/// </summary>
public sealed class Setting
{
    public Setting(string key, string section, string label, SettingKind kind, float defaultValue, float min = 0f, float max = 1f,
        float step = 0.05f, SettingFormat format = SettingFormat.Percent, string[]? choices = null)
    {
        Key = key;
        Section = section;
        Label = label;
        Kind = kind;
        Choices = choices ?? (kind == SettingKind.Toggle ? ["Off", "On"] : []);
        if (kind != SettingKind.Slider)
        {
            min = 0f;
            max = Math.Max(0, Choices.Length - 1);
            step = 1f;
        }
        Min = min;
        Max = max;
        Step = step;
        Format = format;
        Default = Clamp(defaultValue);
    }

    public string Key { get; }

    public string Section { get; }

    public string Label { get; }

    public SettingKind Kind { get; }

    public float Default { get; }

    public float Min { get; }

    public float Max { get; }

    public float Step { get; }

    public SettingFormat Format { get; }

    /// <summary>The names of a choice's values (Off / On for a toggle).</summary>
    public string[] Choices { get; }

    /// <summary>Set by <see cref="GameSettings"/>: this setting's place in its value table.</summary>
    internal int Index { get; set; }

    /// <summary>The value brought into range (choices rounded to a whole index); NaN gives the default.</summary>
    public float Clamp(float value)
    {
        if (!float.IsFinite(value)) return float.IsFinite(Default) ? Default : Min;
        value = Math.Clamp(value, Min, Max);
        return Kind == SettingKind.Slider ? value : MathF.Round(value);
    }

    /// <summary>The next value one step up or down (choices wrap around, sliders stop at their ends).</summary>
    public float Stepped(float value, int direction)
    {
        if (Kind != SettingKind.Slider)
        {
            int n = Choices.Length;
            if (n == 0) return 0f;
            int i = ((int)Clamp(value) + Math.Sign(direction) % n + n) % n;
            return i;
        }
        // Snap to the step grid so repeated presses land on round numbers.
        float next = MathF.Round((value - Min) / Step + Math.Sign(direction)) * Step + Min;
        return Clamp(next);
    }

    /// <summary>The value as the settings screen shows it.</summary>
    public string Describe(float value)
    {
        value = Clamp(value);
        if (Kind != SettingKind.Slider) return Choices.Length > 0 ? Choices[(int)value] : "";
        return Format switch
        {
            SettingFormat.Percent => ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + " %",
            SettingFormat.Whole => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture),
            _ => value.ToString("0.00", CultureInfo.InvariantCulture) + "x",
        };
    }

    public override string ToString() => Key;
}
