/*
 * Exercises NPCRegistry: choosing a target for an NPC, keeping the list of NPCs, and passing a
 * move order to allies. The fixture's world is stepped once so that new NPCs register themselves,
 * and the registry methods are then called directly. Results are read from the AI's target fields
 * and from its order flags, so the tests depend on the registry writing to the AI it is given.
 */
using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Tests.Framework;

public sealed class NpcRegistryTests
{
    const float Range = 30f;

    /// <summary>
    /// With a range of 30, a standing player is found at 20 but not at 31. Crouching cuts the reach
    /// to between 11 and 13, and lying prone to between 8.5 and 10, unless the NPC has heard the
    /// player, which restores it. A hunter takes the player at any tested distance, even 500. When
    /// both the player and a hostile NPC qualify, the nearer one wins, so at 13 a crouching player
    /// loses to an NPC at 20.
    /// </summary>
    [Theory]
    // faction, player at, stance, heard, hunter, other NPC's faction (0: none), other at → chosen
    [InlineData(3, 20f, "stand", false, false, 0, 0f, "player")]
    [InlineData(3, 31f, "stand", false, false, 0, 0f, "none")]
    [InlineData(3, 11f, "crouch", false, false, 0, 0f, "player")]
    [InlineData(3, 13f, "crouch", false, false, 0, 0f, "none")]
    [InlineData(3, 8.5f, "prone", false, false, 0, 0f, "player")]
    [InlineData(3, 10f, "prone", false, false, 0, 0f, "none")]
    [InlineData(3, 20f, "crouch", true, false, 0, 0f, "player")]
    [InlineData(3, 25f, "prone", true, false, 0, 0f, "player")]
    [InlineData(3, 500f, "crouch", false, true, 0, 0f, "player")]
    [InlineData(3, 10f, "stand", false, false, 1, 5f, "other")]
    [InlineData(3, 10f, "stand", false, false, 1, 15f, "player")]
    [InlineData(3, 13f, "crouch", false, false, 1, 20f, "other")]
    [InlineData(3, 40f, "stand", false, false, 3, 5f, "none")]
    [InlineData(3, 40f, "stand", false, false, 2, 5f, "other")]
    [InlineData(3, 40f, "stand", false, false, 1, 31f, "none")]
    [InlineData(1, 2f, "stand", false, false, 0, 0f, "none")]
    [InlineData(1, 2f, "stand", true, false, 0, 0f, "none")]
    [InlineData(1, 2f, "stand", false, false, 3, 10f, "other")]
    [InlineData(1, 2f, "stand", false, false, 2, 10f, "other")]
    [InlineData(1, 2f, "stand", false, false, 1, 10f, "none")]
    [InlineData(1, 200f, "stand", false, true, 3, 10f, "player")]
    [InlineData(2, 40f, "stand", false, false, 1, 10f, "other")]
    [InlineData(2, 40f, "stand", false, false, 2, 10f, "none")]
    [InlineData(2, 5f, "stand", false, false, 3, 10f, "player")]
    [InlineData(5, 40f, "stand", false, false, 3, 5f, "none")]
    [InlineData(5, 10f, "stand", false, false, 3, 5f, "player")]
    public void The_closest_target_follows_factions_and_the_players_stance(
        int faction, float playerAt, string stance, bool heard, bool hunter, int otherFaction, float otherAt, string expected)
    {
        var f = new NpcFixture();
        var ai = f.Npc("Seeker", faction, Vector3.Zero, a => { a.heardPlayer = heard; a.huntPlayer = hunter; a.eyeHeight = 0.4f; });
        // The player is placed along X and the other NPC along negative Z, so each distance from
        // the seeker at the origin is simply the number in the row.
        AI? other = otherFaction == 0 ? null : f.Npc("Other", otherFaction, new Vector3(0f, 0f, -otherAt), a => a.eyeHeight = 0.7f);
        // Put in as the target beforehand, so that "none" means the old target is kept rather than
        // set to null.
        var marker = f.World.CreateObject("Previous target").Transform;
        f.World.Step(1);
        // Position and stance change after the step and no frame follows, so the walker cannot
        // update them before the search.
        f.Player.Transform.Position = new Vector3(playerAt, 0f, 0f);
        f.Walker.crouched = stance == "crouch";
        f.Walker.prone = stance == "prone";
        ai.target = marker;

        f.Registry.FindClosestTarget(ai.Object, ai, ai.Transform.Position, Range, faction);

        // The rows give these hostilities: 3 against 1, 2 and the player; 2 against 1, 3 and the
        // player; 1 against 2 and 3, and the player only when hunting; 5 against the player but
        // not 3. Members of one faction do not target each other.
        switch (expected)
        {
            case "player":
                Assert.Same(f.Player.Transform, ai.target);
                Assert.Null(ai.TargetAIComponent);
                // Guards the next comparison, which would also pass if both heights were zero. A
                // quarter of the capsule must exceed 0.3, so the capsule must be taller than 1.2.
                Assert.True(f.PlayerEyeHeight > 0.3f);
                Assert.Equal(f.PlayerEyeHeight, ai.targetEyeHeight, 4);
                break;
            case "other":
                Assert.Same(other!.Transform, ai.target);
                Assert.Same(other, ai.TargetAIComponent);
                Assert.Equal(0.7f, ai.targetEyeHeight, 4);
                // The last seen position is the target's position raised by its eye height, here 0
                // + 0.7.
                Assert.Equal(new Vector3(0f, 0.7f, -otherAt), ai.lastVisibleTargetPosition);
                break;
            default:
                Assert.Same(marker, ai.target);
                break;
        }
    }

    [Fact]
    public void The_nearest_of_several_hostile_npcs_wins_and_a_disabled_one_is_never_offered()
    {
        var f = new NpcFixture();
        var ai = f.Npc("Ally", 1, Vector3.Zero);
        var dead = f.Npc("Dead", 3, new Vector3(2f, 0f, 0f));
        var far = f.Npc("Far", 3, new Vector3(9f, 0f, 0f));
        var near = f.Npc("Near", 2, new Vector3(-6f, 0f, 0f));
        f.World.Step(1);
        // The disabled NPC is the closest at 2, ahead of 6 and 9, so it would win if the search
        // did not skip it.
        dead.Enabled = false;
        f.Registry.FindClosestTarget(ai.Object, ai, Vector3.Zero, Range, 1);
        Assert.Same(near, ai.TargetAIComponent);

        f.Registry.UnregisterNPC(near);
        // The second call checks that taking out an NPC that is no longer listed does nothing, and
        // far at 9 is then the only choice left.
        f.Registry.UnregisterNPC(near);
        f.Registry.FindClosestTarget(ai.Object, ai, Vector3.Zero, Range, 1);
        Assert.Same(far, ai.TargetAIComponent);
    }

    [Fact]
    public void Removed_npcs_are_skipped_and_purged_by_the_next_walk()
    {
        var f = new NpcFixture();
        var ai = f.Npc("Ally", 1, Vector3.Zero);
        var gone = f.Npc("Gone", 3, new Vector3(1f, 0f, 0f));
        var next = f.Npc("Next", 3, new Vector3(5f, 0f, 0f));
        f.World.Step(1);
        Assert.Equal(3, f.Registry.npcs.Count);
        Assert.Contains(gone, f.Registry.npcs);

        // No step follows the removal, so the search itself has to skip the entry and drop it from
        // the list.
        gone.Object.Remove();
        f.Registry.FindClosestTarget(ai.Object, ai, Vector3.Zero, Range, 1);
        Assert.Same(next, ai.TargetAIComponent);
        Assert.DoesNotContain(gone, f.Registry.npcs);

        // Removed by the end of the frame: the move order walk copes too.
        next.Object.Remove();
        f.World.Step(1);
        // The walk drops the second removed NPC, leaving the ally alone in the list.
        f.Registry.MoveOrder(Vector3.One);
        Assert.Single(f.Registry.npcs);
    }

    [Fact]
    public void Register_adds_once()
    {
        var f = new NpcFixture();
        var ai = f.Npc("A", 3, Vector3.Zero);
        f.World.Step(1);
        // The step has already registered the NPC, so this is a second registration of the same
        // one.
        f.Registry.Register(ai);
        Assert.Single(f.Registry.npcs);
    }

    [Fact]
    public void A_move_order_sends_only_following_or_ordered_allies_that_do_not_lead_and_they_acknowledge()
    {
        var f = new NpcFixture();
        var one = new AudioClip("moveTo1", new float[480]);
        var two = new AudioClip("moveTo2", new float[480]);
        // Builds an NPC whose audio source is fully spatial at first, so that a drop to 0 shows it
        // spoke its acknowledgement. Only the follower lacks the second voice line.
        AI Ally(string name, int faction, bool following, bool ordered, bool leading) => f.Npc(name, faction, new Vector3(f.Registry.npcs.Count, 0f, 0f), a =>
        {
            a.followPlayer = following;
            a.orderedMove = ordered;
            a.leadPlayer = leading;
            a.moveToFx1 = one;
            a.moveToFx2 = name == "Follower" ? null : two;
        }, o => o.AddComponent<AudioSource>(s => s.SpatialBlend = 1f));

        // The first two should obey. The others each fail one condition: the leader follows but
        // leads the player, the idle one neither follows nor has an order, and the enemy has the
        // wrong faction.
        var follower = Ally("Follower", 1, true, false, false);
        var ordered = Ally("Ordered", 1, false, true, false);
        var leader = Ally("Leader", 1, true, false, true);
        var idle = Ally("Idle", 1, false, false, false);
        var enemy = Ally("Enemy", 3, true, false, false);
        f.World.Step(1);
        foreach (var a in new[] { follower, ordered, leader, idle, enemy }) a.vocalFx = a.GetComponent<AudioSource>();

        var post = new Vector3(4f, 0f, 7f);
        f.Registry.MoveOrder(post);

        foreach (var moved in new[] { follower, ordered })
        {
            Assert.False(moved.followPlayer);
            Assert.True(moved.orderedMove);
            Assert.Equal(post, moved.StartPosition);
            Assert.Equal(0f, moved.vocalFx!.SpatialBlend);
            // Either line is accepted, since an NPC that has both may use one or the other.
            Assert.True(moved.vocalFx.Clip == one || moved.vocalFx.Clip == two);
        }
        // With one line missing the other is always used.
        Assert.Same(one, follower.vocalFx!.Clip);
        // Pairs each NPC that must not react with the followPlayer value it started with, which
        // the order must leave unchanged.
        foreach (var (stayed, following) in new[] { (leader, true), (idle, false), (enemy, true) })
        {
            Assert.Equal(following, stayed.followPlayer);
            Assert.NotEqual(post, stayed.StartPosition);
            Assert.Null(stayed.vocalFx!.Clip);
            Assert.Equal(1f, stayed.vocalFx.SpatialBlend);
        }
    }
}
