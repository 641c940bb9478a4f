/*
 * Pins down the verdict of SightCheck.Judge with a table of cases, each a set of plain facts about
 * one look and the answer expected. The rows also fix the order of the rules: distance is judged
 * first, then whether the target is behind, and only then what the look hits. A target 40 away and
 * straight behind is therefore OutOfRange, and one behind a wall at the NPC's back is Behind, not
 * Blocked.
 */
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Tests.Enemies;

public sealed class SightCheckTests
{
    // facing: dot of the direction to the target with the NPC's forward (1 ahead, -1 straight behind).
    [Theory]
    [InlineData("nothing in the way", 10f, 1f, true, false, false, false, SightHit.Nothing, SightVerdict.Clear)]
    [InlineData("the target's own hit box", 10f, 1f, true, false, false, false, SightHit.Target, SightVerdict.Clear)]
    [InlineData("a wall first", 10f, 1f, true, false, false, false, SightHit.Other, SightVerdict.Blocked)]
    [InlineData("exactly at the range", 30f, 1f, true, false, false, false, SightHit.Nothing, SightVerdict.Clear)]
    [InlineData("just past the range", 30.01f, 1f, true, false, false, false, SightHit.Nothing, SightVerdict.OutOfRange)]
    [InlineData("a NaN distance", float.NaN, 1f, true, false, false, false, SightHit.Nothing, SightVerdict.OutOfRange)]
    [InlineData("out of range wins over behind", 40f, -1f, true, false, false, false, SightHit.Nothing, SightVerdict.OutOfRange)]
    [InlineData("the player behind a calm guard", 10f, -0.5f, true, false, false, false, SightHit.Target, SightVerdict.Behind)]
    [InlineData("the player just inside the side view", 10f, -0.44f, true, false, false, false, SightHit.Target, SightVerdict.Clear)]
    [InlineData("behind, but the guard is alert", 10f, -1f, true, true, false, false, SightHit.Target, SightVerdict.Clear)]
    [InlineData("behind, but the player sprints", 10f, -1f, true, false, true, false, SightHit.Target, SightVerdict.Clear)]
    [InlineData("behind is no excuse for an NPC target", 10f, -1f, false, false, false, false, SightHit.Target, SightVerdict.Clear)]
    [InlineData("behind and walled off", 10f, -1f, true, false, false, false, SightHit.Other, SightVerdict.Behind)]
    [InlineData("the player's body as the target", 10f, 1f, true, false, false, false, SightHit.PlayerBodyAsTarget, SightVerdict.Clear)]
    [InlineData("the player's body before an NPC target", 10f, 1f, false, false, false, false, SightHit.PlayerBody, SightVerdict.Blocked)]
    [InlineData("an unprovoked ally looking through the player", 10f, 1f, true, false, false, true, SightHit.PlayerBodyAsTarget, SightVerdict.Blocked)]
    [InlineData("an unprovoked ally with nothing in the way", 10f, 1f, false, false, false, true, SightHit.Target, SightVerdict.Clear)]
    public void A_look(string what, float distance, float facing, bool targetIsPlayer, bool alert, bool sprints, bool allyUnprovoked,
        SightHit firstHit, SightVerdict expected)
    {
        // Range stays at 30 so that the distance alone decides: 30 still passes, 30.01 and NaN do
        // not. The limit for being behind lies between the -0.5 and -0.44 rows, and it matters
        // just for a player target when the guard is not alert and the player does not sprint.
        var facts = new SightFacts
        {
            Distance = distance,
            Range = 30f,
            FacingDot = facing,
            TargetIsPlayer = targetIsPlayer,
            Alert = alert,
            PlayerSprints = sprints,
            AllyUnprovoked = allyUnprovoked,
            FirstHit = firstHit,
        };
        // The row's description and the actual verdict go into the message, since a bare
        // true/false failure would show neither.
        Assert.True(expected == SightCheck.Judge(facts), $"{what}: {SightCheck.Judge(facts)}");
    }
}
