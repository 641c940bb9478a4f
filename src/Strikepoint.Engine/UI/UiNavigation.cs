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
}
