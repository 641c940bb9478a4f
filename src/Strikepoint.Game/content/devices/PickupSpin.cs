using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content.Devices;

/// <summary>Turns a pickup's model and bobs it a little, so an item lying in the level reads as one to take. The
/// volume that collects it stays put on the parent.</summary>
public sealed class PickupSpin : Component, IFrameUpdate
{
    /// <summary>Degrees a second about the vertical.</summary>
    public float spinSpeed = 90f;
    /// <summary>Metres up and down.</summary>
    public float bobHeight = 0.06f;
    public float bobRate = 2.5f;

    Vector3 rest;
    float phase;

    protected override void OnStarted()
    {
        rest = Transform.LocalPosition;
        // Neighbouring pickups do not bob in step.
        phase = (Transform.Position.X * 0.37f + Transform.Position.Z * 0.61f) % MathF.Tau;
    }

    void IFrameUpdate.OnFrame()
    {
        float dt = World.Clock.DeltaTime;
        if (dt <= 0f) return;
        Transform.Rotate(new Vector3(0f, spinSpeed * dt, 0f));
        Transform.LocalPosition = rest + new Vector3(0f, bobHeight * MathF.Sin(World.Clock.Time * bobRate + phase), 0f);
    }
}
