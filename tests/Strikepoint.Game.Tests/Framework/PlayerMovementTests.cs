/*
 * Drives the real player template through the input map and checks how it walks, climbs, changes
 * stance, jumps, falls, swims and leans. Each test builds a PlayerFixture, adds its obstacles,
 * spawns the player facing −Z and then runs the world for a set time with keys held. Obstacles go
 * in before Spawn, since Spawn syncs the physics and steps a few frames. Expected positions follow
 * from the walking speeds, the obstacle edges and the roughly 0.3 m the body keeps from a wall.
 */
using Strikepoint.Game.Framework;
using System.Numerics;
using Strikepoint.Engine.Input;

namespace Strikepoint.Game.Tests.Framework;

public sealed class PlayerMovementTests
{
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.1f, true)]
    [InlineData(1f, true)]
    public void Walls_stop_the_player_however_thin_and_however_fast(float thickness, bool sprint)
    {
        // At 60 steps a second a 7.5 m/s sprint covers 0.125 m a step, more than the 0.1 m wall is
        // thick, so a move that only tested its end point could skip through.
        var f = new PlayerFixture();
        f.Box("Wall", new Vector3(0f, 1.5f, -3f), new Vector3(10f, 3f, thickness));
        f.Spawn();
        f.Move(0f, 1f);
        f.Hold(InputActions.Sprint, sprint);
        f.Run(2f);

        // The side of the wall facing the player: a 0.1 m wall has it at −2.95, a 1 m wall at
        // −2.5.
        float wallFace = -3f + thickness * 0.5f;
        Assert.True(f.Position.Z > wallFace + 0.3f, $"player at z {f.Position.Z}, wall face at {wallFace}");
        Assert.True(f.Position.Z < wallFace + 0.4f, "stands right at the wall");
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1f, false)]
    public void Walking_climbs_a_step_up_to_0_3_m_and_is_stopped_by_anything_higher(float height, bool climbs)
    {
        var f = new PlayerFixture();
        // The step's front edge is at z = −2 and it runs back to −14, so 1.5 s of walking (at most
        // 6.75 m) cannot carry the player off the far end.
        f.Box("Step", new Vector3(0f, height * 0.5f, -8f), new Vector3(6f, height, 12f));
        f.Spawn();
        f.Move(0f, 1f);
        f.Run(1.5f);

        if (climbs)
        {
            Assert.True(f.Position.Z < -2.5f, $"got onto the step (z {f.Position.Z})");
            // Feet on top of the step, with a small gap allowed between the body and the ground.
            Assert.InRange(f.FeetY, height - 0.01f, height + 0.05f);
        }
        else
        {
            Assert.True(f.Position.Z > -2f + 0.3f, $"stopped in front of it (z {f.Position.Z})");
            Assert.Equal(0f, f.FeetY, 1);
        }
        Assert.True(f.Walker.grounded);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    public void Slopes_up_to_the_limit_are_walked_and_steeper_ones_are_not(float degrees, bool climbs)
    {
        var f = new PlayerFixture();
        f.Ramp(new Vector3(0f, 0f, -1f), degrees);
        f.Spawn();
        f.Move(0f, 1f);
        f.Run(2.5f);

        // Feet at 2 m mean nearly 6 m of travel up a 20° ramp, or about 3 m up a 40° one, so a
        // player merely nudged onto the foot does not pass.
        if (climbs) Assert.True(f.FeetY > 2f, $"up the ramp: feet at {f.FeetY}");
        else Assert.True(f.FeetY < 0.6f, $"kept at the foot: feet at {f.FeetY}");
    }

    [Fact]
    public void A_crouched_player_passes_under_a_low_ceiling_and_cannot_stand_up_under_it()
    {
        var f = new PlayerFixture();
        // 1.4 m clear: too low to stand (1.8 m), high enough for a crouch (1.2 m).
        f.Box("Ceiling", new Vector3(0f, 1.4f + 0.25f, -5f), new Vector3(6f, 0.5f, 4f));
        f.Spawn();

        f.Move(0f, 1f);
        f.Run(2f);
        Assert.True(f.Position.Z > -3f + 0.3f, "a standing player is stopped by the edge");

        f.Tap(InputActions.Crouch);
        Assert.True(f.Walker.crouched);
        // At the 2.2 m/s crouch speed 0.6 s covers about 1.3 m, from the edge near z = −2.7 to
        // about −4, well under the ceiling that spans −3 to −7.
        f.Run(0.6f);
        f.Move(0f, 0f);
        f.Run(0.3f);
        Assert.InRange(f.Position.Z, -7f, -3.3f);

        f.Tap(InputActions.Crouch);
        Assert.True(f.Walker.crouched, "no room to stand");
        f.Tap(InputActions.Jump);
        Assert.True(f.Walker.crouched, "jump does not stand up either");

        f.Move(0f, 1f);
        // Another 4.4 m at crouch speed brings the player out past the far edge at −7, where there
        // is room to stand.
        f.Run(2f);
        f.Move(0f, 0f);
        f.Tap(InputActions.Crouch);
        Assert.False(f.Walker.crouched, "stands once clear");
        Assert.True(f.Walker.midPos < f.Walker.standingCamHeight, "the view rises over a moment, not at once");
        f.Run(0.5f);
        Assert.Equal(f.Walker.standingCamHeight, f.Walker.midPos, 2);
    }

    [Fact]
    public void Only_prone_gets_through_a_crawl_tunnel_and_jump_rises_one_stance()
    {
        var f = new PlayerFixture();
        // The underside is 0.85 m up, below the 1.2 m of a crouch, and the roof covers z from −4
        // to −8.
        f.Box("Tunnel roof", new Vector3(0f, 0.85f + 0.25f, -6f), new Vector3(6f, 0.5f, 4f));
        f.Spawn();
        f.Tap(InputActions.Crouch);
        f.Move(0f, 1f);
        f.Run(2f);
        Assert.True(f.Position.Z > -4f + 0.3f, "a crouch is too tall");

        f.Tap(InputActions.Prone);
        Assert.True(f.Walker.prone);
        Assert.False(f.Walker.crouched);
        // Forward is still held, so at 1.1 m/s this crawls about 1.65 m, from near −3.7 to beyond
        // −5.
        f.Run(1.5f);
        Assert.True(f.Position.Z < -4.2f, $"crawls in (z {f.Position.Z})");

        // Four more seconds add about 4.4 m, enough to clear the far edge at −8.
        f.Run(4f);
        Assert.True(f.Position.Z < -8.2f, $"crawls out the far side (z {f.Position.Z})");
        f.Move(0f, 0f);
        // Jump leads from prone to a crouch and then to standing. proneRisen is set by the first
        // rise and has to clear itself soon after the player stands.
        f.Tap(InputActions.Jump);
        Assert.True(f.Walker.crouched);
        Assert.True(f.Walker.proneRisen);
        f.Tap(InputActions.Jump);
        Assert.False(f.Walker.crouched || f.Walker.prone);
        f.Run(0.5f);
        Assert.False(f.Walker.proneRisen);
    }

    [Theory]
    [InlineData("walk", 4.5f)]
    [InlineData("sprint", 7.5f)]
    [InlineData("crouch", 2.2f)]
    [InlineData("prone", 1.1f)]
    [InlineData("back", 4.5f * 0.85f)]
    public void Each_stance_moves_at_its_own_speed(string how, float expected)
    {
        var f = new PlayerFixture();
        // Starting far back leaves clear floor for 1.5 s of movement in either direction, even at
        // a sprint.
        f.Spawn(new Vector3(0f, 0f, 40f));
        if (how == "crouch") f.Tap(InputActions.Crouch);
        if (how == "prone") f.Tap(InputActions.Prone);
        f.Hold(InputActions.Sprint, how == "sprint");
        f.Move(0f, how == "back" ? -1f : 1f);
        // The stance change and the build-up of speed happen here, outside the measured second, so
        // the distance covered afterwards equals the speed in m/s.
        f.Run(0.5f);
        float z0 = f.Position.Z;
        f.Run(1f);
        Assert.Equal(expected, MathF.Abs(f.Position.Z - z0), 1);
        Assert.Equal(how == "sprint", f.Walker.sprintActive && f.Walker.canRun);
        Assert.True(f.Walker.moving);
    }

    [Fact]
    public void Aiming_or_firing_cancels_a_sprint()
    {
        var f = new PlayerFixture();
        f.Spawn(new Vector3(0f, 0f, 40f));
        f.Hold(InputActions.Sprint);
        f.Move(0f, 1f);
        f.Run(0.5f);
        Assert.True(f.Walker.sprintActive);

        // Goes straight to the input because the fixture's Tap steps two frames, and cancelSprint
        // is set for just one.
        f.Input.Tap(InputActions.Fire);
        f.World.Step(1);
        Assert.True(f.Walker.cancelSprint);
        Assert.False(f.Walker.sprintActive);
        f.World.Step(1);
        Assert.False(f.Walker.cancelSprint);

        // Unlike a single shot, holding the zoom suppresses the sprint for as long as it lasts.
        // The sprint key stays held throughout, so letting go of the zoom brings the sprint back.
        f.Hold(InputActions.Zoom);
        f.Run(0.3f);
        Assert.False(f.Walker.sprintActive);
        Assert.True(f.State.zoomed);
        f.Hold(InputActions.Zoom, false);
        f.Run(0.3f);
        Assert.True(f.Walker.sprintActive);
        Assert.False(f.State.zoomed);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_jump_lifts_the_feet_about_1_1_m_at_any_frame_rate(float fps)
    {
        var f = new PlayerFixture();
        f.Spawn();
        float peak = 0f;
        f.Input.Tap(InputActions.Jump);
        // Covers 1.5 s at whatever rate is tested: 45 frames at 30, 216 at 144.
        for (int i = 0; i < (int)(1.5f * fps); i++)
        {
            // A float argument is the length of one frame in seconds, whereas an int is a number
            // of frames, so the type passed here matters.
            f.World.Step(1f / fps);
            peak = MathF.Max(peak, f.FeetY);
            // The press must take effect in the very first frame, since a tap does not stay down
            // for later ones.
            if (i == 0) Assert.True(f.Walker.jumping);
        }
        Assert.InRange(peak, 1.05f, 1.15f);
        Assert.True(f.Walker.grounded);
        Assert.False(f.Walker.jumping);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(15f)]
    [InlineData(8f)]
    public void The_view_dips_on_landing_and_settles_at_eye_height_even_at_a_few_frames_a_second(float fps)
    {
        var f = new PlayerFixture();
        // The feet start 3 m above the floor, so the player is still falling when the loop begins.
        f.Spawn(new Vector3(0f, 3f, 0f));
        var head = f.Player.Transform.Find("core/Head")!;
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < (int)(3f * fps); i++)
        {
            f.World.Step(1f / fps);
            low = MathF.Min(low, head.LocalPosition.Y);
            high = MathF.Max(high, head.LocalPosition.Y);
        }
        Assert.True(f.Walker.grounded);
        Assert.InRange(head.LocalPosition.Y, Content.PlayerTemplate.EyeHeight - 0.01f, Content.PlayerTemplate.EyeHeight + 0.01f);
        // The dip may reach half a metre below eye height and the rebound 0.1 m above it. A spring
        // that became unstable at 8 frames a second would leave these bounds.
        Assert.InRange(low, Content.PlayerTemplate.EyeHeight - 0.5f, Content.PlayerTemplate.EyeHeight);
        Assert.InRange(high, Content.PlayerTemplate.EyeHeight, Content.PlayerTemplate.EyeHeight + 0.1f);
    }

    [Fact]
    public void A_running_jump_gets_onto_a_1_m_ledge_but_not_a_1_6_m_one()
    {
        var f = new PlayerFixture();
        f.Box("Ledge", new Vector3(-3f, 0.5f, -3f), new Vector3(3f, 1f, 3f));
        f.Box("High ledge", new Vector3(3f, 0.8f, -3f), new Vector3(3f, 1.6f, 3f));
        f.Spawn();

        // Onto the low ledge: run at it and jump on the way.
        f.Player.Transform.Position = new Vector3(-3f, 0.9f, 0f);
        // A position 0.9 m up puts the feet of a 1.8 m body on the floor; the short run lets it
        // settle before the run-up.
        f.Run(0.2f);
        f.Move(0f, 1f);
        // About 1.1 m of run-up, which takes the jump off close to the ledge's front face at z =
        // −1.5.
        f.Run(0.25f);
        f.Tap(InputActions.Jump);
        f.Run(1f);
        Assert.Equal(1f, f.FeetY, 1);

        f.Move(0f, 0f);
        f.Player.Transform.Position = new Vector3(3f, 0.9f, 0f);
        f.Run(0.2f);
        f.Move(0f, 1f);
        f.Run(0.25f);
        f.Tap(InputActions.Jump);
        f.Run(1f);
        // A jump lifts the feet about 1.1 m, short of 1.6 m, so the player ends up back on the
        // floor.
        Assert.Equal(0f, f.FeetY, 1);
    }

    [Fact]
    public void Falls_are_measured_from_the_highest_point_and_cleared_on_landing()
    {
        var f = new PlayerFixture();
        f.Box("Tower", new Vector3(0f, 1.5f, 0f), new Vector3(3f, 3f, 3f));
        f.Spawn(new Vector3(0f, 3f, 0f));
        Assert.True(f.Walker.grounded);
        Assert.Equal(0f, f.Walker.fallingDistance);

        f.Move(0f, 1f);
        Assert.True(f.RunUntil(() => !f.Walker.grounded, 2f));
        float most = 0f;
        // The condition also records the largest fall at each step, because landing resets the
        // value and it could not be read afterwards.
        Assert.True(f.RunUntil(() =>
        {
            most = MathF.Max(most, f.Walker.fallingDistance);
            return f.Walker.grounded;
        }, 3f));
        // The last airborne frame is sampled a little above the floor, so the reading may fall
        // short of the full 3 m.
        Assert.InRange(most, 2.6f, 3.1f);
        Assert.Equal(0f, f.Walker.fallingDistance);
    }

    [Fact]
    public void In_deep_water_jump_rises_to_the_surface_and_the_head_under_it_counts_as_under_water()
    {
        var f = new PlayerFixture();
        // A tank 3 m deep on the floor, full of water to 0.2 m below the rim.
        f.Box("Tank N", new Vector3(0f, 1.5f, -14.25f), new Vector3(9f, 3f, 0.5f));
        f.Box("Tank S", new Vector3(0f, 1.5f, -5.75f), new Vector3(9f, 3f, 0.5f));
        f.Box("Tank W", new Vector3(-4.25f, 1.5f, -10f), new Vector3(0.5f, 3f, 9f));
        f.Box("Tank E", new Vector3(4.25f, 1.5f, -10f), new Vector3(0.5f, 3f, 9f));
        var water = f.Water(new Vector3(0f, 1.4f, -10f), new Vector3(8f, 2.8f, 8f));
        var fog = f.World.Rendering.Settings;
        // Noted before the spawn, as the view going under water changes the fog.
        var levelFog = fog.FogColor;
        f.Spawn(new Vector3(0f, 0f, -10f));
        f.Run(0.3f);

        Assert.True(f.Walker.swimming);
        Assert.True(f.Walker.underWater, "head 1.65 m up in 2.8 m of water");
        Assert.True(f.Walker.lowerGunForSwim || f.Walker.grounded);

        Assert.NotEqual(levelFog, fog.FogColor);

        f.Hold(InputActions.Jump);
        Assert.True(f.RunUntil(() => !f.Walker.underWater, 3f), "rises until the head is out");
        // Gives the fog one more frame to return after the head comes out.
        f.World.Step(1);
        Assert.Equal(levelFog, fog.FogColor);
        f.Run(2f);
        Assert.False(f.Walker.underWater, "treads water at the surface");
        Assert.Equal(2.8f, water.SurfaceHeight, 3);
        Assert.InRange(f.FeetY, 2.8f - f.Walker.floatDepth - 0.15f, 2.8f - f.Walker.floatDepth + 0.15f);

        // Let go: sinks, slowly (weak gravity and drag, far below a free fall).
        f.Hold(InputActions.Jump, false);
        f.Run(0.5f);
        Assert.True(f.Walker.verticalSpeed < 0f);
        Assert.True(f.Walker.verticalSpeed > -1.5f, $"sinking at {f.Walker.verticalSpeed} m/s");
        Assert.True(f.RunUntil(() => f.Walker.underWater, 3f));
    }

    [Fact]
    public void Lean_moves_the_head_sideways_and_rolls_it_but_not_into_a_wall()
    {
        var f = new PlayerFixture();
        // The wall's near face is at x = 0.65.
        f.Box("Wall right", new Vector3(0.75f, 1.5f, 0f), new Vector3(0.2f, 3f, 4f));
        f.Spawn(new Vector3(-4f, 0f, 0f));
        var head = f.Walker.head!;

        f.Hold(InputActions.LeanLeft);
        f.Run(0.5f);
        Assert.Equal(-1f, f.Walker.leanAmt, 2);
        Assert.True(head.LocalPosition.X < -0.4f);
        Assert.True(f.Walker.headRoll > 5f, "rolls toward the lean");

        f.Hold(InputActions.LeanLeft, false);
        f.Run(0.5f);
        Assert.Equal(0f, f.Walker.leanAmt, 2);

        // Beside a wall on the right only a part of the lean is allowed.
        f.Player.Transform.Position = new Vector3(0.2f, 0.9f, 0f);
        f.Run(0.1f);
        f.Hold(InputActions.LeanRight);
        f.Run(0.5f);
        // A full lean moves the head more than 0.4 m, which from x = 0.2 would bring it almost to
        // the wall's face at 0.65.
        Assert.InRange(f.Walker.leanAmt, 0f, 0.6f);
        Assert.True(head.Position.X < 0.65f - 0.1f, $"camera stays out of the wall (x {head.Position.X})");
    }
}
