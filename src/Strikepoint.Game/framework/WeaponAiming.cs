using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>On the weapon root: places it for hip, zoom and sprint poses with bob and sway; owns the reloading flag.</summary>
public sealed class WeaponAiming : Component
{
    public bool reloading;
    public float swaySide;
    public float bobOffsetX;
    public float climbOffset;
}
