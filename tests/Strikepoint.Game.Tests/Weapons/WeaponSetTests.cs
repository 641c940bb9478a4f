/*
 * Arms the real player template with the weapon set and checks both its designer values and its
 * behaviour in play. Every test builds an Armed, which spawns the player and runs the world past
 * start-up before anything is asserted. Tests then tap or hold input actions and advance the
 * world, since input takes effect and timers move only as frames run. Outcomes are read from
 * magazine and reserve counts, the hit points an enemy has lost, and the state of the projectile
 * found in the world.
 */
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.Weapons;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Tests.Weapons;

/// <summary>The player's weapon set as levels build it: numbering, what each weapon is for, and the pistol, crossbow
/// and grenade used through the input map in a headless world.</summary>
public sealed class WeaponSetTests
{
    /// <summary>The real player template armed with the set, on a floor, past the start-up switch and the first ready.</summary>
    sealed class Armed
    {
        /// <summary>
        /// Kept so a test can look through everything logged while the player was built and
        /// started.
        /// </summary>
        public readonly MemoryLogSink LogLines = new();
        public readonly World World;
        public readonly SceneObject Player;
        public readonly PlayerWeapons Inventory;
        public readonly Transform Eye;

        public Armed()
        {
            World = new World(new Log(LogLines)) { CatchComponentErrors = false };
            var floor = World.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));
            // Armed as a level's build arms it: before the inventory collects its weapons.
            Player = World.Spawn(new Template("Player", root =>
            {
                // Build lays out the player's hierarchy under the root, so it has to run before
                // Arm adds the weapons to it.
                PlayerTemplate.Build(root);
                WeaponSet.Arm(World, root);
            }), new Vector3(0f, PlayerTemplate.StandHeight * 0.5f, 0f), Quaternion.Identity);
            Inventory = Player.GetComponentInChildren<PlayerWeapons>(true)!;
            Eye = Player.GetComponentInChildren<CameraController>(true)!.Transform;
            World.Physics.SyncTransforms();
            World.RunFor(2.2f);
            // The walker's flags stay as they are (standing, still), so nothing but the test moves the player.
            Player.GetComponent<PlayerWalker>()!.Enabled = false;
        }

        /// <summary>
        /// Looks a weapon up by its place in the order without switching to it; fire input still
        /// goes to whichever weapon is current.
        /// </summary>
        public WeaponBehavior Weapon(int number) => Inventory.weaponOrder[number].GetComponent<WeaponBehavior>()!;

        /// <summary>
        /// Switching takes time, so the world runs for 1.5 seconds before the weapon is used. The
        /// assertion stops the test here if the switch did not happen.
        /// </summary>
        public WeaponBehavior Select(int number)
        {
            Inventory.SelectWeapon(number);
            World.RunFor(1.5f);
            Assert.Equal(number, Inventory.currentWeapon);
            return Weapon(number);
        }

        /// <summary>An enemy body straight ahead of the eye: one box on the characters' layer.</summary>
        public CharacterDamage Enemy(float distance, float hitPoints = 10000f)
        {
            var o = World.CreateObject("Enemy");
            o.Layer = Layers.Characters;
            o.Tag = "Flesh";
            o.Transform.Position = Eye.Position + new Vector3(0f, 0f, -distance);
            o.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 2f, 1f));
            o.AddComponent<AI>(a => a.factionNum = Factions.Enemy);
            var d = o.AddComponent<CharacterDamage>(c => c.hitPoints = hitPoints);
            // The step lets the new components start, and the sync then puts the collider in place
            // for the next shot.
            World.Step(1);
            World.Physics.SyncTransforms();
            return d;
        }

        /// <summary>One trigger pull: fire held for a frame, then enough frames for the next shot to be allowed.</summary>
        public void Pull(float after)
        {
            World.Input.Tap(InputActions.Fire);
            World.Step(1);
            World.RunFor(after);
        }

        /// <summary>
        /// The condition is tested before each frame and once more after the last, so one that
        /// already holds runs no frames. Callers also use it to assign a variable as a side effect.
        /// </summary>
        public bool RunUntil(Func<bool> condition, int maxFrames)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                World.Step(1);
            }
            return condition();
        }
    }

    [Fact]
    public void The_set_numbers_its_weapons_by_place_and_names_the_grenade_for_the_off_hand_throw()
    {
        var a = new Armed();
        Assert.Equal(WeaponSet.Count, a.Inventory.weaponOrder.Count);
        for (int i = 0; i < WeaponSet.Count; i++)
        {
            var w = a.Weapon(i);
            Assert.Equal(i, w.weaponNumber);
            // Melee weapons are exempt: only weaponNumber has to match their place in the order.
            if (!w.isMeleeWep) Assert.Equal(i, w.weaponIndex);
        }
        Assert.Equal(PlayerWeapons.GrenadeObjectName, a.Inventory.weaponOrder[WeaponSet.Grenade].Name);
        Assert.Equal(WeaponSet.Grenade, a.Inventory.grenadeWeapon);
        Assert.Equal(WeaponSet.Pistol, a.Inventory.currentWeapon);
        // The log covers the build and the whole start-up run, so an error from any weapon in the
        // set fails here.
        Assert.DoesNotContain(a.LogLines.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The mechanism text is used only in the failure message; what is actually required of each
    /// weapon is in the switch below.
    /// </summary>
    [Theory]
    [InlineData(WeaponSet.Unarmed, "unarmed")]
    [InlineData(WeaponSet.Spare, "spare")]
    [InlineData(WeaponSet.Pistol, "semi-automatic magazine, pistol sprint")]
    [InlineData(WeaponSet.Knife, "melee weapon")]
    [InlineData(WeaponSet.Smg, "automatic, off-hand swing, growing recoil")]
    [InlineData(WeaponSet.AssaultRifle, "selectable semi, burst and automatic")]
    [InlineData(WeaponSet.Crossbow, "drawn bolt from the pool")]
    [InlineData(WeaponSet.MarksmanRifle, "semi-automatic, scoped, view climb")]
    [InlineData(WeaponSet.Grenade, "thrown grenade from the pool, no magazine")]
    [InlineData(WeaponSet.Shotgun, "pellets, shell by shell")]
    public void Each_weapon_carries_the_mechanism_it_is_there_for(int number, string mechanism)
    {
        var a = new Armed();
        var w = a.Weapon(number);
        var pool = ObjectPool.Of(a.World)!;
        // The range checks come first so that a bad index gives false instead of throwing. The
        // template is spawned because its components can be looked up only on a built object, and
        // it is placed 50 units up, clear of the player.
        bool Pooled<T>() where T : Component =>
            w.projectilePoolIndex >= 1 && w.projectilePoolIndex < pool.entries.Count
            && a.World.Spawn(pool.entries[w.projectilePoolIndex].template!, new Vector3(0f, 50f, 0f), Quaternion.Identity).GetComponent<T>() != null;
        // True when one reload can fill the whole magazine. The shotgun needs the opposite, a
        // reload amount smaller than its capacity, because it loads shell by shell.
        bool magazine = w.doReload && w.bulletsToReload == w.bulletsPerClip && w.bulletsPerClip > 1;
        // A weapon number without an arm falls to false, so a weapon added to the rows above needs
        // its own condition here.
        bool ok = number switch
        {
            WeaponSet.Unarmed => w.unarmed && w.isMeleeWep && w.haveWeapon && w.ammo > 0,
            WeaponSet.Spare => w.unarmed && !w.cycleSelect && !w.haveWeapon,
            WeaponSet.Pistol => w.semiAuto && magazine && w.PistolSprintAnim && w.haveWeapon,
            WeaponSet.Knife => w.meleeSwingDelay > 0f && w.isMeleeWep && !w.doReload && w.haveWeapon,
            WeaponSet.Smg => !w.semiAuto && magazine && w.offhandMeleeAttack && w.useRecoilIncrease,
            WeaponSet.AssaultRifle => w.fireModeSelectable && w.burstAndAuto && magazine,
            WeaponSet.Crossbow => w.fireOnRelease && w.pullProjectileForce && w.projectileForce > 0f && Pooled<ArrowProjectile>(),
            WeaponSet.MarksmanRifle => w.semiAuto && magazine && w.canZoom && w.zoomFOV < 30f && w.useViewClimb,
            WeaponSet.Grenade => !w.doReload && !w.nonReloadWeapon && w.fireOnRelease && Pooled<GrenadeProjectile>(),
            WeaponSet.Shotgun => w.projectileCount == 8 && w.doReload && w.bulletsToReload < w.bulletsPerClip && w.shotSpread > 0f,
            _ => false,
        };
        Assert.True(ok, $"weapon {number} is not a {mechanism}");
    }

    [Fact]
    public void The_pistol_fires_on_each_pull_empties_reloads_what_the_reserve_has_and_clicks_dry()
    {
        var a = new Armed();
        var pistol = a.Weapon(WeaponSet.Pistol);
        var target = a.Enemy(8f);
        // Only the reserve is set. With the 12 rounds already loaded that makes 22 in all, the
        // number the last damage check counts on.
        pistol.ammo = 10;
        // Measured from the default hit points given by Enemy, so the two figures must stay equal.
        float Taken() => 10000f - target.hitPoints;

        for (int i = 0; i < 9; i++) a.Pull(0.25f);
        Assert.Equal((3, 10), (pistol.bulletsLeft, pistol.ammo));
        Assert.Equal(9 * pistol.damage, Taken(), 0.01f);

        // Three loaded and ten spare: the magazine fills to twelve and one stays in reserve.
        a.World.Input.Tap(InputActions.Reload);
        // The reload needs nine rounds, 12 less the 3 still loaded, and takes them from the ten in
        // reserve. The extra 0.3 seconds lets it finish before the counts are read.
        a.World.RunFor(pistol.reloadTime + 0.3f);
        Assert.Equal((12, 1), (pistol.bulletsLeft, pistol.ammo));

        // Twelve pulls empty the magazine. No reload key is pressed afterwards, so the wait alone
        // has to bring in the last round.
        for (int i = 0; i < 12; i++) a.Pull(0.25f);
        a.World.RunFor(pistol.reloadTime + 0.5f);
        // Emptied, it loads the last round by itself.
        Assert.Equal((1, 0), (pistol.bulletsLeft, pistol.ammo));
        a.Pull(0.25f);
        // The first of these two pulls fires the last round and this one finds nothing loaded.
        // Counts must stay at zero and damage at 9 + 12 + 1 = 22 hits.
        a.Pull(0.25f);
        Assert.Equal((0, 0), (pistol.bulletsLeft, pistol.ammo));
        Assert.Equal(22 * pistol.damage, Taken(), 0.01f);
    }

    [Fact]
    public void A_drawn_crossbow_bolt_sticks_in_the_enemy_and_is_collected_once_it_lies_loose()
    {
        var a = new Armed();
        var bow = a.Select(WeaponSet.Crossbow);
        var target = a.Enemy(6f);

        a.World.Input.SetHeld(InputActions.Fire, true);
        // Held long enough for a full draw, which the damage check below relies on for the whole
        // bonus.
        a.World.RunFor(1.4f);
        a.World.Input.SetHeld(InputActions.Fire, false);
        // The bolt leaves the release time after the string is let go.
        ArrowProjectile? bolt = null;
        // The search runs inside the condition, so the bolt is captured on the first frame it
        // exists.
        Assert.True(a.RunUntil(() => (bolt = a.World.FindComponent<ArrowProjectile>()) != null, 60));
        Assert.True(a.RunUntil(() => bolt!.IsStuck, 120));
        Assert.Same(target.Transform, bolt!.StuckIn);
        // A full draw adds the whole bonus.
        Assert.Equal(bolt.damage + bolt.damageBonusBase, 10000f - target.hitPoints, 1f);
        Assert.Equal(0, bow.bulletsLeft);

        // The bolt is freed from the body and must come to rest before it is collected.
        StuckItems.Release(target.Object);
        Assert.True(a.RunUntil(() => bolt.IsResting, 600));
        // Read just before the pickup, so any change to the reserve since the shot does not
        // disturb the comparison.
        int reserveNow = bow.ammo;
        Assert.Equal(1, UseMessage.Send(bolt.Object, "PickUpItem", a.Player));
        Assert.Equal(reserveNow + 1, bow.ammo);
        Assert.False(bolt.Object.ActiveSelf);
    }

    [Fact]
    public void A_thrown_grenade_explodes_when_its_fuse_is_spent_and_not_before()
    {
        var a = new Armed();
        var grenades = a.Select(WeaponSet.Grenade);
        // The grenade has no magazine, so its count is kept in ammo and a throw must lower that by
        // one.
        int carried = grenades.ammo;

        a.World.Input.SetHeld(InputActions.Fire, true);
        a.World.RunFor(0.6f);
        a.World.Input.SetHeld(InputActions.Fire, false);
        GrenadeProjectile? thrown = null;
        Assert.True(a.RunUntil(() => (thrown = a.World.FindComponent<GrenadeProjectile>()) != null, 60));
        // Time and fuse are both taken on the frame the grenade is first found, so the elapsed
        // time below is measured against the fuse it had then.
        float at = a.World.Clock.Time;
        float fuse = thrown!.fuseTime;
        // A short hold leaves most of the three seconds.
        Assert.InRange(fuse, 1.2f, 3.2f);
        Assert.Equal(carried - 1, grenades.ammo);

        // With a fuse of 2.5 seconds, the grenade must still be whole at 2.4 and must explode
        // within the next 30 frames.
        Assert.True(a.RunUntil(() => a.World.Clock.Time - at >= fuse - 0.1f, 400));
        Assert.False(thrown.HasExploded);
        Assert.True(a.RunUntil(() => thrown.HasExploded, 30));
        // An exploded grenade is switched off, yet its component can still be read.
        Assert.False(thrown.Object.ActiveSelf);
    }
}
