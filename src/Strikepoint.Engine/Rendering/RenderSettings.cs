namespace Strikepoint.Engine.Rendering;

/// <summary>How distance fades into the fog colour.</summary>
public enum FogMode
{
    /// <summary>From <see cref="RenderSettings.FogStart"/> to <see cref="RenderSettings.FogEnd"/>.</summary>
    Linear,

    /// <summary>1 − e^(−density·d).</summary>
    Exponential,

    /// <summary>1 − e^(−(density·d)²): clear nearby, thick far away (the default).</summary>
    ExponentialSquared,
}

/// <summary>The scene-wide look: sky, ambient light, fog and the sun. Levels set it from their presets.</summary>
public sealed class RenderSettings
{
    /// <summary>Colour overhead, on a sky material.</summary>
    public const string SkyColorProperty = "_SkyColor";

    /// <summary>Colour at the horizon, on a sky material.</summary>
    public const string HorizonColorProperty = "_HorizonColor";

    /// <summary>Colour below the horizon, on a sky material.</summary>
    public const string GroundColorProperty = "_GroundColor";

    float fogDensity = 0.01f;
    float ambientIntensity = 1f;

    /// <summary>The background when there is no <see cref="SkyMaterial"/>.</summary>
    public Color SkyColor { get; set; } = new(0.45f, 0.62f, 0.82f);

    /// <summary>A gradient sky (see <see cref="Material.CreateSky"/>); a material with only "_Color" gives a flat sky.</summary>
    public Material? SkyMaterial { get; set; }

    public Color AmbientColor { get; set; } = new(0.32f, 0.34f, 0.40f);

    public float AmbientIntensity
    {
        get => ambientIntensity;
        set => ambientIntensity = float.IsFinite(value) ? Math.Max(0f, value) : ambientIntensity;
    }

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.6f, 0.65f, 0.7f);

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public float FogDensity
    {
        get => fogDensity;
        set => fogDensity = float.IsFinite(value) ? Math.Max(0f, value) : fogDensity;
    }

    public float FogStart { get; set; }

    public float FogEnd { get; set; } = 300f;

    /// <summary>The directional light that stands for the sun; when null, the brightest enabled directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>The three sky colours the host paints, from the sky material or the flat sky colour.</summary>
    public void GetSkyColors(out Color top, out Color horizon, out Color ground)
    {
        var m = SkyMaterial;
        if (m == null)
        {
            top = horizon = ground = SkyColor;
            return;
        }
        top = m.HasProperty(SkyColorProperty) ? m.GetColor(SkyColorProperty) : m.Color;
        horizon = m.HasProperty(HorizonColorProperty) ? m.GetColor(HorizonColorProperty) : top;
        ground = m.HasProperty(GroundColorProperty) ? m.GetColor(GroundColorProperty) : horizon;
    }

    /// <summary>How much of the fog colour covers a point this far from the camera (0 clear, 1 fully fogged).</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled || !(distance > 0f)) return 0f;
        float f = FogMode switch
        {
            FogMode.Linear => FogEnd > FogStart ? (distance - FogStart) / (FogEnd - FogStart) : 1f,
            FogMode.Exponential => 1f - MathF.Exp(-fogDensity * distance),
            _ => 1f - MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
        return Math.Clamp(f, 0f, 1f);
    }
}
