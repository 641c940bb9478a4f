/*
 * Tests when a weapon may fire and how fast. The first theory puts a WeaponFixture into a named
 * situation and calls Fire directly, while the later tests hold the trigger through the input and
 * step the world, so the weapon's own frame code decides. A shot shows up as a new shootStartTime
 * or as a drop in the rounds. Of the fixture's sound sources, index 1 plays the under-water click
 * and 0 and 2 the firing sounds, so silence can be checked as well as sound.
 */
using Strikepoint.Game.Framework;
using Strikepoint.Engine.Input;

namespace Strikepoint.Game.Tests.Weapons;

public sealed class FireGateTests
{
    /// <summary>Each case sets up one situation and asks for one shot. The under-water click is the only gate with a
    /// sound, so the cases that pair it with another gate show which of the two is checked first.</summary>
    [Theory]
    [InlineData("ready", true, false)]
    [InlineData("empty magazine", false, false)]
    [InlineData("semi-automatic trigger still latched", false, false)]
    [InlineData("third-person camera being orbited", false, false)]
    [InlineData("under water with a weapon that does not work there", false, true)]
    [InlineData("under water with the gun lowered for swimming", false, true)]
    [InlineData("under water with a weapon that works there", true, false)]
    [InlineData("magazine being reloaded", false, false)]
    [InlineData("shotgun reloading with two shells in, a reload time after the last", true, false)]
    [InlineData("shotgun reloading with one shell in", false, false)]
    [InlineData("shotgun reloading with two shells in, the last one just loaded", false, false)]
    [InlineData("grenade with rounds while the shared reload flag is up", true, false)]
    [InlineData("sprinting", false, false)]
    [InlineData("weapon switch under way", false, false)]
    [InlineData("released pull during a switch and a sprint recovery", true, false)]
    [InlineData("just out of a sprint", false, false)]
    [InlineData("recovered from a sprint", true, false)]
    [InlineData("not ready since the last selection", false, false)]
    [InlineData("off-hand swing with an empty magazine", true, false)]
    [InlineData("empty and under water: the empty check comes first", false, false)]
    [InlineData("orbiting the camera under water: the camera check comes first", false, false)]
    [InlineData("under water while reloading a magazine: the water check comes first", false, true)]
    public void The_shot_gates_refuse_in_order(string situation, bool fires, bool clicks)
    {
        // The situation text is used twice: here its wording picks the designer values the weapon
        // is built with, and the switch below sets the state of the moment. Rewording a case
        // therefore changes its set-up unless both places follow.
        var f = new WeaponFixture(w =>
        {
            if (situation.StartsWith("shotgun", StringComparison.Ordinal)) { w.bulletsPerClip = 6; w.bulletsToReload = 1; w.bulletsLeft = 6; }
            if (situation.StartsWith("grenade", StringComparison.Ordinal)) { w.doReload = false; w.ammo = 3; }
            if (situation.StartsWith("semi", StringComparison.Ordinal)) w.semiAuto = true;
            // "does not work there" lacks the s of "works there", so it falls through to the
            // second branch. A case that only mentions "under water" gets a weapon that does not
            // work there either.
            if (situation.Contains("works there", StringComparison.Ordinal)) w.fireableUnderwater = true;
            else if (situation.Contains("does not work", StringComparison.Ordinal) || situation.Contains("under water", StringComparison.Ordinal)) w.fireableUnderwater = false;
        });
        var w = f.Weapon;
        // The times below are set back from this moment, so each case fixes how long ago something
        // happened without stepping the world.
        float now = f.World.Clock.Time;
        switch (situation)
        {
            case "empty magazine": w.bulletsLeft = 0; break;
            case "semi-automatic trigger still latched": w.semiState = true; break;
            case "third-person camera being orbited": f.Camera.rotating = true; break;
            case "under water with a weapon that does not work there": f.Walker.underWater = true; break;
            // The callback has just made this weapon unfit for water, so it is made fit again: the
            // refusal must come from the lowered gun alone.
            case "under water with the gun lowered for swimming": w.fireableUnderwater = true; f.Walker.underWater = f.Walker.lowerGunForSwim = true; break;
            case "under water with a weapon that works there": f.Walker.underWater = true; break;
            case "magazine being reloaded": f.Aiming.reloading = true; break;
            case "shotgun reloading with two shells in, a reload time after the last":
                // Two shells are in and the last went in a reload time plus 0.05 s ago, so the
                // shot may break off the reload. The next two cases each spoil one of these
                // conditions: one shell instead of two, or only 0.1 s gone by.
                f.Aiming.reloading = true; w.bulletsLeft = 2; w.reloadEndTime = now - w.reloadTime - 0.05f; break;
            case "shotgun reloading with one shell in":
                f.Aiming.reloading = true; w.bulletsLeft = 1; w.reloadEndTime = now - w.reloadTime - 0.05f; break;
            case "shotgun reloading with two shells in, the last one just loaded":
                f.Aiming.reloading = true; w.bulletsLeft = 2; w.reloadEndTime = now - 0.1f; break;
            // The reload flag sits on the aiming component and not on the weapon, so it can be up
            // for a weapon with doReload off, which has to ignore it.
            case "grenade with rounds while the shared reload flag is up": f.Aiming.reloading = true; break;
            case "sprinting": w.canShoot = false; break;
            case "weapon switch under way": f.Inventory.switching = true; break;
            case "released pull during a switch and a sprint recovery":
                // A switch under way and a recovery that began this instant would each refuse a
                // normal shot; doReleaseFire has to pass both.
                w.doReleaseFire = true; f.Inventory.switching = true; w.recoveryTime = now; break;
            // 0.3 s after the sprint is refused and 0.45 s, in the next case, is allowed, so the
            // recovery limit lies between the two.
            case "just out of a sprint": w.recoveryTime = now - 0.3f; break;
            case "recovered from a sprint": w.recoveryTime = now - 0.45f; break;
            // Only 0.1 s of the 0.5 s ready time has gone by.
            case "not ready since the last selection": w.startTime = now - 0.1f; w.readyTimeAmt = 0.5f; break;
            case "off-hand swing with an empty magazine": w.bulletsLeft = 0; w.meleeActive = true; break;
            case "empty and under water: the empty check comes first": w.bulletsLeft = 0; f.Walker.underWater = true; break;
            case "orbiting the camera under water: the camera check comes first": f.Camera.rotating = true; f.Walker.underWater = true; break;
            case "under water while reloading a magazine: the water check comes first": f.Walker.underWater = true; f.Aiming.reloading = true; break;
        }
        var other = f.Sources[1];
        // Silenced first, so that a click heard afterwards can only come from the call to Fire.
        other.Stop();
        float shotBefore = w.shootStartTime;

        w.Fire();

        Assert.Equal(fires, w.shootStartTime != shotBefore);
        // The clip is compared too, since another sound on this source would not count as a click.
        Assert.Equal(clicks, other.IsPlaying && other.Clip == WeaponFixture.ClickSound);
    }

    [Fact]
    public void Under_water_a_held_trigger_clicks_once_and_fires_nothing_until_it_is_let_go()
    {
        var f = new WeaponFixture(w => w.fireableUnderwater = false);
        f.Walker.underWater = true;
        var other = f.Sources[1];
        f.Hold(InputActions.Fire);
        f.World.Step(1);
        Assert.True(other.IsPlaying);
        // The first click is cut off so that a second one during the hold would be noticed.
        other.Stop();

        // Thirty frames are half a second, several fire intervals, so a missing latch would have
        // time to click again.
        var shots = f.RunCountingShots(30);

        Assert.Empty(shots);
        Assert.False(other.IsPlaying);
        Assert.True(f.Weapon.waterFireState);
        f.Hold(InputActions.Fire, false);
        // One frame with the trigger up is enough to clear waterFireState, and the next pull
        // clicks again.
        f.World.Step(1);
        Assert.False(f.Weapon.waterFireState);
        f.Hold(InputActions.Fire);
        f.World.Step(1);
        Assert.True(other.IsPlaying);
    }

    [Fact]
    public void Held_fire_keeps_the_fire_rate_on_the_audio_clock_rather_than_rounding_to_frames()
    {
        // 0.1 s between shots at 60 frames a second: a timer that waits a whole interval after each shot would only
        // fire every seventh frame (0.117 s). The scheduled clock keeps the average on the interval.
        var f = new WeaponFixture(w => { w.bulletsPerClip = 100; w.bulletsLeft = 100; w.bulletsToReload = 100; });
        f.Hold(InputActions.Fire);

        var shots = f.RunCountingShots(400);

        // 400 frames are about 6.67 s, room for some 66 intervals. Firing every seventh frame
        // would give only about 57 shots and fail here.
        Assert.True(shots.Count >= 61, $"{shots.Count} shots");
        // One gap may be shorter than 0.1 s as the schedule catches up: five frames are 0.083 s,
        // just above the 0.08 s floor. The 1e-9 absorbs rounding.
        for (int i = 1; i < shots.Count; i++) Assert.True(shots[i] - shots[i - 1] >= 0.8 * 0.1 - 1e-9, $"shot {i} came {shots[i] - shots[i - 1]:0.0000} s after the last");
        // 61 shots enclose 60 intervals, so the span should be 6.0 s, give or take a frame.
        double span = shots[60] - shots[0];
        Assert.InRange(span, 6.0 - 1 / 60.0, 6.0 + 1 / 60.0);
        Assert.True(f.Sources[0].IsPlaying || f.Sources[2].IsPlaying);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.35f)]
    public void In_slow_motion_guns_fire_at_most_once_per_interval_of_game_time_and_make_no_sound(float timeScale)
    {
        var f = new WeaponFixture(w => { w.bulletsPerClip = 100; w.bulletsLeft = 100; w.bulletsToReload = 100; });
        f.World.Clock.TimeScale = timeScale;
        f.Hold(InputActions.Fire);
        var gameTimes = new List<float>();
        int before = f.Rounds;

        for (int i = 0; i < 240; i++)
        {
            f.World.Step(1);
            // A drop in the rounds marks a shot, timed on the scaled clock. The count is refreshed
            // every frame, so a frame adds one entry at most.
            if (f.Rounds < before) gameTimes.Add(f.World.Clock.Time);
            before = f.Rounds;
            Assert.False(f.Sources[0].IsPlaying || f.Sources[2].IsPlaying, "a firing sound played in slow motion");
        }

        // 240 frames are 4 s of real time. At a scale of 0.5 that is 2 s of game time and so 20
        // shots, with one either way allowed for the ends.
        float gameSeconds = 240 / 60f * timeScale;
        Assert.InRange(gameTimes.Count, (int)(gameSeconds / 0.1f) - 1, (int)(gameSeconds / 0.1f) + 1);
        for (int i = 1; i < gameTimes.Count; i++) Assert.True(gameTimes[i] - gameTimes[i - 1] >= 0.1f - 1e-4f);
    }

    [Fact]
    public void A_held_trigger_cuts_a_shotgun_reload_short_at_the_first_step_after_two_shells_are_in()
    {
        // 0.99 s keeps the steps off the frame boundaries: the frame that reaches a step runs the weapon first.
        var f = new WeaponFixture(w => { w.bulletsPerClip = 6; w.bulletsToReload = 1; w.bulletsLeft = 0; w.ammo = 10; w.reloadTime = 0.99f; });
        var w = f.Weapon;
        f.World.Step(1);
        Assert.True(f.Aiming.reloading);
        // The first shell goes in on the frame the empty weapon starts its reload, not a reload
        // time later.
        Assert.Equal(1, w.bulletsLeft);
        float started = w.reloadStartTime;
        f.Hold(InputActions.Fire);

        Assert.True(f.RunUntil(() => w.shootStartTime > started, 200));

        // The second shell is in at 0.99 s and the step at 1.98 s lets the held trigger through.
        // The upper bound leaves room for whole frames.
        Assert.InRange(f.World.Clock.Time - started, 1.98f, 2f + 1 / 60f);
        // Two shells left the reserve, 10 down to 8, and one of them was fired, which leaves one
        // loaded.
        Assert.Equal(1, w.bulletsLeft);
        Assert.Equal(8, w.ammo);
        Assert.False(f.Aiming.reloading);
        // The shell count must be cleared when a reload is cut short, or the next one would start
        // from a stale number.
        Assert.Equal(0, w.bulletsReloaded);
    }

    /// <summary>Numbers the shot divides by or raises to, broken by a designer: named in the log, replaced by the
    /// starting value, and the weapon still fires and reloads sanely.</summary>
    [Theory]
    [InlineData("aimDirRecoilIncrease")]
    [InlineData("viewKickIncrease")]
    [InlineData("fire rate")]
    [InlineData("bulletsToReload")]
    public void Broken_designer_values_are_named_and_replaced(string value)
    {
        var f = new WeaponFixture(w =>
        {
            // Recoil growth and view climb are both on and start after one shot, so the broken
            // number really enters the sums during the burst.
            w.useRecoilIncrease = w.useViewClimb = true;
            w.shotSpread = 0.05f;
            w.kickUp = 2f;
            w.shotsBeforeRecoil = 1;
            if (value == "aimDirRecoilIncrease") w.aimDirRecoilIncrease = 0f;
            if (value == "viewKickIncrease") w.viewKickIncrease = -1f;
            if (value == "fire rate") w.andoridFireRate = float.NaN;
            if (value == "bulletsToReload") w.bulletsToReload = 0;
        });
        var w = f.Weapon;
        Assert.True(f.Logged(value), string.Join("\n", f.LogLines.Lines));

        f.Hold(InputActions.Fire);
        var shots = f.RunCountingShots(40);
        f.Hold(InputActions.Fire, false);

        // 40 frames are about 0.67 s, or some seven shots at the 0.1 s interval, so the rate has
        // to be a working one in each case.
        Assert.InRange(shots.Count, 5, 8);
        // One division by zero or one NaN would spread into these values and stay there.
        Assert.True(float.IsFinite(w.direction.X) && float.IsFinite(f.Look.recoilY) && float.IsFinite(f.Look.verticalAngle));
        f.World.Step(10);
        // The trigger is already up, so nothing is fired during the reload and the full 30 rounds
        // can be expected. A reload amount of 0 would never fill the magazine.
        Assert.True(w.CheckForReload());
        f.World.RunFor(1.1f);
        Assert.Equal(30, w.bulletsLeft);
    }
}
