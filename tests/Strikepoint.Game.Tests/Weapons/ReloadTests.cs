/*
 * Checks how rounds move from the reserve to the magazine and what starts, refuses or breaks off a
 * reload, along with start-up limits, ready times and the ammunition display. Each test builds a
 * WeaponFixture, whose callback sets the weapon's fields before start-up, and then drives it by
 * key presses, by direct calls such as CheckForReload and Fire, or by setting the walker's state.
 * Time moves only when the test steps the world, so a check just before and just after a time
 * limit pins down when something happens. Unless a test changes it, the weapon has 30 rounds
 * loaded and 90 in reserve.
 */
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Weapons;

public sealed class ReloadTests
{
    /// <summary>A manual reload: nothing moves until the reload time is up, then the magazine fills from what the
    /// reserve holds.</summary>
    [Theory]
    [InlineData(3, 10, 13, 0)]
    [InlineData(3, 90, 30, 63)]
    [InlineData(29, 1, 30, 0)]
    public void A_magazine_reload_loads_what_is_missing_or_what_is_left(int loaded, int reserve, int loadedAfter, int reserveAfter)
    {
        // The rounds moved are the smaller of what is missing and what is left. With 3 of 30
        // loaded, 27 are missing: a reserve of 10 gives 13 and 0, a reserve of 90 gives 30 and 63.
        // With 29 loaded only one is missing, and the last round in reserve fills it.
        var f = new WeaponFixture(w => { w.bulletsLeft = loaded; w.ammo = reserve; });
        var w = f.Weapon;

        f.Tap(InputActions.Reload);
        Assert.True(f.Aiming.reloading);
        // The reload takes about a second. At 0.95 both counts must be untouched, and the next 0.1
        // carries the clock past the end.
        f.World.RunFor(0.95f);
        Assert.Equal((loaded, reserve), (w.bulletsLeft, w.ammo));
        f.World.RunFor(0.1f);

        Assert.Equal((loadedAfter, reserveAfter), (w.bulletsLeft, w.ammo));
        Assert.False(f.Aiming.reloading);
    }

    [Theory]
    [InlineData("full magazine")]
    [InlineData("no reserve")]
    [InlineData("fire held")]
    [InlineData("already reloading")]
    [InlineData("just fired")]
    public void A_reload_is_refused_when_it_has_nothing_to_do_or_the_trigger_is_busy(string situation)
    {
        // Ten loaded and 90 in reserve would allow a reload, so each situation spoils one
        // condition and the refusal can be put down to it.
        var f = new WeaponFixture(w => { w.bulletsLeft = situation == "full magazine" ? 30 : 10; w.ammo = situation == "no reserve" ? 0 : 90; });
        var w = f.Weapon;
        // The held key is only seen once a frame has run, so the world is stepped before the
        // weapon is asked.
        if (situation == "fire held") { f.Hold(InputActions.Fire); f.World.Step(1); }
        if (situation == "already reloading") f.Aiming.reloading = true;
        // Puts the last shot 0.05 s back, which is still inside the weapon's fire interval.
        if (situation == "just fired") w.shootStartTime = f.World.Clock.Time - 0.05f;

        Assert.False(w.CheckForReload());
    }

    [Fact]
    public void A_shotgun_loads_its_first_shell_at_once_the_next_a_reload_time_later_and_ends_after_one_more()
    {
        // 0.99 s keeps the steps off the frame boundaries.
        var f = new WeaponFixture(w => { w.bulletsPerClip = 6; w.bulletsToReload = 1; w.bulletsLeft = 4; w.ammo = 10; w.reloadTime = 0.99f; w.reloadLastTime = 1.2f; });
        var w = f.Weapon;
        var other = f.Sources[1];

        // CheckForReload does not only answer, it also starts the reload. The first shell has
        // moved by the time it returns, turning 4 and 10 into 5 and 9 with no frame run.
        Assert.True(w.CheckForReload());
        Assert.Equal((5, 9), (w.bulletsLeft, w.ammo));
        Assert.Same(WeaponFixture.ReloadSound, other.Clip);
        Assert.True(f.Aiming.reloading);

        // 0.97 s is just short of the 0.99 s reload time, and the 0.03 s that follows brings the
        // total to 1.00 s and the second shell.
        f.World.RunFor(0.97f);
        Assert.Equal(5, w.bulletsLeft);
        f.World.RunFor(0.03f);
        Assert.Equal((6, 8), (w.bulletsLeft, w.ammo));
        // The last shell: its own sound, the final-step window opens and the weapon may fire again.
        Assert.Same(WeaponFixture.LastShellSound, other.Clip);
        Assert.False(f.Aiming.reloading);
        Assert.Equal(2, w.bulletsReloaded);
        // The final-step window shows on the weapon only after another frame, so it cannot be
        // checked together with the shell.
        f.World.Step(1);
        Assert.True(w.lastReload);

        // A further second, longer than one reload time, shows that no third shell is taken from
        // the reserve and that the shell counter has gone back to zero.
        f.World.RunFor(1f);
        Assert.Equal(0, w.bulletsReloaded);
        Assert.Equal((6, 8), (w.bulletsLeft, w.ammo));
        // Together with the single step and the second before it this makes about 1.32 s, past the
        // 1.2 s of reloadLastTime, so the window has closed.
        f.World.RunFor(0.3f);
        Assert.False(w.lastReload);
    }

    [Fact]
    public void A_shotgun_reload_stops_when_the_reserve_runs_dry()
    {
        // Shells go in by twos: 1 and 3 become 3 and 1, then only one is left, giving 4 and 0. The
        // magazine has room for six, so it is the empty reserve that ends the reload.
        var f = new WeaponFixture(w => { w.bulletsPerClip = 6; w.bulletsToReload = 2; w.bulletsLeft = 1; w.ammo = 3; w.reloadTime = 0.49f; });
        var w = f.Weapon;
        Assert.True(w.CheckForReload());
        f.World.RunFor(2f);
        Assert.Equal((4, 0), (w.bulletsLeft, w.ammo));
        Assert.False(f.Aiming.reloading);
    }

    /// <summary>An automatic reload of an empty magazine, and the player breaks into a sprint part way through.</summary>
    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.4f, false)]
    public void A_sprint_past_half_the_reload_completes_it_and_one_before_plays_it_back_with_no_bullets_moved(float share, bool completes)
    {
        var f = new WeaponFixture();
        var w = f.Weapon;
        w.bulletsLeft = 0;
        // Nobody presses the reload key here; one frame with an empty magazine and a filled
        // reserve is enough to start the reload.
        f.World.Step(1);
        Assert.True(f.Aiming.reloading);
        // The shares 0.6 and 0.4 lie on either side of half the reload time, where the outcome of
        // a sprint changes.
        f.World.RunFor(share * w.reloadTime);
        Assert.Equal(0, w.bulletsLeft);

        // A sprint needs the walker to be moving with forward input as well as the sprint flag, so
        // the three are set together before the step.
        f.Walker.sprintActive = f.Walker.moving = true;
        f.Walker.inputY = 1f;
        f.World.Step(1);

        Assert.False(f.Aiming.reloading);
        var reload = f.WeaponClips[ClipNames.Reload];
        if (completes)
        {
            // The rounds arrive in the very frame the sprint begins, without waiting for the rest
            // of the reload time.
            Assert.Equal((30, 60), (w.bulletsLeft, w.ammo));
            Assert.True(w.sprintReloadState);
        }
        else
        {
            Assert.Equal((0, 90), (w.bulletsLeft, w.ammo));
            // A negative speed runs the reload clip backwards, returning the weapon to its hold
            // from wherever the reload had got to.
            Assert.True(reload.Speed < 0f, $"reload clip speed {reload.Speed}");
            Assert.Null(f.Sources[1].Clip);
        }
        // The routine is gone either way: nothing moves later in the sprint.
        f.World.RunFor(1.5f);
        Assert.Equal(completes ? (30, 60) : (0, 90), (w.bulletsLeft, w.ammo));
        Assert.False(f.Weapon.canShoot);
    }

    [Fact]
    public void An_interrupted_reload_starts_again_once_the_sprint_is_over()
    {
        var f = new WeaponFixture();
        var w = f.Weapon;
        w.bulletsLeft = 0;
        // 0.3 s is well under half of the reload time, so the sprint cancels the reload and leaves
        // the magazine empty.
        f.World.RunFor(0.3f);
        f.Walker.sprintActive = f.Walker.moving = true;
        f.Walker.inputY = 1f;
        f.World.Step(1);
        Assert.False(f.Aiming.reloading);

        f.Walker.sprintActive = f.Walker.moving = false;
        f.Walker.inputY = 0f;
        // No key is pressed again. The magazine is still empty, so the automatic reload has to
        // start by itself and finish within 120 frames, two seconds.
        Assert.True(f.RunUntil(() => w.bulletsLeft == 30, 120));
        Assert.Equal(60, w.ammo);
    }

    /// <summary>
    /// In the first row 1200 is cut to the reserve cap of 999, and both the step of 50 and the load
    /// of 40 are cut to the magazine size of 30. In the second row the negative reserve and load
    /// are raised to zero, while a step of 2 already fits a magazine of 6 and is kept.
    /// </summary>
    [Theory]
    [InlineData(1200, 999, 50, 30, 40, 999, 30, 30)]
    [InlineData(-5, 999, 2, 6, -3, 0, 2, 0)]
    public void Start_up_cuts_the_reserve_the_step_and_the_magazine_to_their_limits(int ammo, int maxAmmo, int toReload, int perClip, int loaded,
        int ammoAfter, int toReloadAfter, int loadedAfter)
    {
        var f = new WeaponFixture(w => { w.ammo = ammo; w.maxAmmo = maxAmmo; w.bulletsToReload = toReload; w.bulletsPerClip = perClip; w.bulletsLeft = loaded; });
        Assert.Equal((ammoAfter, toReloadAfter, loadedAfter), (f.Weapon.ammo, f.Weapon.bulletsToReload, f.Weapon.bulletsLeft));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_weapon_whose_rounds_are_items_leaves_the_hands_with_its_last_round_unless_it_is_kept(bool nonReloadWeapon, bool hidden)
    {
        // With doReload off there is no magazine to draw from, so a shot takes its round straight
        // from the reserve, here the only one.
        var f = new WeaponFixture(w => { w.doReload = false; w.nonReloadWeapon = nonReloadWeapon; w.ammo = 1; });
        f.Weapon.Fire();
        Assert.Equal(0, f.Weapon.ammo);
        // Firing only spends the round; the walker's hideWeapon flag is set in a later frame.
        f.World.Step(1);
        Assert.Equal(hidden, f.Walker.hideWeapon);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.2f)]
    public void A_selected_weapon_fires_only_after_its_ready_time_shorter_after_an_off_hand_throw(bool afterThrow, float readySeconds)
    {
        var f = new WeaponFixture();
        var w = f.Weapon;
        // Starts from another slot so that choosing slot 1 is a real change of weapon and sets a
        // new ready time.
        f.Inventory.SelectWeapon(0);
        f.World.RunFor(0.5f);
        f.Inventory.SelectWeapon(1, false, endOffhandThrow: afterThrow);
        Assert.True(f.RunUntil(() => f.Inventory.currentWeapon == 1 && !f.Inventory.switching, 60));
        // The ready time is measured from startTime, so it is kept here for comparison with the
        // moment of the first shot.
        float readied = w.startTime;
        Assert.Equal(readySeconds, w.readyTimeAmt, 4);
        Assert.False(w.isOffhandThrow);

        // The trigger is held from the start, so the first shot comes in the first frame that
        // allows one. The range below leaves two frames for rounding to whole steps.
        f.Hold(InputActions.Fire);
        Assert.True(f.RunUntil(() => w.bulletsLeft < 30, 120));
        Assert.InRange(w.shootStartTime - readied, readySeconds, readySeconds + 2 / 60f);
    }

    [Fact]
    public void Every_slot_holding_the_weapon_shows_its_counts_and_the_inventory_counter_follows_the_weapon_in_hand()
    {
        var f = new WeaponFixture();
        var w = f.Weapon;
        var hub = f.World.CreateObject("Hub");
        hub.Tag = Tags.DataBase;
        var texts = new UiText[3];
        // Each slot starts as a dash, so a slot that holds a different weapon can be seen to be
        // left alone.
        for (int i = 0; i < 3; i++) texts[i] = f.World.CreateObject("Slot" + i).AddComponent<UiText>(t => t.Text = "-");
        // Weapon 4 sits in the first and third slots and weapon 2 in the middle, so a single shot
        // has to update two texts that are not neighbours.
        var data = hub.AddComponent<DataComps>(d =>
        {
            d.weaponSlotEquippedGun[0] = 4;
            d.weaponSlotEquippedGun[1] = 2;
            d.weaponSlotEquippedGun[2] = 4;
            for (int i = 0; i < 3; i++) d.weaponAmmoTxt[i] = texts[i];
        });
        w.dataComps = data;
        w.weaponIndex = 4;
        w.Fire();
        // The shot changes the count from 30 to 29; the texts and counters are read after a frame
        // has run.
        f.World.Step(1);

        Assert.Equal(new[] { "29/90", "-", "29/90" }, texts.Select(t => t.Text).ToArray());
        // The shadow counter carries the same numbers as the main one and sits one unit further
        // across, 13 against 12.
        Assert.Equal((29, 90, true, 12f), (f.Counter.loaded, f.Counter.reserve, f.Counter.showMags, f.Counter.horizontalOffset));
        Assert.Equal((29, 90, 13f), (f.CounterShadow.loaded, f.CounterShadow.reserve, f.CounterShadow.horizontalOffset));
    }

    [Fact]
    public void A_melee_weapon_moves_the_counters_aside_and_shows_no_magazine()
    {
        // A meleeSwingDelay above zero is what makes this a melee weapon. The offsets are in place
        // as soon as the fixture is built, with no step or shot needed.
        var f = new WeaponFixture(w => { w.meleeSwingDelay = 0.2f; w.doReload = false; w.ammo = 1; });
        Assert.Equal((5f, 5f, false), (f.Counter.horizontalOffset, f.Counter.verticalOffset, f.Counter.showMags));
        Assert.Equal((5f, 5f), (f.CounterShadow.horizontalOffset, f.CounterShadow.verticalOffset));
    }
}
