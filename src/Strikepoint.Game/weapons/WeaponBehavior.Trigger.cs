using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Animation;

namespace Strikepoint.Game.Weapons;

// Trigger handling: the sprint gate, the dry click, the fire-mode switch, pull-and-release weapons, the off-hand
// swing, semi-automatic, automatic and burst fire, and the order in which one frame of the weapon runs.
public sealed partial class WeaponBehavior
{
    // The view-motion half of the weapon (third-person shrink, hiding and re-showing, shading, shot origin, sprint
    // pose, barrel smoke, angle smoothing, the weapon light and, after the frame, the roll) fills these in; the
    // frame below already calls them where they belong.
    partial void SetUpView();
    partial void ApplyLightState();
    partial void UpdateThirdPersonShrink();
    partial void UpdateShading();
    partial void UpdateShotOrigin();
    partial void UpdateHiding();
    partial void UpdateBarrelSmoke();
    partial void UpdateSprintPose();
    partial void UpdateGunAngles();
    partial void UpdateWeaponLight();

    /// <summary>Normalized time below which a sprint pose still counts as not yet in the sprint.</summary>
    const float SprintPoseThreshold = 0.35f;

    // ---- one frame ----

    void IFrameUpdate.OnFrame()
    {
        if (!setUpDone || playerState == null || walker == null || aiming == null) return;
        var clock = World.Clock;
        bool running = clock.TimeScale > 0f && clock.DeltaTime > 0f;

        UpdateBulletsUITexts();

        if (running)
        {
            UpdateAimVectors();
            UpdateThirdPersonShrink();
            HideEmptyWeapon();
            UpdateShading();
            UpdateShotOrigin();
            UpdateAmmoCounters();
            if (!unarmed)
            {
                if (HitPoints >= 1f)
                {
                    UpdateLastReloadWindow();
                    UpdateReloadInterruptAndAuto();
                    UpdateHiding();
                    UpdateSprintGate();
                    UpdateDryClick();
                    UpdateFireModeSwitch();
                    UpdateBarrelSmoke();
                    ResetFireRun();
                }
                UpdateSprintPose();
            }
        }

        UpdateSoundPitches();

        if (clock.TimeScale > 0f && !unarmed)
        {
            if (HitPoints > 0f)
            {
                UpdateMuzzleFade();
                CheckReloadKey();
                UpdatePullAndRelease();
                UpdateOffhandMelee();
                UpdateTrigger();
                UpdateBurst();
                if (clock.Time - shootStartTime > 0.2f) shooting = false;
            }
            else StopClipsOnDeath();
        }
        UpdateGunAngles();
        UpdateWeaponLight();
    }

    // ---- sprint gate ----

    /// <summary>Sets <see cref="canShoot"/>: no shooting while sprinting or crawling; leaving a sprint starts the
    /// recovery window the shot gate waits out.</summary>
    void UpdateSprintGate()
    {
        var w = walker!;
        if (w.hideWeapon)
        {
            if (w.lowerGunForClimb)
            {
                canShoot = false;
                sprintState = false;
            }
            else LeaveSprint();
            return;
        }
        bool fireHeld = input != null && input.fireHold;
        bool zoomed = playerState!.zoomed;
        bool sprintingWay = (w.sprintForwardOnly && w.inputY != 0f) || (!w.sprintForwardOnly && w.moving) || (w.prone && w.inputX != 0f);
        bool sprinting = (w.sprintActive || w.prone)
            && !(Reloading && !w.sprintReload)
            && !w.crouched
            && !(zoomed && !IsMelee)
            && !w.cancelSprint
            && !(!w.grounded && w.jumping)
            && w.fallingDistance <= 0.75f
            && !(fireHeld && !w.prone)
            && sprintingWay;
        if (sprinting)
        {
            sprintState = false;
            canShoot = false;
        }
        else LeaveSprint();
    }

    void LeaveSprint()
    {
        if (!sprintState)
        {
            recoveryTime = World.Clock.Time;
            sprintState = true;
        }
        canShoot = true;
        // Standing still with sprint held keeps the latch, so a reload started there is not completed by the
        // sprint that follows.
        if (!(walker!.sprintActive && !walker.moving)) sprintReloadState = false;
    }

    string SprintPoseClip => PistolSprintAnim ? ClipNames.PistolSprinting : ClipNames.RifleSprinting;

    // ---- dry click and fire mode ----

    /// <summary>One click per press of fire on an empty weapon.</summary>
    void UpdateDryClick()
    {
        bool fireHeld = input != null && input.fireHold;
        if (!fireHeld)
        {
            cantFireState = true;
            waterFireState = false;
            return;
        }
        if (cantFireState && canShoot && bulletsLeft < 1 && doReload && ammo < 1 && !meleeIfNoAmmo
            && SprintClipTime(SprintPoseClip) < SprintPoseThreshold)
        {
            PlayOther(noammoSnd);
            shooting = false;
            cantFireState = false;
        }
    }

    /// <summary>The fire-mode key: semi → automatic → semi, or semi → burst → automatic → semi with
    /// <see cref="burstAndAuto"/>.</summary>
    void UpdateFireModeSwitch()
    {
        bool pressed = input != null && (input.fireModePress || input.dPadUpPress);
        if (!pressed)
        {
            fireModeState = true;
            return;
        }
        if (!fireModeState || !canShoot || Reloading || SprintClipTime(SprintPoseClip) >= SprintPoseThreshold) return;
        burstState = false;
        burstShotsFired = 0;
        doReleaseFire = false;
        if (!fireModeSelectable) return;
        if (semiAuto)
        {
            semiAuto = false;
            if (burstAndAuto && !burstFire) burstFire = true;
            muzzleFlashReduction = projectileCount >= 2 ? 2f : 6.5f;
        }
        else
        {
            if (burstAndAuto && burstFire) burstFire = false;
            else semiAuto = true;
            muzzleFlashReduction = projectileCount >= 2 ? 2f : 3.5f;
        }
        fireModeState = false;
        PlayOther(noammoSnd);
    }

    // ---- pull and release ----

    /// <summary>Bows and grenades: hold to pull (strength grows up to <see cref="maxHoldTime"/>), let go to release;
    /// the shot comes <see cref="releaseTime"/> after the release.</summary>
    void UpdatePullAndRelease()
    {
        if (!fireOnRelease || ammo <= 0 || meleeActive || walker!.holdingObject) return;
        if (inventory != null && inventory.displayingGrenade) return;
        var clock = World.Clock;
        float now = clock.Time;
        bool fireHeld = input != null && input.fireHold;
        bool offhandThrow = inventory != null && inventory.offhandThrowActive;
        bool grenadeWeapon = inventory != null && weaponNumber == inventory.grenadeWeapon;
        bool grenadePull = grenadeWeapon && inventory!.pullGrenadeState;
        bool pulling = ((fireHeld && !offhandThrow) || grenadePull)
            && now - shootStartTime > fireRate && now > releaseTimer + releaseTime;

        if (pulling)
        {
            if (fireHoldTimer < maxHoldTime)
            {
                fireHoldTimer += clock.DeltaTime;
                // The last frame of a pull can run past the full hold; the strength stops at full.
                fireHoldMult = Math.Clamp(fireHoldTimer / maxHoldTime, 0f, 1f);
            }
            if (!pullAnimState && !releaseAnimState) StartPull(now, offhandThrow);
            if (grenadePull && !(input != null && input.grenadeHold)) inventory!.pullGrenadeState = false;
        }
        else if (fireOnReleaseState && now > pullTimer + pullTime && IsReady)
        {
            pullAnimState = false;
            releaseTimer = now;
            if (!(doReload && Reloading))
            {
                var anim = WeaponAnimationComponent;
                if (anim != null)
                {
                    var fire = anim[ClipNames.Fire];
                    fire.Layer = 1;
                    fire.Time = 0f;
                    fire.Speed = fireAnimSpeed;
                    anim.CrossFade(ClipNames.Fire, 0.15f, StopOthers.All);
                }
                if (doCamReleaseAnim1) PlayCamera(ClipNames.CameraMeleeSwingRight, CamReleaseAnim1speed, 0.35f);
                if (doCamReleaseAnim2) PlayCamera(ClipNames.CameraSwitch, CamReleaseAnim2speed, 0.1f);
            }
            fireOnReleaseState = false;
        }

        if (!fireOnReleaseState && now > releaseTimer + releaseTime)
        {
            if (releaseAnimState)
            {
                doReleaseFire = true;
                if (!(doReload && Reloading)) otherfx?.Stop();
                releaseAnimState = false;
            }
            if (offhandThrow && grenadeWeapon) inventory!.grenadeThrownState = true;
        }
    }

    void StartPull(float now, bool offhandThrow)
    {
        var anim = WeaponAnimationComponent;
        if (anim != null && anim.HasClip(ClipNames.Pull))
        {
            var pull = anim[ClipNames.Pull];
            pull.Layer = 1;
            anim.Rewind(ClipNames.Pull);
            pull.Speed = PullAnimSpeed * (offhandThrow ? 1.25f : 1f);
            anim.CrossFade(ClipNames.Pull, 0.35f);
        }
        if (doCamPullAnim1) PlayCamera(ClipNames.CameraMeleeSwingRight, CamPullAnim1speed, 0.35f);
        if (doCamPullAnim2) PlayCamera(ClipNames.CameraSwitch, CamPullAnim2speed, 0.1f);
        if (pullSnd != null) PlayOther(pullSnd);
        pullTimer = now;
        pullAnimState = releaseAnimState = fireOnReleaseState = true;
        doReleaseFire = false;
    }

    // ---- off-hand swing ----

    /// <summary>A quick swing with the free hand: ignores ammunition and reloads, cuts a reload short.</summary>
    void UpdateOffhandMelee()
    {
        float now = World.Clock.Time;
        var w = walker!;
        bool lookAllows = allowDownwardMelee || (mouseLook != null && mouseLook.verticalAngle > -70f);
        if (offhandMeleeAttack && !w.holdingObject && lookAllows)
        {
            bool firePress = input != null && input.firePress;
            bool requested = (input != null && input.meleePress)
                || (meleeIfNoAmmo && !IsMelee && ammo == 0 && bulletsLeft == 0 && firePress);
            if (requested && !meleeActive && now - shootStartTime > fireRate && now > lastMeleeTime + meleeAttackTime
                && !(inventory != null && inventory.offhandThrowActive) && fireHoldMult == 0f && IsReady
                && !(w.prone && w.moving) && !burstState)
                StartOffhandSwing(now);
        }
        // The swing ends on time whatever the player does meanwhile (looks down, grabs an object).
        if (now > lastMeleeTime + meleeAttackTime && meleeActive)
        {
            meleeActive = false;
            if (meleeBlendState && !IsMagazine && WeaponAnimationComponent != null)
            {
                WeaponAnimationComponent.CrossFade(ClipNames.Ready, 0.35f);
                SetClipToEnd(WeaponAnimationComponent, ClipNames.Ready);
            }
            meleeBlendState = false;
        }
    }

    void StartOffhandSwing(float now)
    {
        meleeActive = true;
        lastMeleeTime = now;
        meleeBlendState = true;
        lastFireTime = nextFireTime = 0;
        StopRoutine(ReloadRoutine);
        aiming!.reloading = false;
        ClearOther();
        var cam = CameraAnimationComponent;
        if (cam != null)
        {
            cam.Rewind(ClipNames.CameraReload);
            cam.Rewind(ClipNames.CameraReloadAK47);
            cam.Rewind(ClipNames.CameraReloadPistol);
            cam.Rewind(ClipNames.CameraReloadMP5);
        }
        if (WeaponAnimationComponent != null)
        {
            if (WeaponAnimationComponent.HasClip(ClipNames.Reload)) SetClipToEnd(WeaponAnimationComponent, ClipNames.Reload);
            SetClipToEnd(WeaponAnimationComponent, ClipNames.Fire);
        }
        Fire();
    }

    // ---- trigger and burst ----

    void UpdateTrigger()
    {
        bool fireHeld = input != null && input.fireHold;
        bool pulled = (!fireOnRelease && fireHeld && !meleeActive) || (fireOnRelease && doReleaseFire && !waterFireState);
        if (!pulled)
        {
            semiState = false;
            burstHold = false;
            return;
        }
        if (semiAuto)
        {
            if (semiState) return;
            Fire();
            semiState = true;
        }
        else if (burstFire)
        {
            if (burstState || burstHold) return;
            burstState = true;
            if (burstShotsFired < burstShots) burstHold = true;
        }
        else Fire();
    }

    /// <summary>Fires the shots of a running burst; sprinting, reloading, a switch or an unready weapon ends it.</summary>
    void UpdateBurst()
    {
        if (!burstState || !burstFire) return;
        if (!canShoot || Reloading || Switching || SprintClipTime(ClipNames.RifleSprinting) > SprintPoseThreshold || !IsReady)
        {
            EndBurst();
            return;
        }
        if (burstShotsFired < burstShots) Fire();
        else EndBurst();
    }

    void EndBurst()
    {
        burstState = false;
        burstShotsFired = 0;
    }

    /// <summary>A dead player lets go of the pull and the shot clip.</summary>
    void StopClipsOnDeath()
    {
        var anim = WeaponAnimationComponent;
        if (doReleaseFire)
        {
            anim?.Stop(ClipNames.Pull);
            if (inventory != null) inventory.offhandThrowActive = false;
        }
        anim?.Stop(ClipNames.Fire);
    }
}
