/*
 * Checks what the player sees change over time: environment presets, the scene fade, the colour
 * and size pulses and the heart beside the health bar. Tests add a component, set its fields
 * before the first step and then compare the world's render settings or the image's colour, scale
 * and click blocking after a known number of frames. The heart test runs in the full shell scene
 * instead, and its steps depend on their order because some hit point values keep the pulse chosen
 * before them.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Front;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Tests.Front;

/// <summary>Environment presets, the fade and the pulses.</summary>
public class PresentationTests
{
    static World NewWorld(ulong seed = 1) => new(seed: seed) { CatchComponentErrors = false };

    /// <summary>
    /// Columns are the preset, whether fog is enabled, and whether the rain effect should run. Rain
    /// appears with fog on and off to show that the fog switch does not affect the effect.
    /// </summary>
    public static TheoryData<EnvironmentTypes, bool, bool> Presets => new()
    {
        { EnvironmentTypes.Dia, true, false },
        { EnvironmentTypes.Noche, true, false },
        { EnvironmentTypes.Atardecer, false, false },
        { EnvironmentTypes.Lluvia, true, true },
        { EnvironmentTypes.Lluvia, false, true },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_preset_sets_its_sky_light_and_fog_and_only_rain_starts_the_rain(EnvironmentTypes preset, bool fog, bool rains)
    {
        var world = NewWorld();
        var sun = world.CreateObject("Sun").AddComponent<Light>(l => l.Type = LightType.Directional);
        var m = EnvironmentPresets.Add(world, preset, sun);
        // The manager applies its preset once the world steps, so the fog switch can still be
        // changed after Add, but has to be set before the first step.
        m.enableFog = fog;
        world.Step(2);
        var rs = world.Rendering.Settings;
        var (sky, ambient, fogColor) = preset switch
        {
            EnvironmentTypes.Dia => (m.diaSkybox, m.diaAmbientColor, m.diaFogColor),
            EnvironmentTypes.Noche => (m.nocheSkybox, m.nocheAmbientColor, m.nocheFogColor),
            EnvironmentTypes.Atardecer => (m.atardecerSkybox, m.atardecerAmbientColor, m.atardecerFogColor),
            _ => (m.lluviaSkybox, m.lluviaAmbientColor, m.lluviaFogColor),
        };
        Assert.Same(sky, rs.SkyMaterial);
        Assert.Equal(ambient, rs.AmbientColor);
        Assert.Equal(fog, rs.FogEnabled);
        // The fog colour is compared just when fog is on; with fog off the test makes no demand on
        // it.
        if (fog) Assert.Equal(fogColor, rs.FogColor);
        Assert.Equal(rains, m.lluviaEffect!.ActiveSelf);
        // The intensities are indexed by the preset's numeric value, so their order has to match
        // the enum.
        Assert.Equal(m.sunIntensities[(int)preset], sun.Intensity);
    }

    /// <summary>
    /// Forty fixed seeds give the same draws on every run and are plenty to meet all three choices.
    /// Applied holds the preset that was drawn, not Random itself, and sorting puts the set in enum
    /// order for the comparison.
    /// </summary>
    [Fact]
    public void Random_draws_day_night_or_sunset_but_never_rain_and_keeps_fog_off_when_it_is_off()
    {
        var drawn = new HashSet<EnvironmentTypes>();
        for (ulong seed = 1; seed <= 40; seed++)
        {
            var world = NewWorld(seed);
            var m = EnvironmentPresets.Add(world, EnvironmentTypes.Random);
            m.enableFog = false;
            world.Step(2);
            drawn.Add(m.Applied);
            Assert.False(world.Rendering.Settings.FogEnabled);
            Assert.False(m.lluviaEffect!.ActiveSelf);
        }
        Assert.Equal([EnvironmentTypes.Dia, EnvironmentTypes.Noche, EnvironmentTypes.Atardecer], drawn.Order());
    }

    [Fact]
    public void Rain_without_its_effect_sets_the_look_and_nothing_else()
    {
        var world = NewWorld();
        // The component is added by hand and not through EnvironmentPresets.Add, so no rain effect
        // is assigned. As component errors are not caught, using the missing effect would fail the
        // test.
        var m = world.CreateObject("Env").AddComponent<EnvironmentManager>(e => e.environmentTypeVariable = EnvironmentTypes.Lluvia);
        world.Step(2);
        Assert.Equal(m.lluviaAmbientColor, world.Rendering.Settings.AmbientColor);
        Assert.Equal(EnvironmentTypes.Lluvia, m.Applied);
    }

    /// <summary>
    /// Case and surrounding spaces do not matter. An unknown, empty or null name must return false
    /// with a null manager and must not throw.
    /// </summary>
    [Theory]
    [InlineData("Dia", true)]
    [InlineData("noche", true)]
    [InlineData(" Atardecer ", true)]
    [InlineData("LLUVIA", true)]
    [InlineData("Random", true)]
    [InlineData("Sunny", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Level_files_name_a_preset_by_its_name_in_any_case(string? name, bool known)
    {
        var world = NewWorld();
        Assert.Equal(known, EnvironmentPresets.TryAdd(world, name!, out var manager));
        Assert.Equal(known, manager != null);
    }

    /// <summary>
    /// Gives the fade and pulse tests a black full backdrop on a canvas of its own world.
    /// </summary>
    static (World world, UiImage image) Screen()
    {
        var world = NewWorld();
        var canvas = Ui.Canvas(world, "Canvas");
        var image = Ui.Backdrop(canvas.Transform, "Image", Color.Black);
        return (world, image);
    }

    [Fact]
    public void The_scene_fade_clears_over_its_time_and_then_lets_clicks_through()
    {
        var world = NewWorld();
        var fader = SceneFade.Add(world, 0.5f);
        var image = fader.GetComponent<UiImage>()!;
        // Two frames are about 0.03 s of the 0.5 s fade, so the image is still nearly opaque and
        // holds back clicks. After 0.6 s more the fade is over, and both the alpha and the click
        // blocking must be gone.
        world.Step(2);
        Assert.True(image.CatchesClicks);
        Assert.True(image.Color.A > 0.8f);
        world.RunFor(0.6f);
        Assert.Equal(0f, image.Color.A, 3);
        Assert.False(image.CatchesClicks);
    }

    [Fact]
    public void A_fade_of_no_time_sets_no_colour_and_lets_clicks_through_at_once()
    {
        var (world, image) = Screen();
        // This grey is neither the start nor the end colour, so a write of either one would show.
        // With no fade time the colour stays as it was and just the click blocking is lifted.
        image.Color = new Color(0.3f, 0.3f, 0.3f, 1f);
        image.Object.AddComponent<CameraFader>(f => { f.fadeTime = 0f; f.startAnimColour = Color.Black; f.endAnimColour = Color.Clear; });
        world.Step(2);
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 1f), image.Color);
        Assert.False(image.CatchesClicks);
    }

    /// <summary>
    /// Sixty frames last 1 s, twice the colour time. More than ten different colours show a gradual
    /// blend and not a jump between white and red, while the scale must stay exactly one on every
    /// frame.
    /// </summary>
    [Fact]
    public void Colour_only_bounce_flashes_without_touching_the_size()
    {
        var (world, image) = Screen();
        image.Color = Color.White;
        image.Object.AddComponent<SpriteBounce>(b =>
        {
            b.animateScale = false;
            b.animateColor = true;
            b.startAnimColour = Color.White;
            b.endAnimColour = Color.Red;
            b.colorAnimTime = 0.5f;
        });
        var element = image.Element!;
        var colours = new HashSet<Color>();
        for (int i = 0; i < 60; i++)
        {
            world.Step(1);
            colours.Add(image.Color);
            Assert.Equal(Vector2.One, element.Scale);
        }
        Assert.True(colours.Count > 10);
    }

    [Fact]
    public void A_pulse_switched_off_shrunken_takes_that_size_as_its_new_start()
    {
        var (world, image) = Screen();
        var bounce = image.Object.AddComponent<TextBounce>(b => { b.maxScale = 1.5f; b.minScale = 0.5f; b.animTime = 1f; });
        var element = image.Element!;
        // With an animation time of 1 s, 1.9 s lands in the shrinking part of the pulse, below the
        // starting size.
        world.RunFor(1.9f);
        var shrunk = element.Scale;
        Assert.True(shrunk.X < 1f);
        image.Object.SetActive(false);
        world.Step(5);
        Assert.Equal(shrunk, element.Scale);
        image.Object.SetActive(true);
        // The new start is taken at the moment of switching on, before any step. From there the
        // pulse grows again, and after 0.99 s it is close to 1.5 times the shrunken size, not 1.5
        // times the first one.
        Assert.Equal(shrunk, bounce.InitialScale);
        world.RunFor(0.99f);
        Assert.Equal(shrunk.X * 1.5f, element.Scale.X, 1);
    }
}

/// <summary>The heart next to the health bar beats faster as hit points fall.</summary>
[Collection("SaveSystem")]
public class HeartBeatTests
{
    /// <summary>
    /// Lower hit points give a shorter pulse: 0.9 s at 40, 0.8 s at 20 and 25, and 0.5 s at 10 and
    /// 15. The value 60 comes after 20 and 75 comes after 40, and each must keep the pulse before
    /// it, so reordering the steps changes what they expect. At 76 the heart returns to its own
    /// settings.
    /// </summary>
    [Fact]
    public void The_heart_follows_the_hit_point_bands_and_keeps_a_band_through_fifty_to_seventy_five()
    {
        using var w = new Strikepoint.Game.Tests.Flow.ShellWorld().Load("shell");
        var player = w.Shell.playerState!;
        var heart = w.Shell.dataComps.heartSpriteBounce_ref!;
        // Read before any hit points are changed, so the last step can compare against the heart's
        // own values.
        var own = (heart.maxScale, heart.minScale, heart.animTime);
        (float hp, (float, float, float) pulse)[] steps =
        [
            (20f, (1.3f, 0.8f, 0.8f)),
            (60f, (1.3f, 0.8f, 0.8f)),
            (40f, (1.25f, 0.85f, 0.9f)),
            (75f, (1.25f, 0.85f, 0.9f)),
            (10f, (1.5f, 0.75f, 0.5f)),
            (15f, (1.5f, 0.75f, 0.5f)),
            (25f, (1.3f, 0.8f, 0.8f)),
            (76f, own),
        ];
        foreach (var (hp, pulse) in steps)
        {
            player.hitPoints = hp;
            w.World.Step(2);
            Assert.Equal(pulse, (heart.maxScale, heart.minScale, heart.animTime));
        }
    }
}
