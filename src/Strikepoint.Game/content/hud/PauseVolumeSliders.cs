using System.Globalization;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// The pause screen's music and effects sliders: they set the hub's volumes and the player's speaker at once and
/// store them once the slider is let go (a drag would otherwise rewrite the settings file every frame).
/// </summary>
/// <remarks>HACK: until the settings screen's volume and sensitivity controls exist, which take over this
/// panel and its storing rules.</remarks>
public sealed class PauseVolumeSliders : Component, IFrameUpdate
{
    public DataComps? dataComps;
    public UiSlider? musicSlider;
    public UiSlider? effectsSlider;
    public UiText? musicValue;
    public UiText? effectsValue;

    bool musicDirty, effectsDirty;

    protected override void OnStarted()
    {
        if (dataComps == null) return;
        if (musicSlider != null)
        {
            musicSlider.SetValueWithoutNotify(dataComps.trackVolume);
            musicSlider.ValueChanged += OnMusic;
        }
        if (effectsSlider != null)
        {
            effectsSlider.SetValueWithoutNotify(dataComps.sfxVolume);
            effectsSlider.ValueChanged += OnEffects;
        }
        ShowPercent(musicValue, dataComps.trackVolume);
        ShowPercent(effectsValue, dataComps.sfxVolume);
    }

    protected override void OnRemoved()
    {
        if (musicSlider != null) musicSlider.ValueChanged -= OnMusic;
        if (effectsSlider != null) effectsSlider.ValueChanged -= OnEffects;
    }

    void OnMusic(float v)
    {
        if (dataComps == null) return;
        dataComps.trackVolume = v;
        if (MusicSource() is { } music) music.Volume = v;
        ShowPercent(musicValue, v);
        musicDirty = true;
    }

    void OnEffects(float v)
    {
        if (dataComps == null) return;
        dataComps.sfxVolume = v;
        if (dataComps.playerSpeaker_ref?.audioS is { } sfx) sfx.Volume = v;
        ShowPercent(effectsValue, v);
        effectsDirty = true;
    }

    void IFrameUpdate.OnFrame()
    {
        if (!musicDirty && !effectsDirty || dataComps == null) return;
        var held = UiSystem.Of(World).Pressed;
        if (musicDirty && held != musicSlider)
        {
            SaveSystem.SetTrackVolume(dataComps.trackVolume);
            musicDirty = false;
        }
        if (effectsDirty && held != effectsSlider)
        {
            SaveSystem.SetSfxVolume(dataComps.sfxVolume);
            effectsDirty = false;
        }
    }

    AudioSource? MusicSource()
    {
        var speaker = dataComps?.playerSpeaker_ref;
        if (speaker == null || speaker.Transform.ChildCount == 0) return null;
        return speaker.Transform.GetChild(0).Object.GetComponent<AudioSource>();
    }

    static void ShowPercent(UiText? text, float v)
    {
        if (text != null) text.Text = ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
