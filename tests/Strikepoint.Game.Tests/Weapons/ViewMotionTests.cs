/*
 * Checks what the player sees of the held weapon: sprint pose, shading, sway and roll, hiding on
 * ladders, barrel smoke, flashlight, third-person scale and ejected shells. Each test builds a
 * WeaponFixture, changes the walker, the camera or the scene, steps the world and reads clip
 * times, transforms, colours or play counts. Several tests attach parts such as a smoke emitter or
 * lamp after the fixture is built, so the weapon must pick them up then or be initialised again.
 * Motion is mostly checked twice, once for a visible effect within bounds and once for the return
 * to rest.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Weapons;

public sealed class ViewMotionTests
{
    /// <summary>
    /// Sets what a forward sprint consists of, or clears it again. The flag alone would not do, as
    /// the weapon also looks at movement and forward input.
    /// </summary>
    static void Sprint(WeaponFixture f, bool on)
    {
        f.Walker.sprintActive = on;
        f.Walker.moving = on;
        f.Walker.inputY = on ? 1f : 0f;
    }

    [Fact]
    public void The_sprint_pose_plays_in_and_out_from_where_it_was_and_never_past_its_ends()
    {
        var f = new WeaponFixture();
        var pose = f.Weapon.GetComponent<Engine.Animation.ClipPlayer>()![ClipNames.RifleSprinting];
        // The inventory's switch time is compared before and after each change, because going into
        // the pose and coming out of it must both stamp a new time.
        float lastSwitch = f.Inventory.sprintSwitchTime;

        Sprint(f, true);
        f.World.Step(1);
        Assert.True(f.Weapon.sprintAnimState);
        // The same clip serves both directions: speed 2 plays it into the pose, and -2 plays it
        // back out.
        Assert.Equal(2f, pose.Speed);
        Assert.True(f.Inventory.sprintSwitchTime > lastSwitch);
        lastSwitch = f.Inventory.sprintSwitchTime;
        // Held in the pose, its clock runs on past the end.
        f.World.RunFor(1f);
        Assert.True(pose.NormalizedTime > 1f);

        // Out of it from the end, not from where the clock had run to.
        Sprint(f, false);
        f.World.Step(1);
        Assert.False(f.Weapon.sprintAnimState);
        Assert.Equal(-2f, pose.Speed);
        Assert.True(f.Inventory.sprintSwitchTime > lastSwitch);
        // After a second in the pose the clock had passed 1. One frame into the way back it must
        // lie just under 1; without the reset to the end, the weapon would hang in the pose until
        // the clock had run down.
        Assert.InRange(pose.NormalizedTime, 0.9f, 1f);
        f.World.RunFor(1f);
        // The clock also runs on below zero after the pose has been left, which sets up the
        // opposite case checked next.
        Assert.True(pose.NormalizedTime < 0f);

        // And back in from the start, not from below it.
        Sprint(f, true);
        f.World.Step(1);
        Assert.InRange(pose.NormalizedTime, 0f, 0.1f);
        Assert.True(f.Weapon.sprintAnimState);
    }

    [Fact]
    public void A_crouch_takes_the_weapon_out_of_the_sprint_pose_and_standing_up_puts_it_back()
    {
        var f = new WeaponFixture();
        Sprint(f, true);
        f.World.Step(2);
        Assert.True(f.Weapon.sprintAnimState);
        // The sprint input stays on throughout, so the crouch alone ends the pose, and standing up
        // brings it back without a new sprint.
        f.Walker.crouched = true;
        f.World.Step(1);
        Assert.False(f.Weapon.sprintAnimState);

        f.Walker.crouched = false;
        f.World.Step(1);
        Assert.True(f.Weapon.sprintAnimState);
    }

    [Fact]
    public void The_weapon_darkens_toward_the_shade_colour_under_a_roof_and_brightens_again_in_the_sun()
    {
        var f = new WeaponFixture();
        var paint = new Material("Paint", new Color(0.5f, 0.4f, 0.3f));
        f.Weapon.materialList.Add(paint);
        var sun = f.World.CreateObject("Sun Point");
        sun.Transform.Position = f.Eye + new Vector3(0f, 50f, 0f);
        f.Weapon.sunLightObj = sun.Transform;
        f.Weapon.shadeWeapon = true;
        // A run in the open first, so that the colour is known to be full white before the roof
        // goes up.
        f.World.RunFor(1.5f);
        Assert.Equal(Color.White, f.Weapon.smoothedColor);

        var roof = f.World.CreateObject("Roof");
        // The roof is 3 above the eye and the sun point 50 above it, so the roof blocks the
        // straight line between them.
        roof.Transform.Position = f.Eye + new Vector3(0f, 3f, 0f);
        roof.AddComponent<BoxCollider>(b => b.Size = new Vector3(10f, 0.2f, 10f));
        // The new collider has to be settled into the physics world before it can cast the weapon
        // into shade.
        f.Settle();
        f.World.RunFor(1.5f);
        Assert.True(f.Weapon.shaded);
        // The colour moves smoothly toward its target, so it is compared to two decimals, and
        // further down only a value above 0.98 is asked for.
        Assert.Equal(f.Weapon.shadeColor.R, f.Weapon.smoothedColor.R, 2);
        // The paint keeps its own colour; the shade comes through its tint.
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f), paint.Color);
        // A material added to materialList gets the smoothed colour as its tint.
        Assert.Equal(f.Weapon.smoothedColor, paint.TintColor);

        roof.Remove();
        f.World.Step(1);
        f.World.RunFor(1.5f);
        Assert.False(f.Weapon.shaded);
        Assert.True(f.Weapon.smoothedColor.R > 0.98f);
    }

    [Fact]
    public void Strafing_rolls_the_model_a_little_and_it_comes_back_when_the_player_stops()
    {
        var f = new WeaponFixture();
        var model = f.Weapon.weaponMesh!.Transform;
        float maxRoll = 0f;
        for (int i = 0; i < 180; i++)
        {
            // Side to side every half second.
            f.Walker.inputX = i / 30 % 2 == 0 ? 1f : -1f;
            f.World.Step(1);
            // Euler angles may be reported near 360 for a small roll the other way. Wrapping turns
            // 359 into -1, so its size counts as 1 degree.
            maxRoll = MathF.Max(maxRoll, MathF.Abs(Engine.Mathematics.MathEx.WrapAngle(model.LocalEulerAngles.Z)));
        }
        // The lower bound shows that the model rolls at all, the upper one that it does not swing
        // wildly.
        Assert.InRange(maxRoll, 0.05f, 15f);

        f.Walker.inputX = 0f;
        f.World.RunFor(2f);
        Assert.InRange(MathF.Abs(Engine.Mathematics.MathEx.WrapAngle(model.LocalEulerAngles.Z)), 0f, 0.05f);
    }

    [Fact]
    public void A_weapon_hidden_for_a_ladder_comes_back_through_an_almost_instant_ready()
    {
        var f = new WeaponFixture();
        f.Walker.hideWeapon = true;
        f.Walker.lowerGunForClimb = true;
        f.World.Step(1);
        Assert.Equal(-0.4f, f.Aiming.climbOffset);
        // The weapon cannot fire while it is hidden, and the lowered gun shifts the aim by a fixed
        // climb offset.
        Assert.False(f.Weapon.canShoot);

        f.Walker.hideWeapon = f.Walker.lowerGunForClimb = false;
        f.World.Step(1);
        Assert.False(f.Weapon.hideAnimState);
        Assert.Equal(0f, f.Aiming.climbOffset);
        Assert.True(f.WeaponClips.IsPlaying(ClipNames.Ready));
        // The ready clip is already at its end after a single frame, so the weapon is back at once
        // although the clip counts as playing.
        Assert.True(f.WeaponClips[ClipNames.Ready].NormalizedTime >= 1f);
    }

    [Fact]
    public void After_a_long_burst_the_barrel_smokes_for_half_a_second_from_a_quarter_second_after_the_last_shot()
    {
        var f = new WeaponFixture(w => w.barrelSmokeShots = 6);
        // The emitter does not start by itself and does not loop, so a rise in PlayCount comes
        // from the weapon.
        var smoke = f.World.CreateObject("Smoke").AddComponent<ParticleEmitter>(e => { e.PlayOnEnable = false; e.Loop = false; e.Rate = 40f; e.Duration = 0.05f; });
        f.Weapon.barrelSmokeParticles = smoke;
        f.Hold(InputActions.Fire);
        // Going from 30 down to 22 is eight shots, more than the six that barrelSmokeShots asks
        // for.
        f.RunUntil(() => f.Weapon.bulletsLeft <= 22, 120);
        f.Hold(InputActions.Fire, false);
        float lastShot = f.Weapon.shootStartTime;

        var plays = new List<float>();
        int seen = smoke.PlayCount;
        // 90 frames are 1.5 s, twice the time in which smoke is expected, so a play that comes too
        // late would also be recorded.
        for (int i = 0; i < 90; i++)
        {
            f.World.Step(1);
            // Notes the time since the last shot whenever the play count has changed during the
            // frame.
            if (smoke.PlayCount != seen) plays.Add(f.World.Clock.Time - lastShot);
            seen = smoke.PlayCount;
        }
        Assert.NotEmpty(plays);
        Assert.InRange(plays[0], 0.25f, 0.3f);
        // The smoke starts 0.25 s after the shot and lasts 0.5 s, so the last play falls at about
        // 0.75 s.
        Assert.InRange(plays[^1], 0.7f, 0.76f);
    }

    [Fact]
    public void No_smoke_while_sprinting_or_after_a_short_run()
    {
        var f = new WeaponFixture(w => w.barrelSmokeShots = 6);
        var smoke = f.World.CreateObject("Smoke").AddComponent<ParticleEmitter>(e => e.PlayOnEnable = false);
        f.Weapon.barrelSmokeParticles = smoke;
        f.Hold(InputActions.Fire);
        // Three shots, from 30 to 27, stay below the six needed for smoke.
        f.RunUntil(() => f.Weapon.bulletsLeft <= 27, 60);
        f.Hold(InputActions.Fire, false);
        f.World.RunFor(1f);
        Assert.Equal(0, smoke.PlayCount);

        f.Hold(InputActions.Fire);
        // Nine more shots would be enough for smoke, so this time it is the sprint flag that holds
        // it back.
        f.RunUntil(() => f.Weapon.bulletsLeft <= 18, 120);
        f.Hold(InputActions.Fire, false);
        f.Walker.sprintActive = true;
        f.World.RunFor(1f);
        Assert.Equal(0, smoke.PlayCount);
    }

    [Fact]
    public void The_flashlight_key_clicks_and_switches_cone_spot_and_point_together()
    {
        var f = new WeaponFixture();
        var lamp = f.Weapon.weaponMesh!.CreateChild("Lamp");
        var spot = lamp.AddComponent<Light>(l => l.Type = LightType.Spot);
        var glow = lamp.CreateChild("Glow").AddComponent<Light>();
        var cone = lamp.CreateChild("Cone").AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Quad);
        f.Weapon.useLight = true;
        f.Weapon.spot = spot;
        f.Weapon.point = glow;
        f.Weapon.lightConeMesh = cone;
        f.Weapon.lightBaseObj = f.Camera.Transform;
        // The light parts were attached after the fixture had set the weapon up, so it is
        // initialised again; this also puts the three out to begin with.
        f.Weapon.InitializeWeapon();
        Assert.False(spot.Enabled || glow.Enabled || cone.Enabled);

        f.Tap(InputActions.Flashlight);
        Assert.True(f.Weapon.lightOn && spot.Enabled && glow.Enabled && cone.Enabled);
        Assert.Same(WeaponFixture.ClickSound, f.Sources[1].Clip);
        // The beam takes its direction from lightBaseObj, here the camera, and not from the lamp's
        // own place on the model.
        Assert.Equal(f.Camera.Transform.Forward, spot.Direction);

        // The first click is cut off so that a playing source after the second tap is a new click.
        f.Sources[1].Stop();
        f.World.Step(1);
        f.Tap(InputActions.Flashlight);
        Assert.False(spot.Enabled || glow.Enabled || cone.Enabled);
        Assert.True(f.Sources[1].IsPlaying);
    }

    [Fact]
    public void In_third_person_the_model_shrinks_to_a_thousandth_and_comes_back_at_its_own_scale()
    {
        var f = new WeaponFixture();
        var model = f.Weapon.weaponMesh!.Transform;
        // Kept before the change because the way back must restore this scale, which need not be
        // one.
        var own = model.LocalScale;
        f.Camera.thirdPerson = true;
        f.World.Step(1);
        // The small scale is set outright on each axis and is not a share of the model's own
        // scale.
        Assert.Equal(new Vector3(0.001f), model.LocalScale);
        f.Camera.thirdPerson = false;
        f.World.Step(1);
        Assert.Equal(own, model.LocalScale);
    }

    [Fact]
    public void A_shell_routine_throws_a_pooled_case_from_the_eject_point_to_the_weapons_side_after_its_delay()
    {
        var shellTemplate = new Template("Shell", root =>
        {
            root.AddComponent<PhysicsBody>(b => b.Mass = 0.01f);
            root.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.01f, 0.01f, 0.03f));
            // The one-second life is kept short so that the test can watch the case go back out of
            // use.
            root.AddComponent<ShellCasing>(c => c.lifeTime = 1f);
        });
        var f = new WeaponFixture(w => { w.shellEjectDelay = 0.1f; w.shellScale = new Vector3(2f, 2f, 2f); }, shellTemplate);
        var eject = f.Weapon.weaponMesh!.CreateChild("Eject", new Vector3(0.05f, 0.02f, -0.1f));
        f.Weapon.shellEjectPosition = eject.Transform;
        f.Weapon.shellRBPoolIndex = 1;

        // The routine is started directly, without a shot, so the delay of 0.1 s counts from here.
        // No case may be found before it has passed.
        f.Weapon.StartRoutine(f.Weapon.SpawnShellCo());
        Assert.Null(f.World.FindComponent<ShellCasing>());
        f.World.RunFor(0.12f);
        var casing = f.World.FindComponent<ShellCasing>()!;
        Assert.NotNull(casing);
        Assert.Same(f.Weapon, casing.weapon);
        Assert.Same(f.Player, casing.playerObj);
        // The case hangs under the same parent as the eject point, so it starts out moving along
        // with the weapon model.
        Assert.Same(eject.Transform.Parent, casing.Transform.Parent);
        Assert.Equal(new Vector3(2f, 2f, 2f), casing.Transform.LocalScale);
        // Pushed out to the weapon's right and up.
        var v = casing.body!.Velocity;
        Assert.True(Vector3.Dot(v, f.Weapon.Transform.Right) > 0f && Vector3.Dot(v, f.Weapon.Transform.Up) > 0f);

        f.World.RunFor(1.1f);
        // A spent case is switched off rather than removed, which leaves it ready for the pool to
        // hand out again.
        Assert.False(casing.Object.ActiveSelf);
    }

    [Fact]
    public void A_fast_turn_rolls_the_weapon_a_little_about_its_muzzle_and_it_settles_back_to_where_it_was()
    {
        var f = new WeaponFixture();
        var model = f.Weapon.weaponMesh!.Transform;
        // The roll needs a point to turn about. One is added near the muzzle only if the weapon
        // has neither a flash nor a shot origin.
        if (f.Weapon.muzzleFlash == null && f.Weapon.shotOrigin == null)
            f.Weapon.shotOrigin = f.Weapon.weaponMesh!.CreateChild("Muzzle", new Vector3(0f, 0.03f, -0.5f)).Transform;
        f.Walker.Enabled = true;
        // The rest pose is taken after half a second, so that start-up movement is not mistaken
        // for sway.
        f.World.RunFor(0.5f);
        var restPos = model.LocalPosition;
        var restRot = model.LocalRotation;

        // A flick: far more look input than the sway's limit, for half a second, one way and then the other.
        float most = 0f, farthest = 0f;
        foreach (float look in new[] { 400f, -400f })
        {
            f.World.Input.SetAxis(Strikepoint.Game.Framework.InputActions.LookX, look);
            for (int i = 0; i < 30; i++)
            {
                f.World.Step(1);
                // The largest turn and shift over both directions are kept, since the peak may
                // fall in any frame of the flick.
                most = MathF.Max(most, Degrees(restRot, model.LocalRotation));
                farthest = MathF.Max(farthest, Vector3.Distance(restPos, model.LocalPosition));
            }
        }
        // The bounds work together: more than 1 degree proves there is a roll, while under 15
        // degrees and 0.1 of shift keep the weapon in its hold.
        Assert.True(most > 1f, $"the weapon did not roll with the turn ({most:0.0} degrees)");
        Assert.True(most < 15f, $"the weapon rolled {most:0} degrees in a fast turn");
        Assert.True(farthest < 0.1f, $"the weapon swung {farthest:0.00} m out of its hold");

        f.World.Input.SetAxis(Strikepoint.Game.Framework.InputActions.LookX, 0f);
        f.World.RunFor(1f);
        Assert.True(Degrees(restRot, model.LocalRotation) < 1f);
        Assert.True(Vector3.Distance(restPos, model.LocalPosition) < 0.002f);
    }

    /// <summary>
    /// The angle in degrees between two rotations, which is twice the arc cosine of their dot
    /// product. The absolute value is taken because a quaternion and its negative are the same
    /// rotation, and the clamp stops rounding just above 1 from giving NaN. A dot product of 0.5
    /// gives 2 × 60 = 120 degrees, and equal rotations give 0.
    /// </summary>
    static float Degrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;
}
