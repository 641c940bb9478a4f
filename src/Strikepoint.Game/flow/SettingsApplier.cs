using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Flow;

/// <summary>
/// Kept across scene loads, one per world: puts the stored volumes on the sound groups every frame (master, music,
/// effects, voice), goes quiet while the window is in the background when the player asked for that, and pauses
/// a level that is being played when the window loses focus (on by default).
/// </summary>
public sealed class SettingsApplier : Component, IFrameUpdate
{
    public const string ObjectName = "Game Settings";

    bool hadFocus = true;

    /// <summary>The world's applier, made and kept across loads on first use.</summary>
    public static SettingsApplier Ensure(World world)
    {
        var existing = world.FindComponent<SettingsApplier>();
        if (existing != null) return existing;
        var obj = world.CreateObject(ObjectName);
        obj.KeepAcrossLoads();
        return obj.AddComponent<SettingsApplier>();
    }

    void IFrameUpdate.OnFrame()
    {
        bool focus = World.Input.Raw.HasFocus;
        var audio = World.Audio;
        bool quiet = !focus && GameSettings.IsOn(GameSettings.MuteOnFocusLoss);
        audio.MasterVolume = quiet ? 0f : GameSettings.Get(GameSettings.MasterVolume);
        audio.VoiceVolume = GameSettings.Get(GameSettings.VoiceVolume);
        // Before the first level has stored them, the first-run values of the volume sliders.
        var store = SaveSystem.Store;
        audio.MusicVolume = store.GetFloat(SaveSystem.TrackVolumeKey, VolumeButton.FirstRunMusic);
        audio.EffectsVolume = store.GetFloat(SaveSystem.SfxVolumeKey, VolumeButton.FirstRunEffects);

        if (hadFocus && !focus && GameSettings.IsOn(GameSettings.PauseOnFocusLoss)) PauseThePlay();
        hadFocus = focus;
    }

    void PauseThePlay()
    {
        var player = World.FindComponent<PlayerState>();
        if (player == null || World.Clock.TimeScale <= 0f || player.menuDisplayed || player.hitPoints < 1f) return;
        player.TogglePause();
    }
}
