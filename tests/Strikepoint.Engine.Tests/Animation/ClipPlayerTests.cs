/*
 * Checks how ClipPlayer turns playing clips into a pose: wrapping, speed, fades, layers, missing
 * clips and thinned-out posing of distant characters. Tests build a fresh Rig, add clips with
 * known motion, step the world by hand and compare the arm's x with a value worked out on paper.
 * The clips are chosen so that x reveals the state: a slide shows the clip's time, a hold shows
 * its weight, and a zig-zag shows which key segment was used. Time passes only when a test steps
 * the world, so results do not depend on the machine's speed.
 */
using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>A root with one animated child "Arm" and clips that move it along X.</summary>
    sealed class Rig
    {
        /// <summary>
        /// Collects the world's log lines, so tests can count how often a problem was reported.
        /// </summary>
        public readonly MemoryLogSink Lines = new();
        public readonly World World;
        public readonly SceneObject Arm;
        public readonly ClipPlayer Player;

        public Rig()
        {
            World = new World(new Log(Lines)) { CatchComponentErrors = false };
            var root = World.CreateObject("Rig");
            Arm = root.CreateChild("Arm");
            Player = root.AddComponent<ClipPlayer>();
        }

        public float X => Arm.Transform.LocalPosition.X;

        /// <summary>Arm x goes 0 → 10 over one second, linearly.</summary>
        public ClipState AddSlide(string name = "Slide", ClipWrap wrap = ClipWrap.Once)
        {
            // One second long and ten units far, so x is ten times the clip's time, and time and
            // normalized time are the same number.
            var clip = new MotionClip(name, 1f, wrap);
            clip.Curve("Arm").Position(0f, Vector3.Zero, KeyInterpolation.Linear).Position(1f, new Vector3(10, 0, 0), KeyInterpolation.Linear);
            return Player.AddClip(clip);
        }

        /// <summary>Holds the arm at one x (and optionally a yaw).</summary>
        public ClipState AddHold(string name, float x, float? yaw = null)
        {
            var clip = new MotionClip(name, 1f, ClipWrap.Loop);
            // Two equal keys keep x constant whatever the time, so changes in x come from weights
            // alone. Rotation is keyed only when a yaw is given; the layer test needs a clip
            // without it.
            var c = clip.Curve("Arm").Position(0f, new Vector3(x, 0, 0)).Position(1f, new Vector3(x, 0, 0));
            if (yaw is float y) c.Euler(0f, new Vector3(0, y, 0)).Euler(1f, new Vector3(0, y, 0));
            return Player.AddClip(clip);
        }

        public void Seconds(float s) => World.RunFor(s);
    }

    [Theory]
    [InlineData(ClipWrap.Once, 1.5f, 0f, false)]   // played out: back to the first frame, stopped
    [InlineData(ClipWrap.Loop, 1.25f, 2.5f, true)]
    [InlineData(ClipWrap.Clamp, 1.5f, 10f, true)]  // holds the last frame and keeps running
    public void Wrap_modes_decide_what_happens_past_the_end(ClipWrap wrap, float seconds, float x, bool playing)
    {
        var rig = new Rig();
        rig.AddSlide(wrap: wrap);
        rig.Player.Play("Slide");
        // Halfway through the clip the wrap modes must still agree; they differ only past the end.
        // There, 1.25 s looped is 0.25 s into the second round, so x is 2.5.
        rig.Seconds(0.5f);
        Assert.Equal(5f, rig.X, 1e-2f);
        rig.Seconds(seconds - 0.5f);
        Assert.Equal(x, rig.X, 1e-2f);
        Assert.Equal(playing, rig.Player.IsPlaying("Slide"));
        // Under Clamp the pose stops at the last frame while the time runs on to 1.5.
        if (wrap == ClipWrap.Clamp) Assert.Equal(1.5f, rig.Player["Slide"].NormalizedTime, 1e-2f);
    }

    [Fact]
    public void A_negative_speed_plays_backwards_from_the_end_and_a_once_clip_stops_at_its_start()
    {
        var rig = new Rig();
        var s = rig.AddSlide();
        // The clip is still at time 0, so playing it backwards has to begin at its end: after 0.25
        // s the time is 0.75 and x is 7.5. The later 0.85 s takes it past the start.
        s.Speed = -1f;
        rig.Player.Play("Slide");
        rig.Seconds(0.25f);
        Assert.Equal(7.5f, rig.X, 1e-2f);
        rig.Seconds(0.85f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, rig.X, 1e-2f);
    }

    [Fact]
    public void A_clamped_pose_clip_plays_forward_into_the_pose_and_back_out_from_where_it_is()
    {
        // The sprint pattern: forward at speed 2 past the end, then clamp the time to 1 and run back at −2.
        var rig = new Rig();
        var s = rig.AddSlide("Sprint", ClipWrap.Clamp);
        for (int pass = 0; pass < 2; pass++)
        {
            // The backward run can leave the time below 0. Without this reset the second pass
            // would first have to climb back to the start before the arm moved.
            if (s.NormalizedTime < 0f) s.NormalizedTime = 0f;
            s.Speed = 2f;
            rig.Player.CrossFade("Sprint", 0.01f);
            rig.Seconds(1f);
            Assert.Equal(10f, rig.X, 1e-2f);
            Assert.True(s.NormalizedTime > 1f);

            // After a second at speed 2 the time is near 2. Run back from there, a quarter of a
            // second would reach only 1.5 and the arm would still stand at 10; from 1 it reaches
            // 0.5, which is x 5.
            if (s.NormalizedTime > 1f) s.NormalizedTime = 1f;
            s.Speed = -2f;
            rig.Player.CrossFade("Sprint", 0.01f);
            rig.Seconds(0.25f);
            Assert.Equal(5f, rig.X, 1e-1f);
            rig.Seconds(1f);
            Assert.Equal(0f, rig.X, 1e-2f);
        }
    }

    [Fact]
    public void A_cross_fade_moves_weight_linearly_and_stops_the_clip_it_leaves()
    {
        // The two clips hold opposite positions, so x is 10 × (weight of A − weight of B) and
        // equal weights give 0.
        var rig = new Rig();
        var a = rig.AddHold("A", 10f);
        var b = rig.AddHold("B", -10f);
        rig.Player.Play("A");
        rig.Seconds(0.1f);
        Assert.Equal(10f, rig.X, 1e-3f);

        rig.Player.CrossFade("B", 0.5f);
        // Fifteen steps are a quarter of a second, half of the fade. A fade restarted from its
        // present weight at every step would have reached only about 0.40, outside the tolerance.
        for (int i = 0; i < 15; i++)
        {
            rig.Player.CrossFade("B", 0.5f); // asked every frame, as AI code does: the fade must not restart
            rig.World.Step(1);
        }
        Assert.Equal(0.5f, b.Weight, 1e-2f);
        Assert.Equal(0f, rig.X, 1e-1f);

        // Brings the fade to 0.55 s in all, just past its 0.5 s, when A must have stopped and not
        // merely have no weight.
        rig.Seconds(0.3f);
        Assert.False(a.IsPlaying);
        Assert.Equal(0f, a.Weight);
        Assert.Equal(1f, b.Weight);
        Assert.Equal(-10f, rig.X, 1e-3f);
    }

    [Fact]
    public void Chained_cross_fades_keep_the_full_weight_so_the_rest_pose_never_shows_through()
    {
        // All three clips hold the same x, so any blend of them gives 10 as long as the weights
        // sum to 1. A sum of 0.9 would let the rest position of 0 in and pull x down to 9.
        var rig = new Rig();
        var a = rig.AddHold("A", 10f);
        var b = rig.AddHold("B", 10f);
        var c = rig.AddHold("C", 10f);
        rig.Player.Play("A");
        rig.World.Step(1);
        rig.Player.CrossFade("B", 0.5f);
        rig.Seconds(0.25f);
        rig.Player.CrossFade("C", 0.5f);  // A and B both halfway out
        // Twelve steps are 0.2 s, less than either fade has left, so A still has some weight when
        // it is called back below.
        for (int i = 0; i < 12; i++)
        {
            rig.World.Step(1);
            Assert.Equal(1f, a.Weight + b.Weight + c.Weight, 1e-4f);
            Assert.Equal(10f, rig.X, 1e-3f);
        }
        rig.Player.CrossFade("A", 0.5f);  // back to a clip that is still fading out: taken from where it is
        Assert.True(a.Weight > 0f);
        rig.Seconds(0.6f);
        Assert.False(b.IsPlaying || c.IsPlaying);
        Assert.Equal(1f, a.Weight);
    }

    [Fact]
    public void Fading_in_from_nothing_blends_from_the_rest_pose()
    {
        var rig = new Rig();
        // Set before the clip is added and played, so this is the pose the fade starts from.
        // Halfway through, x is 0.5 × 2 + 0.5 × 10 = 6.
        rig.Arm.Transform.LocalPosition = new Vector3(2, 0, 0); // rest pose as built
        rig.AddHold("A", 10f);
        rig.Player.CrossFade("A", 0.5f);
        rig.Seconds(0.25f);
        Assert.Equal(6f, rig.X, 1e-1f);
    }

    [Fact]
    public void Higher_layers_override_lower_ones_only_where_they_have_curves()
    {
        var rig = new Rig();
        // Base keys position and yaw, Over keys position alone. The arm must therefore take x from
        // Over and keep its rotation from Base.
        var baseClip = rig.AddHold("Base", 10f, yaw: 30f);
        var over = rig.AddHold("Over", -10f);
        baseClip.Layer = -1; // a negative layer sits under layer 0
        over.Layer = 0;
        rig.Player.Play("Base");
        rig.Player.Play("Over");
        rig.Seconds(0.1f);
        Assert.Equal(-10f, rig.X, 1e-3f);
        Assert.True(MathEx.Angle(MathEx.FromEuler(0, 30, 0), rig.Arm.Transform.LocalRotation) < 0.05f);

        // A weight below 1 lets the lower layer through: 0.25 × −10 + 0.75 × 10 = 5. Adding the
        // layer without reducing Base would give 7.5.
        over.Weight = 0.25f;
        rig.World.Step(1);
        Assert.Equal(5f, rig.X, 3); // a quarter to the layer above, the rest to the layer below
        Assert.True(rig.Player.IsPlaying("Base"), "playing on another layer does not stop the base clip");
    }

    [Fact]
    public void Properties_no_playing_clip_keys_are_left_to_code()
    {
        var rig = new Rig();
        rig.AddSlide();
        rig.Player.Play("Slide");
        // The slide keys position alone, so a scale set by code has to survive while the clip
        // plays.
        rig.Arm.Transform.LocalScale = new Vector3(3, 3, 3);
        rig.Seconds(0.5f);
        Assert.Equal(new Vector3(3, 3, 3), rig.Arm.Transform.LocalScale);

        rig.Player.Stop("Slide");
        // Once stopped, the clip gives up position too. The check on x has no tolerance because
        // nothing should write to it any more.
        rig.Arm.Transform.LocalPosition = new Vector3(-4, 0, 0);
        rig.Seconds(0.2f);
        Assert.Equal(-4f, rig.X);
        Assert.Equal(0f, rig.Player["Slide"].Time);
    }

    [Fact]
    public void Nothing_moves_at_game_speed_zero()
    {
        var rig = new Rig();
        rig.AddSlide();
        rig.Player.Play("Slide");
        rig.Seconds(0.25f);
        // With the time scale at 0 the clip stays where it was at 0.25 s, yet it still counts as
        // playing.
        rig.World.Clock.TimeScale = 0f;
        rig.Seconds(1f);
        Assert.Equal(2.5f, rig.X, 1e-2f);
        Assert.True(rig.Player.IsPlaying("Slide"));
    }

    [Fact]
    public void A_missing_clip_is_reported_once_and_its_stand_in_ignores_writes()
    {
        var rig = new Rig();
        Assert.False(rig.Player.Play("Melee"));
        // An unknown name yields a usable state with Exists false instead of null, so calling code
        // can set it without a check.
        var s = rig.Player["Melee"];
        s.Speed = 3f;
        s.NormalizedTime = 1f;
        Assert.False(s.Exists);
        // Asks for a second missing name to prove that the speed of 3 written above has not leaked
        // into what other lookups return.
        Assert.Equal(1f, rig.Player["Other"].Speed);
        Assert.Equal(0f, s.NormalizedTime);
        // Both Play and the lookup asked for this clip, yet one line is expected.
        Assert.Single(rig.Lines.Lines, l => l.Contains("'Melee'", StringComparison.Ordinal));
        rig.Seconds(0.1f);
    }

    [Fact]
    public void A_curve_for_a_missing_object_is_skipped_and_reported_unless_optional()
    {
        var rig = new Rig();
        var clip = new MotionClip("Reload", 1f);
        clip.Curve("Arm").Position(0f, Vector3.Zero, KeyInterpolation.Linear).Position(1f, new Vector3(10, 0, 0), KeyInterpolation.Linear);
        // Curve is called again for the same name on the next line; the test relies on both calls
        // meaning one curve, or the optional mark would not apply to the keys.
        clip.Curve("Magazine").Optional = true;
        clip.Curve("Magazine").Position(0f, Vector3.Zero).Position(1f, Vector3.One);
        clip.Curve("Stock").Position(0f, Vector3.Zero).Position(1f, Vector3.One);
        rig.Player.AddClip(clip);
        rig.Player.Play("Reload");
        rig.Seconds(0.5f);
        // Half of the slide: the two curves without a target must not hold up the one that has its
        // object.
        Assert.Equal(5f, rig.X, 1e-2f);
        Assert.Single(rig.Lines.Lines, l => l.Contains("Stock", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Lines.Lines, l => l.Contains("Magazine", StringComparison.Ordinal));
    }

    [Fact]
    public void Rewind_and_normalized_time_jump_the_pose_and_a_negative_speed_rewinds_to_the_end()
    {
        var rig = new Rig();
        var s = rig.AddSlide(wrap: ClipWrap.Clamp);
        rig.Player.Play("Slide");
        rig.Seconds(0.5f);
        s.NormalizedTime = 0.9f;
        // Applies the new time at once, without a world step, so x is exactly 0.9 of the way.
        rig.Player.Sample();
        Assert.Equal(9f, rig.X, 1e-3f);
        rig.Player.Rewind("Slide");
        Assert.Equal(0f, s.Time);
        s.Speed = -1f;
        // Rewinding goes to where playback would begin, which at a negative speed is the end, here
        // 1.
        s.Rewind();
        Assert.Equal(1f, s.Time);
    }

    // The camera at the origin looks down −Z (70° field of view); the rig stands where the case puts it.
    [Theory]
    [InlineData(0f, -10f, true, false, 12)]   // near: every frame
    [InlineData(0f, -60f, true, false, 6)]    // far in view: every second frame
    [InlineData(0f, -100f, true, false, 3)]   // very far in view: every fourth
    [InlineData(0f, 30f, true, false, 3)]     // behind the camera: every fourth
    [InlineData(0f, -100f, false, false, 12)] // not thinned unless asked
    [InlineData(0f, -100f, true, true, 12)]   // a flinch blending onto the pose: every frame while it plays
    public void A_far_character_is_posed_less_often_and_always_at_the_clips_time(float x, float z, bool thin, bool overlay, int writes)
    {
        var rig = new Rig();
        rig.World.CreateObject("Eye").AddComponent<Strikepoint.Engine.Rendering.Camera>(c => c.FieldOfView = 70f);
        rig.Player.Transform.Root.Position = new Vector3(x, 0f, z);
        rig.Player.ThinOutWhenFar = thin;
        if (overlay) rig.Player.Object.AddComponent<ParameterAnimator>(a => a.BlendOntoCurrentPose = true);
        rig.AddSlide(wrap: ClipWrap.Loop);
        rig.Player.Play("Slide");
        // One step before counting starts, so the first pose after Play is not part of the tally.
        rig.World.Step(1);

        int written = 0;
        // Twelve divides by both 2 and 4, so the counts come out as 6 and 3 wherever in its cycle
        // the thinning starts.
        for (int i = 0; i < 12; i++)
        {
            float before = rig.X;
            rig.World.Step(1);
            // The slide moves about 0.17 per step, so an unchanged x means that no pose was
            // written in this step.
            if (rig.X == before) continue;
            written++;
            // A pose written after skipped frames must match the clip's present time, not the time
            // of the last pose plus one frame.
            Assert.Equal(10f * (rig.Player["Slide"].Time % 1f), rig.X, 1e-3f);
        }

        Assert.Equal(writes, written);
    }

    // A zig-zag of linear keys every 0.25 s (x: 0, 4, 0, 4, ... over 2 s), so every segment has its own slope and a
    // pose from the wrong segment is off by metres.
    static MotionClip ZigZag(string name, float height)
    {
        var clip = new MotionClip(name, 2f, ClipWrap.Clamp);
        var c = clip.Curve("Arm");
        for (int i = 0; i <= 8; i++) c.Position(i * 0.25f, new Vector3(i % 2 == 0 ? 0f : height, 0, 0), KeyInterpolation.Linear);
        return clip;
    }

    /// <summary>
    /// Works out the expected x without the player. For t 1.3 and height 9, u is 5.2: segment 5
    /// falls from 9 to 0, and a fifth of the way down gives 7.2.
    /// </summary>
    static float ZigZagAt(float t, float height)
    {
        float u = Math.Clamp(t, 0f, 2f) / 0.25f;
        // At t 2, u is 8, one past the last segment; capping at 7 gives that segment's end
        // instead.
        int i = Math.Min((int)u, 7);
        float from = i % 2 == 0 ? 0f : height, to = i % 2 == 0 ? height : 0f;
        return from + (to - from) * (u - i);
    }

    [Fact]
    public void The_pose_follows_the_clip_however_its_time_moves_and_after_the_clip_is_swapped()
    {
        var rig = new Rig();
        rig.Player.AddClip(ZigZag("Zig", 4f));
        var s = rig.Player["Zig"];
        rig.Player.Play("Zig");
        float height = 4f;

        // Reads s and height as they are at the time of the call, so both have to be updated when
        // the clip is swapped.
        void Check(string step)
        {
            float expected = ZigZagAt(s.Time, height);
            Assert.True(MathF.Abs(expected - rig.X) < 1e-3f, $"{step}: x {rig.X} at t {s.Time}, expected {expected}");
        }

        for (int i = 0; i < 40; i++) { rig.World.Step(1); Check("forward"); }
        // The jumps cross several keys in both directions, which would expose a player that only
        // moves on to the next segment.
        foreach (float jump in new[] { 0.1f, 1.9f, 0.6f, 1.2f, 0.05f })
        {
            s.Time = jump; // back, far ahead, back over several keys...
            // The step also moves the time on by a frame; Check reads the time afterwards, so no
            // correction is needed.
            rig.World.Step(1);
            Check($"after a jump to {jump}");
        }
        s.Speed = -1f;
        // Starts just after 0.05 s and so soon passes the clip's start, where the clamped pose has
        // to stay at 0.
        for (int i = 0; i < 20; i++) { rig.World.Step(1); Check("backwards"); }

        // The same name now plays another clip: its own keys, not the old one's segments.
        s.Speed = 1f;
        rig.Player.AddClip(ZigZag("Zig", 9f));
        // Fetched again so that the time set and checked below belongs to the newly added clip.
        s = rig.Player["Zig"];
        height = 9f;
        rig.Player.Play("Zig");
        // In the middle of a segment where the clips differ clearly: 7.2 for height 9 against 3.2
        // for height 4.
        s.Time = 1.3f;
        for (int i = 0; i < 10; i++) { rig.World.Step(1); Check("swapped clip"); }
    }
}
