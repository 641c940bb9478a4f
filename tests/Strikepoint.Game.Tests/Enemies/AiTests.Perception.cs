/*
 * Checks what makes an NPC notice the player: sight, hearing, stance, being hurt, hunting and
 * faction. Each test places the player, and often walls, in an AiWorld, spawns an NPC at or near
 * the origin, and runs time while reading target, targetVisible and heardPlayer. Brief states are
 * gathered with |= inside Watch, so one positive sample is enough. Tests that change conditions
 * midway first run past the NPC's opening second, in which it perceives nothing. Time windows a
 * little over 0.3 s allow for the NPC thinking in ticks of that length.
 */
using Strikepoint.Game.Framework;
using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Tests.Enemies;

public sealed class AiPerceptionTests
{
    /// <summary>
    /// Being the target is not the same as being seen: a player behind a calm guard is its target
    /// while targetVisible stays false.
    /// </summary>
    static bool Targets(AiWorld f, AI ai) => ai.target == f.Player.Transform;

    [Fact]
    public void An_npc_off_the_walkable_area_says_so_in_the_quoted_words_only_and_stands_idle()
    {
        var f = new AiWorld(new Vector3(0f, 0f, -10f), 180f);
        var ai = f.Npc(new Vector3(300f, 0f, 300f));
        var start = ai.Transform.Position;
        f.Run(2f);

        Assert.Contains("<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.", f.LogLines.Lines);
        // A line that mentions the missing navmesh must also end with the quoted words, so nothing
        // may be appended to the message.
        Assert.DoesNotContain(f.LogLines.Lines, l => l.Contains("can't find Navmesh", StringComparison.Ordinal) && !l.EndsWith("closer to navmesh.", StringComparison.Ordinal));
        Assert.Equal(start, ai.Transform.Position);
    }

    [Fact]
    public void An_npc_neither_sees_nor_hears_in_its_first_second_then_does_both()
    {
        var f = new AiWorld(new Vector3(0f, 0f, -10f), 180f);
        float spawned = f.Now;
        var ai = f.Npc(Vector3.Zero);
        // The player in plain sight ten metres ahead, firing all the while.
        bool early = false;
        // Stops at 0.95 s, just short of the full second, so that the step on which the senses
        // wake is not counted as early.
        while (f.Now < spawned + 0.95f)
        {
            // Fires before every step so a recent shot is there to be heard at each moment;
            // silence from the NPC is then due to its age alone.
            f.Fire();
            f.World.Step(1);
            early |= ai.targetVisible || ai.heardPlayer;
        }
        Assert.False(early, "perceived the player during its first second");

        // Both senses must be on in the same sample, within a second of the quiet period ending.
        Assert.True(f.RunUntil(() => { f.Fire(); return ai.targetVisible && ai.heardPlayer; }, 1f));
        Assert.True(Targets(f, ai));
    }

    /// <summary>
    /// The cases bracket each limit while the rest stays audible: a shot 1.5 or 2.05 s old, 20 or
    /// 35 m away, 1 or 3 s after a drop. A value of 99 puts the drop too far back to matter.
    /// </summary>
    [Theory]
    [InlineData("a loud shot", false, 0f, 20f, 99f, true)]
    [InlineData("a silent weapon", true, 0f, 20f, 99f, false)]
    [InlineData("a shot that began 1.5 s ago", false, 1.5f, 20f, 99f, true)]
    [InlineData("a shot that began 2.05 s ago", false, 2.05f, 20f, 99f, false)]
    [InlineData("a shot from beyond listenRange", false, 0f, 35f, 99f, false)]
    [InlineData("a shot 1 s after letting go of a dragged object", false, 0f, 20f, 1f, false)]
    [InlineData("a shot 3 s after letting go of a dragged object", false, 0f, 20f, 3f, true)]
    public void Hearing_the_player(string what, bool silent, float firedAgo, float distance, float droppedAgo, bool heard)
    {
        // Behind the guard and behind a wall: only its ears can find the player.
        var f = new AiWorld(new Vector3(0f, 0f, distance), 0f, (new Vector3(0f, 1.5f, 2f), new Vector3(6f, 3f, 0.4f)));
        var ai = f.Npc(Vector3.Zero);
        // Gets past the deaf first second, so that a shot missed later is missed for the reason
        // under test.
        f.Run(1.5f);
        Assert.False(ai.heardPlayer);

        f.Walker.dropTime = f.Now - droppedAgo;
        f.Fire(silent);
        // Backdates the shot just fired, so it has to come after Fire.
        f.Gun.shootStartTime -= firedAgo;
        // Long enough for one 0.3 s tick and short enough to keep the cases apart: the shot from
        // 1.5 s ago is at most 1.82 s old at the end, still under 2 s.
        f.Run(0.32f);

        Assert.True(heard == ai.heardPlayer, what);
        if (heard)
        {
            Assert.True(Targets(f, ai));
            // The 6 s count from the tick that heard the shot, up to 0.32 s ago, so at least about
            // 5.7 s remain.
            Assert.True(ai.timeout > f.Now + 5f, "a heard player is searched for for 6 s");
        }
    }

    /// <summary>
    /// One flag decides both outcomes: with playerAttacked false the ally neither hears nor targets
    /// the player, with true it does both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ally_ignores_the_player_until_the_player_has_hurt_it_badly_enough(bool playerAttacked)
    {
        var f = new AiWorld(new Vector3(0f, 0f, -1.5f), 180f);
        var ally = f.Npc(Vector3.Zero, faction: Factions.Player, tune: a => a.playerAttacked = playerAttacked);
        // Point-blank, in front of it, shooting.
        bool targeted = false, heard = false;
        f.Watch(3f, () =>
        {
            f.Fire();
            targeted |= Targets(f, ally);
            heard |= ally.heardPlayer;
        });
        Assert.Equal(playerAttacked, heard);
        Assert.Equal(playerAttacked, targeted);
    }

    /// <summary>
    /// Each sneaking stance has a distance on either side of its limit: 11 and 13 m crouched, 8 and
    /// 10 m prone. Standing at 25 m shows that distance alone does not hide the player.
    /// </summary>
    [Theory]
    [InlineData("standing", 25f, true)]
    [InlineData("crouched", 11f, true)]
    [InlineData("crouched", 13f, false)]
    [InlineData("prone", 8f, true)]
    [InlineData("prone", 10f, false)]
    public void A_sneaking_player_is_noticed_only_up_close(string stance, float distance, bool noticed)
    {
        var f = new AiWorld(new Vector3(0f, 0f, -distance), 180f);
        // Prone needs the feet on the ground first.
        f.World.Step(5);
        if (stance == "crouched") f.World.Input.Tap(InputActions.Crouch);
        if (stance == "prone") f.World.Input.Tap(InputActions.Prone);
        // The stance must have taken hold before the guard is spawned, or it could notice a player
        // still standing.
        f.World.Step(2);
        var ai = f.Npc(Vector3.Zero);
        bool seen = false;
        f.Watch(2.5f, () => seen |= Targets(f, ai) && ai.targetVisible);
        // Confirms that the taps worked; otherwise a player left standing would be tested under
        // the wrong name.
        Assert.Equal(stance == "crouched", f.Walker.crouched);
        Assert.Equal(stance == "prone", f.Walker.prone);
        Assert.Equal(noticed, seen);
    }

    [Theory]
    [InlineData("calm", false)]
    [InlineData("hurt a moment ago", true)]
    [InlineData("searching", true)]
    [InlineData("hearing the player", true)]
    [InlineData("watching a sprinting player", true)]
    public void A_calm_guard_does_not_see_behind_itself(string guard, bool sees)
    {
        // Ten metres straight behind, facing away.
        var f = new AiWorld(new Vector3(0f, 0f, 10f), 180f);
        var ai = f.Npc(Vector3.Zero);
        f.Run(1.5f);
        // Sets the baseline for all cases: the player is already the target but unseen, so what
        // follows can only come from the one change made in the switch.
        Assert.True(Targets(f, ai), "the registry offers the player");
        Assert.True(ai.playerIsBehind);
        Assert.False(ai.targetVisible);

        // The calm case matches no label and changes nothing, which makes it the control.
        switch (guard)
        {
            case "hurt a moment ago": ai.attackedTime = f.Now; break;
            case "searching": ai.timeout = f.Now + 6f; break;
            case "hearing the player": f.Fire(); break;
            case "watching a sprinting player":
                f.World.Input.SetHeld(InputActions.Sprint, true);
                f.World.Input.SetAxis(InputActions.MoveY, 1f);
                break;
        }
        bool seen = false;
        f.Watch(0.7f, () => seen |= ai.targetVisible);
        Assert.True(sees == seen, guard);
        // The flag is cleared exactly in the cases where the guard gets to see the player.
        Assert.Equal(!sees, ai.playerIsBehind);
    }

    /// <summary>
    /// The player stands 25 m away, beyond the plain range of 10 m but inside the boosted 60 m.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void For_six_seconds_after_being_hurt_an_npc_sees_six_times_as_far(bool hurt, bool sees)
    {
        var f = new AiWorld(new Vector3(0f, 0f, -25f), 180f);
        var ai = f.Npc(Vector3.Zero, tune: a => a.attackRange = 10f);
        f.Run(1.5f);
        if (hurt) ai.attackedTime = f.Now;
        bool seen = false;
        f.Watch(1f, () => seen |= ai.targetVisible && Targets(f, ai));
        Assert.Equal(sees, seen);
    }

    [Fact]
    public void The_range_boost_ends_six_seconds_after_the_hurt()
    {
        // The player out of sight behind a wall, so the guard keeps ticking instead of fighting.
        var f = new AiWorld(new Vector3(0f, 0f, -25f), 180f, (new Vector3(0f, 1.5f, -3f), new Vector3(6f, 3f, 0.4f)));
        var ai = f.Npc(Vector3.Zero, tune: a => a.attackRange = 10f);
        f.Run(1.5f);
        Assert.Equal(10f, ai.attackRangeAmt);

        float hurt = f.Now;
        ai.attackedTime = hurt;
        // One tick has to pass before the new attackedTime shows in attackRangeAmt.
        f.Run(0.35f);
        Assert.Equal(60f, ai.attackRangeAmt);
        Assert.True(f.RunUntil(() => ai.attackRangeAmt == 10f, 7f));
        // The range is recomputed on ticks, so the boost can outlast its 6 s by up to one tick of
        // 0.3 s plus a step.
        Assert.InRange(f.Now - hurt, 6f, 6.35f);
    }

    [Fact]
    public void A_hunter_sees_the_player_from_beyond_the_range_it_was_given()
    {
        var f = new AiWorld(new Vector3(0f, 0f, -28f), 180f);
        var hunter = f.Npc(Vector3.Zero, tune: a =>
        {
            a.huntPlayer = true;
            a.attackRange = 10f;
            // At 1 m/s the hunter covers at most 2 m of the 28 m before the time limit, so it
            // cannot simply have walked into its 10 m range.
            a.runSpeed = 1f;
        });
        Assert.True(f.RunUntil(() => hunter.targetVisible, 2f));
        Assert.True(Vector3.Distance(hunter.Transform.Position, f.Player.Transform.Position) > 20f);
    }

    [Fact]
    public void A_guard_that_heard_the_player_after_losing_an_npc_keeps_the_player_when_that_npc_dies()
    {
        var f = new AiWorld(new Vector3(0f, 0f, 20f));
        // With a range of 10 m the guard can see the ally 8 m away but not the player 20 m away,
        // so the ally becomes the target first.
        var guard = f.Npc(Vector3.Zero, tune: a => a.attackRange = 10f);
        // An ally that fights nobody and stays where it is put.
        var ally = f.Npc(new Vector3(0f, 0f, -8f), 0f, Factions.Player, a =>
        {
            a.attackRange = 0.5f;
            a.pickNextDestDist = 100f;
        });
        Assert.True(f.RunUntil(() => guard.target == ally.Transform && guard.targetVisible, 3f));

        // It steps out of range: the guard drops it, then hears the player.
        ally.GetComponent<Strikepoint.Engine.Navigation.NavAgent>()!.Warp(new Vector3(0f, 0f, -15f));
        // (after the shot it may be in the middle of)
        Assert.True(f.RunUntil(() => guard.target == null, 3f));
        f.Fire();
        Assert.True(f.RunUntil(() => guard.heardPlayer, 1f));
        Assert.True(Targets(f, guard));

        // Switching the ally's AI off stands for its death. The guard had it as a target earlier,
        // and losing it now must leave the newer target alone.
        ally.Enabled = false;
        f.Run(1f);
        Assert.True(Targets(f, guard), "the player is not the ally, whose death must not drop him");
    }

    [Fact]
    public void A_shot_heard_from_beyond_the_sight_range_is_searched_for_until_the_search_runs_out()
    {
        // Walled in 20 m away; the guard sees only 10 m but hears 30.
        var f = new AiWorld(new Vector3(0f, 0f, 20f), 0f,
            (new Vector3(0f, 1.5f, 18f), new Vector3(4.4f, 3f, 0.4f)), (new Vector3(0f, 1.5f, 22f), new Vector3(4.4f, 3f, 0.4f)),
            (new Vector3(-2f, 1.5f, 20f), new Vector3(0.4f, 3f, 4.4f)), (new Vector3(2f, 1.5f, 20f), new Vector3(0.4f, 3f, 4.4f)));
        var guard = f.Npc(Vector3.Zero, tune: a => a.attackRange = 10f);
        f.Run(1.5f);
        f.Fire();
        // Hearing happens on a tick, so the first sample that shows it is taken as the start of
        // the search.
        Assert.True(f.RunUntil(() => guard.heardPlayer, 0.35f));
        float heard = f.Now;
        bool searching = true;
        // Uses &= because the target must hold in every sample; a single lapse fails the test.
        f.Watch(5f, () => searching &= Targets(f, guard));
        Assert.True(searching);
        Assert.True(guard.Transform.Position.Z > 6f, "went to look");
        Assert.True(f.RunUntil(() => !guard.heardPlayer, 2f));
        // heardPlayer stays set for the 6 s search and is cleared on a tick, hence the slack
        // mostly on the late side.
        Assert.InRange(f.Now - heard, 5.9f, 6.4f);
    }
}
