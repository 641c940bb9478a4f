namespace Strikepoint.Engine.UI;

/// <summary>Where text sits in its element.</summary>
public enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// Text in the element's rectangle. Size is in canvas units (so it scales with the canvas and the element);
/// '\n' breaks lines, and <see cref="WordWrap"/> breaks long lines at spaces to fit the width.
/// </summary>
public sealed class UiText : UiGraphic
{
    float fontSize = 24f, lineSpacing = 1.15f;

    string text = "";

    /// <summary>The text; null reads as empty.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize
    {
        get => fontSize;
        set { if (float.IsFinite(value)) fontSize = Math.Clamp(value, 1f, 1000f); }
    }

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    public bool WordWrap { get; set; }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set { if (float.IsFinite(value)) lineSpacing = Math.Clamp(value, 0.5f, 4f); }
    }

    /// <summary>Text lets the pointer through by default, so a label on a button does not hide the button.</summary>
    public override bool CatchesClicks { get; set; }
}
