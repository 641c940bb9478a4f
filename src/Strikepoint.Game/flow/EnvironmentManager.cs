using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>
/// Sets the scene's sky, ambient light and fog from one of four presets when the scene starts; Random draws day,
/// night or sunset (never rain). Rain also switches its effect on. The sun, when one is given, takes the
/// preset's light as well, so a night level is not lit by a noon sun.
/// </summary>
public sealed class EnvironmentManager : Component
{
    public EnvironmentTypes environmentTypeVariable;
    public bool enableFog = true;
    public float fogDensity = 0.01f;
    public Material? diaSkybox;
    public Color diaAmbientColor = new(0.55f, 0.58f, 0.62f);
    public Color diaFogColor = new(0.75f, 0.80f, 0.86f);
    public Material? nocheSkybox;
    public Color nocheAmbientColor = new(0.16f, 0.18f, 0.26f);
    public Color nocheFogColor = new(0.06f, 0.07f, 0.11f);
    public Material? atardecerSkybox;
    public Color atardecerAmbientColor = new(0.50f, 0.40f, 0.36f);
    public Color atardecerFogColor = new(0.78f, 0.55f, 0.42f);
    public Material? lluviaSkybox;
    public Color lluviaAmbientColor = new(0.38f, 0.41f, 0.45f);
    public Color lluviaFogColor = new(0.45f, 0.48f, 0.52f);
    public SceneObject? lluviaEffect;

    /// <summary>The level's sun (optional): takes <see cref="sunColors"/> and <see cref="sunIntensities"/> of the
    /// preset, indexed by the preset's number.</summary>
    public Light? sunLight;
    public Color[] sunColors = [new(1f, 0.96f, 0.88f), new(0.55f, 0.62f, 0.85f), new(1f, 0.66f, 0.42f), new(0.78f, 0.80f, 0.84f)];
    public float[] sunIntensities = [0.9f, 0.25f, 0.7f, 0.35f];

    /// <summary>The preset applied on start (Random resolved to what was drawn).</summary>
    public EnvironmentTypes Applied { get; private set; } = EnvironmentTypes.Random;

    /// <summary>The preset named <paramref name="name"/> ("Dia", "Noche", "Atardecer", "Lluvia" or "Random",
    /// any case); false for any other name.</summary>
    public static bool TryParsePreset(string? name, out EnvironmentTypes preset)
    {
        preset = EnvironmentTypes.Dia;
        if (string.IsNullOrWhiteSpace(name)) return false;
        foreach (var value in Enum.GetValues<EnvironmentTypes>())
        {
            if (!string.Equals(value.ToString(), name.Trim(), StringComparison.OrdinalIgnoreCase)) continue;
            preset = value;
            return true;
        }
        return false;
    }

    /// <summary>The preset names a level file may use.</summary>
    public static IReadOnlyList<string> PresetNames { get; } = Enum.GetNames<EnvironmentTypes>();

    protected override void OnStarted()
    {
        var type = environmentTypeVariable;
        if (type == EnvironmentTypes.Random) type = (EnvironmentTypes)World.Random.Range(0, 3);
        Apply(type);
    }

    void Apply(EnvironmentTypes type)
    {
        Applied = type;
        switch (type)
        {
            case EnvironmentTypes.Dia: Set(diaSkybox, diaAmbientColor, diaFogColor); break;
            case EnvironmentTypes.Noche: Set(nocheSkybox, nocheAmbientColor, nocheFogColor); break;
            case EnvironmentTypes.Atardecer: Set(atardecerSkybox, atardecerAmbientColor, atardecerFogColor); break;
            case EnvironmentTypes.Lluvia:
                Set(lluviaSkybox, lluviaAmbientColor, lluviaFogColor);
                lluviaEffect?.SetActive(true);
                break;
            default:
                World.Log.Warning($"EnvironmentManager: unknown preset {(int)type}; the scene keeps its look");
                return;
        }
        int i = (int)type;
        if (sunLight != null && i < sunColors.Length && i < sunIntensities.Length)
        {
            sunLight.Color = sunColors[i];
            sunLight.Intensity = sunIntensities[i];
        }
    }

    void Set(Material? sky, Color ambient, Color fog)
    {
        var rs = World.Rendering.Settings;
        rs.SkyMaterial = sky;
        rs.AmbientColor = ambient;
        rs.FogEnabled = enableFog;
        if (enableFog)
        {
            rs.FogColor = fog;
            rs.FogDensity = fogDensity;
        }
    }
}
