using System.Numerics;

namespace Strikepoint.Engine.Rendering;

/// <summary>
/// The fog of <see cref="RenderSettings.FogAmount"/> as one closed form for every mode, so that a pixel shader can
/// work it out without a branch per mode: amount = clamp(1 − 2^−(x·d² + y·d) + z·d + w, 0, 1) at distance d, with
/// the terms a mode does not use zero.
/// </summary>
public static class FogCurve
{
    const float Log2E = 1.442695041f;

    /// <summary>The curve's terms (x, y, z, w) for the settings; all zero without fog.</summary>
    public static Vector4 Of(RenderSettings s)
    {
        if (!s.FogEnabled) return Vector4.Zero;
        float density = s.FogDensity;
        return s.FogMode switch
        {
            FogMode.Linear when s.FogEnd > s.FogStart => new Vector4(0f, 0f, 1f / (s.FogEnd - s.FogStart), -s.FogStart / (s.FogEnd - s.FogStart)),
            // An empty linear range is fog all the way.
            FogMode.Linear => new Vector4(0f, 0f, 0f, 1f),
            FogMode.Exponential => new Vector4(0f, density * Log2E, 0f, 0f),
            _ => new Vector4(density * density * Log2E, 0f, 0f, 0f),
        };
    }
}
