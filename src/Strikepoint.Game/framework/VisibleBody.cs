using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// On the player root: the legs and feet seen when looking down in first person, swinging with the walker's
/// steps, and the whole body shown in third person instead. Content builds the pieces; this keeps them in step.
/// </summary>
public sealed class VisibleBody : Component, IAfterFrameUpdate
{
    /// <summary>Parent of the first-person legs (content): its children are the left and the right leg, pivoting at the hip.</summary>
    public Transform? legs;
    /// <summary>The feet renderer (content); team skins recolour it.</summary>
    public MeshRenderer? feet;
    /// <summary>The body drawn in third person (content).</summary>
    public SceneObject? thirdPersonBody;
    /// <summary>Leg swing at a full stride, degrees.</summary>
    public float swingAngle = 22f;
    /// <summary>Hip height below the eyes and the leg length from hip to sole, as the legs were built (metres).</summary>
    public float hipBelowEyes = 0.75f;
    public float legLength = 0.9f;

    PlayerWalker? walker;
    bool third;

    protected override void OnCreated()
    {
        walker = GetComponent<PlayerWalker>();
        SetThirdPerson(false);
    }

    /// <summary>Shows the first-person legs or the third-person body.</summary>
    public void SetThirdPerson(bool on)
    {
        third = on;
        thirdPersonBody?.SetActive(on);
        legs?.Object.SetActive(!on && !(walker != null && walker.prone));
    }

    void IAfterFrameUpdate.OnAfterFrame()
    {
        if (walker == null || legs == null) return;
        bool show = !third && !walker.prone && !walker.swimming;
        if (legs.Object.ActiveSelf != show) legs.Object.SetActive(show);
        if (!show) return;

        // Legs hang from the hip below the camera down to the feet; crouching folds them shorter.
        float hip = walker.midPos - hipBelowEyes;
        var mover = walker.Mover;
        float feetY = mover.Center.Y - MathF.Max(mover.Height, 2f * mover.Radius) * 0.5f;
        legs.LocalPosition = new Vector3(0f, hip, legs.LocalPosition.Z);
        legs.LocalScale = new Vector3(1f, Math.Clamp((hip - feetY) / MathF.Max(legLength, 0.1f), 0.2f, 1.2f), 1f);
        float swing = MathF.Sin(walker.bobPhase) * swingAngle * MathF.Min(walker.bobWeight, 1f);
        int n = legs.ChildCount;
        for (int i = 0; i < n && i < 2; i++)
        {
            float side = i == 0 ? 1f : -1f;
            legs.GetChild(i).LocalRotation = Strikepoint.Engine.Mathematics.MathEx.FromEuler(swing * side, 0f, 0f);
        }
    }
}
