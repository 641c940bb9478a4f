using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// The sound of a hit the player lands, and a different one when it kills: heard in the same frame as the hit
/// marker, at most one per frame (a kill wins over the hits of the same shot).
/// </summary>
public sealed class HitConfirmSounds : Component, IFrameUpdate
{
    public PlayerState? playerState;
    /// <summary>Plays the sounds at all, for this HUD; the player's own switch is the setting
    /// <see cref="GameSettings.HitSounds"/>, read at each hit.</summary>
    public bool playHitSounds = true;
    public AudioClip? hitSound, killSound;
    public float hitVolume = 0.55f, killVolume = 0.8f;
    public AudioSource? source;

    float seenHit = float.NegativeInfinity, seenKill = float.NegativeInfinity;

    /// <summary>What the last frame played: 0 nothing, 1 a hit, 2 a kill (for tests).</summary>
    public int LastPlayed { get; private set; }

    protected override void OnCreated()
    {
        // Heard in both ears alike: it is the player's own feedback, not a sound in the world.
        source ??= Object.AddComponent<AudioSource>(s => s.SpatialBlend = 0f);
    }

    protected override void OnStarted()
    {
        if (playerState == null) return;
        seenHit = playerState.hitMarkerTime;
        seenKill = playerState.killMarkerTime;
    }

    void IFrameUpdate.OnFrame()
    {
        LastPlayed = 0;
        var p = playerState;
        if (p == null) return;
        bool hit = p.hitMarkerTime != seenHit;
        bool kill = p.killMarkerTime != seenKill;
        seenHit = p.hitMarkerTime;
        seenKill = p.killMarkerTime;
        if (!(hit || kill) || !playHitSounds || source == null || !GameSettings.IsOn(GameSettings.HitSounds)) return;
        if (kill && killSound != null)
        {
            source.PlayOneShot(killSound, killVolume);
            LastPlayed = 2;
        }
        else if (hit && hitSound != null)
        {
            source.PlayOneShot(hitSound, hitVolume);
            LastPlayed = 1;
        }
    }
}
