using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// On the weapon root (under the main camera): places the held weapon for the hip, aimed, sprint and backstab
/// poses from the current weapon's settings, and lays over it the walking bob (in step with the head's), sway
/// against the look, a lean with strafing, breathing, and the kick of each shot. It also sets the camera's field of
/// view (zoom, a little wider at a sprint) and owns the reloading flag the weapons share.
/// </summary>
public sealed class WeaponAiming : Component, IFrameUpdate
{
    public bool reloading;
    /// <summary>The sway's sideways offset (metres, at most <see cref="maxSway"/> either way), which the weapon's
    /// roll reads: its roll settles where its pull back balances this times its sway amount, a few degrees.</summary>
    public float swaySide;
    public float bobOffsetX;
    public float climbOffset;

    /// <summary>Vertical field of view at the hip, degrees; sprinting widens it a little so speed reads.</summary>
    public float baseFieldOfView = 65f;
    public float sprintFieldOfViewBoost = 4f;
    public float fieldOfViewSmoothTime = 0.1f;
    /// <summary>Seconds the weapon takes to reach a new pose, at the hip and into the aim.</summary>
    public float poseSmoothTime = 0.1f;
    public float zoomSmoothTime = 0.06f;
    /// <summary>Bob size at a bob amount of 1 (metres).</summary>
    public float bobScaleX = 0.012f;
    public float bobScaleY = 0.009f;
    public float bobScaleZ = 0.006f;
    /// <summary>Sway per count of look input (metres), its limit, and how fast it follows.</summary>
    public float swayPerCount = 0.00025f;
    public float maxSway = 0.025f;
    public float swaySmoothTime = 0.07f;
    /// <summary>Tilt of the weapon per metre of sway (degrees).</summary>
    public float swayTilt = 90f;
    /// <summary>Breathing sway at an idle amount of 1 (metres).</summary>
    public float idleSwayScale = 0.0015f;
    /// <summary>Sideways shift per unit of strafe at a strafe-side value of 1 (metres).</summary>
    public float strafeScale = 0.012f;
    /// <summary>How far the weapon drops when put away or lowered for swimming (metres).</summary>
    public float lowerDistance = 0.3f;
    /// <summary>Seconds a shot's kick takes to halve.</summary>
    public float kickHalfLife = 0.05f;

    /// <summary>Whether the HUD crosshair should show for the current pose.</summary>
    public bool crosshairVisible = true;

    PlayerState? state;
    PlayerWalker? walker;
    PlayerInput? input;
    Camera? cam;
    Vector3 pose, poseVelocity;
    Vector3 sway, swayVelocity;
    float bobXVelocity;
    float kick;
    float fov, fovVelocity;
    float lowered, loweredVelocity;
    IInventoryWeapon? lastWeapon;
    float lastShotTime = float.NaN;
    bool first = true;

    protected override void OnCreated()
    {
        state = GetComponentInParent<PlayerState>();
        if (state != null)
        {
            walker = state.Object.GetComponent<PlayerWalker>();
            input = state.Object.GetComponent<PlayerInput>();
        }
        cam = GetComponentInParent<Camera>();
        fov = Flow.GameSettings.Get(Flow.GameSettings.FieldOfView);
    }

    void IFrameUpdate.OnFrame()
    {
        float dt = World.Clock.DeltaTime;
        if (dt <= 0f) return;
        var view = state != null ? state.CurrentView : WeaponViewDefaults.Instance;
        var weapon = state?.CurrentWeapon;
        bool zoomed = state != null && state.zoomed;
        bool aimed = zoomed && !view.zoomIsBlock;
        bool running = walker != null && walker.canRun;

        // The pose the weapon heads for.
        Vector3 target;
        if (zoomed) target = view.weaponZoomPosition;
        else if (state != null && state.canBackstab) target = view.weaponBackstabPosition;
        else if (running) target = view.weaponSprintPosition;
        else target = view.weaponUnzoomPosition;
        target = Designer(target);
        if (weapon != lastWeapon || first)
        {
            // A new weapon starts from its own pose, not from where the last one was.
            pose = target;
            poseVelocity = Vector3.Zero;
            lastWeapon = weapon;
            lastShotTime = weapon?.shootStartTime ?? float.NaN;
            first = false;
        }
        pose = SmoothDamp(pose, target, ref poseVelocity, aimed ? zoomSmoothTime : poseSmoothTime, dt);

        // Shot kick: each new shot pushes the weapon toward the eye; it springs back by itself.
        float shot = weapon?.shootStartTime ?? float.NaN;
        if (float.IsFinite(shot) && shot != lastShotTime)
        {
            float amount = aimed ? view.kickBackAmtZoom : view.kickBackAmtUnzoom;
            if (float.IsFinite(amount)) kick = Math.Clamp(kick - amount, -0.1f, 0.1f);
            lastShotTime = shot;
        }
        kick *= MathF.Pow(0.5f, dt / MathF.Max(kickHalfLife, 1e-3f));

        // Bob, in step with the head.
        float phase = walker?.bobPhase ?? 0f;
        float weight = MathF.Min(walker?.bobWeight ?? 0f, 1.2f) * (aimed ? 0.15f : 1f);
        float ax = running ? view.sprintBobAmountX : view.walkBobAmountX;
        float ay = running ? view.sprintBobAmountY : view.walkBobAmountY;
        float az = running ? view.zBobSprint : view.zBobWalk;
        if (running) weight *= 1.6f;
        float bx = MathF.Sin(phase) * bobScaleX * ax * weight;
        float by = 0.5f * (MathF.Cos(2f * phase) - 1f) * bobScaleY * ay * weight;
        float bz = MathF.Cos(2f * phase) * bobScaleZ * az * weight;
        bobOffsetX = MathEx.SmoothDamp(bobOffsetX, bx, ref bobXVelocity, 0.05f, dt);

        // Sway: the weapon lags behind the look and tilts with it.
        float swayAmt = aimed ? view.swayAmountZoomed : view.swayAmountUnzoomed;
        float lx = input?.lookX ?? 0f, ly = input?.lookY ?? 0f;
        var swayTarget = new Vector3(
            Math.Clamp(-lx * swayPerCount * swayAmt, -maxSway, maxSway),
            Math.Clamp(-ly * swayPerCount * swayAmt, -maxSway, maxSway), 0f);
        sway = SmoothDamp(sway, swayTarget, ref swayVelocity, swaySmoothTime, dt);
        swaySide = Math.Clamp(-sway.X, -maxSway, maxSway);

        // Breathing, and a lean with strafing.
        float idle = aimed ? view.zoomIdleSwayAmt * 0.35f : walker != null && walker.swimming ? view.swimIdleSwayAmt * 2f : view.idleSwayAmt;
        float time = World.Clock.Time;
        var breath = new Vector3(MathF.Sin(time * 1.1f) * 0.6f, MathF.Sin(time * 2.2f), 0f) * (idleSwayScale * idle);
        float strafe = running ? view.strafeSideSprint : aimed ? view.strafeSideZoom : view.strafeSideUnzoom;
        float strafeX = -(walker?.inputX ?? 0f) * strafe * strafeScale;

        bool lower = walker != null && (walker.hideWeapon || walker.lowerGunForSwim);
        lowered = MathEx.SmoothDamp(lowered, lower ? lowerDistance : 0f, ref loweredVelocity, 0.12f, dt);
        float reloadDrop = view.lastReload ? -0.02f : 0f;

        Transform.LocalPosition = pose + sway + breath + new Vector3(bobOffsetX + strafeX, by - lowered + climbOffset + reloadDrop, bz + kick);
        float roll = -(walker?.inputX ?? 0f) * 2.5f * (aimed ? 0.3f : 1f);
        Transform.LocalRotation = MathEx.FromEuler(sway.Y * swayTilt, -sway.X * swayTilt, roll);

        // Field of view: the player's own at the hip, the aim narrows it, a sprint widens it a touch. A weapon's zoom
        // is designed against the base field of view; it keeps its magnification at whatever the player chose.
        float hip = Flow.GameSettings.Get(Flow.GameSettings.FieldOfView);
        float wantFov = aimed ? (view.zoomFOV > 0f ? ZoomFor(view.zoomFOV, hip) : hip) : hip + (running ? sprintFieldOfViewBoost : 0f);
        fov = MathEx.SmoothDamp(fov, wantFov, ref fovVelocity, fieldOfViewSmoothTime, dt);
        if (cam != null) cam.FieldOfView = fov;

        crosshairVisible = zoomed ? view.showZoomedCrosshair : view.showAimingCrosshair && !running && !lower;
    }

    /// <summary>The zoomed field of view that magnifies as much over <paramref name="hip"/> as
    /// <paramref name="zoomFov"/> does over the designed base.</summary>
    public float ZoomFor(float zoomFov, float hip)
    {
        if (!(baseFieldOfView > 1f) || !float.IsFinite(hip)) return zoomFov;
        float half = MathF.Tan(zoomFov * 0.5f * MathEx.Deg2Rad) * MathF.Tan(hip * 0.5f * MathEx.Deg2Rad) / MathF.Tan(baseFieldOfView * 0.5f * MathEx.Deg2Rad);
        return 2f * MathF.Atan(half) * MathEx.Rad2Deg;
    }

    /// <summary>Designers enter forward as +Z; the engine looks down −Z.</summary>
    static Vector3 Designer(Vector3 v) => MathEx.IsFinite(v) ? new Vector3(v.X, v.Y, -v.Z) : Vector3.Zero;

    static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float time, float dt)
    {
        float x = velocity.X, y = velocity.Y, z = velocity.Z;
        var r = new Vector3(
            MathEx.SmoothDamp(current.X, target.X, ref x, time, dt),
            MathEx.SmoothDamp(current.Y, target.Y, ref y, time, dt),
            MathEx.SmoothDamp(current.Z, target.Z, ref z, time, dt));
        velocity = new Vector3(x, y, z);
        return r;
    }
}
