using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>Something standing on the menu street: it drifts along the world's forward axis with the street.</summary>
public sealed class MenuObject : Component, IFrameUpdate
{
    internal int ObjectSpeed = 8;

    void IFrameUpdate.OnFrame() => Transform.Position += MathEx.Forward * (ObjectSpeed * World.Clock.DeltaTime);
}
