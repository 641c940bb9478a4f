using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Tweening;

namespace Strikepoint.Game.Content.Tank;

/// <summary>A cut-scene camera's slow push: each time it is shown it glides from where it stands toward
/// <see cref="end"/> over <see cref="time"/> seconds, keeping its eye on <see cref="lookAt"/>.</summary>
public sealed class CutSceneDolly : Component, IAfterFrameUpdate
{
    public Vector3 end;
    public float time = 9.5f;
    public Transform? lookAt;
    public Vector3 lookOffset = new(0f, 2f, 0f);

    Vector3 start;
    bool placed;

    protected override void OnEnabled()
    {
        if (!placed) { start = Transform.Position; placed = true; }
        Tween.Stop(Object);
        Transform.Position = start;
        Tween.MoveTo(Object, end, time, ease: Ease.SineInOut);
    }

    void IAfterFrameUpdate.OnAfterFrame()
    {
        if (lookAt != null) Transform.LookAt(lookAt.Position + lookOffset);
    }
}
