using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.UI;

/// <summary>
/// An outline around the element's graphic: a border around an image, a rim around each letter of a text.
/// Disable the component to hide it.
/// </summary>
public sealed class UiOutline : Component
{
    Color color = new(0f, 0f, 0f, 0.6f);
    float thickness = 2f;

    public Color Color
    {
        get => color;
        set => color = value.Sanitized();
    }

    /// <summary>Width of the outline in canvas units.</summary>
    public float Thickness
    {
        get => thickness;
        set { if (float.IsFinite(value)) thickness = Math.Clamp(value, 0f, 64f); }
    }
}
