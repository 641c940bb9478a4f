/*
 * Fires single shots at boxes and enemies and checks who is hurt and what is shown for it. A test
 * builds a WeaponFixture, places targets ahead of the player along −Z, calls Settle and then Fire,
 * without going through the input. The outcome is read from the hit points of the receivers, the
 * time of the hit marker in State, the impacts and marks recorded by Effects, and the log.
 * CrateProbe is a receiver made for these tests that counts its calls, so a double hit can be told
 * from a single one.
 */
using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Tests.Weapons;

public sealed class HitResolutionTests
{
    [Fact]
    public void A_shotgun_blast_into_one_enemy_hurts_it_once_per_pellet_and_shows_one_flesh_impact()
    {
        var f = new WeaponFixture(w => { w.projectileCount = 8; w.shotSpread = 0.04f; w.damage = 10; });
        var enemy = f.Enemy(5f);
        f.Settle();
        float hitMarker = f.State.hitMarkerTime;

        f.Weapon.Fire();

        // All eight pellets land, so 8 × 10 leaves 920, yet the enemy shows a single impact and no
        // mark.
        Assert.Equal(1000f - 8 * 10f, enemy.hitPoints);
        Assert.Equal(new[] { "Enemy" }, f.Effects.Impacts);
        Assert.Empty(f.Effects.Marks);
        Assert.True(f.State.hitMarkerTime > hitMarker);
        // A blast costs one round, 30 down to 29, however many pellets it throws.
        Assert.Equal(29, f.Weapon.bulletsLeft);
    }

    [Fact]
    public void A_shotgun_blast_on_a_wall_marks_it_once_per_pellet()
    {
        var f = new WeaponFixture(w => { w.projectileCount = 8; w.shotSpread = 0.04f; });
        // The wall is four units wide and high at a distance of five, large enough to catch every
        // pellet at this spread.
        f.Box("Wall", 5f, new Vector3(4f, 4f, 0.2f));
        f.Settle();
        f.Weapon.Fire();
        Assert.Equal(8, f.Effects.Impacts.Count);
        Assert.Equal(8, f.Effects.Marks.Count);
        Assert.All(f.Effects.MarkMelee, m => Assert.False(m));
    }

    /// <summary>One shot at a box on a layer, carrying receivers: which of them took the hit.</summary>
    [Theory]
    [InlineData(0, "falling", "falling")]
    [InlineData(0, "breakable", "breakable")]
    [InlineData(0, "falling breakable", "falling breakable")]
    [InlineData(0, "breakable crate", "breakable")]
    [InlineData(0, "crate", "crate")]
    [InlineData(0, "character", "")]
    [InlineData(1, "breakable", "breakable")]
    [InlineData(1, "falling crate", "")]
    [InlineData(13, "character", "character")]
    [InlineData(13, "character-idle", "")]
    [InlineData(13, "limb", "limb")]
    [InlineData(13, "armoured mech", "armoured mech")]
    [InlineData(13, "breakable", "")]
    [InlineData(22, "armoured", "armoured")]
    [InlineData(22, "character mech", "")]
    [InlineData(23, "boss", "boss")]
    [InlineData(23, "armoured", "")]
    [InlineData(5, "breakable character armoured boss", "")]
    public void Hits_go_to_the_receivers_of_the_struck_layer(int layer, string receivers, string hurt)
    {
        var f = new WeaponFixture();
        var box = f.Box("Target", 5f, new Vector3(1f, 1f, 1f), layer);
        FallingProp? falling = null;
        BreakableObject? breakable = null;
        CharacterDamage? character = null, limbOwner = null;
        DestructibleMechPart? mech = null;
        TankFatLadyDamagePart? bossPart = null;
        CustomEnemyDamage? armour = null;
        // Each word in the text adds one receiver to the same box, so a case can offer several and
        // see which ones its layer picks.
        foreach (var r in receivers.Split(' '))
        {
            switch (r)
            {
                case "falling": falling = box.AddComponent<FallingProp>(p => p.hitPoints = 100f); break;
                case "breakable": breakable = box.AddComponent<BreakableObject>(p => p.hitPoints = 100f); break;
                case "crate": box.AddComponent<CrateProbe>(); break;
                // The plate has hit points of its own and no character behind it, so damage to it
                // can be read from the part alone.
                case "armoured": armour = box.AddComponent<CustomEnemyDamage>(p => { p.isDestructible = true; p.destructiblePartHp = 100f; }); break;
                case "mech": mech = box.AddComponent<DestructibleMechPart>(p => p.hp = 100f); break;
                case "boss": bossPart = box.AddComponent<TankFatLadyDamagePart>(); break;
                case "character":
                case "character-idle":
                    var ai = box.AddComponent<AI>(a => a.factionNum = Factions.Enemy);
                    character = box.AddComponent<CharacterDamage>(d => d.hitPoints = 100f);
                    // The character itself is unchanged; with its AI disabled the shot must leave
                    // it alone.
                    if (r == "character-idle") ai.Enabled = false;
                    break;
                case "limb":
                    var owner = f.World.CreateObject("Owner");
                    // The owner stands three units behind the box, so the shot meets the box and
                    // the damage can reach the owner only through BodyLocationDamage.
                    owner.Transform.Position = box.Transform.Position + new Vector3(0f, 0f, -3f);
                    var ownerAi = owner.AddComponent<AI>(a => a.factionNum = Factions.Enemy);
                    limbOwner = owner.AddComponent<CharacterDamage>(d => d.hitPoints = 100f);
                    box.AddComponent<BodyLocationDamage>(l => { l.AIComponent = ownerAi; l.characterDamage = limbOwner; });
                    break;
            }
        }
        f.Settle();
        float marker = f.State.hitMarkerTime;

        f.Weapon.Fire();

        // The names are collected in a fixed order and compared as one text, so a case with two
        // receivers must list them in this order: "armoured mech" and not "mech armoured".
        var took = new List<string>();
        if (falling != null && falling.hitPoints < 100f) took.Add("falling");
        if (breakable != null && breakable.hitPoints < 100f) took.Add("breakable");
        if (box.GetComponent<CrateProbe>()?.hits > 0) took.Add("crate");
        if (character != null && character.hitPoints < 100f) took.Add("character");
        if (limbOwner != null && limbOwner.hitPoints < 100f) took.Add("limb");
        if (armour != null && armour.destructiblePartHp < 100f) took.Add("armoured");
        if (mech != null && mech.hp < 100f) took.Add("mech");
        if (bossPart != null && bossPart.dam > 0f) took.Add("boss");
        Assert.Equal(hurt, string.Join(' ', took));
        // Asking for the base class collects every probe on the box. A receiver found by two
        // routes would be called twice by one shot, which the hit points above would not reveal.
        var probes = new List<CountingProbe>();
        box.GetComponents(probes);
        Assert.All(probes, p => Assert.True(p.hits <= 1, $"{p.GetType().Name} was hit {p.hits} times"));
        // CustomEnemyDamage is not a probe and has no counter, so its log lines are counted
        // instead.
        Assert.True(f.LogLines.Lines.Count(l => l.Contains(CustomEnemyDamage.DamageLogLine, StringComparison.Ordinal)) <= 1, "the armour was hit twice");
        // The hit marker moves exactly when some receiver took the hit; striking a box that
        // ignores the shot must not look like a success.
        Assert.Equal(hurt.Length > 0, f.State.hitMarkerTime > marker);
        Assert.Equal(layer == Layers.Armour && hurt.Length > 0, f.Logged("BodyAmorLayer HIT"));
        // The impact shows whatever was hit.
        Assert.Equal(new[] { "Target" }, f.Effects.Impacts);
    }

    [Fact]
    public void A_player_hit_on_armour_reaches_its_owner_as_the_players_own()
    {
        var f = new WeaponFixture(w => w.damage = 15);
        var owner = f.World.CreateObject("Owner");
        // The owner is well behind the box, so its loss of hit points can only come through the
        // armour's character_ref.
        owner.Transform.Position = new Vector3(0f, 0f, -12f);
        // An ally already below the share at which the player's hits turn it.
        var ai = owner.AddComponent<AI>(a => a.factionNum = Factions.Player);
        var hp = owner.AddComponent<CharacterDamage>(d => d.hitPoints = 100f);
        var box = f.Box("Target", 5f, new Vector3(1f, 1f, 1f), Layers.Armour);
        box.AddComponent<CustomEnemyDamage>(p => { p.character_ref = hp; p.damageAug = 2f; });
        f.Settle();
        // Lowered only after Settle, so the character begins with 100 and is then found at 60.
        hp.hitPoints = 60f;
        f.Weapon.Fire();
        // 15 damage times a damageAug of 2 is 30, taken once from 60.
        Assert.Equal(30f, hp.hitPoints);
        // The loss alone would not say who dealt it; this flag shows that the armour passed the
        // player on as the source.
        Assert.True(ai.playerAttacked);
        Assert.True(f.Logged("Body amror damage is 30"));
    }

    [Fact]
    public void A_shot_into_water_goes_on_below_the_surface_and_what_it_strikes_there_is_hurt_but_shows_nothing()
    {
        var f = new WeaponFixture();
        // The surface: a solid sheet tagged as water, on the layer the continuation leaves out.
        f.Box("Surface", 3f, new Vector3(3f, 3f, 0.05f), Layers.NotUnderWaterRay, "Water");
        // Three units beyond the surface and in line with it, so a shot that ended at the water
        // would leave it whole.
        var below = f.Box("Below", 6f, new Vector3(1f, 1f, 1f), Layers.Props);
        var breakable = below.AddComponent<BreakableObject>(b => b.hitPoints = 100f);
        f.Settle();

        f.Weapon.Fire();

        // One hit of 10 gets through. The impact and the mark both belong to the surface, and the
        // box below adds neither.
        Assert.Equal(90f, breakable.hitPoints);
        Assert.Equal(new[] { "Surface" }, f.Effects.Impacts);
        Assert.Equal(new[] { "Surface" }, f.Effects.Marks);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_struck_body_is_pushed_along_the_shot_only_when_it_uses_gravity(bool gravity, bool pushed)
    {
        var f = new WeaponFixture(w => w.force = 200);
        var crate = f.Box("Crate", 5f, new Vector3(0.5f, 0.5f, 0.5f));
        var body = crate.AddComponent<PhysicsBody>(b => { b.Mass = 5f; b.UseGravity = gravity; });
        f.Settle();
        // Speed picked up while settling is wiped, so any movement along the shot comes from the
        // shot.
        body.Velocity = Vector3.Zero;

        f.Weapon.Fire();
        // The push is read after the physics has had two steps to act on it.
        f.World.Step(2);

        // Shots travel toward −Z, so a pushed body has a negative Z velocity; the 0.1 keeps tiny
        // drift from counting.
        Assert.Equal(pushed, body.Velocity.Z < -0.1f);
    }

    /// <summary>A blade in hand and an enemy with its back turned, within the blade's reach or beyond it.</summary>
    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(4.5f, false)]
    public void A_backstab_is_offered_within_the_blades_reach_and_turns_the_swing_into_the_right_hand_stab(float distance, bool backstab)
    {
        var f = new WeaponFixture(w =>
        {
            // The blow lands 0.1 s after the swing starts, which is why the test runs on for 0.2 s
            // before it looks at the damage.
            w.meleeSwingDelay = 0.1f;
            // A reach of 2 lies between the two distances, so 1.2 is inside it and 4.5 outside.
            w.range = 2f;
            w.damage = 5;
            w.doReload = false;
            w.ammo = 1;
            w.isMeleeWep = true;
        });
        var enemy = f.Enemy(distance, hitPoints: 100f);
        var ai = enemy.GetComponent<AI>()!;
        f.Settle();
        // Set after Settle and followed by one step, which gives the frame code its chance to work
        // out canBackstab before the swing.
        ai.playerIsBehind = true;
        f.World.Step(1);
        Assert.Equal(backstab, f.State.canBackstab);

        f.Weapon.Fire();
        f.World.RunFor(0.2f);

        string swing = backstab ? ClipNames.MeleeSwingRight : ClipNames.MeleeSwingLeft;
        Assert.True(f.WeaponClips[swing].IsPlaying, swing + " is not playing");
        // An ordinary first swing is the left one and leaves swingSide true, so the right is next;
        // the stab leaves it false.
        Assert.Equal(!backstab, f.Weapon.swingSide);
        // The stab lands; how much a stab from behind takes is the character's own rule.
        Assert.Equal(backstab, enemy.hitPoints < 100f);
    }

    [Fact]
    public void A_melee_weapon_swings_left_and_right_in_turn_and_its_marks_are_melee_marks()
    {
        var f = new WeaponFixture(w => { w.meleeSwingDelay = 0.1f; w.range = 2f; w.doReload = false; w.ammo = 1; w.andoridFireRate = 0.4f; });
        f.Box("Wall", 1.5f, new Vector3(3f, 3f, 0.2f));
        f.Settle();
        var sides = new List<bool>();
        // Half a second between swings is longer than the 0.4 s fire interval and the 0.1 s delay,
        // so each call is accepted and its blow has landed before the next.
        for (int i = 0; i < 3; i++)
        {
            f.Weapon.Fire();
            // Read straight after Fire, while the clip that this swing started is playing.
            sides.Add(f.WeaponClips[ClipNames.MeleeSwingRight].IsPlaying);
            f.World.RunFor(0.5f);
        }
        Assert.Equal(new[] { false, true, false }, sides);
        Assert.Equal(new[] { true, true, true }, f.Effects.MarkMelee);
        // Three swings use up no ammo, so a blade with a single unit keeps working.
        Assert.Equal(1, f.Weapon.ammo);
    }

    /// <summary>Receivers of a game prop, counting their calls.</summary>
    abstract class CountingProbe : Component
    {
        public int hits;
    }

    sealed class CrateProbe : CountingProbe, IDamageableProp
    {
        /// <summary>
        /// The amount is ignored and only the call is counted.
        /// </summary>
        public void ApplyDamage(float damage) => hits++;
    }
}
