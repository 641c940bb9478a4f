namespace Strikepoint.Game.Flow;

/// <summary>The same pulse and flash as <see cref="SpriteBounce"/>, on a text element.</summary>
public sealed class TextBounce : SpriteBounce
{
}
