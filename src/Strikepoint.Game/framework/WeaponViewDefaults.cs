/*
 * Answers every weapon-view query with a constant, through one shared instance that holds no
 * state, so worlds can share it. WeaponAiming reads it each frame when it has no PlayerState, and
 * scales the amounts by its own metre and degree settings.
 */
using System.Numerics;

namespace Strikepoint.Game.Framework;

/// <summary>The weapon designers' starting pose and view values, used while no weapon supplies its own.</summary>
public sealed class WeaponViewDefaults : IWeaponView
{
    public static readonly WeaponViewDefaults Instance = new();

    public Vector3 weaponUnzoomPosition => new(-0.02f, 0.0127f, 0f);
    public Vector3 weaponZoomPosition => new(-0.07f, 0.032f, 0f);
    public Vector3 weaponBackstabPosition => new(-0.07f, 0.032f, 0f);
    public Vector3 weaponSprintPosition => new(0.075f, 0.0075f, 0f);
    public bool canZoom => true;
    public bool canJumpZoom => false;
    /// <summary>
    /// False makes WeaponAiming treat zooming as aiming, which narrows the view and damps the bob.
    /// </summary>
    public bool zoomIsBlock => false;
    public bool hitCancelsBlock => true;
    public float blockDefenseAmt => 0.5f;
    public float blockCoverage => 0.45f;
    public bool onlyBlockMelee => false;
    /// <summary>
    /// Designed against a 65-degree base: ZoomFor returns 55 at a hip view of 65, but about 69 at
    /// 80, keeping the magnification.
    /// </summary>
    public float zoomFOV => 55f;
    public float zoomFOVDz => 53f;
    public float zoomSensitivity => 0.3f;
    public float swayAmountUnzoomed => 1f;
    public float swayAmountZoomed => 1f;
    public float idleSwayAmt => 1f;
    public float swimIdleSwayAmt => 1f;
    public float zoomIdleSwayAmt => 1f;
    public float sprintBobAmountX => 1f;
    public float sprintBobAmountY => 1f;
    public float walkBobAmountX => 1f;
    public float walkBobAmountY => 1f;
    public float zBobWalk => 0.5f;
    public float zBobSprint => 0.5f;
    public float strafeSideUnzoom => 0.5f;
    public float strafeSideZoom => 0.2f;
    public float strafeSideSprint => 0.2f;
    /// <summary>
    /// Negative because WeaponAiming subtracts it: from rest, a shot gives +0.025 on Z, toward the
    /// eye, before the decay.
    /// </summary>
    public float kickBackAmtUnzoom => -0.025f;
    public float kickBackAmtZoom => -0.0175f;
    public bool showAimingCrosshair => true;
    public bool showZoomedCrosshair => false;
    public bool pivotWhenZoomed => true;
    public bool verticalWeapon => false;
    public float pivotBob => 2f;
    public float pivotBobSpeed => 1f;
    public float verticalDZUpper => 31f;
    public float verticalDZLower => 12f;
    public float horizontalDZ => 48f;
    public float meleeSwingDelay => 0f;
    public float range => 2f;
    public float randZkick => 0f;
    /// <summary>
    /// True would lower the weapon by 0.02.
    /// </summary>
    public bool lastReload => false;
}
