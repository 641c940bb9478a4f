using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Routines;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Weapons;

// Firing: the gates that refuse a shot, the fire-rate clock, the shot (rays, melee sweeps, pooled projectiles), the
// spray, the recoil, the muzzle flash and the resolution of every hit into a damage call on what was struck.
public sealed partial class WeaponBehavior
{
    const string FleshTag = SurfaceTags.Flesh;
    const string WaterTag = SurfaceTags.Water;
    const string ShotRoutine = "FireOneShot";
    const string ArmourHitLog = "BodyAmorLayer HIT";

    // The kind of the shot in flight, fixed when it starts: a swing still waiting for its hit test keeps being an
    // off-hand swing even if the swing's time runs out first.
    bool shotIsOffhand;

    // ---- per frame ----

    /// <summary>The weapon's aim: from the camera along the weapon root's forward.</summary>
    void UpdateAimVectors()
    {
        if (mainCamTransform == null || myTransform == null) return;
        var parent = myTransform.Parent ?? myTransform;
        weaponRayOrigin = mainCamTransform.Position;
        weaponRayDirection = parent.Forward;
        var aimPoint = weaponRayOrigin + weaponRayDirection * 20f;
        weaponLookDirection = MathEx.SafeNormalize(aimPoint - weaponRayOrigin);
    }

    /// <summary>Sources follow the game speed; the firing sources also carry the shot's own pitch.</summary>
    void UpdateSoundPitches()
    {
        float scale = World.Clock.TimeScale;
        if (otherfx != null) otherfx.Pitch = scale;
        if (firefx != null)
        {
            firefx.Pitch = firePitch * scale;
            if (autoFireAsource1 != null) autoFireAsource1.Pitch = firefx.Pitch;
            if (autoFireAsource2 != null) autoFireAsource2.Pitch = firefx.Pitch;
        }
    }

    /// <summary>A run of fire ends a little after the shot interval.</summary>
    void ResetFireRun()
    {
        if (World.Clock.Time - shootStartTime > fireRate + 0.2f) bulletsJustFired = 0;
    }

    void UpdateMuzzleFade()
    {
        float dt = World.Clock.DeltaTime;
        if (muzzleFlash == null || ThirdPerson)
        {
            if (muzzleRenderer != null && muzzleRenderer.Enabled) muzzleRenderer.Enabled = false;
        }
        else if (muzzleRenderer != null && muzzleRenderer.Enabled)
        {
            float alpha = MathF.Max(muzzleFlashColor.A - muzzleFlashReduction * dt, 0f);
            muzzleFlashColor = muzzleFlashColor.WithAlpha(alpha);
            muzzleMaterial?.SetColor(Material.TintColorProperty, muzzleFlashColor);
            if (alpha <= 0f) muzzleRenderer.Enabled = false;
        }
        if (muzzleLight != null && muzzleLight.Enabled && !ThirdPerson && World.Clock.Time - shootStartTime > muzzleLightDelay)
        {
            float intensity = MathF.Max(muzzleLight.Intensity - muzzleLightReduction * dt, 0f);
            muzzleLight.Intensity = intensity;
            if (intensity <= 0f) muzzleLight.Enabled = false;
        }
    }

    // ---- the shot gate ----

    /// <summary>Tries to start one shot. Every gate below can refuse it, in this order; only the under-water
    /// refusal makes a sound. Called by the trigger handling and the off-hand swing.</summary>
    public void Fire()
    {
        if (!setUpDone || walker == null || aiming == null || playerState == null) return;
        var clock = World.Clock;
        float now = clock.Time;

        // 1. Something to fire, and the semi-automatic latch.
        if (!meleeActive)
        {
            if (doReload ? bulletsLeft <= 0 : ammo < 1) return;
            if (semiAuto && semiState) return;
        }
        // 2. The third-person camera is being orbited.
        if (cameraController != null && cameraController.rotating) return;
        // 3. Under water with a weapon that does not work there: one click per press.
        if (!meleeActive && walker.underWater && (!fireableUnderwater || walker.lowerGunForSwim))
        {
            if (cantFireState)
            {
                PlayOther(noammoSnd);
                cantFireState = false;
                waterFireState = true;
            }
            return;
        }
        // 4. Reloading. A shotgun with enough shells loaded may cut its reload short (the shot below stops it).
        if (!meleeActive && aiming.reloading && !(!doReload && ammo > 0))
        {
            if (IsMagazine) return;
            if (!(bulletsLeft >= 2 * bulletsToReload && now > reloadEndTime + reloadTime)) return;
        }
        // 5. Readiness: not sprinting and not switching, unless a released pull or a swing is waiting.
        if (!((canShoot && !Switching) || doReleaseFire || meleeActive)) return;
        // 6. Sprint recovery.
        if (!(now > recoveryTime + recoveryTimeAmt || doReleaseFire || meleeActive)) return;
        // 7. Ready time after the last selection.
        if (!(now > startTime + readyTimeAmt)) return;
        // 8. The fire-rate clock runs on the audio clock so the rhythm does not drift with the frame rate; after a
        // pause it restarts from now.
        double t = clock.AudioTime;
        if (t < lastFireTime + 0.8 * fireRate) return;
        if (t > lastFireTime + firingPauseMinimumTime) nextFireTime = t;
        // 9. In slow motion the audio clock runs ahead of the game: at most one shot per interval of game time.
        if (clock.TimeScale < 1f && now < shootStartTime + fireRate) return;
        // 10. The next scheduled shot is due.
        if (!(t > nextFireTime - schedulingTime)) return;

        // 11. Accepted.
        firePitch = World.Random.Range(0.96f, 1f);
        if (meleeActive)
        {
            firefx?.PlayOneShot(meleeSnd, fireVol);
            silentShots = true;
        }
        else
        {
            if (clock.TimeScale == 1f) PlayerAltAutoFireSources(t);
            silentShots = initialSilentShots;
        }
        lastFireTime = nextFireTime;
        nextFireTime += fireRate;
        if (!IsMagazine) ResetStepReload();

        StopRoutine(ShotRoutine);
        if (IsMelee || meleeActive) StartRoutine(ShotRoutine, FireOneShot());
        else RunGunShot();
        StopRoutine(ReloadRoutine);
        aiming.reloading = false;
        ClearOther();

        if (!IsMelee && !meleeActive)
        {
            if (!ThirdPerson) MuzzFlash();
            bulletsJustFired++;
        }
        if (!walker.holdingObject)
        {
            shootStartTime = now;
            shooting = true;
            doReleaseFire = false;
        }
    }

    /// <summary>Plays the firing sound on the next of the two alternating sources (the third source first).
    /// <paramref name="playTime"/> is not used: sources start at once.</summary>
    public void PlayerAltAutoFireSources(double playTime)
    {
        var source = curAutofireAsource ? autoFireAsource1 : autoFireAsource2;
        curAutofireAsource = !curAutofireAsource;
        if (source == null) return;
        source.Clip = fireSnd;
        source.Volume = fireVol;
        source.Play();
    }

    // ---- the shot ----

    /// <summary>The shot routine, started by name (restarting it stops the one running). Melee swings wait for their
    /// hit test here; a gun shot has nothing to wait for and runs the same steps at once (<see cref="RunGunShot"/>).</summary>
    IEnumerator<Wait> FireOneShot()
    {
        bool offhand = meleeActive;
        if (offhand && walker != null && walker.sprintActive) yield return Wait.Seconds(0.15f);
        hitCount = 0;
        shotIsOffhand = offhand;
        if (IsMelee || offhand)
        {
            StartSwing(offhand);
            yield return Wait.Seconds(offhand ? offhandMeleeDelay : meleeSwingDelay);
            shotIsOffhand = offhand;
            CastPellets(melee: true, offhand);
            yield break;
        }
        GunShotStart();
        CastPellets(melee: false, offhand: false);
    }

    /// <summary>A gun shot: the shot routine's steps, run to their end inside the accepted shot as the routine
    /// would, without a routine object per shot.</summary>
    void RunGunShot()
    {
        hitCount = 0;
        shotIsOffhand = false;
        GunShotStart();
        CastPellets(melee: false, offhand: false);
    }

    void StartSwing(bool offhand)
    {
        bool backstab = playerState != null && playerState.canBackstab;
        if ((!swingSide && !backstab) || offhand)
        {
            PlayCamera(ClipNames.CameraMeleeSwingLeft, 1.6f, 0.35f);
            if (!offhand)
            {
                PlayWeapon(ClipNames.MeleeSwingLeft, fireAnimSpeed, 0.1f);
                swingSide = true;
            }
            else if (WeaponAnimationComponent != null && WeaponAnimationComponent.HasClip(ClipNames.Melee))
            {
                PlayWeapon(ClipNames.Melee, meleeAnimSpeed, 0.1f);
            }
        }
        else
        {
            PlayCamera(ClipNames.CameraMeleeSwingRight, 1.7f, 0.35f);
            PlayWeapon(ClipNames.MeleeSwingRight, fireAnimSpeed, 0.1f);
            swingSide = false;
        }
    }

    void GunShotStart()
    {
        if (useWeaponKick)
        {
            PlayWeapon(ClipNames.Fire, fireAnimSpeed, fireAnimFadeSpeed);
            WeaponKick();
        }
        if (doReload) bulletsLeft--;
        else ammo--;
        if (burstFire) burstShotsFired++;
        UpdateBulletsUITexts();
    }

    void CastPellets(bool melee, bool offhand)
    {
        if (mainCamTransform == null || playerObj == null) return;
        var physics = World.Physics;
        var cam = mainCamTransform;
        var root = playerObj.Transform;
        for (int i = 0; i < projectileCount; i++)
        {
            direction = SprayDirection();
            var camPos = cam.Position;
            var camForward = cam.Forward;

            // The aim point: what lies under the sprayed crosshair, seen from the eye point.
            var eye = root.Position + root.Up * 0.8f;
            var aimDir = camForward + direction;
            var aimFrom = camPos + camForward * Vector3.Distance(camPos, eye);
            var aimPoint = physics.Raycast(aimFrom, aimDir, range, bulletMask, out var aimHit) ? aimHit.Point : camPos + aimDir * 20f;
            lookDirection = MathEx.SafeNormalize(aimPoint - eye);

            if (projectilePoolIndex != 0 && !offhand)
            {
                LaunchProjectile();
                continue;
            }
            if (melee)
            {
                MeleeSweep(offhand, camPos, camForward);
                if (offhand) break;
                continue;
            }

            RayHit hit;
            Vector3 attackDir;
            bool struck;
            if (ThirdPerson)
            {
                attackDir = lookDirection;
                struck = physics.Raycast(eye, lookDirection, range, bulletMask, out hit);
            }
            else
            {
                attackDir = weaponLookDirection + direction;
                struck = physics.Raycast(camPos, DeadzoneAiming ? weaponLookDirection + direction : direction, range, bulletMask, out hit);
            }
            if (useTracers) WeaponEffectsComponent?.BulletTracers(ThirdPerson ? lookDirection : MathEx.SafeNormalize(direction), ThirdPerson ? eye : camPos, tracerDist, tracerDistSwim, true);
            if (!struck) continue;
            HitObject(hit, attackDir, false);
            // A shot into water goes on below the surface: what it meets there is hurt but shows nothing.
            if (hit.Object.CompareTag(WaterTag) && physics.Raycast(hit.Point, direction, range, liquidMask, out var below))
                HitObject(below, attackDir, true);
        }
    }

    void MeleeSweep(bool offhand, Vector3 camPos, Vector3 camForward)
    {
        var physics = World.Physics;
        rangeAmt = offhand ? offhandMeleeRange : range;
        float radius = (capsule != null ? capsule.Radius : 0f) * 0.3f;
        float heightMod = walker != null ? walker.playerHeightMod : 1f;
        if (ThirdPerson)
        {
            float zoom = cameraController != null ? cameraController.zoomDistance : 0f;
            if (physics.SphereCast(camPos, radius, camForward, rangeAmt + zoom + 0.5f * rangeAmt * heightMod, bulletMask, out var hit)
                || physics.Raycast(camPos, camForward, rangeAmt + zoom, bulletMask, out hit))
                HitObject(hit, camForward, false);
        }
        else
        {
            var sweep = weaponLookDirection + direction;
            if (physics.SphereCast(camPos, radius, sweep, rangeAmt + 0.5f * rangeAmt * heightMod, bulletMask, out var hit)
                || physics.Raycast(camPos, sweep, rangeAmt, bulletMask, out hit))
                HitObject(hit, direction, false);
        }
    }

    void LaunchProjectile()
    {
        if (mainCamTransform == null || playerObj == null) return;
        var pool = ObjectPool.Of(World);
        if (pool == null)
        {
            if (!reportedNoPool) World.Log.Error($"{Object.Name}: no object pool in the level; projectile {projectilePoolIndex} cannot be launched.");
            reportedNoPool = true;
            return;
        }
        bool third = ThirdPerson;
        float spawnDistance = DeadzoneAiming ? 0.5f : projSpawnForward;
        var root = playerObj.Transform;
        Vector3 position;
        Quaternion rotation;
        if (third)
        {
            position = root.Position + root.Forward * spawnDistance + root.Up * 0.8f;
            rotation = root.Rotation;
        }
        else
        {
            position = mainCamTransform.Position + mainCamTransform.Forward * spawnDistance;
            rotation = mainCamTransform.Rotation;
        }
        projectile = pool.Spawn(projectilePoolIndex, position, rotation);
        if (projectile == null) return;

        var projCollider = projectile.GetComponentInChildren<Collider>();
        if (projCollider != null && walker != null && walker.capsule != null) World.Physics.IgnoreCollision(projCollider, walker.capsule);

        var arrow = projectile.GetComponent<ArrowProjectile>();
        if (arrow != null)
        {
            arrow.InitializeProjectile();
            arrow.damageBonus = arrow.damageBonusBase * fireHoldMult;
            // The share of full strength. Written as force × hold / force it is 0/0 for a weapon without a force.
            arrow.velocityFactor = fireHoldMult;
            arrow.poolIndex = projectilePoolIndex;
            bool nearCamera = mainCamera != null && mainCamera.Near < 0.1f;
            arrow.visibleDelay = (nearCamera || third) && !DeadzoneAiming ? 0.2f : 0f;
        }

        projBody = projectile.GetComponent<PhysicsBody>();
        projectileForceAmt = pullProjectileForce ? projectileForce * fireHoldMult + minimumProjForce : projectileForce;
        if (projBody != null)
        {
            projBody.Velocity = Vector3.Zero;
            projBody.AngularVelocity = Vector3.Zero;
            projBody.AddImpulse((third ? lookDirection : direction) * projectileForceAmt);
            if (projRotUp > 0f || projRotSide > 0f)
            {
                projBody.MaxAngularVelocity = 10f;
                var random = World.Random;
                projBody.AddRelativeTorque(Vector3.UnitY * random.Range(projRotSide, 1.5f * projRotSide));
                projBody.AddRelativeTorque(Vector3.UnitX * random.Range(projRotUp, 1.5f * projRotUp));
            }
        }

        var grenade = projectile.GetComponent<GrenadeProjectile>();
        if (grenade != null) grenade.fuseTime = fuseTime * (1f - fireHoldMult) + 0.2f;
        fireHoldTimer = fireHoldMult = 0f;
    }

    bool reportedNoPool;

    // ---- spray, recoil, flash ----

    /// <summary>The world direction of one pellet: the weapon's forward spread by the spray (not normalized).</summary>
    public Vector3 SprayDirection()
    {
        bool zoomed = playerState != null && playerState.zoomed;
        bool semiSelected = fireModeSelectable && semiAuto;
        float width = zoomed && !IsMelee
            ? (semiSelected ? shotSpread / 5f : shotSpread / 3f)
            : (semiSelected ? shotSpread * 0.5f : shotSpread);
        shotSpreadAmt = walker != null && walker.crouched ? width * 0.75f : width;
        float growth = 1f;
        if (useRecoilIncrease)
            growth = bulletsJustFired > shotsBeforeRecoil ? MathF.Pow(bulletsJustFired + 1 - shotsBeforeRecoil, 1.2f / aimDirRecoilIncrease) : 1.2f;
        var random = World.Random;
        float s = growth * shotSpreadAmt;
        // Forward is −Z here: the spread lies across the weapon's right and up axes.
        var local = new Vector3(s * (1f - 2f * random.Value()), s * (1f - 2f * random.Value()), -1f);
        return myTransform != null ? myTransform.TransformDirection(local) : local;
    }

    /// <summary>The recoil of one gun shot: a kick of the camera and, with view climb, the mouse look's recoil.</summary>
    public void WeaponKick()
    {
        if (ThirdPerson || walker == null || playerState == null) return;
        var random = World.Random;
        if ((playerState.zoomed || walker.prone) && !IsMelee)
        {
            kickUpAmt = kickUp;
            kickSideAmt = kickSide;
            kickRollAmt = kickRoll;
        }
        else
        {
            kickRollAmt = 0.5f * kickRoll;
            float m = walker.crouched && (walker.inputX != 0f || walker.inputY != 0f) ? 2.75f : 1.75f;
            kickUpAmt = m * kickUp;
            kickSideAmt = m * kickSide;
        }
        float side = random.Range(-2f * kickSideAmt, 2f * kickSideAmt);
        float up = random.Range(1.5f * kickUpAmt, 2f * kickUpAmt);
        bool deadzone = DeadzoneAiming;
        if (!deadzone)
        {
            float roll = random.Value() > 0.5f ? random.Range(0.5f * kickRollAmt, kickRollAmt) : random.Range(-kickRollAmt, -0.5f * kickRollAmt);
            randZkick = Math.Clamp(1.5f * roll, -MathF.Abs(kickRollAmt), MathF.Abs(kickRollAmt));
        }

        if (mainCamTransform != null)
        {
            // Positive pitch looks up and positive yaw turns left here, so the kick adds what would be subtracted
            // in a look-down-positive convention.
            var euler = MathEx.ToEuler(mainCamTransform.LocalRotation);
            kickRotation = MathEx.FromEuler(euler.X + up, euler.Y + side, euler.Z);
            mainCamTransform.LocalRotation = Quaternion.Slerp(mainCamTransform.LocalRotation, kickRotation, 0.1f);
        }

        if (!useViewClimb || deadzone || mouseLook == null) return;
        float v = up * 0.125f * viewClimbUp;
        float h = side * 0.25f * viewClimbSide + viewClimbRight;
        if (!useRecoilIncrease)
        {
            if (viewClimbUp > 0f) mouseLook.recoilY += v;
            if (viewClimbSide > 0f || viewClimbRight > 0f) mouseLook.recoilX += h;
            return;
        }
        float f = bulletsJustFired > shotsBeforeRecoil && !walker.prone
            ? MathF.Pow(bulletsJustFired + 1 - shotsBeforeRecoil, 1.2f / viewKickIncrease)
            : walker.prone ? 0.5f : 1.2f;
        if (viewClimbUp > 0f) mouseLook.recoilY += f / 6f * v;
        if (viewClimbSide > 0f || viewClimbRight > 0f) mouseLook.recoilX += 0.5f * f * h;
    }

    /// <summary>Shows the muzzle flash and light of one shot.</summary>
    public void MuzzFlash()
    {
        if (muzzleFlash == null) return;
        bool underWater = walker != null && walker.underWater;
        if (!underWater && muzzleLight != null)
        {
            muzzleLight.Enabled = true;
            muzzleLight.Intensity = 8f;
        }
        var random = World.Random;
        var tint = underWater && inventory != null ? inventory.waterMuzzleFlashColor : Color.White;
        muzzleFlashColor = tint.WithAlpha(random.Range(0.4f, 0.5f));
        muzzleMaterial?.SetColor(Material.TintColorProperty, muzzleFlashColor);
        float angle = random.Range(0f, 360f) * MathEx.Deg2Rad;
        muzzleFlash.LocalRotation *= Quaternion.CreateFromAxisAngle(MathEx.Forward, angle);
        if (muzzleRenderer != null) muzzleRenderer.Enabled = true;
    }

    // ---- hit resolution: the damage-dispatch protocol ----

    /// <summary>Resolves one ray or sphere hit: pushes a struck body, hurts whatever receiver the struck collider's
    /// layer calls for, and shows the impact. <paramref name="isSecondCast"/> marks the ray that went on under
    /// water: it hurts but shows nothing.</summary>
    public void HitObject(in RayHit hit, Vector3 directionArg, bool isSecondCast)
    {
        var col = hit.Collider;
        if (col == null) return;
        var obj = col.Object;

        var body = col.Body;
        if (body != null && body.UseGravity)
            body.AddForceAtPoint(force * directionArg / (World.Clock.FixedDeltaTime * 100f), hit.Point);

        damageAmt = shotIsOffhand ? offhandMeleeDamage : damage;
        var attackerPos = mainCamTransform != null ? mainCamTransform.Position : Transform.Position;

        switch (obj.Layer)
        {
            case Layers.Default:
                // A falling prop takes the hit on its own; of the other takers only the first present does.
                var falling = obj.GetComponent<FallingProp>();
                if (falling != null)
                {
                    falling.ApplyDamage(damageAmt);
                    NotifyHit();
                }
                var taker = PropDamage.FirstTaker(obj);
                if (taker != null)
                {
                    taker.ApplyDamage(damageAmt);
                    NotifyHit();
                }
                break;
            case Layers.Props:
                var breakable = obj.GetComponent<BreakableObject>();
                if (breakable != null)
                {
                    breakable.ApplyDamage(damageAmt);
                    NotifyHit();
                }
                break;
            case Layers.Characters:
                // Every receiver present is called once: one collider may carry several.
                var victim = obj.GetComponentInParent<CharacterDamage>();
                bool aliveBefore = victim != null && victim.hitPoints > 0f;
                var character = obj.GetComponent<CharacterDamage>();
                var ai = character != null ? obj.GetComponent<AI>() : null;
                if (character != null && ai != null && ai.Enabled)
                {
                    character.ApplyDamage(damageAmt, directionArg, attackerPos, myTransform, true, false, null, 0f);
                    NotifyHit();
                }
                var limb = obj.GetComponent<BodyLocationDamage>();
                if (limb != null && limb.AIComponent != null && limb.AIComponent.Enabled)
                {
                    limb.ApplyDamage(damageAmt, directionArg, attackerPos, myTransform, true, false, true);
                    NotifyHit();
                }
                var armoured = obj.GetComponent<CustomEnemyDamage>();
                if (armoured != null)
                {
                    armoured.ApplyDamage(damageAmt, directionArg, attackerPos, myTransform, true, false);
                    NotifyHit();
                }
                var mechPart = obj.GetComponent<DestructibleMechPart>();
                if (mechPart != null)
                {
                    mechPart.DamagePart(damageAmt);
                    NotifyHit();
                }
                if (aliveBefore && !(victim!.hitPoints > 0f)) playerState?.UpdateKillTime();
                break;
            case Layers.Armour:
                var armour = obj.GetComponent<CustomEnemyDamage>();
                if (armour != null)
                {
                    World.Log.Debug(ArmourHitLog);
                    armour.ApplyDamage(damageAmt, directionArg, attackerPos, myTransform, true, false);
                    NotifyHit();
                }
                break;
            case Layers.BossParts:
                var bossPart = obj.GetComponent<TankFatLadyDamagePart>();
                if (bossPart != null)
                {
                    bossPart.ReceiveDamage(damageAmt);
                    NotifyHit();
                }
                break;
        }

        if (isSecondCast) return;
        bool meleeAttack = IsMelee || shotIsOffhand;
        if (obj.CompareTag(FleshTag))
        {
            // One flesh burst per shot, however many pellets strike flesh; flesh takes no marks.
            hitCount++;
            if (hitCount == 1) WeaponEffectsComponent?.ImpactEffects(col, hit.Point, false, false, hit.Normal);
            return;
        }
        WeaponEffectsComponent?.ImpactEffects(col, hit.Point, false, false, hit.Normal);
        if (!col.IsTrigger) WeaponEffectsComponent?.BulletMarks(hit, meleeAttack);
    }

    void NotifyHit() => playerState?.UpdateHitTime();
}
