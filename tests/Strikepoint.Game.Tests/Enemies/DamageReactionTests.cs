/*
 * Checks how an NPC answers damage short of and up to its death: turning on the attacker,
 * backstabs and slow motion, pain cries, the delayed hurt animation, and the blows it must ignore.
 * A test builds bare NPCs in its own EnemyFixture, starts the world, sets the state it depends on
 * and then deals the damage. Hit points, target and time scale are read straight after the blow,
 * but the hurt animation needs a few steps first. Where chance is involved, the world's random is
 * reseeded and a second GameRandom with the same seed predicts the draw.
 */
using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Enemies;

/// <summary>Records the hurt reactions the hit points ask for.</summary>
sealed class HurtProbe : Component, INpcHurtAnimation
{
    /// <summary>
    /// Kept in the order of the calls, so a test can compare the whole sequence and not just the
    /// count.
    /// </summary>
    public readonly List<DamagedBodyPart> calls = new();

    public void AnimationHurtCaller(DamagedBodyPart bpart) => calls.Add(bpart);
}

[Collection("SaveSystem")]
public sealed class DamageReactionTests
{
    /// <summary>
    /// SameSide shares the NPC's faction, NoAI is an object without an AI component and Nobody
    /// passes a null attacker.
    /// </summary>
    public enum Attacker { Player, Enemy, SameSide, NoAI, Nobody }

    /// <summary>
    /// The rows at 64 change one thing at a time from the row that turns, so a failure points at
    /// the flag or attacker responsible.
    /// </summary>
    [Theory]
    // The share of hit points before the hit decides: 66 of 100 keeps the target even when the hit leaves 56.
    [InlineData(Attacker.Player, 66f, 1f, false, false, false, false)]
    [InlineData(Attacker.Player, 66f, 10f, false, false, false, false)]
    [InlineData(Attacker.Player, 64f, 1f, false, false, false, true)]
    [InlineData(Attacker.Player, 64f, 1f, true, false, false, false)]
    [InlineData(Attacker.Player, 64f, 1f, false, true, false, false)]
    [InlineData(Attacker.Player, 64f, 1f, false, false, true, false)]
    [InlineData(Attacker.Enemy, 64f, 1f, false, false, false, true)]
    [InlineData(Attacker.Enemy, 64f, 1f, true, false, false, false)]
    [InlineData(Attacker.SameSide, 64f, 1f, false, false, false, false)]
    [InlineData(Attacker.NoAI, 64f, 1f, false, false, false, false)]
    [InlineData(Attacker.Nobody, 64f, 1f, false, false, false, false)]
    public void An_npc_turns_on_an_attacker_only_once_badly_hurt_and_never_for_blasts_friends_or_hunters(
        Attacker who, float before, float damage, bool explosion, bool ignoreFriendlyFire, bool hunter, bool turns)
    {
        using var f = new EnemyFixture();
        var npc = f.Bare("Ally", Factions.Player, Vector3.Zero);
        var enemy = f.Bare("Raider", Factions.Enemy, new Vector3(5f, 0f, 0f)).AI!;
        // A distinct height, so the check at the end can tell that it came from the attacker's own
        // AI.
        enemy.eyeHeight = 1.3f;
        var friend = f.Bare("Friend", Factions.Player, new Vector3(-5f, 0f, 0f)).AI!;
        var rock = f.World.CreateObject("Rock");
        var post = f.World.CreateObject("Post").Transform;
        f.Start();
        var ai = npc.AI!;
        ai.ignoreFriendlyFire = ignoreFriendlyFire;
        ai.huntPlayer = hunter;
        // Set after the start with no step before the blow, so the AI's own update has no chance
        // to pick another target and any change comes from the damage.
        ai.target = post;
        npc.hitPoints = before;

        var attacker = who switch
        {
            Attacker.Player => f.Player.Transform,
            Attacker.Enemy => enemy.Transform,
            Attacker.SameSide => friend.Transform,
            Attacker.NoAI => rock.Transform,
            _ => null,
        };
        npc.ApplyDamage(damage, -Vector3.UnitZ, attacker?.Position ?? Vector3.Zero, attacker, who == Attacker.Player, explosion, null, 0f);

        Assert.Equal(before - damage, npc.hitPoints);
        Assert.Equal(turns, ai.damaged);
        if (!turns)
        {
            // A blow that does not turn the NPC must leave its earlier target in place, not clear
            // it.
            Assert.Same(post, ai.target);
            Assert.False(ai.playerAttacked);
            return;
        }
        Assert.Same(attacker, ai.target);
        if (who == Attacker.Player)
        {
            Assert.True(ai.playerAttacked);
            // The player is targeted without an AI component, so the eye height comes from the
            // capsule instead: a quarter of its height.
            Assert.Null(ai.TargetAIComponent);
            Assert.Equal(0.25f * f.Walker.capsule.Height, ai.targetEyeHeight, 4);
        }
        else
        {
            Assert.Same(enemy, ai.TargetAIComponent);
            Assert.Equal(1.3f, ai.targetEyeHeight);
        }
    }

    /// <summary>
    /// The first hit is judged at 66 and leaves 64, so nothing happens yet; the second is judged at
    /// 64 and turns the NPC, leaving 62.
    /// </summary>
    [Fact]
    public void A_grudge_is_taken_once_and_the_second_hit_below_the_line_is_the_one_that_starts_it()
    {
        using var f = new EnemyFixture();
        var npc = f.Bare("Ally", Factions.Player, Vector3.Zero);
        f.Start();
        npc.hitPoints = 66f;
        var eye = f.Player.Transform.Position;

        npc.ApplyDamage(2f, -Vector3.UnitZ, eye, f.Player.Transform, true, false, null, 0f);
        Assert.False(npc.AI!.damaged);
        npc.ApplyDamage(2f, -Vector3.UnitZ, eye, f.Player.Transform, true, false, null, 0f);
        Assert.True(npc.AI.damaged);
        Assert.Same(f.Player.Transform, npc.AI.target);
    }

    [Theory]
    // Knife from behind: 32 × 5 takes 160 of 100, the NPC dies at −60 and the game slows.
    [InlineData(true, 0.4f, false, true, false, true, 5f, -60f, true)]
    // A swing under way counts like a blade in hand.
    [InlineData(true, 0f, true, true, false, true, 5f, -60f, true)]
    [InlineData(true, 0.4f, false, true, false, false, 5f, -60f, false)]
    [InlineData(false, 0.4f, false, true, false, true, 5f, 95f, false)]
    // A gun in hand is no backstab.
    [InlineData(true, 0f, false, true, false, true, 5f, 95f, false)]
    // Only the player's own blow counts: another NPC's bullet or a blast while the player holds a knife does not.
    [InlineData(true, 0.4f, false, false, false, true, 5f, 95f, false)]
    [InlineData(true, 0.4f, false, true, true, true, 5f, 95f, false)]
    // A blow that would kill anyway takes the plain lethal path: 0 hit points, no backstab slow motion.
    [InlineData(true, 0.4f, false, true, false, true, 100f, 0f, false)]
    public void A_blade_from_behind_takes_32_times_the_damage_and_slows_the_game(bool behind, float swingDelay, bool swinging,
        bool byPlayer, bool explosion, bool sloMoBackstab, float damage, float hitPointsAfter, bool slowMotion)
    {
        using var f = new EnemyFixture();
        var npc = f.Bare("Guard", Factions.Enemy, Vector3.Zero, setup: d => d.sloMoBackstab = sloMoBackstab);
        f.Start();
        // A delay above 0 stands for a blade. With a delay of 0, only a swing under way makes the
        // weapon count as one.
        f.Hold(swingDelay, swinging);
        // Set by hand instead of by moving the player. No step follows before the blow, so the AI
        // cannot work it out afresh.
        npc.AI!.playerIsBehind = behind;

        npc.ApplyDamage(damage, -Vector3.UnitZ, f.Player.Transform.Position, f.Player.Transform, byPlayer, explosion, null, 0f);

        // The two lethal routes end differently: a backstab subtracts in full and leaves 100 - 160
        // = -60, while a plain kill stops at 0.
        Assert.Equal(hitPointsAfter, npc.hitPoints);
        // With sloMoBackstab off the damage is still multiplied, but the clock stays at 1.
        Assert.Equal(slowMotion ? f.State.slowMotionScale : 1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void A_lucky_kill_slows_the_game_as_the_seeded_random_says_and_only_for_the_players_kills()
    {
        const float chance = 0.5f;
        int slowed = 0, seeds = 24;
        for (ulong seed = 1; seed <= (ulong)seeds; seed++)
        {
            // A new world for each seed, because the last kill leaves its victim dead and may
            // leave the clock slowed.
            using var f = new EnemyFixture();
            var npc = f.Bare("Target", Factions.Enemy, Vector3.Zero, setup: d => d.sloMoDeathChance = chance);
            f.Start();
            // Reseeded after the start, so draws made while starting up cannot shift the sequence.
            // The kill's chance must then be the first draw taken.
            f.World.Random.Reseed(seed);
            // The same comparison the kill is expected to make: a first value of 0.3 would slow
            // the game at chance 0.5, one of 0.7 would not.
            bool expected = new GameRandom(seed).Value() < chance;

            f.PlayerHit(npc, 500f, Vector3.Zero);

            bool slow = f.World.Clock.TimeScale == f.State.slowMotionScale;
            Assert.Equal(expected, slow);
            if (slow) slowed++;
        }
        // Both outcomes must turn up among the seeds; otherwise code that always or never slowed
        // the game could agree with every prediction.
        Assert.InRange(slowed, 1, seeds - 1);
    }

    /// <summary>
    /// The last row keeps the chance at 1 and changes only the killer, so it is the byPlayer flag
    /// that holds the slow motion back.
    /// </summary>
    [Theory]
    [InlineData(0f, true, false)]
    [InlineData(1f, true, true)]
    [InlineData(1f, false, false)]
    public void A_lucky_kill_never_happens_at_chance_0_always_at_1_and_never_for_other_killers(float chance, bool byPlayer, bool slowMotion)
    {
        for (ulong seed = 1; seed <= 8; seed++)
        {
            using var f = new EnemyFixture();
            var npc = f.Bare("Target", Factions.Enemy, Vector3.Zero, setup: d => d.sloMoDeathChance = chance);
            f.Start();
            f.World.Random.Reseed(seed);

            // The attacker is null even when byPlayer is true, so the flag alone has to mark the
            // kill as the player's.
            npc.ApplyDamage(500f, -Vector3.UnitZ, Vector3.Zero, null, byPlayer, false, null, 0f);

            Assert.Equal(slowMotion ? f.State.slowMotionScale : 1f, f.World.Clock.TimeScale);
        }
    }

    /// <summary>
    /// Each character of the layout is one entry in the list: a letter is a named clip, a dash is a
    /// null entry, and the empty string gives an empty list.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("A")]
    [InlineData("ABC")]
    // An unset entry: a first one that is missing can silence the random pick; a missing pick leaves the first.
    [InlineData("-B")]
    [InlineData("A-")]
    public void Pain_cries_play_on_the_npcs_own_source_at_the_effects_volume_the_seeded_pick_winning(string layout)
    {
        const ulong seed = 77;
        var named = new Dictionary<char, AudioClip>
        {
            ['A'] = new AudioClip("A", new float[64]),
            ['B'] = new AudioClip("B", new float[64]),
            ['C'] = new AudioClip("C", new float[64]),
        };
        var sounds = layout.Select(c => c == '-' ? null : named[c]).ToList();
        using var f = new EnemyFixture();
        AudioSource source = null!;
        var npc = f.Bare("Target", Factions.Enemy, Vector3.Zero, o => source = o.AddComponent<AudioSource>(), d => d.painSounds = sounds);
        f.Start();
        f.World.Random.Reseed(seed);
        // Runs in step with the world's random, which holds only while a hit on a list of two or
        // more draws exactly once and a shorter list draws nothing.
        var expected = new GameRandom(seed);

        for (int hit = 0; hit < 4; hit++)
        {
            // Cleared before each hit, so a silent hit shows as null and not as the clip left from
            // the hit before.
            source.Clip = null;
            f.PlayerHit(npc, 5f, Vector3.Zero);

            // The first entry is the fallback. For \"-B\" a draw of 0 finds null and falls back to
            // null, so the hit is silent, while a draw of 1 plays B. For \"A-\" either draw ends
            // with A.
            AudioClip? heard = sounds.Count > 0 ? sounds[0] : null;
            if (sounds.Count >= 2) heard = sounds[expected.Range(0, sounds.Count)] ?? heard;
            Assert.Same(heard, source.Clip);
            if (heard != null) Assert.Equal(f.Data.sfxVolume, source.Volume);
        }

        // Dying is silent on the NPC's own source (the cry, if any, comes from where it fell).
        source.Clip = null;
        // The four hits of 5 left the NPC at 80, so this is the blow that kills it.
        f.PlayerHit(npc, 500f, Vector3.Zero);
        Assert.Null(source.Clip);
    }

    [Fact]
    public void The_hurt_reaction_comes_a_moment_after_each_hit_with_the_limb_the_player_struck()
    {
        using var f = new EnemyFixture();
        BodyLocationDamage head = null!;
        var npc = f.Bare("Target", Factions.Enemy, Vector3.Zero, o =>
        {
            // Bare runs this callback before it adds the AI and CharacterDamage, so the probe and
            // the limb are already there when those are added.
            o.AddComponent<HurtProbe>();
            var limb = o.CreateChild("Head", new Vector3(0f, 1.7f, 0f));
            limb.Layer = Layers.Characters;
            limb.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.25f));
            head = limb.AddComponent<BodyLocationDamage>(d => { d.bodyPart = DamagedBodyPart.Head; d.damageMultiplier = BodyLocationDamage.HeadMultiplier; });
        });
        var probe = npc.Object.GetComponent<HurtProbe>()!;
        f.Start();

        // Another NPC's bullet: no limb is recorded, so the reaction is for no part.
        npc.ApplyDamage(5f, Vector3.Zero, new Vector3(4f, 0f, 0f), null, false, false, null, 0f);
        // The reaction must not come from inside ApplyDamage; it shows up only once the world has
        // been stepped.
        Assert.Empty(probe.calls);
        f.World.Step(2);
        Assert.Equal(new[] { DamagedBodyPart.None }, probe.calls);

        // Struck through the limb this time, which is how the body part gets to the reaction and
        // the head multiplier gets to the damage.
        head.ApplyDamage(5f, -Vector3.UnitZ, f.Player.Transform.Position, f.Player.Transform, true, false, false);
        f.World.Step(2);
        Assert.Equal(new[] { DamagedBodyPart.None, DamagedBodyPart.Head }, probe.calls);
        // The body shot costs a plain 5, the head shot 5 times the multiplier.
        Assert.Equal(100f - 5f - 5f * BodyLocationDamage.HeadMultiplier, npc.hitPoints);
    }

    [Fact]
    public void A_dead_npc_takes_no_more_damage_and_shows_no_reaction()
    {
        using var f = new EnemyFixture();
        AudioSource source = null!;
        var npc = f.Bare("Target", Factions.Enemy, Vector3.Zero, o =>
        {
            source = o.AddComponent<AudioSource>();
            o.AddComponent<HurtProbe>();
        }, d => d.painSounds = [new AudioClip("Ow", new float[64])]);
        var probe = npc.Object.GetComponent<HurtProbe>()!;
        f.Start();
        // Exactly to zero kills.
        f.PlayerHit(npc, 100f, Vector3.Zero);
        Assert.Equal(0f, npc.hitPoints);
        // Gives a reaction still pending from the killing blow time to arrive, so it is not
        // mistaken for one caused by the later hits. It also moves the clock on, so a rewritten
        // attackedTime would differ from diedAt.
        f.World.RunFor(0.5f);
        float diedAt = npc.AI!.attackedTime;
        int reactions = probe.calls.Count;
        source.Clip = null;

        f.PlayerHit(npc, 20f, Vector3.Zero);
        // A blast without an attacker, so the body is tried with both a player's shot and an
        // explosion.
        npc.ApplyDamage(20f, Vector3.Zero, Vector3.Zero, null, false, true, null, 0f);
        f.World.Step(3);

        Assert.Equal(0f, npc.hitPoints);
        Assert.Equal(diedAt, npc.AI.attackedTime);
        Assert.Equal(reactions, probe.calls.Count);
        Assert.Null(source.Clip);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a simple check for damage below 0 would let it
    /// through, and a negative amount would heal the NPC.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Damage_that_is_not_a_finite_non_negative_amount_is_ignored_with_a_log_line(float damage)
    {
        using var f = new EnemyFixture();
        var npc = f.Bare("Target", Factions.Enemy, Vector3.Zero, o => o.AddComponent<HurtProbe>());
        f.Start();

        f.PlayerHit(npc, damage, Vector3.Zero);
        f.World.Step(2);

        Assert.Equal(100f, npc.hitPoints);
        // Still at its starting value, so an ignored hit does not even count as having been
        // attacked.
        Assert.Equal(GameTime.Never, npc.AI!.attackedTime);
        Assert.Empty(npc.Object.GetComponent<HurtProbe>()!.calls);
        // NaN and infinity are written differently from culture to culture, so the expected text
        // is formatted with the current one.
        Assert.True(f.Logged("damage " + damage.ToString(System.Globalization.CultureInfo.CurrentCulture) + " ignored"));
    }
}
