using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content.Front;

/// <summary>Keeps an effect (the rain) above the main camera, wherever the player goes.</summary>
public sealed class FollowMainCamera : Component, IAfterFrameUpdate
{
    /// <summary>Where the effect sits from the camera: up, and ahead along the camera's facing on the level ground.</summary>
    public Vector3 offset;

    void IAfterFrameUpdate.OnAfterFrame()
    {
        var camera = World.Rendering.MainCamera;
        if (camera == null) return;
        var ct = camera.Transform;
        var ahead = ct.Forward;
        ahead.Y = 0f;
        if (ahead.LengthSquared() > 1e-6f) ahead = Vector3.Normalize(ahead);
        Transform.Position = ct.Position + new Vector3(0f, offset.Y, 0f) - ahead * offset.Z + Vector3.Cross(ahead, Vector3.UnitY) * offset.X;
    }
}
