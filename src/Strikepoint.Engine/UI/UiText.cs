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

    // Either a string or characters set with SetText (then the string is made only if someone reads Text).
    string? text = "";
    char[]? chars;
    int charCount;

    /// <summary>The text; null reads as empty.</summary>
    public string Text
    {
        get => text ??= new string(chars!, 0, charCount);
        set => text = value ?? "";
    }

    /// <summary>The text as characters, what the renderer draws; builds no string.</summary>
    public ReadOnlySpan<char> Chars => text != null ? text.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>Sets the text from characters, for text that changes often (a counter formatted into a stack
    /// buffer): the characters are copied into a buffer the element keeps, so no string is built per change.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (Chars.SequenceEqual(value)) return;
        if (chars == null || chars.Length < value.Length) chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(chars);
        charCount = value.Length;
        text = null;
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
