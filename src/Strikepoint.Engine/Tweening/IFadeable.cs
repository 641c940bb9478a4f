namespace Strikepoint.Engine.Tweening;

/// <summary>
/// Something other than a mesh renderer that <see cref="Tween.FadeTo"/> may fade (a sprite, a UI image):
/// a component implementing it on the faded object or below it has its alpha tweened like the materials.
/// </summary>
public interface IFadeable
{
    float Alpha { get; set; }
}
