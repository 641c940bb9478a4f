/*
 * Turns linear progress into eased progress for tweens. Evaluate settles the two ends first, then
 * picks one closed-form curve by shape, so the formulas only ever see t strictly between 0 and 1.
 * Bounce shapes are all built from the BounceOut helper, and whole-number powers mostly go through
 * Pow. Nothing is stored between calls, so the result depends only on the arguments.
 */
namespace Strikepoint.Engine.Tweening;

/// <summary>The easing curves: progress 0..1 in, eased progress out (0 at 0 and 1 at 1 for every shape).</summary>
public static class Easing
{
    /// <summary>
    /// BackC3 is BackC1 + 1 so that BackIn ends at BackC3 - BackC1 = 1; changing one without the
    /// other breaks the end point.
    /// </summary>
    const float BackC1 = 1.70158f;
    const float BackC2 = BackC1 * 1.525f;
    const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// Sets the ring period: with t scaled by 10, one full wave takes 0.3 of the progress.
    /// </summary>
    const float ElasticC4 = 2f * MathF.PI / 3f;
    const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>Eased progress; <paramref name="t"/> is clamped to 0..1 and the ends are exact.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Without these guards some curves miss their ends: ExpoIn would give 2^-10, about 0.001,
        // at 0.
        if (!(t > 0f)) return 0f; // also NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.QuadIn: return t * t;
            case Ease.QuadOut: return 1f - (1f - t) * (1f - t);
            // In-out shapes join two mirrored halves at 0.5: here 0.25 gives 0.125 and 0.75 gives
            // 0.875.
            case Ease.QuadInOut: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.CubicIn: return t * t * t;
            case Ease.CubicOut: return 1f - Pow(1f - t, 3);
            case Ease.CubicInOut: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.QuartIn: return Pow(t, 4);
            case Ease.QuartOut: return 1f - Pow(1f - t, 4);
            case Ease.QuartInOut: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.QuintIn: return Pow(t, 5);
            case Ease.QuintOut: return 1f - Pow(1f - t, 5);
            case Ease.QuintInOut: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case Ease.SineIn: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.SineOut: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.SineInOut: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.ExpoIn: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.ExpoOut: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.ExpoInOut:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.CircIn: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.CircOut: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.CircInOut:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            // Dips below 0 early on, about -0.088 at t = 0.5, so callers must accept results
            // outside 0..1.
            case Ease.BackIn: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.BackOut: return 1f + BackC3 * Pow(t - 1f, 3) + BackC1 * Pow(t - 1f, 2);
            case Ease.BackInOut:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackC2 + 1f) * (t * 2f - 2f) + BackC2) + 2f) / 2f;
            case Ease.ElasticIn: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticC4);
            case Ease.ElasticOut: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;
            case Ease.ElasticInOut:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;
            case Ease.BounceIn: return 1f - BounceOut(1f - t);
            case Ease.BounceOut: return BounceOut(t);
            case Ease.BounceInOut:
                // Each half runs the bounce at double speed and half height: t = 0.25 gives (1 -
                // 0.765625) / 2, about 0.117.
                return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            // Linear lands here, as does any undefined enum value.
            default: return t;
        }
    }

    static float BounceOut(float t)
    {
        // n1 is d1 squared, so the first parabola reaches exactly 1 at t = 1 / d1.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        // Shifting t centres the arc on its low point, 0.75; both edges rise by 0.25 to 1, which
        // keeps the arcs joined.
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    static float Pow(float x, int n)
    {
        // Starts from x, so n must be at least 1; odd powers keep the sign, which BackOut needs
        // for its negative t - 1.
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }
}
