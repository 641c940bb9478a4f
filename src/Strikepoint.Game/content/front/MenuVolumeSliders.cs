/*
 * Stored volumes seed the sliders once in OnStarted, and from then on the sliders are the source
 * of the values. A ValueChanged event updates the percentage text at once but only raises a dirty
 * flag. OnFrame polls those flags and writes a slider's current value to SaveSystem in the first
 * frame where that slider is no longer the pressed control.
 */
using System.Globalization;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Front;

/// <summary>The menu's music and effects sliders: they show the stored volumes (the first-run values when none are
/// stored yet) and store a change once the slider is let go, so a drag does not rewrite the settings file every
/// frame.</summary>
public sealed class MenuVolumeSliders : Component, IFrameUpdate
{
    public UiSlider? musicSlider;
    public UiSlider? effectsSlider;
    public UiText? musicValue;
    public UiText? effectsValue;

    /// <summary>
    /// One flag per slider, so releasing one never stores the other.
    /// </summary>
    bool musicDirty, effectsDirty;

    protected override void OnStarted()
    {
        var store = SaveSystem.Store;
        float music = store.HasKey(SaveSystem.TrackVolumeKey) ? SaveSystem.GetTrackvolume() : 0.5f;
        float effects = store.HasKey(SaveSystem.SfxVolumeKey) ? SaveSystem.GetSfxvolume() : 0.8f;
        if (musicSlider != null)
        {
            // Set silently and before subscribing, so loading a volume does not mark it dirty and
            // write first-run values to the store.
            musicSlider.SetValueWithoutNotify(music);
            musicSlider.ValueChanged += OnMusic;
        }
        if (effectsSlider != null)
        {
            effectsSlider.SetValueWithoutNotify(effects);
            effectsSlider.ValueChanged += OnEffects;
        }
        Show(musicValue, music);
        Show(effectsValue, effects);
    }

    protected override void OnRemoved()
    {
        if (musicSlider != null) musicSlider.ValueChanged -= OnMusic;
        if (effectsSlider != null) effectsSlider.ValueChanged -= OnEffects;
    }

    void OnMusic(float v)
    {
        Show(musicValue, v);
        musicDirty = true;
    }

    void OnEffects(float v)
    {
        Show(effectsValue, v);
        effectsDirty = true;
    }

    void IFrameUpdate.OnFrame()
    {
        if (!musicDirty && !effectsDirty) return;
        // Intermediate drag values are dropped: dragging from 0.5 through 0.7 to 0.6 stores only
        // 0.6.
        var held = UiSystem.Of(World).Pressed;
        if (musicDirty && held != musicSlider && musicSlider != null)
        {
            SaveSystem.SetTrackVolume(musicSlider.Value);
            musicDirty = false;
        }
        if (effectsDirty && held != effectsSlider && effectsSlider != null)
        {
            SaveSystem.SetSfxVolume(effectsSlider.Value);
            effectsDirty = false;
        }
    }

    static void Show(UiText? text, float v)
    {
        // Midpoints round to the even number, so 0.125 gives 12.5 and shows 12%.
        if (text != null) text.Text = ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
