/*
 * Drives PlayerWeapons through whole frames: start-up, switching, ammunition, the refill offer,
 * slot and cycle keys, and the offhand grenade throw. The constructor hangs seven weapon objects
 * under a player in the hub fixture's world, and the TestWeapon on six of them records its ready
 * calls. Tests write input and state fields directly, step the world, and call Settle before
 * reading results, because a switch takes several frames. Start-up leaves weapon 2 in hand, which
 * is the starting point for the switching tests. The static declinedAmmoOffer outlives a world, so
 * it is reset before and after each test.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Tests.Flow;

namespace Strikepoint.Game.Tests.Framework;

// The declined-offer flag is static and the hub reads the shared progress store, so these run with the hub tests.
[Collection("SaveSystem")]
public sealed class InventoryTests : IDisposable
{
    /// <summary>
    /// The index in guns, the weaponNumber and the order under the root are the same number, so 6
    /// is also the last valid weapon.
    /// </summary>
    const int Grenade = 6;
    /// <summary>
    /// This child object exists but gets no TestWeapon, so guns[5] stays null and the number is in
    /// range yet unusable.
    /// </summary>
    const int Broken = 5;

    readonly HubFixture hub = new HubFixture().Build();
    readonly World world;
    readonly PlayerState state;
    readonly PlayerWalker walker;
    readonly PlayerInput input;
    readonly WeaponAiming aiming;
    readonly PlayerWeapons weapons;
    readonly TestWeapon?[] guns = new TestWeapon?[7];

    public InventoryTests()
    {
        PlayerWeapons.declinedAmmoOffer = false;
        world = hub.World;
        var player = world.CreateObject("Player");
        input = player.AddComponent<PlayerInput>(i => i.readEngineInput = false);
        walker = player.AddComponent<PlayerWalker>();
        state = player.AddComponent<PlayerState>();
        var root = world.CreateObject("Weapons", player.Transform);
        for (int i = 0; i < guns.Length; i++)
        {
            var o = world.CreateObject(i == Grenade ? PlayerWeapons.GrenadeObjectName : i == Broken ? "Broken" : "Weapon" + i, root.Transform);
            // A for variable is shared by the lambdas of all its passes, so each setup gets its
            // own copy of the number.
            int n = i;
            if (i != Broken) guns[i] = o.AddComponent<TestWeapon>(w => w.weaponNumber = n);
        }
        aiming = root.AddComponent<WeaponAiming>();
        weapons = root.AddComponent<PlayerWeapons>(w => w.grenadeWeapon = Grenade);
        // The weapons are created before the inventory, so the link back to it can be filled in
        // only now.
        foreach (var g in guns) if (g != null) g.inventory = weapons;
        hub.Data.playerWeps_ref = weapons;
        // Start-up may still be running after these steps, as its own test allows five, so tests
        // that need a weapon in hand call Settle first.
        world.Step(4);
    }

    public void Dispose()
    {
        PlayerWeapons.declinedAmmoOffer = false;
        hub.Dispose();
    }

    /// <summary>
    /// Not for Broken, whose entry is null.
    /// </summary>
    TestWeapon Gun(int n) => guns[n]!;

    /// <summary>Runs until no switch is under way, at most two seconds.</summary>
    void Settle()
    {
        // 120 steps bound the wait, so a switch that hangs fails the assertion below instead of
        // looping forever. The extra step lets the frame after the switch run, and the assertion
        // also fails if that step begins another switch.
        for (int i = 0; i < 120 && weapons.switching; i++) world.Step(1);
        world.Step(1);
        Assert.False(weapons.switching);
    }

    [Fact]
    public void Start_up_keeps_every_weapon_active_two_frames_then_readies_only_the_first_weapon()
    {
        // Uses its own unstepped world, because the one from the constructor has already run its
        // first frames.
        var fresh = new InventoryTests.Rig();
        fresh.World.Step(1);
        Assert.True(fresh.Weapons.switching);
        Assert.All(fresh.Guns, g => Assert.True(g.Object.ActiveSelf));
        for (int i = 0; i < 4; i++) fresh.World.Step(1);
        Assert.False(fresh.Weapons.switching);
        Assert.Equal(2, fresh.Weapons.currentWeapon);
        for (int i = 0; i < fresh.Guns.Length; i++)
        {
            Assert.Equal(i == 2, fresh.Guns[i].Object.ActiveSelf);
            // Weapon 2 is the one start-up picks, with four weapons here and with seven in the
            // main set. It must have exactly one ready call, with true, and the others none.
            Assert.Equal(i == 2 ? new[] { true } : Array.Empty<bool>(), fresh.Guns[i].readyCalls);
        }
    }

    [Fact]
    public void A_switch_readies_the_new_weapon_once_while_switching_and_clears_the_stale_flags()
    {
        Settle();
        // These three flags are left over from before the switch on purpose; the end of the test
        // expects all of them cleared.
        aiming.reloading = true;
        walker.hideWeapon = true;
        PlayerWeapons.declinedAmmoOffer = true;
        weapons.SelectWeapon(3);
        Assert.True(weapons.switching);
        // The request starts the switch but the number changes later, so code reading
        // currentWeapon right after SelectWeapon still sees the old weapon.
        Assert.Equal(2, weapons.currentWeapon);
        Settle();

        Assert.Equal(3, weapons.currentWeapon);
        Assert.Same(Gun(3), weapons.currentWeaponBehavior);
        Assert.Equal(new[] { true }, Gun(3).readyCalls);
        // The single call is the one from start-up: putting a weapon away does not ready it again.
        Assert.Single(Gun(2).readyCalls);
        Assert.False(Gun(2).Object.ActiveSelf);
        Assert.True(Gun(3).Object.ActiveSelf);
        Assert.True(Gun(3).haveWeapon);
        Assert.False(aiming.reloading);
        Assert.False(walker.hideWeapon);
        Assert.False(PlayerWeapons.declinedAmmoOffer);
    }

    [Fact]
    public void A_climbing_player_keeps_the_weapon_hidden_through_a_switch()
    {
        Settle();
        // With lowerGunForClimb set, the switch must not clear hideWeapon as it does for a player
        // who is not climbing.
        walker.hideWeapon = walker.lowerGunForClimb = true;
        weapons.SelectWeapon(1);
        Settle();
        Assert.Equal(1, weapons.currentWeapon);
        Assert.True(walker.hideWeapon);
    }

    [Fact]
    public void Requests_during_a_switch_are_queued_and_the_last_one_wins()
    {
        Settle();
        // Weapon 3 starts switching at once, 4 waits in the queue, and 1 replaces 4 there. So 3 is
        // readied once on the way, 4 not at all, and 1 ends up in hand.
        weapons.SelectWeapon(3);
        weapons.SelectWeapon(4);
        weapons.SelectWeapon(1);
        Settle();
        Settle();
        Assert.Equal(1, weapons.currentWeapon);
        Assert.Single(Gun(3).readyCalls);
        Assert.Empty(Gun(4).readyCalls);
        Assert.Equal(new[] { true }, Gun(1).readyCalls);
        Assert.False(Gun(3).Object.ActiveSelf);
    }

    /// <summary>
    /// Covers one below the range, one past the end (seven weapons, so 7), a number far outside,
    /// and an object in range that has no weapon component.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(int.MaxValue)]
    [InlineData(Broken)]
    public void Selecting_a_weapon_that_is_not_there_logs_and_changes_nothing(int number)
    {
        Settle();
        // Emptied first, so a warning from start-up cannot satisfy the check below.
        hub.LogLines.Clear();
        weapons.SelectWeapon(number);
        Assert.False(weapons.switching);
        Assert.Equal(2, weapons.currentWeapon);
        Assert.Contains(hub.LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"no weapon {number}"));
    }

    [Fact]
    public void Selecting_the_weapon_in_hand_does_nothing()
    {
        Settle();
        weapons.SelectWeapon(2);
        Assert.False(weapons.switching);
        Assert.Single(Gun(2).readyCalls);
    }

    /// <summary>
    /// Four magazines of 30 turn 0 into 120, and 900 + 120 = 1020 is cut to 999. A magazine size of
    /// 0 counts as 1, giving 4. In the last row 2 + 4 = 6 is cut to 5, and a weapon that does not
    /// reload also becomes owned.
    /// </summary>
    [Theory]
    // ammo, per clip, max, reloads → ammo after, owned after
    [InlineData(0, 30, 999, true, 120, false)]
    [InlineData(900, 30, 999, true, 999, false)]
    [InlineData(0, 0, 10, true, 4, false)]
    [InlineData(2, 1, 5, false, 5, true)]
    public void GiveAmmo_adds_four_magazines_up_to_the_maximum(int ammo, int perClip, int max, bool reloads, int expected, bool owned)
    {
        var g = Gun(4);
        g.ammo = ammo;
        g.bulletsPerClip = perClip;
        g.maxAmmo = max;
        g.doReload = reloads;
        weapons.GiveAmmo(4);
        Assert.Equal(expected, g.ammo);
        Assert.Equal(owned, g.haveWeapon);
    }

    [Fact]
    public void GiveAmmo_for_a_missing_weapon_logs()
    {
        hub.LogLines.Clear();
        weapons.GiveAmmo(42);
        Assert.Contains(hub.LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("42"));
    }

    /// <summary>
    /// The offer needs an empty magazine, an empty reserve, no earlier refusal, a connection, and a
    /// weapon other than the grenade. Without a connection the screen is left alone, neither opened
    /// nor closed, which is what null stands for.
    /// </summary>
    [Theory]
    // loaded, reserve, declined, connected, current is the grenade → offer shown (null: left as it was)
    [InlineData(0, 0, false, true, false, true)]
    [InlineData(1, 0, false, true, false, false)]
    [InlineData(0, 1, false, true, false, false)]
    [InlineData(0, 0, true, true, false, false)]
    [InlineData(0, 0, false, true, true, false)]
    [InlineData(0, 0, false, false, false, null)]
    public void The_ammunition_offer_follows_the_weapon_in_hand_every_frame(int loaded, int reserve, bool declined, bool connected, bool grenade, bool? shown)
    {
        Settle();
        int n = grenade ? Grenade : 3;
        weapons.SelectWeapon(n);
        Settle();
        // Each case starts once with the screen closed and once with it open, so a result of false
        // must close an open screen and null must keep both states.
        foreach (bool before in new[] { false, true })
        {
            hub.AmmoScreen.SetActive(before);
            weapons.ammoRefillWeapon = -1;
            var g = Gun(n);
            g.bulletsLeft = loaded;
            g.ammo = reserve;
            // Set after the switch has settled, because a switch clears the refusal.
            PlayerWeapons.declinedAmmoOffer = declined;
            state.isConnected = connected;
            world.Step(1);
            Assert.Equal(shown ?? before, hub.AmmoScreen.ActiveSelf);
            // Starting from -1, the refill number changes to the weapon in hand only when the
            // offer is shown.
            Assert.Equal(shown == true ? n : -1, weapons.ammoRefillWeapon);
        }
    }

    [Fact]
    public void A_declined_offer_comes_back_after_the_next_switch_to_an_empty_weapon()
    {
        Settle();
        Gun(3).bulletsLeft = Gun(3).ammo = 0;
        Gun(1).bulletsLeft = Gun(1).ammo = 0;
        weapons.SelectWeapon(3);
        Settle();
        Assert.True(hub.AmmoScreen.ActiveSelf);
        // Weapon 3 is still empty after this call, so the screen staying closed for two frames
        // shows that the refusal holds until the switch to weapon 1.
        hub.Pause.DeactivateAmmoCanvasNOAD();
        world.Step(2);
        Assert.False(hub.AmmoScreen.ActiveSelf);
        weapons.SelectWeapon(1);
        Settle();
        Assert.True(hub.AmmoScreen.ActiveSelf);
        Assert.Equal(1, weapons.ammoRefillWeapon);
    }

    [Fact]
    public void Slot_keys_go_through_the_hub_and_cycling_skips_empty_slots_and_opted_out_weapons()
    {
        Settle();
        // The first four slots hold weapons 2, 4, 1 and 3, and the status of the slot with weapon
        // 1 is false. Weapon 4 is also taken out of cycling below, which leaves 2 and 3 to cycle
        // between.
        hub.Data.weaponSlotEquippedGun = new[] { 2, 4, 1, 3, 0, 0, 0, 0 };
        hub.Data.weaponSlotStatus = new[] { true, true, false, true, false, false, false, false };
        Gun(4).cycleSelect = false;

        // Slot presses count from 1, so 3 reads index 2 and selects weapon 1, even though that
        // slot's status is false and cycling passes over it.
        input.slotPress = 3;
        world.Step(1);
        // Cleared by hand so that the press lasts one frame; left set, the steps inside Settle
        // could act on it again.
        input.slotPress = 0;
        Settle();
        Assert.Equal(1, weapons.currentWeapon);

        weapons.SelectWeapon(2);
        Settle();
        input.nextWeaponPress = true;
        world.Step(1);
        input.nextWeaponPress = false;
        Settle();
        Assert.Equal(3, weapons.currentWeapon);

        // From 3 the next weapon wraps round to 2, and the previous one from 2 wraps back to 3.
        input.nextWeaponPress = true;
        world.Step(1);
        input.nextWeaponPress = false;
        Settle();
        Assert.Equal(2, weapons.currentWeapon);

        input.prevWeaponPress = true;
        world.Step(1);
        input.prevWeaponPress = false;
        Settle();
        Assert.Equal(3, weapons.currentWeapon);
    }

    [Fact]
    public void An_offhand_throw_brings_up_the_grenade_and_returns_to_the_previous_weapon_marked_as_coming_back()
    {
        Settle();
        input.grenadePress = true;
        world.Step(1);
        input.grenadePress = false;
        Assert.True(weapons.offhandThrowActive && weapons.pullGrenadeState && weapons.displayingGrenade);
        Settle();
        Assert.Equal(Grenade, weapons.currentWeapon);
        Assert.False(weapons.displayingGrenade);

        // Plays the part of the grenade weapon by marking the pin as pulled and the grenade as
        // thrown, which is what sends the inventory back to weapon 2.
        weapons.pullGrenadeState = false;
        weapons.grenadeThrownState = true;
        // Waits for the number to change, which happens partway through the switch; Settle then
        // lets the rest of it finish.
        for (int i = 0; i < 120 && weapons.currentWeapon == Grenade; i++) world.Step(1);
        Settle();
        Assert.Equal(2, weapons.currentWeapon);
        Assert.True(Gun(2).isOffhandThrow);
        Assert.False(weapons.offhandThrowActive || weapons.grenadeThrownState);
    }

    [Fact]
    public void An_emptied_hidden_weapon_gives_way_to_the_previous_one_after_half_a_second()
    {
        Settle();
        weapons.SelectWeapon(Grenade);
        Settle();
        Gun(Grenade).bulletsLeft = Gun(Grenade).ammo = 0;
        walker.hideWeapon = true;
        // 0.4 seconds stays under the half second and the further 0.2 goes past it, which leaves a
        // margin of several frames on both sides.
        world.RunFor(0.4f);
        Assert.Equal(Grenade, weapons.currentWeapon);
        world.RunFor(0.2f);
        Settle();
        Assert.Equal(2, weapons.currentWeapon);
    }

    /// <summary>A second inventory, not yet stepped, for the start-up test.</summary>
    sealed class Rig
    {
        public readonly World World = new() { CatchComponentErrors = false };
        public readonly PlayerWeapons Weapons;
        public readonly TestWeapon[] Guns = new TestWeapon[4];

        public Rig()
        {
            var root = World.CreateObject("Weapons");
            for (int i = 0; i < Guns.Length; i++)
            {
                int n = i;
                Guns[i] = World.CreateObject("Weapon" + i, root.Transform).AddComponent<TestWeapon>(w => w.weaponNumber = n);
            }
            Weapons = root.AddComponent<PlayerWeapons>();
            foreach (var g in Guns) g.inventory = Weapons;
        }
    }
}
