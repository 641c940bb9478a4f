/*
 * Checks the animation clips as data first and then as played on real object trees. The data tests
 * sample curves directly: clips must move, loop without a jump, return to the hold pose and use
 * known rig paths. The playing tests build a first-person view or a Body, run the world and look
 * at the transforms, with a memory log that has to stay empty because problems such as a missing
 * target are reported there. Set and Everything choose the clips, and Away and AtRest measure a
 * curve at a given time.
 */
using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Animation;

namespace Strikepoint.Game.Tests.Animation;

public class ClipLibraryTests
{
    /// <summary>
    /// The first string of each pair is the key that Set uses to find the clips, so the two must
    /// agree.
    /// </summary>
    public static TheoryData<string, string> NamedClips()
    {
        var data = new TheoryData<string, string>();
        foreach (var n in ClipNames.Weapon) data.Add("weapon", n);
        foreach (var n in ClipNames.Sprint) data.Add("sprint", n);
        foreach (var n in ClipNames.Camera) data.Add("camera", n);
        foreach (var n in ClipNames.Npc) data.Add("npc", n);
        return data;
    }

    /// <summary>
    /// The last arm takes any other key, so a misspelt one would search the character clips and
    /// fail there.
    /// </summary>
    static IReadOnlyList<MotionClip> Set(string set) => set switch
    {
        "weapon" => ClipLibrary.WeaponSet,
        "sprint" => ClipLibrary.SprintSet,
        "camera" => ClipLibrary.CameraSet,
        _ => ClipLibrary.NpcSet,
    };

    /// <summary>
    /// Hit and Die are appended by hand so that checks over the sets cover them as well.
    /// </summary>
    static IEnumerable<MotionClip> Everything()
        => ClipLibrary.WeaponSet.Concat(ClipLibrary.SprintSet).Concat(ClipLibrary.CameraSet).Concat(ClipLibrary.NpcSet)
            .Append(NpcClips.Hit()).Append(NpcClips.Die());

    /// <summary>How far a curve is from where it is at time 0: metres plus degrees / 100.</summary>
    static float Away(TransformCurve c, float t)
    {
        // A curve without position or rotation keys adds nothing for that part. A move of 0.02 m
        // together with a turn of 5 degrees gives 0.07.
        float d = 0f;
        if (c.TrySamplePosition(t, out var p) && c.TrySamplePosition(0f, out var p0)) d += Vector3.Distance(p, p0);
        if (c.TrySampleRotation(t, out var r) && c.TrySampleRotation(0f, out var r0)) d += MathEx.Angle(r, r0) / 100f;
        return d;
    }

    static bool AtRest(TransformCurve c, float t)
    {
        // Allows a tenth of a millimetre and 0.05 degrees. A curve that has neither part counts as
        // being at rest.
        bool ok = true;
        if (c.TrySamplePosition(t, out var p)) ok &= p.Length() < 1e-4f;
        if (c.TrySampleRotation(t, out var r)) ok &= MathEx.Angle(r, Quaternion.Identity) < 0.05f;
        return ok;
    }

    [Theory]
    [MemberData(nameof(NamedClips))]
    public void Every_named_clip_is_in_its_set_has_a_length_and_moves(string set, string name)
    {
        // Fails on a duplicate name as well as on a missing one.
        var clip = Assert.Single(Set(set), c => c.Name == name);
        Assert.True(clip.Length > 0f);
        Assert.NotEmpty(clip.Curves);
        // The neutral clip is meant to hold still, so it is checked for rest at both ends and
        // skips the movement test below, which it could not pass.
        if (name == ClipNames.Neutral)
        {
            Assert.All(clip.Curves, c => Assert.True(AtRest(c, 0f) && AtRest(c, clip.Length)));
            return;
        }
        // Samples 20 points along the clip instead of just the end, because a looping clip is back
        // at its start by then. The limit of 0.01 equals one centimetre or one degree.
        float most = 0f;
        foreach (var c in clip.Curves)
            for (int i = 1; i <= 20; i++) most = MathF.Max(most, Away(c, clip.Length * i / 20f));
        Assert.True(most > 0.01f, $"{name} barely moves ({most})");
    }

    [Fact]
    public void Looping_clips_end_where_they_start()
    {
        foreach (var clip in Everything().Where(c => c.WrapMode == ClipWrap.Loop))
            foreach (var c in clip.Curves)
                Assert.True(Away(c, clip.Length) < 1e-4f, $"{clip.Name} '{c.Path}' jumps at the loop seam");
    }

    [Fact]
    public void First_person_clips_that_are_set_to_their_end_leave_the_hold_pose()
    {
        // Interrupted reloads and swings set their clips to the end; a once clip then returns to its first frame,
        // a clamped one holds its last. Either way the weapon and the view must be back in the hold.
        foreach (var clip in ClipLibrary.WeaponSet.Concat(ClipLibrary.CameraSet))
        {
            // The frame the clip is left on after being set to its end, which depends on the wrap
            // mode. The end itself is checked too, whatever the mode.
            float t = clip.WrapMode == ClipWrap.Once ? 0f : clip.Length;
            if (clip.Name == ClipNames.Pull) continue; // held at full draw by design
            foreach (var c in clip.Curves.Where(c => !c.Optional))
                Assert.True(AtRest(c, t) && AtRest(c, clip.Length), $"{clip.Name} does not rest at its ends");
        }
        // The clamped sprint clips are held to a looser rule: they may end away from the hold, but
        // have to begin in it so that they start without a jump.
        foreach (var clip in ClipLibrary.SprintSet.Where(c => c.WrapMode == ClipWrap.Clamp))
            Assert.All(clip.Curves, c => Assert.True(AtRest(c, 0f), $"{clip.Name} must start from the hold"));
    }

    [Fact]
    public void Clips_only_animate_the_rig_paths_the_bodies_are_built_with()
    {
        // The paths come from the same list that is compared with the built body further down, so
        // a renamed limb shows up here as a curve with no target.
        var rigPaths = HumanoidRig.Limbs.Select(l => l.Path).ToHashSet();
        foreach (var clip in ClipLibrary.NpcSet.Append(NpcClips.Hit()).Append(NpcClips.Die()))
            Assert.All(clip.Curves, c => Assert.Contains(c.Path, rigPaths));

        string[] view = [WeaponRig.ViewPivot, WeaponRig.Magazine, WeaponRig.PullPart];
        Assert.All(ClipLibrary.WeaponSet.SelectMany(c => c.Curves), c => Assert.Contains(c.Path, view));
        Assert.All(ClipLibrary.SprintSet.SelectMany(c => c.Curves), c => Assert.Contains(c.Path, new[] { WeaponRig.SprintPivot, WeaponRig.SprintBob }));
        Assert.All(ClipLibrary.CameraSet.SelectMany(c => c.Curves), c => Assert.Equal(WeaponRig.Camera, c.Path));
    }

    [Fact]
    public void The_reload_keeps_its_beats_at_the_same_fractions_of_any_length()
    {
        // Two lengths show that the beats scale with the clip: 0.45 is 0.675 s into the short
        // reload and 1.125 s into the long one. There the magazine is over 10 cm down, and by 0.7
        // it is seated again.
        foreach (float length in new[] { 1.5f, 2.5f })
        {
            var clip = WeaponClips.Reload(length);
            Assert.Equal(length, clip.Length);
            var mag = clip.FindCurve(WeaponRig.Magazine)!;
            Assert.True(mag.TrySamplePosition(0.45f * length, out var outOfWell));
            Assert.True(mag.TrySamplePosition(0.7f * length, out var seated));
            Assert.True(outOfWell.Y < -0.1f);
            Assert.True(seated.Length() < 1e-4f);
        }
    }

    [Fact]
    public void A_first_person_view_built_to_the_weapon_rig_plays_every_view_clip_without_missing_pivots()
    {
        var lines = new MemoryLogSink();
        var world = new World(new Log(lines)) { CatchComponentErrors = false };
        var camera = world.CreateObject("Main Camera");
        var weapon = camera.CreateChild("Weapon");
        // The nesting matters, since curves find their targets by path. The sprint clips play from
        // the weapon and move the two pivots under it, while the weapon clips play from the mesh
        // and move what hangs below that.
        var mesh = weapon.CreateChild(WeaponRig.SprintPivot).CreateChild("SprintBob").CreateChild("Mesh");
        var view = mesh.CreateChild(WeaponRig.ViewPivot);
        view.CreateChild("Magazine");
        var cameraClips = camera.AddComponent<ClipPlayer>(ClipLibrary.AddCameraClips);
        var sprintClips = weapon.AddComponent<ClipPlayer>(ClipLibrary.AddSprintClips);
        var weaponClips = mesh.AddComponent<ClipPlayer>(p => ClipLibrary.AddWeaponClips(p, reloadSeconds: 2.2f));
        // Shows that the reload time given when the clips were added reaches the clip itself.
        Assert.Equal(2.2f, weaponClips[ClipNames.Reload].Length);

        foreach (var (player, names) in new[] { (cameraClips, ClipNames.Camera), (sprintClips, ClipNames.Sprint), (weaponClips, ClipNames.Weapon) })
            foreach (var name in names)
            {
                Assert.True(player.HasClip(name), name);
                player.CrossFade(name, 0.1f);
                // Runs for twice the fade time, so one fade is over before the next begins.
                world.RunFor(0.2f);
            }
        Assert.Empty(lines.Lines);

        weaponClips.Play(ClipNames.Reload);
        world.RunFor(0.5f);
        // Half a second is about 0.23 of the 2.2 s reload, when the weapon should already be more
        // than 3 cm down.
        Assert.True(view.Transform.LocalPosition.Y < -0.03f, "the reload dips the weapon");
        Assert.Equal(Vector3.Zero, mesh.Transform.LocalPosition); // the mesh itself is left to code
    }

    /// <summary>
    /// A complete character in a world and log of its own. Two bodies share no clock, so a test
    /// that compares them has to step both by the same amounts.
    /// </summary>
    sealed class Body
    {
        public readonly MemoryLogSink Lines = new();
        public readonly World World;
        public readonly SceneObject Root;
        public readonly ClipPlayer Player;

        public Body()
        {
            World = new World(new Log(Lines)) { CatchComponentErrors = false };
            Root = World.CreateObject("Npc");
            HumanoidRig.Build(Root);
            Player = Root.AddComponent<ClipPlayer>(ClipLibrary.AddNpcClips);
        }

        /// <summary>
        /// Looks the limb up by its rig path on each call. A name that is not in the tree gives
        /// null, which fails where the result is used.
        /// </summary>
        public Transform Limb(string name) => Root.Transform.Find(HumanoidRig.PathOf(name))!;
    }

    [Fact]
    public void A_built_body_plays_every_character_clip_without_missing_limbs()
    {
        var body = new Body();
        foreach (var name in ClipNames.Npc)
        {
            body.Player.CrossFade(name, 0.2f);
            body.World.RunFor(0.4f);
        }
        Assert.Empty(body.Lines.Lines);
        // Two limbs with one path could not be told apart by the clips, so the paths must be
        // distinct.
        Assert.Equal(HumanoidRig.Limbs.Count, HumanoidRig.Limbs.Select(l => l.Path).Distinct().Count());
        Assert.NotNull(body.Root.Transform.FindDeep("Chest"));
    }

    [Fact]
    public void Walking_swings_the_legs_against_each_other_and_bobs_the_hips()
    {
        var body = new Body();
        body.Player.Play(ClipNames.Walk);
        // Starting from the opposite extremes makes the first sample set both bounds.
        float minHip = float.MaxValue, maxHip = float.MinValue;
        bool leftAhead = false, rightAhead = false;
        for (int i = 0; i < 60; i++)
        {
            body.World.Step(1);
            float hip = body.Limb(HumanoidRig.Hips).LocalPosition.Y;
            minHip = MathF.Min(minHip, hip);
            maxHip = MathF.Max(maxHip, hip);
            float l = body.Limb(HumanoidRig.FootL).Position.Z, r = body.Limb(HumanoidRig.FootR).Position.Z;
            // The lead has to exceed 30 cm, so small differences in a near-standing pose do not
            // count as a stride.
            leftAhead |= l < r - 0.3f;  // forward is −Z
            rightAhead |= r < l - 0.3f;
        }
        Assert.True(leftAhead && rightAhead, "each foot should lead in turn");
        // Bounded on both sides: under 2 cm the bob would hardly show, and over 8 cm it would be
        // too strong.
        Assert.InRange(maxHip - minHip, 0.02f, 0.08f);
    }

    [Fact]
    public void A_hurt_reaction_lays_over_the_walk_and_a_kill_puts_the_body_on_the_ground()
    {
        var body = new Body();
        body.Player.Play(ClipNames.Walk);
        var reactions = body.Root.AddComponent<ParameterAnimator>(NpcAnimationGraphs.UseReactions);
        body.World.Step(1);

        // A second body walking alone tells what the legs would do without the reaction.
        var alone = new Body();
        alone.Player.Play(ClipNames.Walk);
        alone.World.Step(1);

        reactions.SetTrigger(NpcAnimationGraphs.HurtTrigger);
        body.World.Step(1);
        // Both worlds have advanced by the same amount at each comparison, so a difference in a
        // limb comes from the reaction and not from the phase of the walk.
        alone.World.Step(1);
        Assert.True(reactions.IsInState(ClipNames.Hit));
        body.World.RunFor(0.1f);
        alone.World.RunFor(0.1f);
        // The chest has to differ from the body walking alone while the leg has to match it, which
        // proves that the reaction covers the upper body and leaves the walk below untouched.
        var chest = MathEx.Angle(body.Limb(HumanoidRig.Chest).LocalRotation, alone.Limb(HumanoidRig.Chest).LocalRotation);
        var leg = MathEx.Angle(body.Limb(HumanoidRig.UpperLegL).LocalRotation, alone.Limb(HumanoidRig.UpperLegL).LocalRotation);
        Assert.True(chest > 5f, $"the chest flinches ({chest}°)");
        Assert.True(leg < 0.01f, $"the legs keep walking ({leg}°)");

        body.World.RunFor(0.8f);
        // The hit ends by itself and the reactions go back to the empty state, with no second
        // trigger.
        Assert.True(reactions.IsInState(NpcAnimationGraphs.Empty));

        body.Player.Enabled = false; // death stops the character's own animation
        reactions.SetTrigger(NpcAnimationGraphs.KillTrigger);
        body.World.RunFor(2f);
        Assert.True(reactions.IsInState(ClipNames.Die));
        // Measured in world space: the hips must lie between 5 and 30 cm above zero, so the body
        // neither stays up nor sinks through the ground.
        Assert.InRange(body.Limb(HumanoidRig.Hips).Position.Y, 0.05f, 0.3f);
        Assert.Empty(body.Lines.Lines);
    }

    /// <summary>
    /// The last row sets running and attacking together and expects the shooting state, so
    /// attacking takes priority over running.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "idle")]
    [InlineData(true, false, false, "walk")]
    [InlineData(true, true, false, "run")]
    [InlineData(false, true, true, "shoot")]
    public void The_locomotion_controller_follows_its_bools(bool walk, bool run, bool attacking, string state)
    {
        var body = new Body();
        var a = body.Root.AddComponent<ParameterAnimator>(x => x.Graph = NpcAnimationGraphs.Locomotion);
        body.World.Step(1);
        // Idle is worked out from the other three, so it is true in the first row and false in the
        // rest.
        a.SetBool(NpcAnimationGraphs.IdleBool, !walk && !run && !attacking);
        a.SetBool(NpcAnimationGraphs.WalkBool, walk);
        a.SetBool(NpcAnimationGraphs.RunBool, run);
        a.SetBool(NpcAnimationGraphs.AttackingBool, attacking);
        body.World.Step(2);
        Assert.True(a.IsInState(state), $"in {a.CurrentStateName}");
    }
}
