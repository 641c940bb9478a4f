using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>Spins an object about its own axes at speeds drawn once, on start, from each axis's range; an axis whose
/// range starts below 1 stays still.</summary>
public sealed class rotateAllAxis : Component, IPhysicsStep
{
    public int XspeedMin, XspeedMax, YspeedMin, YspeedMax, ZspeedMin, ZspeedMax;
    public int xSpeed, ySpeed, zSpeed;

    protected override void OnStarted()
    {
        xSpeed = Draw(XspeedMin, XspeedMax);
        ySpeed = Draw(YspeedMin, YspeedMax);
        zSpeed = Draw(ZspeedMin, ZspeedMax);
    }

    int Draw(int min, int max) => min >= 1 && max >= 1 ? World.Random.Range(min, max) : 0;

    void IPhysicsStep.OnPhysicsStep()
    {
        float step = World.Clock.FixedDeltaTime;
        if (xSpeed >= 1) Transform.Rotate(new Vector3(xSpeed * step, 0f, 0f));
        if (ySpeed >= 1) Transform.Rotate(new Vector3(0f, ySpeed * step, 0f));
        if (zSpeed >= 1) Transform.Rotate(new Vector3(0f, 0f, zSpeed * step));
    }
}
