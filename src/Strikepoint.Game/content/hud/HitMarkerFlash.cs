using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content.Hud;

/// <summary>Shows the hit marker over the crosshair for a moment after each hit the player scores
/// (<see cref="PlayerState.hitMarkerTime"/>), so a hit reads at once without looking away from the aim.</summary>
public sealed class HitMarkerFlash : Component, IFrameUpdate
{
    public PlayerState? playerState;
    public SceneObject? marker;
    /// <summary>Seconds of game time the marker stays up after a hit.</summary>
    public float showTime = 0.15f;

    protected override void OnEnabled() => marker?.SetActive(false);

    void IFrameUpdate.OnFrame()
    {
        if (playerState == null || marker == null) return;
        float since = World.Clock.Time - playerState.hitMarkerTime;
        bool show = since >= 0f && since < showTime && Flow.GameSettings.IsOn(Flow.GameSettings.HitMarker);
        if (show != marker.ActiveSelf) marker.SetActive(show);
    }
}
