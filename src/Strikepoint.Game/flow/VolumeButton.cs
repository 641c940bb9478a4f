using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Flow;

/// <summary>
/// The music and effects sliders behind a toggle button. A change goes to the level hub and the player's two sound
/// sources at once and is stored ("SfxVolume", then "TrackVolume") on every change, with or without a hub.
/// </summary>
/// <remarks>The component moves its own sliders without raising their change events: raised, setting the music
/// slider from the hub would store the effects slider's old position over the player's effects volume before the
/// effects slider was set.</remarks>
public sealed class VolumeButton : Component
{
    public const float FirstRunMusic = 0.5f;
    public const float FirstRunEffects = 0.8f;

    /// <summary>The two sliders and their labels, shown and hidden together.</summary>
    public SceneObject?[] objectsToToggle = Array.Empty<SceneObject?>();
    public UiSlider? musicVolSlider;
    public UiSlider? sfxVolSlider;
    public bool show;
    /// <summary>The hub's directory; found by the "DataBase" tag on creation when not set.</summary>
    public DataComps? dataComps;

    /// <summary>Whether the sliders are shown. Showing puts the music slider back on the hub's music volume.</summary>
    public bool Show
    {
        get => show;
        set
        {
            show = value;
            for (int i = 0; i < objectsToToggle.Length; i++) objectsToToggle[i]?.SetActive(value);
            if (value && dataComps != null) musicVolSlider?.SetValueWithoutNotify(dataComps.trackVolume);
        }
    }

    protected override void OnCreated()
    {
        dataComps ??= World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
        if (SaveSystem.GetFirstTime())
        {
            musicVolSlider?.SetValueWithoutNotify(FirstRunMusic);
            sfxVolSlider?.SetValueWithoutNotify(FirstRunEffects);
        }
        for (int i = 0; i < objectsToToggle.Length; i++) objectsToToggle[i]?.SetActive(false);
    }

    protected override void OnEnabled()
    {
        if (dataComps == null) return;
        musicVolSlider?.SetValueWithoutNotify(dataComps.trackVolume);
        sfxVolSlider?.SetValueWithoutNotify(dataComps.sfxVolume);
    }

    /// <summary>The toggle button.</summary>
    public void DisplaySliders() => Show = !show;

    /// <summary>Bound to both sliders' change events.</summary>
    public void UpdateVolume()
    {
        float music = musicVolSlider?.Value ?? 0f;
        float sfx = sfxVolSlider?.Value ?? 0f;
        if (dataComps != null)
        {
            dataComps.trackVolume = music;
            dataComps.sfxVolume = sfx;
            var speaker = dataComps.playerSpeaker_ref;
            if (speaker != null)
            {
                var effects = speaker.GetComponent<Engine.Audio.AudioSource>();
                if (effects != null) effects.Volume = sfx;
                if (speaker.Transform.ChildCount > 0 && speaker.Transform.GetChild(0).Object.GetComponent<Engine.Audio.AudioSource>() is { } track)
                    track.Volume = music;
            }
        }
        SaveSystem.SetSfxVolume(sfx);
        SaveSystem.SetTrackVolume(music);
    }
}
