using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>Spins its object about its own axes, in degrees per second.</summary>
public sealed class rotateItem : Component, IFrameUpdate
{
    public float rotx = 50f;
    public float roty = 50f;
    public float rotz = 50f;

    void IFrameUpdate.OnFrame() => Transform.Rotate(new Vector3(rotx, roty, rotz) * World.Clock.DeltaTime);
}
