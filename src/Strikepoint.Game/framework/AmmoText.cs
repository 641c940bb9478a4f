using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Framework;

/// <summary>A HUD ammo counter; the weapon in hand writes its numbers each frame.</summary>
public sealed class AmmoText : Component
{
    public int loaded;
    public int reserve;
    public float horizontalOffset;
    public float verticalOffset;
    public bool showMags = true;
    public UiText? text;
}
