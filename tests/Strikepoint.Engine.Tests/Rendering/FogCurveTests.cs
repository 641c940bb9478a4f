/*
 * Checks that the four numbers FogCurve.Of packs for the shader give the same fog as
 * RenderSettings.FogAmount. Shaded repeats the shader's formula on the CPU, and the tests compare
 * the two over modes and distances.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;

namespace Strikepoint.Engine.Tests.Rendering;

public sealed class FogCurveTests
{
    // The lit shader's fog, as it works the curve out per pixel.
    static float Shaded(Vector4 c, float d)
        => Math.Clamp(1f - MathF.Pow(2f, -(c.X * d * d + c.Y * d)) + c.Z * d + c.W, 0f, 1f);

    public static TheoryData<FogMode, float, float, float> Settings => new()
    {
        { FogMode.ExponentialSquared, 0.012f, 0f, 300f },
        { FogMode.ExponentialSquared, 0.05f, 0f, 300f },
        { FogMode.Exponential, 0.02f, 0f, 300f },
        { FogMode.Linear, 0.01f, 20f, 120f },
        { FogMode.Linear, 0.01f, 50f, 50f },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_curve_gives_the_fog_amount_of_every_mode_at_every_distance(FogMode mode, float density, float start, float end)
    {
        var s = new RenderSettings { FogEnabled = true, FogMode = mode, FogDensity = density, FogStart = start, FogEnd = end };
        var curve = FogCurve.Of(s);
        // The distances straddle the linear case's limits: 19 and 21 around its start at 20, 119
        // and 150 around its end at 120. At 50 the case with equal start and end is met exactly on
        // its zero-length range.
        foreach (float d in new[] { 0.5f, 5f, 19f, 21f, 50f, 80f, 119f, 150f, 400f })
            Assert.True(MathF.Abs(Shaded(curve, d) - s.FogAmount(d)) < 1e-4f, $"{mode} at {d} m: {Shaded(curve, d)} against {s.FogAmount(d)}");
    }

    [Fact]
    public void Without_fog_the_curve_leaves_every_distance_clear()
    {
        var s = new RenderSettings { FogEnabled = false, FogDensity = 0.05f };
        Assert.Equal(Vector4.Zero, FogCurve.Of(s));
        Assert.Equal(0f, Shaded(FogCurve.Of(s), 500f));
    }
}
