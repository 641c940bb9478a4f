using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>Marks a trigger box as water: the player swims inside it.</summary>
public sealed class WaterVolume : Component
{
    public BoxCollider? box;
}
