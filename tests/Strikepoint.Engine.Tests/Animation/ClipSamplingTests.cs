/*
 * Samples keyed animation curves and checks the values between, on and beyond the keys for linear,
 * smooth and step positions, for Euler and quaternion rotations, and for looping clips. Each test
 * builds a MotionClip, appends keys through chained calls on a curve and samples that curve
 * directly, so no world or animator takes part. X is the shared probe for positions and fails the
 * test when the curve has nothing to sample. Keys added without an interpolation argument are
 * smooth, which the ease, Catmull-Rom and loop tests rely on.
 */
using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Mathematics;

namespace Strikepoint.Engine.Tests.Animation;

public class ClipSamplingTests
{
    static float X(TransformCurve c, float t)
    {
        Assert.True(c.TrySamplePosition(t, out var p));
        return p.X;
    }

    [Theory]
    [InlineData(-1f, 0f)]   // before the first key: the first value
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2f, 0f)]
    [InlineData(3f, 0f)]    // after the last key: the last value
    public void Linear_keys_interpolate_in_straight_lines_and_hold_beyond_the_ends(float t, float expected)
    {
        var clip = new MotionClip("c", 2f);
        var c = clip.Curve("A")
            .Position(0f, Vector3.Zero, KeyInterpolation.Linear)
            .Position(1f, new Vector3(10, 0, 0), KeyInterpolation.Linear)
            .Position(2f, Vector3.Zero, KeyInterpolation.Linear);
        Assert.Equal(expected, X(c, t), 1e-4f);
    }

    [Theory]
    [InlineData(0.25f, 1.5625f)] // two keys: a smoothstep, flat at both ends
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    public void Two_smooth_keys_ease_out_of_the_first_and_into_the_last(float t, float expected)
    {
        // At s = 0.25 the ease is 3s² − 2s³ = 0.1875 − 0.03125 = 0.15625, which of 10 gives
        // 1.5625.
        var c = new MotionClip("c", 1f).Curve("")
            .Position(0f, Vector3.Zero)
            .Position(1f, new Vector3(10, 0, 0));
        Assert.Equal(expected, X(c, t), 1e-4f);
    }

    [Fact]
    public void Smooth_keys_pass_through_every_key_with_catmull_rom_tangents()
    {
        // 0 → 10 → 20 at 0, 1, 2: the middle tangent is 10/s and the ends are flat.
        var c = new MotionClip("c", 2f).Curve("")
            .Position(0f, Vector3.Zero)
            .Position(1f, new Vector3(10, 0, 0))
            .Position(2f, new Vector3(20, 0, 0));
        Assert.Equal(10f, X(c, 1f), 1e-4f);
        Assert.Equal(3.75f, X(c, 0.5f), 4);  // h01·10 + h11·10 at s = 0.5
        // The mirror of the first half: 0.5·10 + 0.125·10 + 0.5·20 = 16.25, with the middle
        // tangent now leaving its key.
        Assert.Equal(16.25f, X(c, 1.5f), 1e-4f);
    }

    [Fact]
    public void Step_keys_hold_until_their_time()
    {
        var c = new MotionClip("c", 1f).Curve("")
            .Position(0f, Vector3.Zero)
            .Position(0.5f, new Vector3(4, 0, 0), KeyInterpolation.Step);
        // The later key's mode governs the stretch leading up to it: the first key is smooth, yet
        // 0.49 still reads 0.
        Assert.Equal(0f, X(c, 0.49f), 1e-4f);
        Assert.Equal(4f, X(c, 0.5f), 1e-4f);
    }

    [Fact]
    public void Euler_keys_turn_past_half_a_turn_and_quaternion_keys_take_the_short_arc()
    {
        var clip = new MotionClip("c", 1f);
        var euler = clip.Curve("E")
            .Euler(0f, Vector3.Zero, KeyInterpolation.Linear)
            .Euler(1f, new Vector3(0, 270, 0), KeyInterpolation.Linear);
        var quat = clip.Curve("Q")
            .Rotation(0f, Quaternion.Identity, KeyInterpolation.Linear)
            .Rotation(1f, MathEx.FromEuler(0, 270, 0), KeyInterpolation.Linear);

        Assert.True(euler.TrySampleRotation(0.5f, out var e));
        Assert.True(quat.TrySampleRotation(0.5f, out var q));
        // Euler keys blend the angle itself, so halfway to 270 is 135. As a quaternion, 270 is the
        // same pose as −90, and halfway is −45.
        Assert.True(MathEx.Angle(MathEx.FromEuler(0, 135, 0), e) < 0.05f);
        Assert.True(MathEx.Angle(MathEx.FromEuler(0, -45, 0), q) < 0.05f); // 270° left is 90° right
    }

    [Fact]
    public void Looping_clips_keep_their_speed_across_the_seam()
    {
        // A sine-like cycle: with flat end tangents the motion would stall at the seam.
        static MotionClip Cycle(ClipWrap wrap)
        {
            var clip = new MotionClip("cycle", 1f, wrap);
            clip.Curve("").Position(0f, Vector3.Zero).Position(0.25f, Vector3.UnitX).Position(0.5f, Vector3.Zero)
                .Position(0.75f, -Vector3.UnitX).Position(1f, Vector3.Zero);
            return clip;
        }
        var loop = Cycle(ClipWrap.Loop).Curves[0];
        var once = Cycle(ClipWrap.Once).Curves[0];

        // The samples lie 0.005 s either side of the seam, hence the division by 0.01.
        float loopSlope = (X(loop, 0.005f) - X(loop, 0.995f)) / 0.01f;
        // The flat start leaves about 0.0012 at 0.005 s, a slope near 0.24.
        float onceSlope = X(once, 0.005f) / 0.005f;
        Assert.InRange(loopSlope, 3.5f, 4.5f); // (1 − (−1)) / 0.5 s
        Assert.InRange(onceSlope, -0.5f, 0.5f);
    }

    [Fact]
    public void Bad_keys_are_ignored_and_bad_lengths_become_zero()
    {
        var clip = new MotionClip("bad", float.NaN);
        // One key has a bad time and the other a bad value; HasPosition is false only if both are
        // dropped.
        var c = clip.Curve("").Position(float.NaN, Vector3.One).Position(0f, new Vector3(float.PositiveInfinity, 0, 0));
        Assert.Equal(0f, clip.Length);
        Assert.False(c.HasPosition);
    }
}
