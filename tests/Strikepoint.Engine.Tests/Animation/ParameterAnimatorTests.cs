/*
 * Drives a ParameterAnimator through small state graphs and reads the playing state back from
 * IsInState and from the arm's position. Hold builds a clip that pins the arm to one x, Locomotion
 * wires four such states together with bool, float, trigger and exit-time transitions, and Npc
 * puts a graph into a world and steps it once before the test goes on. Tests then set parameters,
 * step the world so that transitions can be taken, and check the result. The Npc also collects log
 * lines, which show how bad graphs and unknown parameters are reported.
 */
using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Animation;

public class ParameterAnimatorTests
{
    /// <summary>Each state holds the arm at its own x, so the pose tells which state plays.</summary>
    static MotionClip Hold(string name, float x, float length = 1f, ClipWrap wrap = ClipWrap.Loop)
    {
        var clip = new MotionClip(name, length, wrap);
        // Equal values at both ends keep x constant at any time in the clip. The curve name has to
        // match the child object that Npc creates, or the pose would not follow the state.
        clip.Curve("Arm").Position(0f, new Vector3(x, 0, 0)).Position(length, new Vector3(x, 0, 0));
        return clip;
    }

    /// <summary>
    /// The first state added, idle, is where the animator starts. Transition times of 0 make a
    /// change of state show in full after a single step, with no blended x in between.
    /// </summary>
    static AnimationGraph Locomotion()
    {
        var g = new AnimationGraph("npc");
        g.AddBool("Walk");
        g.AddFloat("Speed");
        g.AddTrigger("hit");
        g.AddState("idle", Hold("idle", 0f));
        g.AddState("walk", Hold("walk", 10f));
        g.AddState("run", Hold("run", 20f));
        g.AddState("hit", Hold("hit", -5f, 0.5f, ClipWrap.Once));
        g.AddTransition("idle", "walk", 0f).WhenBool("Walk", true);
        g.AddTransition("walk", "idle", 0f).WhenBool("Walk", false);
        g.AddTransition("walk", "run", 0f).WhenFloatAbove("Speed", 0.5f);
        g.AddTransition("run", "walk", 0f).WhenFloatBelow("Speed", 0.5f);
        g.AddAnyStateTransition("hit", 0f).WhenTrigger("hit");
        // Exit time is a fraction of the state's length, so 1 means the end of the 0.5 s hit clip,
        // about 30 steps at 60 a second.
        g.AddTransition("hit", "idle", 0f).AfterExitTime(1f);
        return g;
    }

    sealed class Npc
    {
        public readonly MemoryLogSink Lines = new();
        public readonly World World;
        public readonly SceneObject Arm;
        public readonly ParameterAnimator Animator;

        public Npc(AnimationGraph graph)
        {
            World = new World(new Log(Lines)) { CatchComponentErrors = false };
            var root = World.CreateObject("Npc");
            Arm = root.CreateChild("Arm");
            Animator = root.AddComponent<ParameterAnimator>(a => a.Graph = graph);
            // One step before any test code runs, so the first IsInState check finds the animator
            // already in its starting state.
            World.Step(1);
        }

        public float X => Arm.Transform.LocalPosition.X;
    }

    [Fact]
    public void Bool_and_float_conditions_move_between_states()
    {
        var npc = new Npc(Locomotion());
        var a = npc.Animator;
        Assert.True(a.IsInState("idle"));

        a.SetBool("Walk", true);
        npc.World.Step(1);
        Assert.True(a.IsInState("walk"));
        Assert.Equal(10f, npc.X, 1e-3f);

        a.SetFloat("Speed", 0.6f);
        npc.World.Step(1);
        Assert.True(a.IsInState("run"));

        a.SetFloat("Speed", 0.5f); // not above 0.5 any more, and not below it either: stays
        npc.World.Step(2);
        Assert.True(a.IsInState("run"));
        a.SetFloat("Speed", 0.2f);
        npc.World.Step(1);
        Assert.True(a.IsInState("walk"));

        a.SetBool("Walk", false);
        npc.World.Step(1);
        Assert.True(a.IsInState("idle"));
        Assert.Equal(0f, npc.X, 1e-3f);
    }

    [Fact]
    public void A_trigger_fires_an_any_state_transition_once_and_is_consumed()
    {
        var npc = new Npc(Locomotion());
        var a = npc.Animator;
        a.SetBool("Walk", true);
        npc.World.Step(1);

        a.SetTrigger("hit");
        npc.World.Step(1);
        Assert.True(a.IsInState("hit"));
        Assert.False(a.IsTriggerSet("hit"));
        Assert.Equal(-5f, npc.X, 1e-3f);

        npc.World.Step(20); // no trigger: the hit is not restarted, and it plays out to its exit time
        Assert.True(a.IsInState("hit"));
        // The hit has run about 0.35 s of its 0.5 s, and 0.3 s more carries it past the end. Walk
        // is still true, so the graph can go on from idle to walk; the check therefore only rules
        // out hit.
        npc.World.RunFor(0.3f);
        Assert.False(a.IsInState("hit"));
    }

    [Fact]
    public void A_trigger_raised_while_disabled_waits_for_the_controller_and_the_pose_stays_frozen_meanwhile()
    {
        var npc = new Npc(Locomotion());
        var a = npc.Animator;
        a.Enabled = false;
        a.SetTrigger("hit");
        // No state in the graph puts the arm at 3, so a pose written by the disabled animator
        // would show.
        npc.Arm.Transform.LocalPosition = new Vector3(3, 0, 0);
        npc.World.Step(5);
        Assert.Equal(3f, npc.X);
        Assert.True(a.IsTriggerSet("hit"));

        a.Enabled = true;
        npc.World.Step(2);
        Assert.True(a.IsInState("hit"));
        Assert.False(a.IsTriggerSet("hit"));
    }

    [Fact]
    public void A_transition_blends_over_its_time()
    {
        var g = new AnimationGraph();
        g.AddBool("Go");
        g.AddState("a", Hold("a", 0f));
        g.AddState("b", Hold("b", 10f));
        g.AddTransition("a", "b", 0.5f).WhenBool("Go", true);
        var npc = new Npc(g);

        npc.Animator.SetBool("Go", true);
        // Half of the 0.5 s blend has passed, so x lies midway between 0 and 10. IsInState already
        // names the target state while the blend is still running.
        npc.World.RunFor(0.25f);
        Assert.True(npc.Animator.IsInState("b"));
        Assert.True(npc.Animator.IsInTransition);
        Assert.Equal(5f, npc.X, 1e-1f);
        npc.World.RunFor(0.3f);
        Assert.False(npc.Animator.IsInTransition);
        Assert.Equal(10f, npc.X, 1e-3f);
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_normalized_time_and_the_state_length_counts_its_speed()
    {
        var g = new AnimationGraph();
        g.AddFloat("Speed_f", 1f);
        g.AddState("idle", Hold("idle", 0f));
        // The clip covers 20 units in 2 s, or 10 units a second. State speed 2 times parameter 1
        // plays it in 1 s, which is the state length expected below.
        var slide = new MotionClip("slide", 2f, ClipWrap.Loop);
        slide.Curve("Arm").Position(0f, Vector3.Zero, KeyInterpolation.Linear).Position(2f, new Vector3(20, 0, 0), KeyInterpolation.Linear);
        g.AddState("slide", slide, speed: 2f).SpeedParameter = "Speed_f";
        var npc = new Npc(g);

        Assert.True(npc.Animator.Play("slide", 0.25f));
        Assert.Equal(1f, npc.Animator.CurrentStateLength, 1e-4f);
        npc.World.Step(1);
        // Starting at 0.25 of the clip is 0.5 s in, at x = 5. One step of 1/60 s at double speed
        // adds 2/60 s of clip time, and so 20/60 units.
        Assert.Equal(5f + 20f / 60f, npc.X, 1e-2f);

        npc.Animator.SetFloat("Speed_f", 0.5f);
        // The length follows the parameter without a step: 2 s of clip at speed 2 · 0.5 = 1 lasts
        // 2 s.
        Assert.Equal(2f, npc.Animator.CurrentStateLength, 1e-4f);
        Assert.False(npc.Animator.Play("nowhere"));
        Assert.True(npc.Animator.IsInState("slide"));
    }

    [Fact]
    public void Unknown_parameters_are_reported_once_and_change_nothing()
    {
        var npc = new Npc(Locomotion());
        for (int i = 0; i < 3; i++)
        {
            npc.Animator.SetBool("Attacking", true);
            // Had this call set the bool by its name, idle would give way to walk and the state
            // check below would fail.
            npc.Animator.SetTrigger("Walk"); // a bool, not a trigger
            npc.World.Step(1);
        }
        Assert.True(npc.Animator.IsInState("idle"));
        Assert.Single(npc.Lines.Lines, l => l.Contains("'Attacking'", StringComparison.Ordinal));
        Assert.Single(npc.Lines.Lines, l => l.Contains("Trigger parameter 'Walk'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_graph_with_a_bad_transition_drops_it_and_keeps_the_rest()
    {
        var g = Locomotion();
        g.AddTransition("idle", "fly", 0f).WhenBool("Walk", true);   // unknown state
        g.AddTransition("idle", "run", 0f).WhenFloatAbove("Walk", 1f); // bool tested as a float
        var npc = new Npc(g);
        npc.Animator.SetBool("Walk", true);
        npc.World.Step(1);
        Assert.True(npc.Animator.IsInState("walk"));
        // One log line for each dropped transition. The good idle to walk transition still fires,
        // although both bad ones leave the same state.
        Assert.Equal(2, npc.Lines.Lines.Count(l => l.Contains("transition", StringComparison.Ordinal)));
    }
}
