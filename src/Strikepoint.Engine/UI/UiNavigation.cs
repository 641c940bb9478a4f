namespace Strikepoint.Engine.UI;

/// <summary>
/// The input-map actions the UI answers without a pointer, by name; the game names its own. An action left null
/// (or not defined in the map) is simply not read.
/// </summary>
public sealed class UiNavigation
{
    /// <summary>Clicks the focused control, or the topmost default button when nothing has focus.</summary>
    public string? Confirm { get; set; }

    /// <summary>Clicks the topmost cancel button.</summary>
    public string? Back { get; set; }

    /// <summary>Move the focus to the nearest control that way; left and right step a focused slider or
    /// adjustable button instead.</summary>
    public string? Up { get; set; }

    public string? Down { get; set; }

    public string? Left { get; set; }

    public string? Right { get; set; }

    /// <summary>Moves the focus to the next control in drawing order (Tab), wrapping at the end.</summary>
    public string? Next { get; set; }

    /// <summary>When false the UI answers no keys at all (a "press a key" prompt wants every key for itself).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Real seconds a held direction waits before it repeats, and between repeats.</summary>
    public float RepeatDelay { get; set; } = 0.4f;

    public float RepeatInterval { get; set; } = 0.08f;
}
