using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Framework;

/// <summary>
/// On the main camera, after its clip player: scales the turn and roll the camera clips (reloads, swings, a weapon
/// change) put into the view by the player's view-roll setting, so at 0 the view stays level through a reload.
/// The camera rests at no rotation of its own (the head carries the look), so scaling toward that is exact.
/// </summary>
public sealed class CameraComfort : Component, IAfterFrameUpdate
{
    void IAfterFrameUpdate.OnAfterFrame()
    {
        float keep = GameSettings.Get(GameSettings.ViewRoll);
        if (keep >= 1f) return;
        Transform.LocalRotation = keep <= 0f ? Quaternion.Identity : Quaternion.Slerp(Quaternion.Identity, Transform.LocalRotation, keep);
    }
}
