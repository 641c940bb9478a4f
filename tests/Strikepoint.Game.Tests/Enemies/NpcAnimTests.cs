/*
 * Checks how NPCAnim switches a soldier's animation controller on and off around hits and kills.
 * Every test builds a Rig, calls the hurt or kill entry point on Anim, then advances the world
 * clock with RunTo and looks at the controller, its current state and the renderer's materials.
 * Times are measured from the clock reading taken just before the first hit, because the Rig has
 * already spent some frames starting up.
 */
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Tests.Enemies;

public sealed class NpcAnimTests
{
    sealed class Rig
    {
        public readonly MemoryLogSink Lines = new();
        public readonly World World;
        public readonly NPCAnim Anim;
        public readonly ParameterAnimator Animator;
        public readonly MeshRenderer Part;
        public readonly Material Fade = new("Fade"), Fader = new("Fader");

        public Rig()
        {
            World = new World(new Log(Lines)) { CatchComponentErrors = false };
            var o = World.CreateObject("Soldier");
            Part = o.CreateChild("Chest", default).AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Uniform"));
            Animator = o.AddComponent<ParameterAnimator>(NpcAnimationGraphs.UseReactions);
            var body = o.AddComponent<CharacterRenderer>();
            Anim = o.AddComponent<NPCAnim>(n =>
            {
                n.npcAnimator = Animator;
                n.skinmesh = body;
                n.blockTransparent = Fade;
                n.blockFader = Fader;
            });
            // These frames let the components start, and the first test relies on the controller
            // being off by the time they have passed.
            World.Step(2);
        }

        public float Now => World.Clock.Time;

        /// <summary>Steps until <paramref name="time"/>, recording when the controller went to sleep.</summary>
        public float RunTo(float time)
        {
            float slept = float.NaN;
            // The small tolerance keeps float rounding in the summed frame times from costing one
            // extra step.
            while (Now < time - 1e-4f)
            {
                bool was = Animator.Enabled;
                World.Step(1);
                // Only the first change from on to off is kept, read after the step, so the time
                // can be up to a frame late. NaN means the controller was not seen going to sleep.
                if (was && !Animator.Enabled && float.IsNaN(slept)) slept = Now;
            }
            return slept;
        }
    }

    [Fact]
    public void A_hit_wakes_the_controller_for_one_flinch_and_the_first_of_two_overlapping_flinches_puts_it_to_sleep()
    {
        var r = new Rig();
        Assert.False(r.Animator.Enabled);

        float first = r.Now;
        r.Anim.AnimationHurtCaller(DamagedBodyPart.Head);
        Assert.True(r.Animator.Enabled);
        r.RunTo(first + 0.1f);
        Assert.Equal(ClipNames.Hit, r.Animator.CurrentStateName);

        // NaN here proves the first flinch is still running when the second hit lands at 0.5 s, so
        // the two really overlap.
        Assert.True(float.IsNaN(r.RunTo(first + 0.5f)));
        r.Anim.AnimationHurtCaller(DamagedBodyPart.LowerLegL);
        float slept = r.RunTo(first + 1.2f);
        // The first flinch ends 0.81 s after its hit, while the second one (from 0.5 s) would still be playing.
        Assert.InRange(slept, first + 0.8f, first + 0.84f);
        Assert.Equal(2, r.Lines.Lines.Count(l => l.Contains(NPCAnim.HurtLogLine, StringComparison.Ordinal)));
        // The second flinch's own end finds it asleep already and leaves it so.
        r.RunTo(first + 1.5f);
        Assert.False(r.Animator.Enabled);
    }

    [Theory]
    [InlineData(DamagedBodyPart.Head, true)]
    [InlineData(DamagedBodyPart.Chest, true)]
    [InlineData(DamagedBodyPart.UpperArmR, true)]
    [InlineData(DamagedBodyPart.LowerLegL, true)]
    [InlineData(DamagedBodyPart.Neck, false)]
    [InlineData(DamagedBodyPart.HandL, false)]
    [InlineData(DamagedBodyPart.Stomach, false)]
    [InlineData(DamagedBodyPart.None, false)]
    public void A_kill_after_a_hit_keeps_the_controller_on_with_the_fading_materials_and_falls_only_for_some_parts(DamagedBodyPart part, bool falls)
    {
        var r = new Rig();
        float hit = r.Now;
        r.Anim.AnimationHurtCaller(DamagedBodyPart.Chest);
        r.RunTo(hit + 0.3f);
        r.Anim.AnimationKillCaller(part);

        // The hit's own end would fall about 0.8 s after it, well after the kill at 0.3 s, so
        // running to 2 s is long enough to catch it.
        float slept = r.RunTo(hit + 2f);
        Assert.True(float.IsNaN(slept), "the hit's pending end put the kill to sleep");
        Assert.True(r.Animator.Enabled);
        // The chest starts with the single uniform material, so this pair in this order shows that
        // the kill replaced the whole list.
        Assert.Equal(new Material?[] { r.Fade, r.Fader }, r.Part.SharedMaterials);
        Assert.Equal(falls ? ClipNames.Die : NpcAnimationGraphs.Empty, r.Animator.CurrentStateName);
    }
}
