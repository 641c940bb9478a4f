/*
 * Fires an NPC's gun in a small physics scene and checks what the shot hits, how far it scatters
 * and what it shows and sounds like. Shooter builds the armed NPC and Target an unarmed one with a
 * chest to hit. Every test places its characters first, calls Start on the fixture, sets the
 * position the AI last saw its target at, and only then calls Fire, because the gun aims at that
 * position. Results are read from the gun's last hit and last direction and from the hit points.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

public sealed class NpcWeaponTests
{
    /// <summary>
    /// With the shooter at z = 10 and its eye 1 m up, the arm sits at z = 9.4 at the same height,
    /// so a level shot toward −Z has to pass through it.
    /// </summary>
    static (AI ai, NPCWeapon gun, CharacterDamage hp) Shooter(NpcFixture f, Vector3 at, float inaccuracy = 0f)
    {
        var ai = f.Npc("Shooter", 3, at, a => a.eyeHeight = 1f, o =>
        {
            o.AddComponent<CharacterDamage>();
            var flash = o.CreateChild("Flash");
            // Its own limb sits in the line of fire, as an arm in front of the chest would.
            var arm = o.CreateChild("Arm", new Vector3(0f, 1f, -0.6f));
            arm.Layer = Layers.Characters;
            arm.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f));
            o.AddComponent<NPCWeapon>(g => { g.inaccuracy = inaccuracy; g.muzzleFlash = flash; });
        });
        return (ai, ai.GetComponent<NPCWeapon>()!, ai.GetComponent<CharacterDamage>()!);
    }

    /// <summary>
    /// The chest box spans 0.7 m to 1.3 m above the feet. It sits on a child while the hit points
    /// sit on the root, so damage has to find its way from the struck limb up to its owner.
    /// </summary>
    static CharacterDamage Target(NpcFixture f, Vector3 at)
    {
        var ai = f.Npc("Target", 1, at, build: o =>
        {
            var chest = o.CreateChild("Chest", new Vector3(0f, 1f, 0f));
            chest.Layer = Layers.Characters;
            chest.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.6f, 0.3f));
            o.AddComponent<CharacterDamage>();
        });
        return ai.GetComponent<CharacterDamage>()!;
    }

    [Fact]
    public void A_shot_at_an_npc_damages_its_hit_points_and_not_the_shooters_own_limb()
    {
        var f = new NpcFixture();
        // Moves the player well off the x = 0 line between shooter and target, so only the target
        // can take the shot.
        f.Player.Transform.Position = new Vector3(50f, 0f, 0f);
        var target = Target(f, Vector3.Zero);
        var (ai, gun, own) = Shooter(f, new Vector3(0f, 0f, 10f));
        f.Start();
        ai.lastVisibleTargetPosition = new Vector3(0f, 1f, 0f);

        gun.Fire();

        // One shot takes 10 of the 100 hit points; the shooter keeps all of its own.
        Assert.Equal(90f, target.hitPoints);
        Assert.Equal(100f, own.hitPoints);
        Assert.Equal("Chest", gun.LastHit.Object.Name);
    }

    [Fact]
    public void A_shot_at_the_player_reaches_the_player_state()
    {
        var f = new NpcFixture();
        var (ai, gun, _) = Shooter(f, new Vector3(0f, 0f, 10f));
        f.Start();
        ai.lastVisibleTargetPosition = f.Player.Transform.Position + new Vector3(0f, f.PlayerEyeHeight, 0f);

        gun.Fire();

        Assert.NotNull(gun.LastHit.Collider);
        Assert.Same(f.Player, gun.LastHit.Object);
        Assert.Equal(90f, f.State.hitPoints);
    }

    [Fact]
    public void A_shot_flashes_for_a_moment_and_sounds_and_a_disabled_gun_does_not_fire()
    {
        var f = new NpcFixture();
        f.Player.Transform.Position = new Vector3(50f, 0f, 0f);
        var target = Target(f, Vector3.Zero);
        var (ai, gun, _) = Shooter(f, new Vector3(0f, 0f, 10f));
        gun.fireSnd = NpcBodyTemplate.RifleShot;
        f.Start();
        ai.lastVisibleTargetPosition = new Vector3(0f, 1f, 0f);
        var flash = gun.muzzleFlash!;
        Assert.False(flash.ActiveSelf);
        Assert.False(gun.fireSource!.IsPlaying);

        gun.Fire();
        Assert.True(flash.ActiveSelf);
        Assert.True(gun.fireSource.IsPlaying);
        f.World.RunFor(0.1f);
        Assert.False(flash.ActiveSelf);

        gun.Enabled = false;
        gun.Fire();
        // Still 90 from the first shot; a second hit would have left 80.
        Assert.Equal(90f, target.hitPoints);
        Assert.False(flash.ActiveSelf);
    }

    [Theory]
    // inaccuracy, near and far distances
    [InlineData(0.03f, 5f, 20f)]
    [InlineData(0.1f, 4f, 40f)]
    [InlineData(0f, 5f, 50f)]
    public void The_miss_grows_in_step_with_distance_and_stays_inside_the_templates_spread(float inaccuracy, float near, float far)
    {
        var f = new NpcFixture();
        var (ai, gun, _) = Shooter(f, Vector3.Zero, inaccuracy);
        // Nothing to hit: the shots only scatter.
        gun.bulletMask = 0;
        f.Start();
        var eye = new Vector3(0f, 1f, 0f);

        // Averages many shots so that the random scatter settles close to its expected mean.
        float MeanMiss(float distance)
        {
            const int shots = 4000;
            var aim = eye + new Vector3(0f, 0f, -distance);
            ai.lastVisibleTargetPosition = aim;
            double sum = 0;
            for (int i = 0; i < shots; i++)
            {
                gun.Fire();
                var dir = gun.LastShotDirection;
                // Stretches the direction until it has covered the full distance along −Z, which
                // puts the landing point on the plane through the aim point. A direction of (0.03,
                // 0, −1) over 20 m lands 0.6 m to the side.
                var landed = eye + dir * (distance / -dir.Z);
                float miss = Vector3.Distance(landed, aim);
                // The slack of 0.1 % plus 0.1 mm only absorbs float rounding.
                Assert.True(miss <= inaccuracy * distance * 1.001f + 1e-4f, $"a shot at {distance} m missed by {miss}");
                sum += miss;
            }
            return (float)(sum / shots);
        }

        float nearMiss = MeanMiss(near), farMiss = MeanMiss(far);
        // An exact gun has no spread to compare, and the ratios below would divide by zero.
        if (inaccuracy == 0f)
        {
            Assert.True(nearMiss < 1e-3f && farMiss < 1e-3f);
            return;
        }
        // Uniform over a disc of radius inaccuracy × distance: the mean miss is two thirds of that radius.
        Assert.InRange(nearMiss / (inaccuracy * near), 0.6f, 0.73f);
        // From 5 m to 20 m the miss should grow fourfold, so 3.6 to 4.4 passes.
        Assert.InRange(farMiss / nearMiss, far / near * 0.9f, far / near * 1.1f);
    }

    [Fact]
    public void A_shot_shows_an_enemy_tracer_and_a_tinted_trail_that_stops_short_of_the_players_eye()
    {
        var f = new NpcFixture();
        // The slots are filled in while the pool is being added, so the pool must exist before
        // Attach is given them.
        Content.Weapons.ShotEffects.PoolSlots slots = default;
        f.World.CreateObject("Pool").AddComponent<ObjectPool>(p => slots = Content.Weapons.ShotEffects.Register(p));
        var fx = Content.Weapons.ShotEffects.Attach(f.World, f.World.CreateObject("Weapons"), slots);
        var (ai, gun, _) = Shooter(f, new Vector3(0f, 0f, 10f));
        f.Start();
        var eye = f.Player.Transform.Position + new Vector3(0f, f.PlayerEyeHeight, 0f);
        ai.lastVisibleTargetPosition = eye;

        gun.Fire();

        Assert.Equal(1, fx.npcTracerParticles!.ParticleCount);
        var trail = fx.S_Trail!;
        Assert.True(trail.Object.ActiveSelf);
        Assert.Equal(0.7f, trail.StartColor.G, 3);
        float shortOfHit = Vector3.Distance(trail.GetPosition(1), gun.LastHit.Point);
        // The far end of the trail lies 1.5 m before the hit point, which keeps it out of the
        // player's view.
        Assert.Equal(1.5f, shortOfHit, 2);
        f.World.RunFor(0.4f);
        Assert.False(trail.Object.ActiveSelf);
    }
}
