using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Enemies;

/// <summary>Boxes a designer marks on an enemy for listening areas; kept with the content, read by nothing yet.</summary>
public sealed class EnemyListenListEvent : Component
{
    public List<BoundingBox> listOfTarget = new();
}
