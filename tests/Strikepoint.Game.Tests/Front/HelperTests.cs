/*
 * Exercises the small timed, spinning and bobbing components, the two random ranges, the static
 * ZTool helpers and two animation starters. Component tests build a bare world, attach one
 * component and advance the clock by hand, so results depend on stepped game time and not on real
 * time. ZTool keeps its clock and host shell in static members, so a test that swaps one saves the
 * old value and restores it in a finally block. The ZTool collection keeps the first class from
 * running in parallel with other classes of that collection.
 */
using System.Numerics;
using Strikepoint.Engine.Host;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Tests.Front;

/// <summary>The timed switches, the spinners, the bobbing label, the ranges and the general helpers.</summary>
[Collection("ZTool")]
public class HelperTests
{
    /// <summary>
    /// Catching is off so that an exception inside a component reaches the test instead of being
    /// swallowed while the world steps.
    /// </summary>
    static World NewWorld() => new() { CatchComponentErrors = false };

    /// <summary>
    /// The two stretches of 2 s add up to 4 s, yet the object is still on, so the count must
    /// restart when it is switched on again. It goes off within 3.1 s of the second start, which
    /// puts the default delay between 2 and 3.1 s.
    /// </summary>
    [Fact]
    public void A_switch_turned_off_early_and_on_again_waits_its_full_time_anew()
    {
        var world = NewWorld();
        var o = world.CreateObject("Hint");
        o.AddComponent<AutoTurnOff>();
        world.RunFor(2f);
        o.SetActive(false);
        o.SetActive(true);
        world.RunFor(2f);
        Assert.True(o.ActiveSelf);
        world.RunFor(1.1f);
        Assert.False(o.ActiveSelf);
    }

    /// <summary>
    /// With a timer of 0.5 s the target is still on at 0.45 s and off at 0.55 s. The object
    /// carrying the timer must stay on, because thisGameobj names what is switched off.
    /// </summary>
    [Fact]
    public void A_timed_switch_can_turn_off_another_object()
    {
        var world = NewWorld();
        var target = world.CreateObject("Popup");
        var o = world.CreateObject("Timer");
        o.AddComponent<AutoTurnOffTimer>(t => { t.timer = 0.5f; t.thisGameobj = target; });
        world.RunFor(0.45f);
        Assert.True(target.ActiveSelf);
        world.RunFor(0.1f);
        Assert.False(target.ActiveSelf);
        Assert.True(o.ActiveSelf);
    }

    /// <summary>
    /// At sixty steps a second, 0.5 s is 30 frames, and the switch acts on the frame after them,
    /// hence 31. A time of zero follows the same rule and acts on the first frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 31)]
    public void An_effect_turns_itself_off_once_its_time_has_run(float seconds, int framesToOff)
    {
        var world = NewWorld();
        var o = world.CreateObject("Sparks");
        o.AddComponent<ParticleAutoTurnOff>(p => p.autopTurnOffTimer = seconds);
        int frames = 0;
        // The cap of 200 frames keeps an effect that stays on from hanging the test; the count
        // then differs from the expected one and the assertion reports it.
        while (o.ActiveSelf && frames < 200)
        {
            world.Step(1);
            frames++;
        }
        Assert.Equal(framesToOff, frames);
    }

    /// <summary>
    /// The height follows 100 - 20 sin(2t), so it is lowest, at 80, near 0.79 s and highest, at
    /// 120, near 2.36 s. The 200 frames last about 3.33 s, just over one period of pi seconds, so
    /// both ends are reached.
    /// </summary>
    [Fact]
    public void The_label_bobs_twenty_units_either_way_once_every_pi_seconds()
    {
        var world = NewWorld();
        var canvas = Ui.Canvas(world, "Canvas");
        var label = Ui.Element(canvas.Transform, "Label", Ui.Center, new Vector2(10f, 10f), new Vector2(5f, 100f));
        label.Object.AddComponent<UILabelBounce>();
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            world.Step(1);
            low = Math.Min(low, label.AnchoredPosition.Y);
            high = Math.Max(high, label.AnchoredPosition.Y);
            Assert.Equal(5f, label.AnchoredPosition.X);
            Assert.Equal(100f - MathF.Sin(world.Clock.Time * 2f) * 20f, label.AnchoredPosition.Y, 3);
        }
        // Frames fall close to the peaks but not exactly on them, so the extremes are compared
        // after rounding to whole units.
        Assert.Equal(80f, low, 0);
        Assert.Equal(120f, high, 0);
    }

    /// <summary>
    /// A range starting at 0 leaves the axis still even with a top of 90. The range 30 to 31 can
    /// give just 30, since the top is left out, which makes the random speed predictable. The
    /// reversed range 1 to 0 also ends at speed zero.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0f)]
    [InlineData(30, 31, 30f)]
    [InlineData(1, 0, 0f)]
    public void The_all_axis_spinner_turns_only_axes_whose_range_starts_at_one(int min, int max, float degreesPerSecond)
    {
        var world = NewWorld();
        var o = world.CreateObject("Spinner");
        var spin = o.AddComponent<rotateAllAxis>(r => { r.XspeedMin = min; r.XspeedMax = max; });
        world.RunFor(1f);
        Assert.Equal((int)degreesPerSecond, spin.xSpeed);
        // The W of a unit quaternion is the cosine of half the angle, so 30 degrees gives about
        // 0.966 and Acos leads back to 30. Abs is needed because a quaternion and its negative are
        // the same rotation, and Clamp keeps rounding from pushing the value outside what Acos
        // accepts.
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(o.Transform.Rotation.W), 0f, 1f)) / MathEx.Deg2Rad;
        Assert.InRange(angle, degreesPerSecond * 0.95f, degreesPerSecond * 1.05f + 0.01f);
    }

    /// <summary>
    /// The fixed seed makes the 500 draws repeatable. They are enough to show both 1 and 2 from the
    /// range 1 to 3, and a 3 would break the set comparison.
    /// </summary>
    [Fact]
    public void Whole_number_ranges_leave_out_their_top_and_float_ranges_stay_inside_theirs()
    {
        var random = new GameRandom(3);
        var ints = new HashSet<int>();
        var range = new IntRange(1, 3);
        var floats = new FloatRange(1f, 3f);
        for (int i = 0; i < 500; i++)
        {
            ints.Add(range.GetInt(random));
            Assert.InRange(floats.Get(random), 1f, 3f);
        }
        Assert.Equal([1, 2], ints.Order());
        // A range whose ends are equal still yields that value, and lowering the whole number
        // range's top to 2 leaves 1 as its one possible result.
        floats.Set(2f, 2f);
        Assert.Equal(2f, floats.Get(random));
        range.Max = 2;
        Assert.Equal(1f, range.Get(random));
    }

    /// <summary>
    /// The weekday rows sit one minute apart on either side of each limit: 8:59 is out and 9:00 in,
    /// 18:59 is in and 19:00 out. The weekend rows use noon, an hour that would count on a weekday,
    /// so the day alone decides them.
    /// </summary>
    public static TheoryData<DateTime, bool> ShieldTimes => new()
    {
        { new DateTime(2026, 12, 25, 18, 59, 0), true },   // a Friday
        { new DateTime(2026, 12, 25, 19, 0, 0), false },
        { new DateTime(2026, 12, 21, 8, 59, 0), false },   // a Monday
        { new DateTime(2026, 12, 21, 9, 0, 0), true },
        { new DateTime(2026, 12, 26, 12, 0, 0), false },   // a Saturday
        { new DateTime(2026, 12, 27, 12, 0, 0), false },   // a Sunday
    };

    [Theory]
    [MemberData(nameof(ShieldTimes))]
    public void Shield_time_is_weekdays_from_nine_to_the_end_of_the_six_oclock_hour(DateTime now, bool shielded)
    {
        var keep = ZTool.LocalNow;
        try
        {
            ZTool.LocalNow = () => now;
            Assert.Equal(shielded, ZTool.InShieldTime());
            // Every row's clock lies between the first two dates tried, so the later one is still
            // ahead and gives true while the earlier one has passed and gives false. Month 13 with
            // day 40 is no date at all and must give false instead of throwing.
            Assert.True(ZTool.InTimeRange(2026, 12, 28, 0, 0, 0));
            Assert.False(ZTool.InTimeRange(2026, 12, 20, 0, 0, 0));
            Assert.False(ZTool.InTimeRange(2026, 13, 40, 0, 0, 0));
        }
        finally { ZTool.LocalNow = keep; }
    }

    [Fact]
    public void The_clipboard_and_folder_helpers_go_through_the_host_shell()
    {
        var keep = ZTool.Shell;
        var shell = new HeadlessShell();
        // The inner folder sits under a parent that does not exist yet, so the helper has to
        // create both levels. The second call below checks that an existing folder is accepted and
        // its path returned again.
        string folder = Path.Combine(Path.GetTempPath(), "sp-ztool-" + Guid.NewGuid().ToString("N"), "inner");
        try
        {
            ZTool.Shell = shell;
            ZTool.CopyText("coordinates");
            Assert.Equal("coordinates", shell.ClipboardText);
            ZTool.CopyText(null);
            Assert.Equal("", shell.ClipboardText);
            Assert.Equal(folder, ZTool.CheckAndCreateDirectory(folder));
            Assert.True(Directory.Exists(folder));
            Assert.Equal(folder, ZTool.CheckAndCreateDirectory(folder));
        }
        finally
        {
            ZTool.Shell = keep;
            Directory.Delete(Path.GetDirectoryName(folder)!, true);
        }
    }

    [Fact]
    public void Position_helpers_change_only_what_they_name_and_adding_a_child_keeps_it_in_place()
    {
        var world = NewWorld();
        var parent = world.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var o = world.CreateObject("Thing");
        o.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        ZTool.SetLocalPosX(o, 7f);
        ZTool.SetLocalPosYZ(o, 8f, 9f);
        Assert.Equal(new Vector3(7f, 8f, 9f), o.Transform.LocalPosition);
        ZTool.SetLocalPosXZ(o, 0f, 0f);
        Assert.Equal(new Vector3(0f, 8f, 0f), o.Transform.LocalPosition);
        // Keeping the world position at (0, 8, 0) under a parent at x = 10 means the local x
        // becomes -10. Identity then clears the local offset, which moves the object onto its
        // parent at (10, 0, 0).
        ZTool.AddChild(parent, o);
        Assert.Equal(new Vector3(0f, 8f, 0f), o.Transform.Position);
        ZTool.Identity(o);
        Assert.Equal(new Vector3(10f, 0f, 0f), o.Transform.Position);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);

        var picks = new HashSet<string?>();
        // With three items and 100 picks, the chance of missing one is negligible, so three
        // distinct results show that both the first and the last item can be drawn.
        for (int i = 0; i < 100; i++) picks.Add(ZTool.GetRandomFrom(["a", "b", "c"]));
        Assert.Equal(3, picks.Count);
        Assert.Null(ZTool.GetRandomFrom(Array.Empty<string>()));
        // The upper bound belongs to the range and the lower one does not: 100 is inside 0 to 100,
        // while 0 is outside.
        Assert.True(ZTool.IsInRange(100, 0, 100));
        Assert.False(ZTool.IsInRange(0, 0, 100));
    }
}

/// <summary>The two animation starters on a small looping graph.</summary>
public class AnimationStarterTests
{
    /// <summary>
    /// Builds a figure with two looping states and no transitions between them, so it reaches walk
    /// when a starter puts it there. The two parameters are the ones the walk setter test reads
    /// back.
    /// </summary>
    static Strikepoint.Engine.Animation.ParameterAnimator Animator(World world)
    {
        var g = new Strikepoint.Engine.Animation.AnimationGraph("figure");
        g.AddBool("Static_b");
        g.AddFloat("Speed_f", 0f);
        var idle = new Strikepoint.Engine.Animation.MotionClip("Idle", 1f, Strikepoint.Engine.Animation.ClipWrap.Loop);
        idle.Curve("").Position(0f, Vector3.Zero).Position(1f, Vector3.UnitY);
        var walk = new Strikepoint.Engine.Animation.MotionClip("Walk", 2f, Strikepoint.Engine.Animation.ClipWrap.Loop);
        walk.Curve("").Position(0f, Vector3.Zero).Position(2f, Vector3.UnitX);
        g.AddState("idle", idle);
        g.AddState("walk", walk);
        return world.CreateObject("Figure").AddComponent<Strikepoint.Engine.Animation.ParameterAnimator>(a => a.Graph = g);
    }

    /// <summary>
    /// Each world gets its own seed, and the phase is the fractional part of the normalized time,
    /// so 1.25 loops count as 0.25. Rounding to two decimals merges nearly equal starts, and four
    /// distinct phases out of six leave room for chance matches.
    /// </summary>
    [Fact]
    public void Copies_of_one_loop_start_at_different_points_of_it()
    {
        var phases = new HashSet<float>();
        for (ulong seed = 1; seed <= 6; seed++)
        {
            var world = new World(seed: seed) { CatchComponentErrors = false };
            var anim = Animator(world);
            world.CreateObject("Starter").AddComponent<AnimationRandomStart>(s => { s.anim = anim; s.animationName = "walk"; });
            world.Step(2);
            Assert.True(anim.IsInState("walk"));
            phases.Add(MathF.Round(anim.CurrentStateNormalizedTime % 1f, 2));
        }
        Assert.True(phases.Count >= 4, "the starts should be spread over the loop");
    }

    [Fact]
    public void The_walk_setter_holds_static_on_and_speed_at_one()
    {
        var world = new World { CatchComponentErrors = false };
        var anim = Animator(world);
        anim.Object.AddComponent<SetAnimation>();
        world.Step(2);
        Assert.True(anim.GetBool("Static_b"));
        // Zeroing the speed by hand and finding it back at 1 a frame later shows that the
        // component keeps writing the value and does not set it just once at the start.
        anim.SetFloat("Speed_f", 0f);
        world.Step(1);
        Assert.Equal(1f, anim.GetFloat("Speed_f"));
    }
}
