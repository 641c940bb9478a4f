/*
 * Checks the player's health, death, invulnerability, slow motion and pause together with the hub
 * that shows them. The constructor spawns the player in the hub's own world and links the two
 * through the hub's data, so damage moves the health bar and death or pause opens the hub's
 * screens. Timed tests count steps of a sixtieth of a real second, which pass at the same rate
 * whatever the game speed is.
 */
using System.Numerics;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Tests.Flow;

namespace Strikepoint.Game.Tests.Framework;

// The hub reads the shared progress store, so these run with the other hub tests.
[Collection("SaveSystem")]
public sealed class PlayerStateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so hub, player and bar start fresh every time.
    /// </summary>
    readonly HubFixture hub = new HubFixture().Build();
    readonly PlayerFixture f;
    readonly UiImage bar;

    public PlayerStateTests()
    {
        bar = Ui.Image(hub.World.CreateObject("Bar").Transform, "Health", Ui.Center, new Vector2(100f, 10f), Strikepoint.Engine.Rendering.Color.White);
        hub.Data.hpBar = bar;
        f = new PlayerFixture(hub.World).Spawn();
        hub.Data.playerState_ref = f.State;
    }

    public void Dispose() => hub.Dispose();

    PlayerState State => f.State;

    float Speed => f.World.Clock.TimeScale;

    [Fact]
    public void Every_lethal_hit_shows_the_death_screen_and_the_dead_player_does_not_walk()
    {
        State.ApplyDamage(60f);
        Assert.Equal(40f, State.hitPoints);
        Assert.Equal(0.4f, bar.FillAmount, 3);
        Assert.False(hub.DeathScreen.ActiveSelf);

        // Takes half a point more than the 40 left; hit points stop at zero and do not go
        // negative.
        State.ApplyDamage(40.5f);
        Assert.Equal(0f, State.hitPoints);
        Assert.Equal(0f, bar.FillAmount);
        Assert.True(hub.DeathScreen.ActiveSelf);

        var at = f.Position;
        f.Move(0f, 1f);
        f.Run(1f);
        Assert.Equal(at.Z, f.Position.Z, 3);
        Assert.False(f.World.Input.CursorCaptured, "the death screen needs the pointer");

        // A revive sets the hit points back and hides the screen; the next lethal hit shows it again.
        State.hitPoints = State.maximumHitPoints;
        hub.Pause.DeactivateDeathCanvas();
        Assert.False(hub.DeathScreen.ActiveSelf);
        State.ApplyDamage(500f);
        Assert.True(hub.DeathScreen.ActiveSelf);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-5f)]
    [InlineData(0f)]
    public void Damage_that_is_not_a_positive_number_is_ignored_with_a_log_line(float damage)
    {
        // The player lives in the hub's world, so its log lines land in the hub's sink. Earlier
        // entries are skipped to make sure the warning comes from this call.
        int before = hub.LogLines.Entries.Count;
        State.ApplyDamage(damage);
        Assert.Equal(100f, State.hitPoints);
        Assert.Contains(hub.LogLines.Entries.Skip(before), e => e.Level == LogLevel.Warning && e.Message.Contains("ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void Invulnerability_ignores_damage_until_four_seconds_after_it_is_removed()
    {
        State.invulnerable = true;
        State.ApplyDamage(80f);
        Assert.Equal(100f, State.hitPoints);

        State.RemoveInvulnerability();
        f.Run(3.9f);
        State.ApplyDamage(80f);
        Assert.Equal(100f, State.hitPoints);
        // 4.1 s after the removal, just past the wait.
        f.Run(0.2f);
        Assert.False(State.invulnerable);
        State.ApplyDamage(80f);
        // 100 − 80: neither of the two earlier hits left a trace.
        Assert.Equal(20f, State.hitPoints);
    }

    [Theory]
    [InlineData(40f, 30f, 100f, 70f)]
    [InlineData(40f, 90f, 100f, 100f)]
    [InlineData(50f, 25f, 150f, 75f)]
    [InlineData(90f, 100f, 150f, 150f)]
    public void Healing_stops_at_the_maximum_and_the_bar_reads_against_100(float start, float heal, float max, float expected)
    {
        State.maximumHitPoints = max;
        State.hitPoints = start;
        State.HealPlayer(heal);
        Assert.Equal(expected, State.hitPoints);
        Assert.Equal(MathF.Min(expected / 100f, 1f), bar.FillAmount, 3);
    }

    [Theory]
    [InlineData("alone", 1f)]
    [InlineData("paused during it", 0f)]
    [InlineData("speed changed during it", 0.7f)]
    public void Slow_motion_lasts_real_seconds_and_gives_back_the_right_speed(string what, float after)
    {
        State.StartSlowMotion(0.9f);
        Assert.Equal(State.slowMotionScale, Speed);

        f.World.Step(30); // half a real second
        if (what == "paused during it") State.TogglePause();
        if (what == "speed changed during it") f.World.Clock.TimeScale = 0.7f;
        // 50 steps, about 0.83 s, so the 0.9 s are not over yet.
        f.World.Step(20);
        Assert.Equal(what == "alone" ? State.slowMotionScale : after, Speed);
        f.World.Step(10); // past 0.9 s of real time, however slow the game ran
        Assert.Equal(after, Speed);

        if (what == "paused during it")
        {
            // The slow motion ran out during the pause, so the speed kept for resuming has to be
            // normal, not the slow one in force when the pause began.
            Assert.Equal(1f, State.savedTimeScale);
            State.TogglePause();
            Assert.Equal(1f, Speed);
        }
    }

    [Fact]
    public void A_second_slow_motion_restarts_the_wait_and_slow_motion_only_starts_from_normal_speed()
    {
        State.StartSlowMotion(0.9f);
        f.World.Step(30);
        State.StartSlowMotion(0.9f);
        // Only 0.75 s since the second start, which is the one that counts.
        f.World.Step(45); // 1.25 s since the first: still slow
        Assert.Equal(State.slowMotionScale, Speed);
        f.World.Step(15);
        Assert.Equal(1f, Speed);

        // Half speed is not normal speed, so the request below must change nothing, neither now
        // nor when its time would have run out.
        f.World.Clock.TimeScale = 0.5f;
        State.StartSlowMotion(0.9f);
        Assert.Equal(0.5f, Speed);
        f.World.Step(60);
        Assert.Equal(0.5f, Speed);
    }

    [Fact]
    public void The_pause_key_stops_the_game_and_gives_back_the_speed_it_had()
    {
        f.World.Clock.TimeScale = 0.5f;
        // One frame lets the cursor state be brought up to date before it is checked.
        f.World.Step(1);
        Assert.True(f.World.Input.CursorCaptured);

        f.Tap(InputActions.Pause);
        Assert.Equal(0f, Speed);
        Assert.Equal(0.5f, State.savedTimeScale);
        Assert.True(hub.Data.pauseSwitch);
        Assert.True(hub.PauseScreen.ActiveSelf);
        Assert.False(f.World.Input.CursorCaptured);

        f.Tap(InputActions.Pause);
        Assert.Equal(0.5f, Speed);
        Assert.False(hub.Data.pauseSwitch);
        Assert.False(hub.PauseScreen.ActiveSelf);
        Assert.True(f.World.Input.CursorCaptured);

        // A framework menu takes the key.
        State.menuDisplayed = true;
        f.Tap(InputActions.Pause);
        // The speed is untouched because the hub does not pause, yet the open menu still frees the
        // pointer.
        Assert.Equal(0.5f, Speed);
        Assert.False(f.World.Input.CursorCaptured);
    }
}
