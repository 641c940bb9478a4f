using Strikepoint.Engine.Rendering;

namespace Strikepoint.Engine.UI;

/// <summary>
/// A picture for an image: a texture, or a region of one (icons sharing an atlas). The region is in 0..1 of the
/// texture with its origin at the top left of the picture as seen on screen.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string? name = null) : this(texture, new UiRect(0f, 0f, 1f, 1f), name) { }

    public Sprite(Texture texture, UiRect region, string? name = null)
    {
        Texture = texture;
        Region = region;
        Name = name ?? texture?.Name ?? "Sprite";
    }

    public Texture Texture { get; }

    public UiRect Region { get; }

    public string Name { get; }

    public override string ToString() => Name;
}
