using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.UI;

/// <summary>
/// Something an element shows: an image or a text. Put one per element, beside the <see cref="UiElement"/>.
/// </summary>
public abstract class UiGraphic : Component
{
    Color color = Color.White;

    /// <summary>The designer's colour (alpha fades the graphic).</summary>
    public Color Color
    {
        get => color;
        set => color = value.Sanitized();
    }

    /// <summary>Whether the pointer stops here: a catching graphic takes clicks from whatever lies under it.</summary>
    public abstract bool CatchesClicks { get; set; }

    /// <summary>Set by a button on the same element for its hover and press look; multiplies <see cref="Color"/>.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with.</summary>
    public Color DisplayColor => color * Tint;

    public UiElement? Element => GetComponent<UiElement>();
}
