/*
 * Tests the orders a player gives an ally: follow, stay, and the joke that rapid presses bring
 * out. The first test goes the whole way through FaceAndUse, with the player looking at the ally
 * and the use key held for a frame. The others call CommandNPC directly, so timing and refusals
 * are tested without aim or input. The outcome is read from followPlayer and from the clip left on
 * vocalFx.
 */
using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Enemies;

public sealed class AiCommandTests
{
    static AI Ally(AiWorld f, Vector3 feet, Action<AI>? tune = null) =>
        f.World.Spawn(EnemyTemplates.Ally("Ally", tune), feet, Quaternion.Identity).GetComponent<AI>()!;

    /// <summary>Stands the player 1.8 m from the ally, facing it, and presses use once.</summary>
    static void FaceAndUse(AiWorld f, AI ai)
    {
        var at = ai.Transform.Position;
        // The player stands on the ally's +Z side, so YawTowards gives 0, which faces −Z and so
        // the ally.
        var from = at + new Vector3(0f, 0f, 1.8f);
        f.MovePlayer(from);
        f.Player.GetComponentInChildren<MouseLook>()!.horizontalAngle = AiWorld.YawTowards(from, at);
        f.Player.GetComponentInChildren<MouseLook>()!.verticalAngle = -8f;
        // The new position and look angles get a frame to take effect before the key goes down.
        f.World.Step(1);
        f.World.Input.SetHeld(InputActions.Use, true);
        f.World.Step(1);
        // Released for a frame, so that the next call is a fresh press and not a key still held.
        f.World.Input.SetHeld(InputActions.Use, false);
        f.World.Step(1);
    }

    [Fact]
    public void An_ally_follows_on_the_players_word_and_stays_on_the_next_saying_so_each_time()
    {
        var f = new AiWorld(new Vector3(0f, 0f, 20f));
        var ai = Ally(f, Vector3.Zero);
        f.Run(2f);

        FaceAndUse(f, ai);
        Assert.True(ai.followPlayer);
        Assert.Contains(ai.vocalFx!.Clip, new[] { AllyVoices.FollowFx1, AllyVoices.FollowFx2 });
        Assert.True(ai.vocalFx.Clip!.Caption is { Speech: true, Text: AllyVoices.Follow1 or AllyVoices.Follow2 });

        // The player walks off across the yard; the ally keeps up.
        var away = new Vector3(12f, 0f, -14f);
        f.MovePlayer(away);
        f.Run(8f);
        Assert.True(Vector3.Distance(ai.Transform.Position, away) < 4f, $"ally at {ai.Transform.Position}, player at {away}");

        FaceAndUse(f, ai);
        Assert.False(ai.followPlayer);
        Assert.Contains(ai.vocalFx.Clip, new[] { AllyVoices.StayFx1, AllyVoices.StayFx2 });
        var post = ai.Transform.Position;
        // The order to stay makes the ally's present spot its new post, instead of the origin
        // where it spawned.
        Assert.Equal(post, ai.StartPosition);

        f.MovePlayer(new Vector3(-15f, 0f, 25f));
        f.Run(6f);
        Assert.True(Vector3.Distance(ai.Transform.Position, post) < 1f, "the ally left its spot");
    }

    /// <summary>Use presses at the given gaps (seconds after the one before): after which press the ally follows or
    /// stays, and on which press (1-based; 0 for none) the joke comes.</summary>
    [Theory]
    [InlineData("two presses 0.3 s apart toggle once and both count", 1, "0.3", "FF", 2)]
    [InlineData("a toggle only every 0.5 s", 99, "0.3 0.3 0.3 0.3", "FFSSF", 0)]
    [InlineData("the joke after its count of rapid presses", 3, "0.4 0.4 0.4", "FFSS", 4)]
    [InlineData("a pause of 0.5 s or more resets and does not count", 3, "0.4 0.4 0.55 0.4 0.4 0.4 0.4", "FFSFFSSF", 8)]
    [InlineData("one press short of the joke", 5, "0.2 0.2 0.2 0.2", "FFFSS", 0)]
    public void Use_presses_toggle_at_most_twice_a_second_and_enough_rapid_ones_make_the_ally_joke(string what, int jokeActivate,
        string gaps, string states, int jokeOnPress)
    {
        var f = new AiWorld(new Vector3(0f, 0f, 20f));
        var ai = Ally(f, Vector3.Zero, a => a.jokeActivate = jokeActivate);
        f.Run(2f);
        // The first press has no gap before it, so there is one more press than there are gaps.
        var waits = new List<float> { 0f };
        waits.AddRange(gaps.Split(' ').Select(g => float.Parse(g, System.Globalization.CultureInfo.InvariantCulture)));
        var seen = new System.Text.StringBuilder();
        int joked = 0;
        for (int press = 1; press <= waits.Count; press++)
        {
            f.Run(waits[press - 1]);
            // Cleared before each press, so a joke clip found afterwards was set by this press and
            // not an earlier one.
            ai.vocalFx!.Clip = null;
            ai.CommandNPC();
            // A toggle needs 0.5 s since the last toggle, not the last press. With gaps of 0.2 s
            // the presses fall at 0, 0.2, 0.4, 0.6 and 0.8 s: the first toggles to F, the fourth
            // to S, giving FFFSS.
            seen.Append(ai.followPlayer ? 'F' : 'S');
            // The rows fit a count that must exceed jokeActivate, where the first press counts as
            // one and a press after a long pause sets it to zero. In the row with the 0.55 s pause
            // the count runs 1, 2, 3, 0, 1, 2, 3, 4, so with a limit of 3 the joke comes on press
            // 8.
            if (ai.vocalFx.Clip == AllyVoices.JokeFx || ai.vocalFx.Clip == AllyVoices.JokeFx2)
            {
                Assert.True(joked == 0, $"{what}: a second joke on press {press}");
                joked = press;
            }
        }
        Assert.True(states == seen.ToString(), $"{what}: {seen}");
        Assert.True(jokeOnPress == joked, $"{what}: joke on press {joked}");
    }

    [Fact]
    public void An_enemy_or_an_ally_that_takes_no_orders_ignores_the_use_press()
    {
        var f = new AiWorld(new Vector3(0f, 0f, 20f));
        var deaf = Ally(f, new Vector3(-3f, 0f, 0f), a => a.followOnUse = false);
        // Built from the ally template with only its faction changed, so the refusal comes from
        // the faction and not from another body or setting.
        var enemy = Ally(f, new Vector3(-50f, 0f, -50f), a => a.factionNum = Factions.Enemy);
        f.Run(2f);
        deaf.vocalFx!.Clip = null;
        enemy.vocalFx!.Clip = null;
        deaf.CommandNPC();
        enemy.CommandNPC();
        Assert.False(deaf.followPlayer || enemy.followPlayer);
        Assert.Null(deaf.vocalFx!.Clip);
        Assert.Null(enemy.vocalFx!.Clip);
    }
}
