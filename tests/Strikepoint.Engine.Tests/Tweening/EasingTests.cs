/*
 * Checks Easing.Evaluate from three sides: exact ends and known midpoints, steady rise for the
 * plain curves, and overshoot for the back and elastic ones. The last two sample each curve at
 * even steps over 0 to 1, so a curve added to Ease is covered only once it is listed in the data
 * here.
 */
using Strikepoint.Engine.Tweening;

namespace Strikepoint.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// An In curve and its Out twin mirror each other, so their midpoints add up to 1: QuadIn gives
    /// 0.5 * 0.5 = 0.25 and QuadOut 1 - 0.25 = 0.75. The InOut curves cross at 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.QuadIn, 0.25f)]
    [InlineData(Ease.QuadOut, 0.75f)]
    [InlineData(Ease.QuadInOut, 0.5f)]
    [InlineData(Ease.CubicIn, 0.125f)]
    [InlineData(Ease.CubicOut, 0.875f)]
    [InlineData(Ease.CubicInOut, 0.5f)]
    [InlineData(Ease.QuartIn, 0.0625f)]
    [InlineData(Ease.QuartOut, 0.9375f)]
    [InlineData(Ease.QuartInOut, 0.5f)]
    [InlineData(Ease.QuintIn, 0.03125f)]
    [InlineData(Ease.QuintOut, 0.96875f)]
    [InlineData(Ease.QuintInOut, 0.5f)]
    [InlineData(Ease.SineIn, 0.292893f)]
    [InlineData(Ease.SineOut, 0.707107f)]
    [InlineData(Ease.SineInOut, 0.5f)]
    [InlineData(Ease.ExpoIn, 0.03125f)]
    [InlineData(Ease.ExpoOut, 0.96875f)]
    [InlineData(Ease.ExpoInOut, 0.5f)]
    [InlineData(Ease.CircIn, 0.133975f)]
    [InlineData(Ease.CircOut, 0.866025f)]
    [InlineData(Ease.CircInOut, 0.5f)]
    [InlineData(Ease.BackIn, -0.087698f)]
    [InlineData(Ease.BackOut, 1.087698f)]
    [InlineData(Ease.BackInOut, 0.5f)]
    [InlineData(Ease.ElasticIn, -0.015625f)]
    [InlineData(Ease.ElasticOut, 1.015625f)]
    [InlineData(Ease.ElasticInOut, 0.5f)]
    [InlineData(Ease.BounceIn, 0.234375f)]
    [InlineData(Ease.BounceOut, 0.765625f)]
    [InlineData(Ease.BounceInOut, 0.5f)]
    public void Every_curve_starts_at_0_ends_at_1_and_has_its_known_midpoint(Ease ease, float half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 1e-4f);
        // Time outside 0 to 1 is held to the nearer end, and NaN counts as the start, so a bad
        // time cannot spread into a position.
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// Back, elastic and bounce curves are left out because they reverse direction by design.
    /// </summary>
    public static TheoryData<Ease> Monotonic => new()
    {
        Ease.Linear, Ease.QuadIn, Ease.QuadOut, Ease.QuadInOut, Ease.CubicIn, Ease.CubicOut, Ease.CubicInOut,
        Ease.QuartIn, Ease.QuartOut, Ease.QuartInOut, Ease.QuintIn, Ease.QuintOut, Ease.QuintInOut,
        Ease.SineIn, Ease.SineOut, Ease.SineInOut, Ease.ExpoIn, Ease.ExpoOut, Ease.ExpoInOut,
        Ease.CircIn, Ease.CircOut, Ease.CircInOut,
    };

    [Theory]
    [MemberData(nameof(Monotonic))]
    public void Plain_curves_never_turn_back_or_leave_the_range(Ease ease)
    {
        float last = 0f;
        for (int i = 1; i <= 200; i++)
        {
            float v = Easing.Evaluate(ease, i / 200f);
            // The lower bound climbs with the previous sample, which is what catches a curve
            // turning back. The 1e-6 slack allows for float rounding.
            Assert.InRange(v, last - 1e-6f, 1f + 1e-6f);
            last = v;
        }
    }

    [Theory]
    [InlineData(Ease.BackIn, true, false)]
    [InlineData(Ease.BackOut, false, true)]
    [InlineData(Ease.BackInOut, true, true)]
    [InlineData(Ease.ElasticIn, true, false)]
    [InlineData(Ease.ElasticOut, false, true)]
    [InlineData(Ease.ElasticInOut, true, true)]
    [InlineData(Ease.BounceIn, false, false)]
    [InlineData(Ease.BounceOut, false, false)]
    [InlineData(Ease.BounceInOut, false, false)]
    public void Back_and_elastic_overshoot_where_they_should_and_bounce_stays_inside(Ease ease, bool below0, bool above1)
    {
        // Starting from the ends of the range means a curve that stays inside leaves 0 and 1
        // untouched.
        float min = 0f, max = 1f;
        for (int i = 0; i <= 400; i++)
        {
            float v = Easing.Evaluate(ease, i / 400f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // The 0.01 margin keeps rounding from passing as overshoot. ElasticIn clears it at its
        // midpoint alone, with -0.015625.
        Assert.Equal(below0, min < -0.01f);
        Assert.Equal(above1, max > 1.01f);
    }
}
