using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Physics;

/// <summary>The physics world of a game world. (Stub: filled in by the physics layer.)</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world) => World = world;

    public World World { get; }

    /// <summary>Advances the simulation one fixed step and delivers trigger and collision events.</summary>
    internal void Step(float dt) { _ = dt; }
}
