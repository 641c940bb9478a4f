using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Encounters;

/// <summary>Marks a box of the level for the designer (drawn by editor tools in <see cref="color"/>); it does
/// nothing in play.</summary>
public sealed class WorldLimitsTrigger : Component
{
    public BoxCollider? col;
    public Color color = new(1f, 0.3f, 0.2f, 0.25f);
}
