using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Front;

/// <summary>
/// The house looks of the four environment presets (skies, ambient light, fog, the sun, the rain), so a level names
/// a preset ("Dia", "Noche", "Atardecer", "Lluvia" or "Random") and gets the whole look.
/// </summary>
public static class EnvironmentPresets
{
    /// <summary>Adds an <see cref="EnvironmentManager"/> for the preset named <paramref name="presetName"/> (any
    /// case). False, with nothing added, for a name that is not a preset; the caller reports it.</summary>
    public static bool TryAdd(World world, string presetName, out EnvironmentManager? manager, Light? sun = null, float fogDensity = 0.012f)
    {
        manager = null;
        if (!EnvironmentManager.TryParsePreset(presetName, out var preset)) return false;
        manager = Add(world, preset, sun, fogDensity);
        return true;
    }

    /// <summary>Adds an <see cref="EnvironmentManager"/> set to <paramref name="preset"/> with the house values;
    /// the look is applied when the scene starts. The sun, when given, takes the preset's light.</summary>
    public static EnvironmentManager Add(World world, EnvironmentTypes preset, Light? sun = null, float fogDensity = 0.012f)
    {
        var obj = world.CreateObject("Environment");
        var rain = Rain(world);
        return obj.AddComponent<EnvironmentManager>(m =>
        {
            m.environmentTypeVariable = preset;
            m.enableFog = true;
            m.fogDensity = fogDensity;
            m.diaSkybox = Material.CreateSky("Sky Dia", new Color(0.30f, 0.50f, 0.82f), new Color(0.80f, 0.85f, 0.90f), new Color(0.42f, 0.40f, 0.36f));
            m.diaAmbientColor = new Color(0.50f, 0.54f, 0.60f);
            m.diaFogColor = new Color(0.78f, 0.83f, 0.88f);
            m.nocheSkybox = Material.CreateSky("Sky Noche", new Color(0.02f, 0.03f, 0.08f), new Color(0.10f, 0.12f, 0.20f), new Color(0.04f, 0.04f, 0.06f));
            m.nocheAmbientColor = new Color(0.20f, 0.23f, 0.34f);
            m.nocheFogColor = new Color(0.09f, 0.11f, 0.18f);
            m.atardecerSkybox = Material.CreateSky("Sky Atardecer", new Color(0.20f, 0.22f, 0.42f), new Color(0.95f, 0.58f, 0.36f), new Color(0.24f, 0.18f, 0.16f));
            m.atardecerAmbientColor = new Color(0.46f, 0.38f, 0.38f);
            m.atardecerFogColor = new Color(0.80f, 0.52f, 0.40f);
            m.lluviaSkybox = Material.CreateSky("Sky Lluvia", new Color(0.30f, 0.33f, 0.38f), new Color(0.52f, 0.55f, 0.58f), new Color(0.26f, 0.27f, 0.28f));
            m.lluviaAmbientColor = new Color(0.40f, 0.43f, 0.47f);
            m.lluviaFogColor = new Color(0.48f, 0.51f, 0.55f);
            m.lluviaEffect = rain;
            m.sunLight = sun;
        });
    }

    /// <summary>Streaks of rain falling round the camera; switched on by the rain preset only.</summary>
    static SceneObject Rain(World world)
    {
        var rain = world.CreateObject("Rain");
        rain.AddComponent<ParticleEmitter>(p =>
        {
            p.EmitAxis = -Vector3.UnitY;
            p.SpreadAngle = 4f;
            p.ShapeRadius = 16f;
            p.Rate = 900f;
            p.MaxParticles = 1800;
            p.LifetimeMin = 1.2f;
            p.LifetimeMax = 1.6f;
            p.SpeedMin = 14f;
            p.SpeedMax = 18f;
            p.SizeMin = 0.025f;
            p.SizeMax = 0.04f;
            p.VelocityStretch = 0.06f;
            p.StartColor = new Color(0.80f, 0.85f, 0.92f, 0.7f);
            p.EndColor = new Color(0.80f, 0.85f, 0.92f, 0.5f);
            p.Loop = true;
        });
        rain.AddComponent<FollowMainCamera>(f => f.offset = new Vector3(0f, 12f, -6f));
        rain.SetActive(false);
        return rain;
    }
}
