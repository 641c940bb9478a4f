using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>Turns a helicopter's main rotor about its vertical axis and its tail rotor about its side axis.</summary>
public sealed class ChopperBlades : Component, IFrameUpdate
{
    internal SceneObject? topblades_T;
    internal SceneObject? tailBlades_T;
    internal float rotation_Speed = 900f;

    void IFrameUpdate.OnFrame()
    {
        float step = rotation_Speed * World.Clock.DeltaTime;
        topblades_T?.Transform.Rotate(new Vector3(0f, step, 0f));
        tailBlades_T?.Transform.Rotate(new Vector3(step, 0f, 0f));
    }
}
