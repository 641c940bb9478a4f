/*
 * Checks what happens when the player's collecting sphere meets ammunition, beam and gun pickups,
 * and how a charger attached to a weapon refills its reserve. Each test builds its own
 * DeviceFixture and disposes it at the end, places a pickup with a set-up callback, and brings the
 * player and pickup together through Touch, parting them again with Away where a second entry
 * matters. Results are read back from the weapon, the inventory, the slot hub and whether the
 * pickup object was removed. The charger test places no pickup and switches the weapon's object on
 * and off instead.
 */
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Weapons;
using Strikepoint.Game.Tests.Encounters;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Tests.Weapons;

/// <summary>Weapon and ammunition pickups collected by the player's collecting sphere in a real level shell, and the
/// charger on a weapon.</summary>
[Collection("SaveSystem")]
public sealed class PickupTests
{
    /// <summary>
    /// The two clips serve only as marks, so a test can tell by identity which of them the pickup
    /// played.
    /// </summary>
    static readonly AudioClip Taken = new("taken", new float[4800]);
    static readonly AudioClip Full = new("full", new float[4800]);

    /// <summary>
    /// Looks through the audio sources of the whole world, those on inactive objects included, so
    /// it does not matter which object the pickup plays through. It has to be asked soon after the
    /// touch, while the clip is still running.
    /// </summary>
    static bool Playing(World world, AudioClip clip)
    {
        var sources = new List<AudioSource>();
        world.FindComponents(sources, includeInactive: true);
        return sources.Any(s => s.Clip == clip && s.IsPlaying);
    }

    /// <summary>
    /// 150 + 30 gives 180, which fits under a cap of 999 and also lands exactly on a cap of 180.
    /// 990 + 30 would be 1020 and is cut to 999, yet the pack is still used up. At 999 of 999
    /// nothing can be added, so the pack stays and the full sound plays instead of the pickup
    /// sound.
    /// </summary>
    [Theory]
    // reserve, cap, magazine of the weapon in hand -> reserve after, pack gone
    [InlineData(150, 999, 30, 180, true)]
    [InlineData(150, 180, 30, 180, true)]
    [InlineData(990, 999, 30, 999, true)]
    [InlineData(999, 999, 30, 999, false)]
    public void A_pack_adds_a_magazine_to_the_weapon_in_hand_up_to_its_cap_and_a_full_one_leaves_it(int ammo, int cap, int magazine, int after, bool gone)
    {
        using var f = new DeviceFixture();
        var held = f.Held;
        // The pack below names the shotgun, so its reserve is the control value: it must not
        // change while the held weapon is filled.
        int shotgunBefore = f.Weapon(WeaponSet.Shotgun).ammo;
        held.ammo = ammo;
        held.maxAmmo = cap;
        held.bulletsPerClip = magazine;
        // Its own number names another weapon: the pack refills whatever is held.
        var pack = f.Place<AmmoPickupPack>(p => { p.weaponNumber = WeaponSet.Shotgun; p.pickupSound = Taken; p.fullSound = Full; });

        f.Touch(pack.Object);

        Assert.Equal(after, held.ammo);
        Assert.Equal(gone, pack.Object.IsRemoved);
        Assert.Equal(gone, Playing(f.World, Taken));
        Assert.Equal(!gone, Playing(f.World, Full));
        Assert.Equal(shotgunBefore, f.Weapon(WeaponSet.Shotgun).ammo);
    }

    [Fact]
    public void Only_the_collecting_sphere_collects_a_pickup_and_one_that_is_kept_refills_on_every_entry()
    {
        using var f = new DeviceFixture();
        var held = f.Held;
        held.ammo = 0;
        var pack = f.Place<AmmoPickupPack>(p => p.removeOnUse = false);
        // The player's capsule alone (the collecting sphere switched off) walks through it.
        var magnet = f.Player.Transform.Find("BlockMagnet")!.Object;
        // With the sphere off, only the capsule can enter the pickup, so a reserve still at zero
        // shows that the capsule is not enough.
        magnet.SetActive(false);
        f.Touch(pack.Object);
        Assert.Equal(0, held.ammo);
        // The player has to leave before the next touch can count as a new entry.
        f.Away(pack.Object);

        magnet.SetActive(true);
        f.Touch(pack.Object);
        f.Away(pack.Object);
        f.Touch(pack.Object);
        // The reserve started at zero and the sphere entered twice, so exactly two magazines are
        // expected; the earlier pass by the capsule added none.
        Assert.Equal(2 * held.bulletsPerClip, held.ammo);
        Assert.False(pack.Object.IsRemoved);
    }

    [Fact]
    public void A_beam_pickup_makes_an_unowned_weapon_without_magazines_owned_and_selected_and_one_for_no_weapon_does_nothing()
    {
        using var f = new DeviceFixture();
        var grenade = f.Weapon(WeaponSet.Grenade);
        grenade.haveWeapon = false;
        grenade.ammo = 0;
        var beam = f.Place<BeamAmmoPickup>(p => { p.weaponNumber = WeaponSet.Grenade; p.ammoToAdd = 2; });
        var stray = f.Place<BeamAmmoPickup>(p => { p.weaponNumber = 42; p.ammoToAdd = 5; }, "Stray");

        // Number 42 matches no weapon. The stray pickup must stay in place and, as the last
        // assertion checks, log no error.
        f.Touch(stray.Object);
        Assert.False(stray.Object.IsRemoved);
        f.Touch(beam.Object, 1.5f);

        Assert.Equal(2, grenade.ammo);
        Assert.True(grenade.haveWeapon);
        Assert.Equal(WeaponSet.Grenade, f.Inventory.currentWeapon);
        Assert.True(beam.Object.IsRemoved);
        Assert.Empty(f.Errors());
    }

    [Theory]
    [InlineData(WeaponSet.Smg, true)]
    [InlineData(GunPickup.AmmoOnlyIndex, false)]
    public void A_gun_pickup_fills_the_next_slot_but_the_grenade_index_only_gives_grenades_and_either_goes_after_a_tenth(int index, bool takesSlot)
    {
        using var f = new DeviceFixture();
        var hub = f.Shell.dataComps;
        // Counted before the touch because the shell may start with some slots taken; the test
        // checks the difference, not a fixed number.
        int freeBefore = hub.weaponSlotStatus.Count(s => !s);
        var grenades = f.Weapon(WeaponSet.Grenade);
        grenades.ammo = 0;
        var gun = f.Place<GunPickup>(g => g.weaponIndex = index);

        // The pickup lingers for a tenth of a second after it is collected. At 0.06 it is still
        // there, and the further 0.1 brings the total to 0.16, past that limit.
        f.Touch(gun.Object, 0.06f);
        Assert.False(gun.Object.IsRemoved);
        f.World.RunFor(0.1f);
        Assert.True(gun.Object.IsRemoved);

        Assert.Equal(freeBefore - (takesSlot ? 1 : 0), hub.weaponSlotStatus.Count(s => !s));
        Assert.Equal(takesSlot, hub.weaponSlotEquippedGun.Contains(index));
        // The grenade reserve was set to zero, so for the ammunition-only index it must equal one
        // gift of giveAmmoClips, while an ordinary gun leaves it at zero.
        Assert.Equal(takesSlot ? 0 : f.Inventory.giveAmmoClips, grenades.ammo);
        Assert.Equal(0, f.Shell.playerSpeaker.SfxToPlay);
    }

    /// <summary>
    /// A top-up is made only if the result stays below the cap. From 7 by 1 the reserve goes 8, 9
    /// and stops, because 10 would reach the cap. From 2 by 3 it goes 5, 8 and stops, because 11
    /// would pass it. A reserve already at 10 is left alone.
    /// </summary>
    [Theory]
    // start, per top-up, cap -> where it stops
    [InlineData(7, 1, 10, 9)]
    [InlineData(2, 3, 10, 8)]
    [InlineData(10, 1, 10, 10)]
    public void The_charger_tops_up_on_its_clock_and_skips_a_top_up_that_would_reach_the_cap(int start, int step, int cap, int end)
    {
        using var f = new DeviceFixture();
        var smg = f.Weapon(WeaponSet.Smg);
        smg.ammo = start;
        smg.maxAmmo = cap;
        var charger = smg.Object.AddComponent<BeamWeaponAutoCharger>(c => { c.rechargeRate = 0.5f; c.ammoToRecharge = step; });
        // The weapon is not in hand: its object is inactive, so the charger waits.
        f.World.RunFor(2f);
        Assert.Equal(start, smg.ammo);

        smg.Object.SetActive(true);
        // The run is meant to outlast the top-ups needed, so that the reserve is read where it has
        // stopped and not on its way up.
        f.World.RunFor(4f);
        Assert.Equal(end, smg.ammo);

        smg.Object.SetActive(false);
        // An empty reserve has plenty of room, so if it stays at zero the cause is the inactive
        // object and not the cap.
        smg.ammo = 0;
        f.World.RunFor(2f);
        Assert.Equal(0, smg.ammo);
        Assert.True(charger.startedOnce);
    }
}
