using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>A figure on the menu street walking the way it faces.</summary>
public sealed class MenuZombieWalk : Component, IFrameUpdate
{
    internal int walkMovementSpeed = 1;

    void IFrameUpdate.OnFrame() => Transform.Position += Transform.Forward * (walkMovementSpeed * World.Clock.DeltaTime);
}
