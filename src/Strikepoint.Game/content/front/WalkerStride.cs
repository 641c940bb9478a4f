/*
 * Advances one phase by game time each frame and derives every limb angle and the body's height
 * from it, so the parts stay in step; unassigned parts are skipped.
 */
using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content.Front;

/// <summary>Swings a street figure's legs and arms as it walks, and bobs it a little.</summary>
public sealed class WalkerStride : Component, IFrameUpdate
{
    public SceneObject? leftLeg, rightLeg, leftArm, rightArm, body;
    public float strideSpeed = 6f;
    public float swingDegrees = 28f;

    float phase;

    /// <summary>
    /// A random starting phase keeps figures from walking in unison.
    /// </summary>
    protected override void OnStarted() => phase = World.Random.Range(0f, MathF.Tau);

    void IFrameUpdate.OnFrame()
    {
        phase += World.Clock.DeltaTime * strideSpeed;
        float s = MathF.Sin(phase) * swingDegrees;
        Swing(leftLeg, s);
        Swing(rightLeg, -s);
        Swing(leftArm, -s * 0.8f);
        Swing(rightArm, s * 0.8f);
        if (body != null)
        {
            var p = body.Transform.LocalPosition;
            // Height runs from 1.05 at full swing to 1.09 as the legs pass, twice per cycle.
            body.Transform.LocalPosition = new Vector3(p.X, 1.05f + MathF.Abs(MathF.Cos(phase)) * 0.04f, p.Z);
        }
    }

    static void Swing(SceneObject? limb, float degrees)
    {
        if (limb != null) limb.Transform.LocalEulerAngles = new Vector3(degrees, 0f, 0f);
    }
}
