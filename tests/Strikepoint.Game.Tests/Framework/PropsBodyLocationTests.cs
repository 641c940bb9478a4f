/*
 * Checks how BodyLocationDamage on a limb passes a hit on to its character's CharacterDamage and
 * AI. Rig builds a one-limbed NPC and presets the last damaged part, and Hit sends a blow through
 * the limb. The tests then read the hit points, the recorded part, the stun time and the log.
 */
using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

public sealed class PropsBodyLocationTests
{
    /// <summary>
    /// The limb is the Head, while lastDamagedPart is preset to Chest after the start. A test can
    /// thus tell a recorded hit (Head) from one that left the field alone (Chest).
    /// </summary>
    static (PropsFixture f, AI ai, CharacterDamage hp, BodyLocationDamage limb) Rig(float multiplier = 1f, float hitPoints = 100f)
    {
        var f = new PropsFixture();
        var (ai, hp) = f.Npc("Soldier", Vector3.Zero, hitPoints, new Limb("Head", DamagedBodyPart.Head, new Vector3(0f, 1.7f, 0f), 0.12f, multiplier));
        f.Start();
        hp.lastDamagedPart = DamagedBodyPart.Chest;
        return (f, ai, hp, ai.GetComponentInChildren<BodyLocationDamage>()!);
    }

    static void Hit(BodyLocationDamage limb, float damage, bool isPlayer, bool knockBack = true)
        => limb.ApplyDamage(damage, -Vector3.UnitZ, new Vector3(0f, 1.7f, 5f), null, isPlayer, false, knockBack);

    [Fact]
    public void The_part_is_recorded_only_after_the_character_took_the_hit()
    {
        var (_, _, hp, limb) = Rig();
        // A lethal hit swaps in the corpse inside the damage call: building it shows the part as it stood while the
        // character was taking the hit.
        DamagedBodyPart? seen = null;
        hp.deadReplacement = new Template("Corpse", _ => seen = hp.lastDamagedPart);

        Hit(limb, 150f, isPlayer: true);

        Assert.Equal(DamagedBodyPart.Chest, seen);
        Assert.Equal(DamagedBodyPart.Head, hp.lastDamagedPart);
    }

    /// <summary>
    /// A player's 10 at ×2.5 costs 25 and names the Head. The same hit from anyone else costs the
    /// plain 10 and leaves Chest standing.
    /// </summary>
    [Theory]
    [InlineData(true, 2.5f, 25f, DamagedBodyPart.Head)]
    [InlineData(true, 1f, 10f, DamagedBodyPart.Head)]
    [InlineData(false, 2.5f, 10f, DamagedBodyPart.Chest)]
    public void Only_player_hits_are_multiplied_and_name_the_part(bool isPlayer, float multiplier, float expectedLoss, DamagedBodyPart expectedPart)
    {
        var (_, _, hp, limb) = Rig(multiplier);

        Hit(limb, 10f, isPlayer);

        Assert.Equal(100f - expectedLoss, hp.hitPoints, 0.001f);
        Assert.Equal(expectedPart, hp.lastDamagedPart);
    }

    /// <summary>
    /// The damage is compared before the multiplier: 8 × 2.5 = 20 does not stun, but a plain 10.5
    /// does. Exactly 10 is not enough. The 1000 hit points keep the character alive throughout.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, true, true, false)]
    [InlineData(10.5f, 1f, true, true, true)]
    [InlineData(8f, 2.5f, true, true, false)]
    [InlineData(50f, 1f, false, true, false)]
    [InlineData(50f, 1f, true, false, false)]
    public void A_hard_player_hit_that_knocks_back_stuns(float damage, float multiplier, bool knockBack, bool isPlayer, bool stunned)
    {
        var (_, ai, _, limb) = Rig(multiplier, hitPoints: 1000f);

        Hit(limb, damage, isPlayer, knockBack);

        Assert.Equal(stunned ? BodyLocationDamage.StunTime : 0f, ai.isStunned);
    }

    /// <summary>
    /// Subtracting −1 would heal, and NaN would turn the hit points into NaN, so such values must
    /// be stopped before they reach the character.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void Unusable_damage_is_ignored_with_a_log_line(float damage)
    {
        var (f, ai, hp, limb) = Rig();

        Hit(limb, damage, isPlayer: true);

        Assert.Equal(100f, hp.hitPoints);
        Assert.Equal(DamagedBodyPart.Chest, hp.lastDamagedPart);
        Assert.Equal(0f, ai.isStunned);
        Assert.Equal(1, f.Lines("BodyLocationDamage"));
    }
}
