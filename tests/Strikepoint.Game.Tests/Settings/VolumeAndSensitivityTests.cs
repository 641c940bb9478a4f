/*
 * Checks that the volume and sensitivity sliders drive the settings behind them. BuildPanel lays
 * out a canvas with a music and an effects slider and wires both to one VolumeButton; the tests
 * then move a slider and read the result from the save store or from the DataComps hub. The
 * sensitivity test builds its own scene and loads it twice. The world is stepped once before a
 * slider is read, so that the components have started.
 */
using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Settings;

/// <summary>
/// SaveSystem is called statically, so its tests share state; one xUnit collection keeps them from
/// running at the same time.
/// </summary>
[Collection("SaveSystem")]
public class VolumeAndSensitivityTests
{
    sealed class Panel
    {
        public VolumeButton Button = null!;
        public UiSlider Music = null!, Effects = null!;
        public SceneObject Labels = null!;
    }

    static Panel BuildPanel(World world)
    {
        var canvas = Ui.Canvas(world, "Settings");
        var p = new Panel
        {
            Music = Ui.Slider(canvas.Transform, "Music", Ui.Center, new Vector2(200f, 20f)),
            Effects = Ui.Slider(canvas.Transform, "Effects", Ui.Center, new Vector2(200f, 20f), new Vector2(0f, 40f)),
            Labels = world.CreateObject("Labels", canvas.Transform),
        };
        var obj = world.CreateObject("VolumeButton", canvas.Transform);
        p.Button = obj.AddComponent<VolumeButton>(v =>
        {
            v.musicVolSlider = p.Music;
            v.sfxVolSlider = p.Effects;
            v.objectsToToggle = [p.Music.Object, p.Effects.Object, p.Labels];
        });
        // Both sliders call the same UpdateVolume, which takes no argument, so moving either one
        // stores the pair.
        p.Music.ValueChanged += _ => p.Button.UpdateVolume();
        p.Effects.ValueChanged += _ => p.Button.UpdateVolume();
        return p;
    }

    [Fact]
    public void On_first_run_in_a_menu_the_sliders_show_half_and_eight_tenths_and_one_move_stores_both()
    {
        using var f = new SettingsFixture();
        var p = BuildPanel(f.World);
        f.World.Step(1);

        Assert.Equal(0.5f, p.Music.Value);
        Assert.Equal(0.8f, p.Effects.Value);
        Assert.False(p.Labels.ActiveSelf);
        // Showing the defaults must not write them; the key appears once a slider has moved.
        Assert.False(f.Store.HasKey(SaveSystem.SfxVolumeKey));

        p.Effects.Value = 0.3f;

        // Restart reopens the store, so the values must have been saved and not just held in
        // memory. Music comes back as 0.5 although only the effects slider moved.
        var reopened = f.Restart().Store;
        Assert.Equal(0.3f, reopened.GetFloat(SaveSystem.SfxVolumeKey));
        Assert.Equal(0.5f, reopened.GetFloat(SaveSystem.TrackVolumeKey));
    }

    [Fact]
    public void Hiding_and_showing_again_resets_the_music_slider_from_the_hub_and_keeps_the_effects_slider()
    {
        using var f = new SettingsFixture();
        var hub = f.World.CreateObject("Hub");
        hub.Tag = Tags.DataBase;
        var data = hub.AddComponent<DataComps>();
        var p = BuildPanel(f.World);
        p.Button.Show = true;
        f.World.Step(1);

        p.Effects.Value = 0.25f;
        // No event is raised here, so the hub does not hear of 0.9 and showing the sliders again
        // must put the hub's volume back. A plain assignment would run UpdateVolume, pass 0.9 on
        // and leave nothing to tell apart.
        p.Music.SetValueWithoutNotify(0.9f);
        p.Button.DisplaySliders();
        Assert.False(p.Music.Object.ActiveSelf);
        p.Button.DisplaySliders();

        Assert.True(p.Music.Object.ActiveSelf);
        Assert.Equal(data.trackVolume, p.Music.Value);
        Assert.Equal(0.25f, p.Effects.Value);
        Assert.Equal(0.25f, data.sfxVolume);
    }

    [Fact]
    public void Enabling_the_sliders_in_a_level_takes_both_volumes_from_the_hub_without_storing_over_either()
    {
        using var f = new SettingsFixture();
        SaveSystem.SetFirstTime(0);
        // 0.3 and 0.7 differ from the first-run 0.8 and 0.5, so a fall back to the defaults would
        // show. They are stored before the hub is created.
        SaveSystem.SetSfxVolume(0.3f);
        SaveSystem.SetTrackVolume(0.7f);
        var hub = f.World.CreateObject("Hub");
        hub.Tag = Tags.DataBase;
        hub.AddComponent<DataComps>();
        var p = BuildPanel(f.World);
        f.World.Step(1);

        Assert.Equal(0.7f, p.Music.Value);
        Assert.Equal(0.3f, p.Effects.Value);
        // A slider set through Value runs UpdateVolume, which stores both, so filling in music
        // first could write the old effects value. The stored 0.3 must survive that.
        Assert.Equal(0.3f, SaveSystem.GetSfxvolume());
    }

    [Fact]
    public void A_sensitivity_set_in_one_level_is_back_to_the_designer_value_in_the_next()
    {
        using var f = new SettingsFixture();
        // The builder runs on each load, so the second level gets a new player and slider instead
        // of the changed ones.
        f.World.Scenes.Add("Level", scene =>
        {
            var player = PlayerTemplate.Spawn(scene.World, Vector3.Zero);
            var canvas = Ui.Canvas(scene.World, "Pause");
            var slider = Ui.Slider(canvas.Transform, "Sensitivity", Ui.Center, new Vector2(200f, 20f));
            slider.MinValue = Sensitivity.MinSensitivity;
            slider.MaxValue = Sensitivity.MaxSensitivity;
            var s = canvas.Object.AddComponent<Sensitivity>(c =>
            {
                c.mouseLook = player.GetComponentInChildren<MouseLook>();
                c.sensitivitySlider = slider;
            });
            slider.ValueChanged += _ => s.UpdateSensitivity();
        });
        f.World.LoadScene("Level");
        f.World.Step(1);
        f.World.FindComponent<Sensitivity>()!.sensitivitySlider!.Value = 2.5f;
        Assert.Equal(2.5f, f.World.FindComponent<MouseLook>()!.sensitivity);

        f.World.LoadScene("Level");
        f.World.Step(1);
        Assert.Equal(1f, f.World.FindComponent<MouseLook>()!.sensitivity);
    }
}
