/*
 * Checks how presses of the fire, fire-mode and melee keys become shots, mode changes, grenade
 * throws and off-hand swings. A test sets the weapon up through the WeaponFixture callback, holds
 * or taps a key, and then steps the world, often through RunCountingShots, which returns the shots
 * fired in a number of frames and can change the input part way. The world runs at 60 frames a
 * second, so frame counts and tolerances such as 3 / 60 convert directly to time. Grenade tests
 * share one thrower set-up so that their pull and release times agree.
 */
using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Weapons;

namespace Strikepoint.Game.Tests.Weapons;

public sealed class TriggerTests
{
    /// <summary>Fire held for a second, let go, held for another second: shots in each hold.</summary>
    [Theory]
    [InlineData("automatic", 10, 10)]
    [InlineData("semi-automatic", 1, 1)]
    [InlineData("burst of three", 3, 3)]
    public void A_held_trigger_fires_by_mode(string mode, int firstHold, int secondHold)
    {
        var f = new WeaponFixture(w =>
        {
            // The mode is held in two flags, and automatic is the case where neither is set.
            w.semiAuto = mode == "semi-automatic";
            w.burstFire = mode == "burst of three";
            w.burstShots = 3;
        });
        f.Hold(InputActions.Fire);
        var first = f.RunCountingShots(60);
        f.Hold(InputActions.Fire, false);
        // Ten frames with the trigger up make the second hold a fresh press, which the
        // semi-automatic and burst modes need before they fire again.
        f.World.Step(10);
        f.Hold(InputActions.Fire);
        var second = f.RunCountingShots(60);

        // Only automatic fire may show one extra shot, as the number that fits into a second
        // depends on where the frames fall. The other two modes stop by count and must match
        // exactly.
        Assert.InRange(first.Count, firstHold, firstHold + (mode == "automatic" ? 1 : 0));
        Assert.InRange(second.Count, secondHold, secondHold + (mode == "automatic" ? 1 : 0));
    }

    /// <summary>A burst runs to its end after the trigger is let go, unless the player breaks into a sprint.</summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void A_burst_runs_on_after_the_trigger_is_let_go_unless_a_sprint_ends_it(bool sprint, int shotsFired)
    {
        // The slow rate leaves a gap after the first shot. Frame 3 falls in that gap, so letting
        // go there tests whether the other two shots still come, and a sprint begun there leaves
        // just one.
        var f = new WeaponFixture(w => { w.burstFire = true; w.burstShots = 3; w.andoridFireRate = 0.2f; });
        f.Hold(InputActions.Fire);
        var shots = f.RunCountingShots(60, frame =>
        {
            if (frame != 3) return;
            f.Hold(InputActions.Fire, false);
            if (sprint) { f.Walker.sprintActive = f.Walker.moving = true; f.Walker.inputY = 1f; }
        });

        Assert.Equal(shotsFired, shots.Count);
        Assert.False(f.Weapon.burstState);
        // The shot counter must be back at zero in both cases, or the next burst would start part
        // way through.
        Assert.Equal(0, f.Weapon.burstShotsFired);
    }

    /// <summary>The fire-mode key from semi-automatic, three presses in a row: the modes passed through.</summary>
    [Theory]
    [InlineData(true, false, "semi", "auto", "semi", "auto")]
    [InlineData(true, true, "semi", "burst", "auto", "semi")]
    [InlineData(false, true, "semi", "semi", "semi", "semi")]
    public void The_fire_mode_key_cycles_the_modes(bool selectable, bool burstAndAuto, string start, string afterOne, string afterTwo, string afterThree)
    {
        // With fireModeSelectable off the key does nothing, even though burstAndAuto is set. With
        // both on, the cycle gains a burst step between semi-automatic and automatic.
        var f = new WeaponFixture(w =>
        {
            w.semiAuto = true;
            w.fireModeSelectable = selectable;
            w.burstAndAuto = burstAndAuto;
        });
        var w = f.Weapon;
        // Semi-automatic is looked at first, so it wins if both flags are set, and automatic is
        // what remains when neither is.
        string Mode() => w.semiAuto ? "semi" : w.burstFire ? "burst" : "auto";
        Assert.Equal(start, Mode());
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Silences the previous click, so that a playing source after the tap proves this
            // press made a sound.
            f.Sources[1].Stop();
            f.Tap(InputActions.FireMode);
            seen.Add(Mode());
            Assert.Equal(selectable, f.Sources[1].IsPlaying);
            f.World.Step(1);
        }
        Assert.Equal(new[] { afterOne, afterTwo, afterThree }, seen);
    }

    [Fact]
    public void Switching_to_automatic_fades_the_flash_faster_than_semi_automatic()
    {
        var f = new WeaponFixture(w => { w.semiAuto = true; w.fireModeSelectable = true; });
        // muzzleFlashReduction follows the mode: 3.5 in semi-automatic, 6.5 in automatic, and back
        // to 3.5 on the next change.
        Assert.Equal(3.5f, f.Weapon.muzzleFlashReduction);
        f.Tap(InputActions.FireMode);
        Assert.Equal(6.5f, f.Weapon.muzzleFlashReduction);
        f.World.Step(1);
        f.Tap(InputActions.FireMode);
        Assert.Equal(3.5f, f.Weapon.muzzleFlashReduction);
    }

    [Fact]
    public void An_empty_weapon_clicks_once_per_press_and_fires_nothing()
    {
        // The reserve is empty too; otherwise the empty magazine would start a reload instead of
        // leaving the weapon dry.
        var f = new WeaponFixture(w => { w.bulletsLeft = 0; w.ammo = 0; });
        var other = f.Sources[1];
        for (int press = 0; press < 2; press++)
        {
            f.Hold(InputActions.Fire);
            f.World.Step(1);
            Assert.True(other.IsPlaying && other.Clip == WeaponFixture.ClickSound, $"press {press}");
            // The click is stopped by hand and the trigger stays down for 20 more frames, so a
            // repeated click would be caught playing.
            other.Stop();
            f.World.Step(20);
            Assert.False(other.IsPlaying);
            f.Hold(InputActions.Fire, false);
            f.World.Step(1);
        }
        // shootStartTime still holds the value it has before a first shot, so neither press
        // counted as one.
        Assert.Equal(-1f, f.Weapon.shootStartTime);
    }

    // ---- pull and release ----

    static Template Grenade() => new("Grenade", g =>
    {
        g.AddComponent<SphereCollider>(c => c.Radius = 0.05f);
        g.AddComponent<PhysicsBody>(b => b.Mass = 0.4f);
        // The long fuse is a placeholder that the throw overwrites; a grenade still at 60 would
        // show that the weapon had not set its own value.
        g.AddComponent<GrenadeProjectile>(p => p.fuseTime = 60f);
    });

    /// <summary>
    /// A weapon that throws when the trigger is let go. A throw needs a pull of at least 0.5 s
    /// followed by a release of 0.5 s, and the hold reaches full strength after 3 s. The grenade
    /// template is handed to the fixture as an extra pool, which the weapon reaches at index 1.
    /// </summary>
    static WeaponFixture GrenadeThrower() => new(w =>
    {
        w.fireOnRelease = true;
        w.doReload = false;
        w.ammo = 5;
        w.projectilePoolIndex = 1;
        w.projectileForce = 4f;
        w.fuseTime = 2f;
        w.maxHoldTime = 3f;
        w.pullTime = 0.5f;
        w.releaseTime = 0.5f;
    }, Grenade());

    [Fact]
    public void A_pull_held_for_half_the_full_hold_throws_at_half_strength_once_the_release_time_has_passed()
    {
        var f = GrenadeThrower();
        var w = f.Weapon;
        f.Hold(InputActions.Fire);
        // 1.5 s of the 3 s full hold gives a multiplier of 0.5. One frame either way is 1/60 of a
        // second, or 1/180 of the full hold, which is the tolerance used.
        f.World.RunFor(1.5f);
        Assert.True(w.pullAnimState);
        Assert.InRange(w.fireHoldMult, 0.5f - 1 / 180f, 0.5f + 1 / 180f);
        f.Hold(InputActions.Fire, false);
        float released = f.World.Clock.Time;

        var shots = f.RunCountingShots(60);

        Assert.Single(shots);
        // Letting go only begins the release; the shot follows 0.5 s later, with up to three
        // frames allowed for the steps between.
        Assert.InRange(w.shootStartTime - released, 0.5f, 0.5f + 3 / 60f);
        var grenade = w.projectile!.GetComponent<GrenadeProjectile>()!;
        // The fuse burns shorter the longer the pull: 2 × (1 − 0.5) + 0.2.
        Assert.InRange(grenade.fuseTime, 1.2f - 0.01f, 1.2f + 0.01f);
        // The hold is cleared by the throw, so the next pull starts from nothing.
        Assert.Equal(0f, w.fireHoldMult);
        Assert.Equal(4, w.ammo);
    }

    [Fact]
    public void A_pull_let_go_before_the_pull_time_still_releases_once_the_pull_time_is_up()
    {
        var f = GrenadeThrower();
        var w = f.Weapon;
        f.Hold(InputActions.Fire);
        // Six frames are 0.1 s, far short of the 0.5 s pull time.
        f.World.Step(6);
        float pulled = w.pullTimer;
        f.Hold(InputActions.Fire, false);

        // With the six frames before, this makes 56 frames or about 0.93 s, still under the full
        // second that pull and release take together.
        var early = f.RunCountingShots(50);
        Assert.Empty(early);
        Assert.True(f.RunUntil(() => w.ammo < 5, 60));
        // Released once the pull time was up, fired a release time after that.
        Assert.InRange(w.shootStartTime - pulled, 1f, 1f + 3 / 60f);
        // The waiting release must be used up by the throw, or it could set off another one
        // without a press.
        Assert.False(w.doReleaseFire);
    }

    // ---- off-hand swing ----

    /// <summary>A melee press in each situation: does an off-hand swing start?</summary>
    [Theory]
    [InlineData("ready", true)]
    [InlineData("within the swing time of the last swing", false)]
    [InlineData("after the swing time of the last swing", true)]
    [InlineData("within the fire interval of the last shot", false)]
    [InlineData("crawling", false)]
    [InlineData("prone and still", true)]
    [InlineData("burst running", false)]
    [InlineData("pull under way", false)]
    [InlineData("looking steeply down", false)]
    [InlineData("looking steeply down with downward swings allowed", true)]
    [InlineData("holding an object", false)]
    [InlineData("off-hand throw under way", false)]
    [InlineData("not ready since the last selection", false)]
    [InlineData("weapon without an off-hand swing", false)]
    public void The_off_hand_swing_starts_only_when_nothing_stands_in_the_way(string situation, bool swings)
    {
        var f = new WeaponFixture(w =>
        {
            w.offhandMeleeAttack = situation != "weapon without an off-hand swing";
            w.allowDownwardMelee = situation == "looking steeply down with downward swings allowed";
            w.burstFire = situation == "burst running";
        });
        var w = f.Weapon;
        // Times in the cases below are set relative to this moment, so each lies a known distance
        // in the past when the key is tapped.
        float now = f.World.Clock.Time;
        switch (situation)
        {
            // The swing time lies between 0.2 and 0.35 s: this case is still inside it, the next
            // one just outside.
            case "within the swing time of the last swing": w.lastMeleeTime = now - 0.2f; break;
            case "after the swing time of the last swing": w.lastMeleeTime = now - 0.35f; break;
            case "within the fire interval of the last shot": w.shootStartTime = now - 0.05f; break;
            // Crawling means prone and moving at once. The case after it sets prone alone, which
            // shows that lying still does not block a swing.
            case "crawling": f.Walker.prone = f.Walker.moving = true; break;
            case "prone and still": f.Walker.prone = true; break;
            case "burst running": w.burstState = true; w.burstShotsFired = 3; break;
            case "pull under way": w.fireHoldMult = 0.2f; break;
            case "looking steeply down":
            case "looking steeply down with downward swings allowed": f.Look.verticalAngle = -80f; break;
            case "holding an object": f.Walker.holdingObject = true; break;
            case "off-hand throw under way": f.Inventory.offhandThrowActive = true; break;
            // The ready time of 0.5 s starts counting now, so the weapon is not yet ready when the
            // key goes down.
            case "not ready since the last selection": w.startTime = now; w.readyTimeAmt = 0.5f; break;
        }

        f.Tap(InputActions.Melee);

        Assert.Equal(swings, w.meleeActive);
        // A swing stamps the current time. Comparing with the clock tells a new swing from the
        // earlier stamps that two of the cases put there.
        Assert.Equal(swings, w.lastMeleeTime == f.World.Clock.Time);
    }

    [Fact]
    public void An_off_hand_swing_hits_with_its_own_damage_and_reach_ignores_an_empty_magazine_and_is_silent()
    {
        var f = new WeaponFixture(w =>
        {
            w.offhandMeleeAttack = true;
            w.offhandMeleeDamage = 75f;
            w.offhandMeleeRange = 1.5f;
            w.offhandMeleeDelay = 0.15f;
            w.bulletsLeft = 0;
            w.ammo = 0;
        });
        // 1.2 is inside the swing's reach of 1.5, and the enemy is given time to settle into the
        // physics world before the swing looks for it.
        var near = f.Enemy(1.2f);
        f.Settle();
        var w = f.Weapon;

        f.Tap(InputActions.Melee);
        Assert.True(w.meleeActive);
        Assert.True(w.silentShots);
        // The swing has begun but its delay of 0.15 s has not passed, so the enemy is still
        // unhurt. After 0.2 s the hit has landed: 1000 - 75 = 925.
        Assert.Equal(1000f, near.hitPoints);
        f.World.RunFor(0.2f);

        Assert.Equal(925f, near.hitPoints);
        Assert.Equal(0, w.bulletsLeft);
        Assert.Equal(new[] { "Enemy" }, f.Effects.Impacts);
        // 0.4 s after the press the swing is over, and the single impact above shows that it
        // struck once.
        f.World.RunFor(0.2f);
        Assert.False(w.meleeActive);
    }

    [Fact]
    public void An_off_hand_swing_does_not_reach_beyond_its_range()
    {
        var f = new WeaponFixture(w => { w.offhandMeleeAttack = true; w.offhandMeleeRange = 1.5f; });
        var far = f.Enemy(3f);
        // The enemy is settled here as well, so a miss is due to the distance of 3 against a reach
        // of 1.5 and not to a collider that is not there yet.
        f.Settle();
        f.Tap(InputActions.Melee);
        f.World.RunFor(0.3f);
        Assert.Equal(1000f, far.hitPoints);
    }

    [Fact]
    public void An_off_hand_swing_during_a_reload_cuts_it_short_and_is_not_slowed_by_a_sprint_recovery()
    {
        // Ten rounds rather than none: an empty magazine would start a new automatic reload after
        // the swing and blur the counts checked at the end.
        var f = new WeaponFixture(w => { w.offhandMeleeAttack = true; w.bulletsLeft = 10; });
        var w = f.Weapon;
        Assert.True(w.CheckForReload());
        // Makes it look as if a sprint ended this very moment, the time when recovery would hold
        // the weapon back most.
        w.recoveryTime = f.World.Clock.Time;

        f.Tap(InputActions.Melee);

        Assert.True(w.meleeActive);
        Assert.False(f.Aiming.reloading);
        // 1.2 s is longer than a full reload. Counts still at 10 and 90 show that the reload was
        // stopped for good and not merely hidden by the swing.
        f.World.RunFor(1.2f);
        Assert.Equal(10, w.bulletsLeft);
        Assert.Equal(90, w.ammo);
    }
}
