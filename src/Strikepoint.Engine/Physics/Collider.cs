using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Physics;

/// <summary>A shape on a scene object that casts hit and bodies collide with. (Stub: filled in by the physics layer.)</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>One solid contact. (Stub: filled in by the physics layer.)</summary>
public sealed class Collision
{
    public Collider Other { get; init; } = null!;
}
