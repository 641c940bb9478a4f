using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Weapons;

// View motion: what makes the weapon in hand look alive apart from firing and reloading. The third-person shrink,
// hiding and re-showing, shading in shadow, the published shot origin, the sprint poses, barrel smoke, the
// smoothing of the weapon's angles, the weapon light and, after the frame, the roll of the model.
public sealed partial class WeaponBehavior : IAfterFrameUpdate
{
    /// <summary>Smooth time of the weapon's angles (seconds).</summary>
    const float GunAngleSmoothTime = 0.14f;
    /// <summary>How fast the shade tint follows the light (fraction of the way per second).</summary>
    const float ShadeRate = 5f;
    /// <summary>How far away a directional sun is taken to be for the shade test (metres).</summary>
    const float SunDistance = 500f;

    readonly List<MeshRenderer> meshRenderers = new();
    Light? sunLight;

    // ---- set-up ----

    partial void SetUpView()
    {
        if (inventory != null)
        {
            sunLightObj ??= inventory.sunLightObj;
            shadeColor = inventory.shadeColor;
        }
        // A level that names no sun object shades against its own sun.
        sunLightObj ??= World.Rendering.Settings.Sun?.Transform;
        sunLight = sunLightObj?.Object.GetComponent<Light>();
        // A weapon light with no base of its own points where the player looks.
        lightBaseObj ??= mainCamTransform;
        // The paints of the model, each once. The flash's own additive material is not a paint and keeps its tint.
        materialList.Clear();
        meshRenderers.Clear();
        weaponMesh?.GetComponentsInChildren(meshRenderers, true);
        foreach (var r in meshRenderers)
        {
            if (r == ignoreMeshShading) continue;
            for (int i = 0; i < r.MaterialCount; i++)
            {
                var m = r.GetSharedMaterial(i);
                if (m != null && m.Mode != BlendMode.Additive && !materialList.Contains(m)) materialList.Add(m);
            }
        }
        meshRenderers.Clear();
    }

    // ---- per frame, before the trigger ----

    /// <summary>The model shrinks to nothing while the camera is in third person, and comes back on leaving it.</summary>
    partial void UpdateThirdPersonShrink()
    {
        if (weaponMesh == null) return;
        bool third = ThirdPerson;
        if (third && !thirdpersonState)
        {
            if (WeaponAnimationComponent != null) weaponMesh.Transform.LocalScale = new Vector3(0.001f);
            thirdpersonState = true;
        }
        else if (!third && thirdpersonState)
        {
            weaponMesh.Transform.LocalScale = initialWeaponMeshScale;
            thirdpersonState = false;
        }
    }

    /// <summary>The walker hides the weapon (a ladder, a ledge, swimming); when it shows it again the weapon comes
    /// back through an almost instant "Ready".</summary>
    partial void UpdateHiding()
    {
        var w = walker!;
        if (w.hideWeapon)
        {
            CancelWeaponPull();
            hideAnimState = true;
            if (w.lowerGunForClimb)
            {
                aiming!.climbOffset = IsMelee ? -1.4f : -0.4f;
                canShoot = false;
                sprintState = false;
            }
            return;
        }
        if (!hideAnimState) return;
        var anim = WeaponAnimationComponent;
        if (anim != null)
        {
            anim.CrossFade(ClipNames.Ready, 0.001f, StopOthers.All);
            SetClipToEnd(anim, ClipNames.Ready);
        }
        hideAnimState = false;
        aiming!.climbOffset = 0f;
    }

    /// <summary>Darkens the weapon's paints while something stands between the view and the sun.</summary>
    partial void UpdateShading()
    {
        var clock = World.Clock;
        float step = clock.SmoothDeltaTime * ShadeRate;
        var before = smoothedColor;
        if (shadeWeapon && sunLightObj != null)
        {
            if (mainCamTransform != null && clock.Time - lastUpdate >= updateInterval)
            {
                lastUpdate = clock.Time;
                litPos = mainCamTransform.Position - 0.25f * mainCamTransform.Up;
                if (!manualShadingMode) shaded = World.Physics.Linecast(litPos, SunPoint(litPos), bulletMask);
            }
            if (shaded)
            {
                if (smoothedColor.R > shadeColor.R) smoothedColor = Toward(smoothedColor, shadeColor, step);
            }
            else smoothedColor = Toward(smoothedColor, Color.White, step);
        }
        else
        {
            smoothedColor = Toward(smoothedColor, Color.White, step);
            shaded = false;
        }
        if (smoothedColor != before) WriteShade();
    }

    /// <summary>Where the shade test looks: the sun object, or for a directional sun a point far along its light.</summary>
    Vector3 SunPoint(Vector3 from)
        => sunLight != null && sunLight.Type == LightType.Directional ? from - sunLight.Direction * SunDistance : sunLightObj!.Position;

    static Color Toward(Color from, Color to, float t) => Color.Lerp(from, to, Math.Clamp(t, 0f, 1f));

    // The paints' own colour is their "_Color" here; the shade multiplies it through the tint instead of replacing it.
    void WriteShade()
    {
        for (int i = 0; i < materialList.Count; i++) materialList[i].SetColor(Material.TintColorProperty, smoothedColor);
    }

    /// <summary>Publishes where shots leave the weapon.</summary>
    partial void UpdateShotOrigin()
    {
        if (shotOrigin != null) origin = shotOrigin.Position;
        else if (muzzleFlash != null)
        {
            origin = muzzleFlash.Position - muzzleFlash.Forward * shotOriginDist;
            // The flash's random roll of the last shot shows for one frame only.
            muzzleFlash.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Puts the weapon into its sprint pose while the player runs, and out of it when they stop. The pose
    /// clip plays forward into the pose and backward out of it, from wherever it was.</summary>
    partial void UpdateSprintPose()
    {
        var w = walker!;
        bool leave = canShoot || w.hideWeapon || w.crouched || (w.proneRisen && w.midPos < w.standingCamHeight)
            || w.cancelSprint || !w.moving || Reloading;
        var anim = sprintAnimationComponent;
        float now = World.Clock.Time;
        if (leave)
        {
            if (!sprintAnimState) return;
            if (inventory != null) inventory.sprintSwitchTime = now;
            if (anim != null && anim.HasClip(SprintPoseClip))
            {
                var pose = anim[SprintPoseClip];
                if (pose.NormalizedTime > 1f) pose.NormalizedTime = 1f;
                pose.Speed = PistolSprintAnim ? -4f : -2f;
                anim.CrossFade(SprintPoseClip, 0.35f);
                StopSprintBob(anim);
            }
            sprintAnimState = false;
            return;
        }
        if (sprintAnimState) return;
        if (inventory != null) inventory.sprintSwitchTime = now;
        if (anim != null && anim.HasClip(SprintPoseClip))
        {
            var pose = anim[SprintPoseClip];
            if (pose.NormalizedTime < 0f) pose.NormalizedTime = 0f;
            pose.Speed = PistolSprintAnim ? 4f : 2f;
            anim.CrossFade(SprintPoseClip, 0.35f);
            StartSprintBob(anim);
        }
        sprintAnimState = true;
        if (Switching && Reloading && WeaponAnimationComponent != null && WeaponAnimationComponent.HasClip(ClipNames.Reload))
            WeaponAnimationComponent.CrossFade(ClipNames.Reload, 0.35f);
    }

    string SprintBobClip => PistolSprintAnim ? ClipNames.PistolSprintBob : ClipNames.RifleSprintBob;

    // The bob loop rides on its own layer (set when the clips are added) over the held pose while the player runs.
    void StartSprintBob(ClipPlayer anim)
    {
        if (anim.HasClip(SprintBobClip)) anim.CrossFade(SprintBobClip, 0.35f);
    }

    void StopSprintBob(ClipPlayer anim)
    {
        if (anim.HasClip(SprintBobClip) && anim.IsPlaying(SprintBobClip)) anim.Stop(SprintBobClip);
    }

    /// <summary>A puff of smoke from the barrel a moment after a long enough run of fire.</summary>
    partial void UpdateBarrelSmoke()
    {
        if (!useBarrelSmoke || walker!.underWater || ThirdPerson) return;
        float now = World.Clock.Time;
        if (emitBarrelSmoke)
        {
            if (now >= barrelSmokeTime + 0.5f)
            {
                emitBarrelSmoke = false;
                return;
            }
            bool fireHeld = input != null && input.fireHold;
            if ((!fireHeld || Reloading || now - shootStartTime > 0.1f) && now > lastMeleeTime + 2f * meleeAttackTime && !walker.sprintActive)
                PuffSmoke();
            return;
        }
        if (now - shootStartTime > 0.25f && barrelSmokeParticles != null && bulletsJustFired >= barrelSmokeShots && bulletsJustFired > 0)
        {
            emitBarrelSmoke = true;
            barrelSmokeTime = now;
        }
    }

    void PuffSmoke()
    {
        var smoke = barrelSmokeParticles;
        if (smoke == null || mainCamTransform == null) return;
        var cam = mainCamTransform;
        var at = cam.Position + cam.Forward * smokeForward + weaponLookDirection * barrelSmokeOffset.Z;
        bool zoomedPlain = playerState!.zoomed && !DeadzoneAiming;
        if (!zoomedPlain) at += cam.Right * barrelSmokeOffset.X + cam.Up * barrelSmokeOffset.Y;
        smoke.Transform.Position = at;
        smoke.Play();
    }

    // ---- per frame, after the trigger ----

    /// <summary>The weapon's angles follow their target with a little lag.</summary>
    partial void UpdateGunAngles()
    {
        var clock = World.Clock;
        float dt = clock.SmoothDeltaTime;
        if (!(clock.TimeScale > 0f) || !(dt > 0f) || unarmed) return;
        gunAngles.X = MathEx.SmoothDampAngle(gunAngles.X, gunAnglesTarget.X, ref gunAngleVel.X, GunAngleSmoothTime, dt);
        gunAngles.Y = MathEx.SmoothDampAngle(gunAngles.Y, gunAnglesTarget.Y, ref gunAngleVel.Y, GunAngleSmoothTime, dt);
        gunAngles.Z = MathEx.SmoothDampAngle(gunAngles.Z, gunAnglesTarget.Z, ref gunAngleVel.Z, GunAngleSmoothTime, dt);
        Transform.LocalEulerAngles = gunAngles;
    }

    /// <summary>The weapon light follows its base's facing; the flashlight key (or zoom, when it doubles as the
    /// switch) clicks it on and off.</summary>
    partial void UpdateWeaponLight()
    {
        if (!useLight) return;
        if (spot != null && lightBaseObj != null)
        {
            var rotation = lightBaseObj.Rotation;
            if (flipLightFacing) rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * rotation;
            spot.Transform.Rotation = rotation;
        }
        bool toggle = input != null && (input.flashlightPress || (useZoomSwitch && input.zoomPress));
        if (!toggle) return;
        if (otherfx != null && noammoSnd != null)
        {
            otherfx.Clip = noammoSnd;
            otherfx.Volume = 1f;
            otherfx.Play();
        }
        lightOn = !lightOn;
        ApplyLightState();
    }

    /// <summary>Cone, spot and point light are on or off together, as <see cref="lightOn"/> says.</summary>
    partial void ApplyLightState()
    {
        if (!useLight) return;
        if (lightConeMesh != null) lightConeMesh.Enabled = lightOn;
        if (spot != null) spot.Enabled = lightOn;
        if (point != null) point.Enabled = lightOn;
    }

    // ---- after the frame ----

    /// <summary>Rolls the model with strafing, sway and bob, and toward its block or backstab pose.</summary>
    void IAfterFrameUpdate.OnAfterFrame()
    {
        var clock = World.Clock;
        if (!doWeaponRoll || !setUpDone || weaponMesh == null || walker == null || aiming == null || playerState == null) return;
        if (!(clock.TimeScale > 0f) || !(clock.DeltaTime > 0f)) return;
        float dt = clock.SmoothDeltaTime;
        var w = walker;
        bool zoomed = playerState.zoomed;

        rollBobAmt = w.canRun ? sprintRollBob : zoomed && !Reloading && !IsMelee ? zoomRollBob : walkRollBob;
        rollSmoothSpeedAmt = IsMelee && zoomed ? 0.2f : rollSmoothSpeed;
        if (clock.Time - shootStartTime < fireRate) weapRollAmt = 0f;
        else weapRollAmt = playerState.canBackstab ? backstabRoll : zoomed && zoomIsBlock ? blockRoll : 0f;
        strafeSmoothed = MathEx.Lerp(strafeSmoothed, w.inputX, dt * 7f);

        var model = weaponMesh.Transform;
        rollNeutralAngle = model.LocalEulerAngles.Z;
        float a = MathEx.DeltaAngle(initialRollAngle + weapRollAmt, rollNeutralAngle);
        float k = dt * 60f;
        float target = k * a * rollSmoothSpeedAmt;
        if (!zoomed || zoomIsBlock)
            target += k * aiming.swaySide * rollSwayAmt - k * strafeSmoothed * strafeRoll + k * (-2.5f * aiming.bobOffsetX * rollBobAmt);
        else model.LocalPosition = MathEx.MoveTowards(model.LocalPosition, weaponMeshInitalPos, dt * 0.05f);
        rollRot = MathEx.SmoothDampAngle(rollRot, target, ref rollVel, dt, dt);

        var pivot = muzzleFlash ?? shotOrigin;
        // Forward is −Z here: a positive turn about the muzzle's forward lowers the model's Z angle, which is what
        // pulls it back toward neutral.
        if (pivot != null && rollRot != 0f && float.IsFinite(rollRot)) model.RotateAround(pivot.Position, pivot.Forward, rollRot);
    }

    // ---- shells ----

    /// <summary>Throws one spent case from the eject point (the zoomed one when aiming plainly down the sights).
    /// Nothing in the weapon starts it; content that wants cases flying starts it with each shot.</summary>
    public IEnumerator<Wait> SpawnShellCo()
    {
        if (shellEjectDelay > 0f) yield return Wait.Seconds(shellEjectDelay);
        bool third = ThirdPerson;
        bool zoomedPlain = playerState != null && playerState.zoomed && !DeadzoneAiming;
        var point = zoomedPlain && !third && shellEjectPositionZoom != null ? shellEjectPositionZoom : shellEjectPosition;
        var pool = ObjectPool.Of(World);
        if (point == null || pool == null) yield break;
        var shell = pool.Spawn(shellRBPoolIndex, point.Position, point.Rotation);
        if (shell == null) yield break;
        var casing = shell.GetComponent<ShellCasing>();
        var body = shell.GetComponent<PhysicsBody>();
        if (casing != null)
        {
            casing.playerObj = playerObj;
            casing.weapon = this;
            casing.body = body;
            casing.poolIndex = shellRBPoolIndex;
        }
        shell.Transform.SetParent(point.Parent);
        var scale = shellScale;
        if (third) scale *= shellScale.X > 3f ? 0.75f : 2f;
        shell.Transform.LocalScale = scale;
        var random = World.Random;
        var local = new Vector3(shellSide * (0.7f + 0.4f * random.Value()), shellUp * (0.6f + 0.5f * random.Value()), shellForward * (0.4f + 0.2f * random.Value()));
        float force = !third || shellScale.X > 3f ? shellForce : shellForce * 1.5f;
        body?.AddImpulse(Transform.TransformDirection(local) * force);
        casing?.InitializeShell();
    }
}
