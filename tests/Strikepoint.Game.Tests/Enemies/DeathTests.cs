/*
 * Checks what an NPC leaves behind when it dies: its body or corpse, the mission's enemy count, a
 * dropped gun and any arrows stuck in it. Counted soldiers are swapped for a corpse object found
 * through npc.Corpse, while ragdoll soldiers stay in the world and go limp themselves, so most
 * tests first settle which of the two is the body. A test spawns its soldiers, starts the world
 * and deals 500 damage, far more than they can take. Poses and push velocities are read before the
 * next step, since physics moves the body from then on; removal and clearing away are read after
 * stepping.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Enemies;

[Collection("SaveSystem")]
public sealed class DeathTests
{
    /// <summary>
    /// Victim turns each value into a soldier set up to die that way.
    /// </summary>
    public enum Death { Replaced, ReplacedNotParent, NoCorpseTemplate, Ragdoll }

    /// <summary>
    /// Chest height above an NPC's feet, used as the point to aim at.
    /// </summary>
    static readonly Vector3 Chest = new(0f, 1.45f, 0f);

    /// <summary>The flesh (hit box, body) of a limb: the same-named child of the limb's frame.</summary>
    static Transform Flesh(SceneObject character, string limb) => character.Transform.FindDeep(limb)!.Find(limb)!;

    /// <summary>
    /// Call it before the fixture's Start, so the soldier starts along with everything else.
    /// </summary>
    static CharacterDamage Victim(EnemyFixture f, Death death, int faction, Vector3 at)
    {
        switch (death)
        {
            case Death.Ragdoll:
                return f.Ragdoll(at, faction);
            case Death.ReplacedNotParent:
                // Gives the soldier a parent of its own, which this way of dying is expected to
                // remove too.
                var squad = f.World.CreateObject("Squad");
                var s = NpcTemplates.Settings.Enemy();
                s.Faction = faction;
                s.ConfigureDamage = d => d.notParent = true;
                return f.Spawn(NpcTemplates.CountedEnemy(s), at, squad.Transform);
            case Death.NoCorpseTemplate:
                var npc = f.Counted(at, faction);
                // Cleared on this one soldier after it has spawned; with nothing to swap in, the
                // NPC's own object stays as the body.
                npc.deadReplacement = null;
                return npc;
            default:
                return f.Counted(at, faction);
        }
    }

    /// <summary>
    /// Of these rows only the first lowers the goal. The others change the faction or the way of
    /// dying, and each change alone is enough to leave the count as it was.
    /// </summary>
    [Theory]
    [InlineData(Death.Replaced, Factions.Enemy, -1)]
    [InlineData(Death.Replaced, Factions.Player, 0)]
    [InlineData(Death.Replaced, Factions.Hunter, 0)]
    [InlineData(Death.ReplacedNotParent, Factions.Enemy, 0)]
    [InlineData(Death.NoCorpseTemplate, Factions.Enemy, 0)]
    [InlineData(Death.Ragdoll, Factions.Enemy, 0)]
    public void Each_death_path_leaves_the_right_body_and_only_a_replaced_enemy_counts_off_the_goal(Death death, int faction, int goalChange)
    {
        using var f = new EnemyFixture();
        // A second enemy keeps the goal above zero, so no level completes under the test.
        f.Counted(new Vector3(20f, 0f, 0f));
        var npc = Victim(f, death, faction, Vector3.Zero);
        f.Start();
        // Held from before the death, because the NPC's object may be gone when the registry is
        // checked.
        var ai = npc.AI!;
        // Without this, the later check that the AI has left the registry would also pass for one
        // that never joined.
        Assert.Contains(ai, f.Registry.npcs);
        int goal = f.Mission.EnemyCounter;
        var arm = npc.Transform.FindDeep(HumanoidRig.LowerArmR)!;

        f.PlayerHit(npc, 500f, Chest);
        // Both arms are read before any step, as the corpse starts to fall with the first one.
        var armAtDeath = arm.Position;
        var corpse = npc.Corpse;
        if (corpse != null)
            Assert.True(Vector3.Distance(armAtDeath, corpse.Transform.FindDeep(HumanoidRig.LowerArmR)!.Position) < 1e-4f, "the corpse took the pose it died in");
        // Lets the removals go through before the final state is read.
        f.World.Step(2);

        Assert.Equal(goal + goalChange, f.Mission.EnemyCounter);
        Assert.DoesNotContain(ai, f.Registry.npcs);
        // The AI must stop on each path, also where the NPC's object stays in the world as the
        // body.
        Assert.False(ai.Enabled);
        switch (death)
        {
            case Death.Replaced:
                Assert.True(npc.Object.IsRemoved);
                Assert.NotNull(corpse);
                Assert.False(corpse.IsRemoved);
                Assert.Equal(npc.Object.Name + " Corpse", corpse.Name);
                break;
            case Death.ReplacedNotParent:
                Assert.True(npc.Transform.Parent!.Object.IsRemoved);
                Assert.True(npc.Object.IsRemoved);
                Assert.NotNull(corpse);
                break;
            case Death.NoCorpseTemplate:
                Assert.False(npc.Object.IsRemoved);
                Assert.Null(corpse);
                break;
            case Death.Ragdoll:
                Assert.False(npc.Object.IsRemoved);
                Assert.True(npc.ragdollActive);
                // With kinematic off, physics moves the limbs instead of the animation.
                Assert.All(npc.Bodies, b => Assert.False(b.IsKinematic));
                break;
        }
    }

    /// <summary>
    /// The counter starts at 0 here, so the added value is also the expected total.
    /// </summary>
    [Theory]
    [InlineData(Factions.Player, 0)]
    [InlineData(Factions.Hunter, 0)]
    [InlineData(Factions.Enemy, 1)]
    public void An_enemy_adds_itself_to_the_goal_when_it_becomes_active_and_only_once(int faction, int added)
    {
        using var f = new EnemyFixture();
        var staging = f.World.CreateObject("Staging");
        // A child of an inactive object is inactive too, so the soldier exists but must not be
        // counted yet, even after the steps in Start.
        staging.SetActive(false);
        var s = NpcTemplates.Settings.Enemy();
        s.Faction = faction;
        var npc = f.Spawn(NpcTemplates.CountedEnemy(s), Vector3.Zero, staging.Transform);
        f.Start();
        Assert.Equal(0, f.Mission.EnemyCounter);

        staging.SetActive(true);
        Assert.Equal(added, f.Mission.EnemyCounter);
        // Switched off and on again it is still one enemy.
        npc.Object.SetActive(false);
        npc.Object.SetActive(true);
        // Adding itself again on each activation would give 2 here for an enemy.
        Assert.Equal(added, f.Mission.EnemyCounter);
    }

    [Fact]
    public void The_last_enemy_replaced_by_its_corpse_completes_the_level()
    {
        using var f = new EnemyFixture();
        var npc = f.Counted(Vector3.Zero);
        f.Start();
        Assert.Equal(1, f.Mission.EnemyCounter);

        f.PlayerHit(npc, 500f, Chest);

        // No step is run in between, so both the count and the completion must happen within the
        // killing hit.
        Assert.Equal(0, f.Mission.EnemyCounter);
        Assert.Equal(1, f.Mission.completions);
    }

    /// <summary>
    /// Says which object the test treats as the body: the NPC itself or the corpse that replaced
    /// it.
    /// </summary>
    public enum Body { RagdollNpc, Corpse }

    [Theory]
    [InlineData(Body.RagdollNpc)]
    [InlineData(Body.Corpse)]
    public void The_dead_body_falls_and_its_limbs_stay_joined(Body kind)
    {
        using var f = new EnemyFixture();
        var npc = kind == Body.RagdollNpc ? f.Ragdoll(Vector3.Zero) : f.Counted(Vector3.Zero);
        f.Start();
        var chest = Flesh(npc.Object, HumanoidRig.Chest).Object.GetComponent<BodyLocationDamage>()!;

        // Goes through the chest's own BodyLocationDamage, so the killing blow arrives by way of a
        // limb as a shot would.
        chest.ApplyDamage(500f, -Vector3.UnitZ, EnemyFixture.PlayerAt + Vector3.UnitY * 1.6f, f.Player.Transform, true, false, false);
        var body = kind == Body.RagdollNpc ? npc.Object : npc.Corpse!;
        var joints = new List<PhysicsJoint>();
        body.GetComponentsInChildren(joints);
        // The limbs form a tree in which each one except the root hangs on a parent, so there is
        // one joint fewer than there are limbs.
        Assert.Equal(HumanoidRig.Limbs.Count - 1, joints.Count);
        // Where each joint sits on its parent limb, taken in the pose the body died in.
        var onParent = joints.Select(j => j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.Anchor))).ToArray();

        // Keeps the largest gap of any joint over the whole fall, so one that opens and closes
        // again still fails the test.
        float worstGap = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            f.World.Step(1);
            for (int i = 0; i < joints.Count; i++)
            {
                var j = joints[i];
                // The joint's anchor and the point recorded on the parent limb coincide at the
                // start, so their distance is how far the joint has been pulled apart.
                float gap = Vector3.Distance(j.Transform.TransformPoint(j.Anchor), j.ConnectedBody!.Transform.TransformPoint(onParent[i]));
                worstGap = MathF.Max(worstGap, gap);
            }
        }

        Assert.All(joints, j => Assert.True(j.IsConnected, j.Object.Name));
        Assert.True(worstGap < 0.05f, $"a joint opened by {worstGap} m");
        var hips = Flesh(body, HumanoidRig.Hips).Position;
        var head = Flesh(body, HumanoidRig.Head).Position;
        Assert.True(hips.Y < 0.5f, $"hips still at {hips}");
        Assert.True(head.Y < 0.6f, $"head still at {head}");
        // The floor's top lies at height 0, so the lower bound catches a head that has sunk
        // through it.
        Assert.InRange(head.Y, 0f, 0.6f);
    }

    /// <summary>
    /// The two shots come from the player's eye; the blast and the burn come with a position and no
    /// player.
    /// </summary>
    public enum Blow { ShotFromTheSide, ShotHeadOn, Blast, Burn }

    [Theory]
    [InlineData(Blow.ShotFromTheSide)]
    [InlineData(Blow.ShotHeadOn)]
    [InlineData(Blow.Blast)]
    [InlineData(Blow.Burn)]
    public void The_corpse_is_pushed_away_from_the_blow_and_a_blow_from_its_own_spot_pushes_nothing(Blow blow)
    {
        using var f = new EnemyFixture();
        // Standing 1.5 to the side makes the shot cross at an angle, so a push that simply
        // followed the Z axis would not match it as well.
        var at = blow == Blow.ShotFromTheSide ? new Vector3(1.5f, 0f, 0f) : Vector3.Zero;
        var npc = f.Counted(at);
        f.Start();
        var eye = EnemyFixture.PlayerAt + new Vector3(0f, 1.6f, 0f);
        var dir = Vector3.Normalize(at + Chest - eye);
        switch (blow)
        {
            case Blow.Blast:
                // The blow's direction is given as +X, but its position lies 1.5 away on the +Z
                // side. The limbs are expected to fly toward -Z and upward, so the push has to
                // follow the position and not the direction.
                npc.ApplyDamage(500f, Vector3.UnitX, at + new Vector3(0f, 0f, 1.5f), null, false, true, null, 0f);
                break;
            case Blow.Burn:
                // The attacker is the NPC itself, at its own position and with a zero direction,
                // so there is no way to point the push. Normalising that zero vector would give
                // NaN.
                npc.ApplyDamage(500f, Vector3.Zero, at, npc.Transform, false, false, null, 0f);
                break;
            default:
                npc.ApplyDamage(500f, dir, eye, f.Player.Transform, true, false, null, 0f);
                break;
        }
        var corpse = npc.Corpse!;
        // Velocities are read before any step, so gravity has not added to them and they show the
        // push alone.
        var bodies = new List<PhysicsBody>();
        corpse.GetComponentsInChildren(bodies);
        var chest = Flesh(corpse, HumanoidRig.Chest).Object.GetComponent<PhysicsBody>()!;

        switch (blow)
        {
            case Blow.Blast:
                Assert.All(bodies, b => Assert.True(b.Velocity.Y > 0.1f && b.Velocity.Z < 0f, $"{b.Object.Name} {b.Velocity}"));
                break;
            case Blow.Burn:
                Assert.All(bodies, b => Assert.Equal(Vector3.Zero, b.Velocity));
                break;
            default:
                // One fast limb is enough for either shot; only the head-on shot must also move
                // the chest.
                float away = bodies.Max(b => Vector3.Dot(b.Velocity, dir));
                Assert.True(away > 0.3f, $"fastest limb along the shot: {away} m/s");
                if (blow == Blow.ShotHeadOn) Assert.True(Vector3.Dot(chest.Velocity, dir) > 0.3f, $"chest {chest.Velocity}");
                break;
        }
        f.World.RunFor(1f);
        // A NaN velocity would have spread to the positions by now, and a comparison such as a
        // distance limit might not show it clearly.
        Assert.All(bodies, b => Assert.True(float.IsFinite(b.Position.X) && float.IsFinite(b.Position.Y) && float.IsFinite(b.Position.Z), b.Object.Name));
    }

    [Fact]
    public void The_corpse_swap_drops_no_gun()
    {
        using var f = new EnemyFixture();
        // The same stay time makes a ragdoll soldier drop a gun in the next test, so here it is
        // the swap for a corpse that prevents it.
        var npc = f.Counted(Vector3.Zero, tune: s => s.GunStayTime = 2f);
        f.Start();

        f.PlayerHit(npc, 500f, Chest);
        f.World.Step(2);

        Assert.Null(npc.DroppedGun);
        Assert.Null(f.World.FindComponent<WeaponPickup>());
    }

    /// <summary>
    /// A stay time of 2 clears the gun away after 2 seconds; with -1 it must still lie there after
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(Body.RagdollNpc, 2f)]
    [InlineData(Body.RagdollNpc, -1f)]
    public void The_dropped_gun_lies_in_front_of_the_body_for_its_stay_time(Body kind, float stay)
    {
        using var f = new EnemyFixture();
        var npc = kind == Body.RagdollNpc
            ? f.Ragdoll(Vector3.Zero, tune: s => s.GunStayTime = stay)
            : f.Counted(Vector3.Zero, tune: s => s.GunStayTime = stay);
        f.Start();
        var carried = npc.gunObj!;
        // Noted while the NPC is alive, because the arm falls with the body and the carried gun is
        // switched off.
        var hand = carried.Transform.Position;

        f.PlayerHit(npc, 500f, Chest);
        f.World.Step(1);

        var gun = npc.DroppedGun;
        Assert.NotNull(gun);
        // The carried gun is hidden when the dropped one appears, so the weapon is not seen twice.
        Assert.False(carried.ActiveSelf);
        Assert.NotNull(gun.GetComponent<WeaponPickup>());
        Assert.Equal(Tags.Usable, gun.Tag);
        // The gun is expected 0.35 from the hand along -Z; the 0.2 leaves room for the step it has
        // already moved.
        Assert.True(Vector3.Distance(hand - 0.35f * Vector3.UnitZ, gun.Transform.Position) < 0.2f, $"gun at {gun.Transform.Position}, hand was at {hand}");
        if (stay > 0f)
        {
            // Looks at about 1.8 and then 2.2 seconds, so the gun must go within 0.2 of its stay
            // time on either side.
            f.World.RunFor(stay - 0.2f);
            Assert.False(ClearedAway(gun));
            f.World.RunFor(0.4f);
            Assert.True(ClearedAway(gun));
        }
        else
        {
            f.World.RunFor(5f);
            Assert.False(ClearedAway(gun));
        }
    }

    [Theory]
    [InlineData(Body.RagdollNpc, true)]
    [InlineData(Body.RagdollNpc, false)]
    [InlineData(Body.Corpse, true)]
    [InlineData(Body.Corpse, false)]
    public void The_body_is_cleared_away_after_its_stay_time_when_the_npc_asks_for_it(Body kind, bool removeCorpse)
    {
        using var f = new EnemyFixture();
        // Sets the stay time in both cases, so RemoveCorpse alone decides whether the body goes.
        void Tune(NpcTemplates.Settings s) { s.RemoveCorpse = removeCorpse; s.BodyStayTime = 2f; }
        var npc = kind == Body.RagdollNpc ? f.Ragdoll(Vector3.Zero, tune: Tune) : f.Counted(Vector3.Zero, tune: Tune);
        f.Start();
        // Alive, the NPC's own remover waits.
        f.World.RunFor(3f);
        Assert.False(npc.Object.IsRemoved);

        f.PlayerHit(npc, 500f, Chest);
        // Taken right after the kill, as the corpse exists by then and the stay time has only
        // begun.
        var body = kind == Body.RagdollNpc ? npc.Object : npc.Corpse!;
        f.World.RunFor(1.8f);
        Assert.False(ClearedAway(body));
        f.World.RunFor(0.4f);
        // At 2.2 seconds the body is gone if the NPC asked for it, and otherwise still in place.
        Assert.Equal(removeCorpse, ClearedAway(body));
    }

    /// <summary>Removed, or (a pooled corpse or rifle) parked out of the world for the next death.</summary>
    static bool ClearedAway(SceneObject o) => o.IsRemoved || !o.ActiveInHierarchy;

    [Fact]
    public void Arrows_stuck_in_a_replaced_npc_come_loose_to_be_picked_up()
    {
        using var f = new EnemyFixture();
        var npc = f.Counted(Vector3.Zero);
        f.Start();
        // Stuck as a flight ends: kinematic, a trigger, parented to the limb it struck.
        var arrow = Flesh(npc.Object, HumanoidRig.Chest).Object.CreateChild("Arrow", new Vector3(0f, 0f, -0.3f));
        var body = arrow.AddComponent<PhysicsBody>();
        var box = arrow.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.02f, 0.02f, 0.6f));
        var stuck = arrow.AddComponent<ArrowProjectile>();
        // Put into the stuck state by hand, so each check after the kill sees a value that had to
        // be changed.
        body.IsKinematic = true;
        box.IsTrigger = true;

        f.PlayerHit(npc, 500f, Chest);

        // An arrow still parented to the chest would be removed along with the replaced NPC.
        Assert.Null(arrow.Transform.Parent);
        Assert.True(stuck.falling);
        Assert.False(body.IsKinematic);
        Assert.False(box.IsTrigger);
        // The same tag the dropped gun carries.
        Assert.Equal(Tags.Usable, arrow.Tag);
    }
}
