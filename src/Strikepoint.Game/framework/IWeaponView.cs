using System.Numerics;

namespace Strikepoint.Game.Framework;

/// <summary>
/// The pose and view settings the player's aiming, look, pivot and state components read from the weapon in
/// hand. The game's weapon component stores them (under these names) and exposes them through this interface,
/// so the framework needs nothing else of the weapon's code. Positions are offsets of the weapon root from the
/// camera as designers enter them: right +X, up +Y, forward +Z (the aiming component turns forward into the
/// engine's −Z). With no weapon, or one that does not implement it,
/// <see cref="WeaponViewDefaults.Instance"/> stands in.
/// </summary>
public interface IWeaponView
{
    Vector3 weaponUnzoomPosition { get; }
    Vector3 weaponZoomPosition { get; }
    Vector3 weaponBackstabPosition { get; }
    Vector3 weaponSprintPosition { get; }
    bool canZoom { get; }
    bool canJumpZoom { get; }
    bool zoomIsBlock { get; }
    bool hitCancelsBlock { get; }
    float blockDefenseAmt { get; }
    float blockCoverage { get; }
    bool onlyBlockMelee { get; }
    float zoomFOV { get; }
    float zoomFOVDz { get; }
    float zoomSensitivity { get; }
    float swayAmountUnzoomed { get; }
    float swayAmountZoomed { get; }
    float idleSwayAmt { get; }
    float swimIdleSwayAmt { get; }
    float zoomIdleSwayAmt { get; }
    float sprintBobAmountX { get; }
    float sprintBobAmountY { get; }
    float walkBobAmountX { get; }
    float walkBobAmountY { get; }
    float zBobWalk { get; }
    float zBobSprint { get; }
    float strafeSideUnzoom { get; }
    float strafeSideZoom { get; }
    float strafeSideSprint { get; }
    /// <summary>Push of the weapon toward the eye per shot (metres, negative toward the eye as designers enter it).</summary>
    float kickBackAmtUnzoom { get; }
    float kickBackAmtZoom { get; }
    bool showAimingCrosshair { get; }
    bool showZoomedCrosshair { get; }
    bool pivotWhenZoomed { get; }
    bool verticalWeapon { get; }
    float pivotBob { get; }
    float pivotBobSpeed { get; }
    float verticalDZUpper { get; }
    float verticalDZLower { get; }
    float horizontalDZ { get; }
    /// <summary>Non-zero marks a melee weapon.</summary>
    float meleeSwingDelay { get; }
    float range { get; }
    /// <summary>Roll kick of the last shot, degrees.</summary>
    float randZkick { get; }
    /// <summary>A shell-by-shell reload is in its final step.</summary>
    bool lastReload { get; }
}
