using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>On the weapon root: turns the weapon inside the deadzone when deadzone aiming is on.</summary>
public sealed class WeaponPivot : Component
{
    public bool deadzoneZooming;
}
