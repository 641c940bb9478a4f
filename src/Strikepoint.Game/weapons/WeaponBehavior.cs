using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Weapons;

/// <summary>
/// One weapon the player can hold: a scene object under the player's weapon root. It turns trigger input into
/// shots (hit-scan rays, melee sweeps or pooled projectiles), resolves every hit into a damage call on whatever was
/// struck, keeps its magazine and reserve, reloads, and readies itself when the inventory selects it.
/// The work is split by concern: firing and hits (<c>WeaponBehavior.Firing.cs</c>), ammunition, reload and
/// readiness (<c>WeaponBehavior.Reload.cs</c>), trigger handling, fire modes and the per-frame order
/// (<c>WeaponBehavior.Trigger.cs</c>). This file holds the designer values and the run-time state, named as the
/// rest of the game reads and writes them.
/// </summary>
public sealed partial class WeaponBehavior : Component, IInventoryWeapon, IWeaponView, IFrameUpdate
{
    // ======== firing: references (resolved on start and on every ready) ========

    /// <summary>The weapon object's own transform; also the attacker passed with damage.</summary>
    public Transform? myTransform;
    /// <summary>The main camera's transform: the origin of shots.</summary>
    public Transform? mainCamTransform;
    /// <summary>The player root (from the camera controller).</summary>
    public SceneObject? playerObj;
    /// <summary>The weapon root that holds the three weapon sound sources (from the camera controller).</summary>
    public SceneObject? weaponObj;
    /// <summary>The player's body capsule (its radius sizes melee sweeps).</summary>
    public CapsuleCollider? capsule;
    /// <summary>Clip player of <see cref="weaponMesh"/> (the weapon clips).</summary>
    public ClipPlayer? WeaponAnimationComponent;
    /// <summary>Clip player of the main camera (the camera clips).</summary>
    public ClipPlayer? CameraAnimationComponent;
    /// <summary>Impact effects and bullet marks, found on the weapon root.</summary>
    public IWeaponEffects? WeaponEffectsComponent;
    /// <summary>First, second, first and third sound source of the weapon root.</summary>
    public AudioSource? firefx, otherfx, autoFireAsource1, autoFireAsource2;

    // ======== firing: configuration ========

    /// <summary>Damage of one pellet or one melee-weapon swing.</summary>
    public int damage = 10;
    /// <summary>Push given to a struck physics body.</summary>
    public int force = 200;
    /// <summary>Length of hit-scan rays and of melee-weapon sweeps (metres).</summary>
    public float range = 100f;
    /// <summary>Seconds between shots; replaced on start by <see cref="andoridFireRate"/>.</summary>
    public float fireRate = 0.097f;
    /// <summary>The shot interval actually used (copied into <see cref="fireRate"/> on start).</summary>
    public float andoridFireRate = 0.097f;
    /// <summary>Pellets (or projectiles) per shot.</summary>
    public int projectileCount = 1;
    /// <summary>0: a hit-scan weapon; otherwise the object-pool index of the projectile template.</summary>
    public int projectilePoolIndex = 0;
    /// <summary>Distance in front of the camera at which projectiles appear.</summary>
    public float projSpawnForward = 0.5f;
    /// <summary>Impulse given to a projectile.</summary>
    public float projectileForce = 0f;
    /// <summary>The projectile's impulse grows with how long it was pulled.</summary>
    public bool pullProjectileForce = false;
    /// <summary>Impulse added to a pulled projectile.</summary>
    public float minimumProjForce = 1.5f;
    /// <summary>Spin given to a projectile about its right and up axes.</summary>
    public float projRotUp = 0f, projRotSide = 0f;
    /// <summary>Fuse of a thrown grenade at zero hold (seconds).</summary>
    public float fuseTime = 2f;
    /// <summary>Play the "Fire" clip and kick the view on each gun shot.</summary>
    public bool useWeaponKick = true;
    /// <summary>The player may switch fire mode; narrows the spray in semi-automatic.</summary>
    public bool fireModeSelectable = false;
    /// <summary>One shot per trigger press.</summary>
    public bool semiAuto = false;
    /// <summary>Burst mode: <see cref="burstShots"/> shots per press.</summary>
    public bool burstFire = false;
    /// <summary>Shots cannot be heard by enemies.</summary>
    public bool silentShots = false;
    /// <summary>The weapon works under water.</summary>
    public bool fireableUnderwater = true;
    /// <summary>The empty-handed entry: never fires, never animates.</summary>
    public bool unarmed = false;
    /// <summary>Non-zero marks a melee weapon: seconds from swing start to the hit test.</summary>
    public float meleeSwingDelay = 0f;
    /// <summary>Seconds from an off-hand swing's start to its hit test.</summary>
    public float offhandMeleeDelay = 0.15f;
    /// <summary>Reach of the off-hand swing (metres).</summary>
    public float offhandMeleeRange = 1.5f;
    /// <summary>Damage of the off-hand swing.</summary>
    public float offhandMeleeDamage = 100f;
    /// <summary>Spray half-width (see <see cref="SprayDirection"/>).</summary>
    public float shotSpread = 0f;
    /// <summary>Recoil amounts (degrees).</summary>
    public float kickUp = 7f, kickSide = 2f, kickRoll = 15f;
    /// <summary>Recoil also raises the view through the mouse look.</summary>
    public bool useViewClimb = false;
    /// <summary>View-climb factors.</summary>
    public float viewClimbUp = 1f, viewClimbSide = 1f, viewClimbRight = 0.75f;
    /// <summary>Spray and climb grow during sustained fire.</summary>
    public bool useRecoilIncrease = false;
    /// <summary>Shots in a run before the growth starts.</summary>
    public int shotsBeforeRecoil = 4;
    /// <summary>Divisors of the growth exponents of view climb and spray.</summary>
    public float viewKickIncrease = 1.75f, aimDirRecoilIncrease = 2f;
    /// <summary>Layers shots can hit. The player's own colliders stay out of it.</summary>
    public int bulletMask = PhysicsLayers.All & ~(1 << Layers.Player);
    /// <summary>Firing, off-hand swing and dry click (also played when refused under water).</summary>
    public AudioClip? fireSnd, meleeSnd, noammoSnd;
    /// <summary>Firing volume.</summary>
    public float fireVol = 0.9f;
    /// <summary>The muzzle-flash quad (a renderer whose material has a "_TintColor").</summary>
    public Transform? muzzleFlash;
    /// <summary>The muzzle light's object (carries a <see cref="Light"/>).</summary>
    public SceneObject? muzzleLightObj;
    /// <summary>Seconds the muzzle light holds, and how much intensity it loses per second after that.</summary>
    public float muzzleLightDelay = 0.1f, muzzleLightReduction = 100f;
    /// <summary>"Fire" clip speed, its cross-fade length, and the off-hand "Melee" clip speed.</summary>
    public float fireAnimSpeed = 1f, fireAnimFadeSpeed = 0.35f, meleeAnimSpeed = 1f;
    /// <summary>A pistol-style weapon: pistol sprint clips and a shorter sprint recovery.</summary>
    public bool PistolSprintAnim = false;
    /// <summary>Gun shots show a tracer, starting this far ahead of the eye (bubbles this far behind under water).</summary>
    public bool useTracers = true;
    public float tracerDist = 2f, tracerDistSwim = 0.4f;

    // ======== firing: run-time state ========

    /// <summary>Shooting is allowed this frame (the sprint gate).</summary>
    public bool canShoot = true;
    /// <summary>Game time at which the player last left a sprint.</summary>
    public float recoveryTime;
    /// <summary>Seconds after a sprint before shots are accepted (0.2 pistol-style, else 0.4; set on start).</summary>
    public float recoveryTimeAmt;
    /// <summary>Game time the weapon was last readied.</summary>
    public float startTime;
    /// <summary>Ready duration in force.</summary>
    public float readyTimeAmt;
    /// <summary>Game time of the last accepted shot (−1 after start). Enemies hear it for 2 s unless silent.</summary>
    public float shootStartTime = GameTime.Never;
    /// <summary>A shot was fired within the last 0.2 s.</summary>
    public bool shooting;
    /// <summary>The semi-automatic trigger is latched until release.</summary>
    public bool semiState;
    /// <summary>Shots fired in the current burst.</summary>
    public int burstShotsFired;
    /// <summary>A pull-and-release weapon was released and may fire; cleared by the next accepted shot.</summary>
    public bool doReleaseFire;
    /// <summary>Hold time of a pull and its fraction of <see cref="maxHoldTime"/> (0..1).</summary>
    public float fireHoldTimer, fireHoldMult;
    /// <summary>An off-hand swing is running.</summary>
    public bool meleeActive;
    /// <summary>Side of the next melee-weapon swing (true: the next one goes right).</summary>
    public bool swingSide;
    /// <summary>Dry-click latch (one click per press); an under-water refusal happened during this press.</summary>
    public bool cantFireState, waterFireState;
    /// <summary>Damage and reach of the current hit.</summary>
    public float damageAmt, rangeAmt;
    /// <summary>Flesh hits shown during the current shot.</summary>
    public int hitCount;
    /// <summary>Spray direction of the current pellet (world space, not normalized).</summary>
    public Vector3 direction;
    /// <summary>Direction from the player's eye point to the aim point.</summary>
    public Vector3 lookDirection;
    /// <summary>Aim direction of the weapon, refreshed each frame.</summary>
    public Vector3 weaponLookDirection;
    /// <summary><see cref="bulletMask"/> without layer 18: the mask of the ray that continues under water.</summary>
    public int liquidMask;
    /// <summary>The fire-rate clock, on the audio clock (real seconds).</summary>
    public double nextFireTime, lastFireTime;
    /// <summary>How early a scheduled shot may be taken (seconds).</summary>
    public double schedulingTime = 0.1;
    /// <summary>Pause after which the clock restarts (the fire rate once readied).</summary>
    public double firingPauseMinimumTime = 0.05;
    /// <summary>Pitch of the current shot.</summary>
    public float firePitch = 1f;
    /// <summary>Which of the two alternating firing sources plays next (false: the third source).</summary>
    public bool curAutofireAsource = false;
    /// <summary>Shots in the current run of fire.</summary>
    public int bulletsJustFired;
    /// <summary>Recoil amounts of the current shot.</summary>
    public float kickUpAmt = 0f, kickSideAmt = 0f, kickRollAmt = 20f;
    /// <summary>Roll kick of the current shot (degrees); the mouse look rolls the view by it.</summary>
    public float randZkick;
    /// <summary>Spray half-width of the current pellet.</summary>
    public float shotSpreadAmt;
    /// <summary>Muzzle-flash fade rate (alpha per second).</summary>
    public float muzzleFlashReduction;
    /// <summary>Current flash colour; its alpha fades.</summary>
    public Color muzzleFlashColor = new(1f, 1f, 1f, 0f);
    /// <summary>The last launched projectile, its body and its impulse.</summary>
    public SceneObject? projectile;
    public PhysicsBody? projBody;
    public float projectileForceAmt;
    /// <summary>The weapon's aim ray of this frame: from the camera along the weapon root's forward, 20 m.</summary>
    public Vector3 weaponRayOrigin, weaponRayDirection;
    /// <summary>The view kick of the last shot, as a local rotation of the camera.</summary>
    public Quaternion kickRotation = Quaternion.Identity;

    // ======== ammunition, reload and readiness ========

    /// <summary>Reserve bullets.</summary>
    public int ammo = 150;
    /// <summary>Bullets in the magazine.</summary>
    public int bulletsLeft = 0;
    /// <summary>Magazine size.</summary>
    public int bulletsPerClip = 30;
    /// <summary>Bullets loaded per reload step, limited on start to 0..<see cref="bulletsPerClip"/>. Equal to it: a
    /// magazine weapon. Smaller: a weapon that loads a few bullets at a time (a shotgun).</summary>
    public int bulletsToReload = 50;
    /// <summary>Reserve cap.</summary>
    public int maxAmmo = 999;
    /// <summary>Fires from a magazine and reloads; without it each shot takes one bullet straight from <see cref="ammo"/>.</summary>
    public bool doReload = true;
    /// <summary>A weapon without <see cref="doReload"/> that stays in the hands at zero <see cref="ammo"/>.</summary>
    public bool nonReloadWeapon = false;
    /// <summary>The weapon's number in the inventory (its index in the weapon order).</summary>
    public int weaponNumber;
    /// <summary>Bullets missing from the magazine at the last reload step.</summary>
    public int bulletsNeeded;
    /// <summary>Bullets credited so far in a step-wise reload.</summary>
    public int bulletsReloaded;
    /// <summary>Magazine reload duration; delay between the steps of a step-wise reload.</summary>
    public float reloadTime = 1.75f;
    /// <summary>Game times of the reload start, of the last loaded step and of the final step.</summary>
    public float reloadStartTime = GameTime.Never, reloadEndTime = GameTime.Never, reloadLastStartTime = GameTime.Never;
    /// <summary>Length of the final-step window (seconds).</summary>
    public float reloadLastTime = 1.2f;
    /// <summary>Published each frame: the final step of a step-wise reload is showing.</summary>
    public bool lastReload;
    /// <summary>Stops a sprint-interrupted magazine reload from being completed twice.</summary>
    public bool sprintReloadState;
    /// <summary>Speeds of the "Reload" clip (magazine, intermediate step) and of the "Ready" clip.</summary>
    public float reloadAnimSpeed = 1.15f, shellRldAnimSpeed = 0.7f, readyAnimSpeed = 1f;
    /// <summary>Seconds after selection before the weapon can fire.</summary>
    public float readyTime = 0.6f;
    /// <summary>Factor on <see cref="readyTime"/> after an off-hand throw.</summary>
    public float offhandThrowReadyMod = 0.4f;
    /// <summary>The weapon is being re-selected after an off-hand throw (set by the inventory).</summary>
    public bool isOffhandThrow;
    /// <summary>Reload (and intermediate step), final step and ready sounds.</summary>
    public AudioClip? reloadSnd, reloadLastSnd, readySnd;
    /// <summary>The level hub; found by its tag when left empty.</summary>
    public DataComps? dataComps;
    /// <summary>The weapon's number in the hub's equipped-slot table.</summary>
    public int weaponIndex;
    /// <summary>The weapon has no slot counter.</summary>
    public bool isMeleeWep;
    /// <summary>The inventory's on-screen counter object.</summary>
    public SceneObject? ammoGuiObj;
    /// <summary>The counter object's own ammo text (the main counter).</summary>
    public AmmoText? ammoGuiText;
    /// <summary>Every ammo text of the counter object and its children, its own first (index 1 is used).</summary>
    public readonly List<AmmoText> ammoGuiTexts = new();
    /// <summary>The player owns the weapon.</summary>
    public bool haveWeapon;
    /// <summary><see cref="silentShots"/> as content set it; an off-hand swing silences shots until the next gun shot.</summary>
    public bool initialSilentShots;

    // ======== trigger handling and fire modes ========

    /// <summary>A pull-and-release weapon: hold to pull, let go to fire.</summary>
    public bool fireOnRelease = false;
    /// <summary>Minimum pull; recovery after a release (seconds).</summary>
    public float pullTime = 0.5f, releaseTime = 0.5f;
    /// <summary>Hold time at which the pull reaches full strength.</summary>
    public float maxHoldTime = 3f;
    /// <summary>Camera clips on pull and release, and their speeds.</summary>
    public bool doCamPullAnim1 = false, doCamPullAnim2 = false, doCamReleaseAnim1 = false, doCamReleaseAnim2 = false;
    public float CamPullAnim1speed = 1f, CamPullAnim2speed = 1f, CamReleaseAnim1speed = 1f, CamReleaseAnim2speed = 1f;
    /// <summary>Speed of the weapon's "Pull" clip.</summary>
    public float PullAnimSpeed = 1f;
    /// <summary>Burst is one of the selectable modes (semi → burst → automatic → semi).</summary>
    public bool burstAndAuto = false;
    /// <summary>Shots per burst.</summary>
    public int burstShots = 3;
    /// <summary>The weapon allows a quick off-hand melee swing.</summary>
    public bool offhandMeleeAttack = false;
    /// <summary>Length of an off-hand swing (seconds).</summary>
    public float meleeAttackTime = 0.3f;
    /// <summary>Allow the off-hand swing while looking steeply down.</summary>
    public bool allowDownwardMelee = true;
    /// <summary>Pressing fire with no ammunition at all swings instead.</summary>
    public bool meleeIfNoAmmo = false;
    /// <summary>Played when a pull starts.</summary>
    public AudioClip? pullSnd;

    /// <summary>True while out of sprint; its rising edge stamps <see cref="recoveryTime"/>.</summary>
    public bool sprintState;
    /// <summary>A burst is running; the trigger press has started its burst.</summary>
    public bool burstState, burstHold;
    /// <summary>The fire-mode key was released since the last switch.</summary>
    public bool fireModeState;
    /// <summary>Pull-and-release states.</summary>
    public bool fireOnReleaseState, pullAnimState, releaseAnimState;
    /// <summary>Game times of the pull start and of the release.</summary>
    public float pullTimer = 0.5f, releaseTimer = 0.5f;
    /// <summary>Game time of the last off-hand swing.</summary>
    public float lastMeleeTime = GameTime.Never;
    /// <summary>The off-hand swing must blend back to "Ready".</summary>
    public bool meleeBlendState;

    // ======== view motion and effects (wired by the view-motion work; content may set them now) ========

    /// <summary>The visible weapon model; its clip player holds the weapon clips.</summary>
    public SceneObject? weaponMesh;
    public Vector3 weaponMeshInitalPos, initialWeaponMeshScale = Vector3.One;
    public bool thirdpersonState;
    public bool sprintAnimState;
    /// <summary>Target, current and velocity of the weapon object's local Euler angles.</summary>
    public Vector3 gunAnglesTarget, gunAngles, gunAngleVel;
    public bool doWeaponRoll = true;
    public float rollRot, rollVel, rollNeutralAngle, rollBobAmt, rollSmoothSpeedAmt, strafeSmoothed;
    public float weapRollAmt = 1f;
    public float initialRollAngle;
    public float rollSmoothSpeed = 0.15f;
    public float rollSwayAmt = 30f;
    public float zoomRollBob = 6f, walkRollBob = 1.5f, sprintRollBob = 3.5f;
    public float strafeRoll = 0.5f;
    public float blockRoll = 30f, backstabRoll = 30f;
    /// <summary>The zoom key blocks instead of aiming.</summary>
    public bool zoomIsBlock = false;
    public bool hideAnimState;
    public bool shadeWeapon, manualShadingMode, shaded;
    public Transform? sunLightObj;
    public Color shadeColor = new(0.45f, 0.45f, 0.45f, 1f);
    public MeshRenderer? ignoreMeshShading;
    public readonly List<Material> materialList = new();
    public float updateInterval = 0.25f;
    public float lastUpdate;
    public Vector3 litPos;
    public Color smoothedColor = Color.White;
    public bool useBarrelSmoke = true;
    public int barrelSmokeShots = 0;
    public ParticleEmitter? barrelSmokeParticles;
    public Vector3 barrelSmokeOffset;
    public float smokeForward = 0.15f;
    public bool emitBarrelSmoke;
    public float barrelSmokeTime;
    public bool useLight, lightOn, useZoomSwitch, flipLightFacing;
    public Transform? lightBaseObj;
    public MeshRenderer? lightConeMesh;
    public Light? spot, point;
    public Transform? shotOrigin;
    public float shotOriginDist = 0.5f;
    public Vector3 origin;

    // Pose and view settings the player's aiming, pivot, look and state components read from the weapon in hand.
    public float weaponUnzoomXPosition = -0.02f, weaponUnzoomYPosition = 0.0127f, weaponUnzoomZPosition = 0f;
    public float weaponZoomXPosition = -0.07f, weaponZoomYPosition = 0.032f, weaponZoomZPosition = 0f;
    public float weaponBackstabXPosition = -0.07f, weaponBackstabYPosition = 0.032f, weaponBackstabZPosition = 0f;
    public float weaponSprintXPosition = 0.075f, weaponSprintYPosition = 0.0075f, weaponSprintZPosition = 0f;
    public float verticalDZUpper = 31f, verticalDZLower = 12f, horizontalDZ = 48f;
    public bool canZoom = true;
    public bool canJumpZoom = false;
    public bool hitCancelsBlock = true;
    public bool slomoBackstab = true;
    public float blockDefenseAmt = 0.5f;
    public float blockCoverage = 0.45f;
    public bool onlyBlockMelee = false;
    public bool shootFromBlock = false;
    public float zoomFOV = 55f, zoomFOVDz = 53f;
    public float zoomSensitivity = 0.3f;
    public float swayAmountUnzoomed = 1f, swayAmountZoomed = 1f;
    public float idleSwayAmt = 1f, swimIdleSwayAmt = 1f, zoomIdleSwayAmt = 1f;
    public bool pivotWhenZoomed = true;
    public bool verticalWeapon = false;
    public float sprintBobAmountX = 1f, sprintBobAmountY = 1f;
    public float walkBobAmountX = 1f, walkBobAmountY = 1f;
    public float zBobWalk = 0.5f, zBobSprint = 0.5f;
    public float pivotBob = 2f, pivotBobSpeed = 1f;
    public float strafeSideUnzoom = 0.5f, strafeSideZoom = 0.2f, strafeSideSprint = 0.2f;
    public float kickBackAmtUnzoom = -0.025f, kickBackAmtZoom = -0.0175f;
    public bool showAimingCrosshair = true, showZoomedCrosshair = false;
    /// <summary>Next/previous weapon keys may stop on it.</summary>
    public bool cycleSelect = true;
    public bool droppable = true;
    public bool addsToTotalWeaps = true;
    public bool dropWillDupe = false;
    /// <summary>The pickup dropped for this weapon.</summary>
    public Template? weaponDropObj;

    // Shell ejection: content may run a shell routine with these; no operation here starts one.
    public bool spawnShell;
    public int shellRBPoolIndex;
    public Transform? shellEjectPosition, shellEjectPositionZoom;
    public Vector3 shellScale = Vector3.One;
    public float shellEjectDelay;
    public float shellForce = 0.2f, shellUp = 0.75f, shellSide = 1f, shellForward = 0.1f;

    // ======== the player's other parts (resolved with the references above) ========

    PlayerState? playerState;
    PlayerWalker? walker;
    WeaponAiming? aiming;
    PlayerWeapons? inventory;
    PlayerInput? input;
    MouseLook? mouseLook;
    CameraController? cameraController;
    WeaponPivot? weaponPivot;
    VisibleBody? visibleBody;
    Camera? mainCamera;
    /// <summary>The weapon object's own clip player (the sprint pose clips).</summary>
    ClipPlayer? sprintAnimationComponent;
    MeshRenderer? muzzleRenderer;
    Material? muzzleMaterial;
    Light? muzzleLight;
    readonly List<AudioSource> rootSources = new();
    bool setUpDone;
    bool reportedMissingPlayer;

    // ======== the inventory's and the view components' window on the weapon ========

    int IInventoryWeapon.weaponNumber => weaponNumber;
    int IInventoryWeapon.bulletsLeft { get => bulletsLeft; set => bulletsLeft = value; }
    int IInventoryWeapon.ammo { get => ammo; set => ammo = value; }
    int IInventoryWeapon.bulletsPerClip => bulletsPerClip;
    int IInventoryWeapon.maxAmmo => maxAmmo;
    bool IInventoryWeapon.doReload => doReload;
    bool IInventoryWeapon.haveWeapon { get => haveWeapon; set => haveWeapon = value; }
    bool IInventoryWeapon.cycleSelect => cycleSelect;
    bool IInventoryWeapon.isOffhandThrow { get => isOffhandThrow; set => isOffhandThrow = value; }
    float IInventoryWeapon.shootStartTime => shootStartTime;
    bool IInventoryWeapon.silentShots => silentShots;

    Vector3 IWeaponView.weaponUnzoomPosition => new(weaponUnzoomXPosition, weaponUnzoomYPosition, weaponUnzoomZPosition);
    Vector3 IWeaponView.weaponZoomPosition => new(weaponZoomXPosition, weaponZoomYPosition, weaponZoomZPosition);
    Vector3 IWeaponView.weaponBackstabPosition => new(weaponBackstabXPosition, weaponBackstabYPosition, weaponBackstabZPosition);
    Vector3 IWeaponView.weaponSprintPosition => new(weaponSprintXPosition, weaponSprintYPosition, weaponSprintZPosition);
    bool IWeaponView.canZoom => canZoom;
    bool IWeaponView.canJumpZoom => canJumpZoom;
    bool IWeaponView.zoomIsBlock => zoomIsBlock;
    bool IWeaponView.hitCancelsBlock => hitCancelsBlock;
    float IWeaponView.blockDefenseAmt => blockDefenseAmt;
    float IWeaponView.blockCoverage => blockCoverage;
    bool IWeaponView.onlyBlockMelee => onlyBlockMelee;
    float IWeaponView.zoomFOV => zoomFOV;
    float IWeaponView.zoomFOVDz => zoomFOVDz;
    float IWeaponView.zoomSensitivity => zoomSensitivity;
    float IWeaponView.swayAmountUnzoomed => swayAmountUnzoomed;
    float IWeaponView.swayAmountZoomed => swayAmountZoomed;
    float IWeaponView.idleSwayAmt => idleSwayAmt;
    float IWeaponView.swimIdleSwayAmt => swimIdleSwayAmt;
    float IWeaponView.zoomIdleSwayAmt => zoomIdleSwayAmt;
    float IWeaponView.sprintBobAmountX => sprintBobAmountX;
    float IWeaponView.sprintBobAmountY => sprintBobAmountY;
    float IWeaponView.walkBobAmountX => walkBobAmountX;
    float IWeaponView.walkBobAmountY => walkBobAmountY;
    float IWeaponView.zBobWalk => zBobWalk;
    float IWeaponView.zBobSprint => zBobSprint;
    float IWeaponView.strafeSideUnzoom => strafeSideUnzoom;
    float IWeaponView.strafeSideZoom => strafeSideZoom;
    float IWeaponView.strafeSideSprint => strafeSideSprint;
    float IWeaponView.kickBackAmtUnzoom => kickBackAmtUnzoom;
    float IWeaponView.kickBackAmtZoom => kickBackAmtZoom;
    bool IWeaponView.showAimingCrosshair => showAimingCrosshair;
    bool IWeaponView.showZoomedCrosshair => showZoomedCrosshair;
    bool IWeaponView.pivotWhenZoomed => pivotWhenZoomed;
    bool IWeaponView.verticalWeapon => verticalWeapon;
    float IWeaponView.pivotBob => pivotBob;
    float IWeaponView.pivotBobSpeed => pivotBobSpeed;
    float IWeaponView.verticalDZUpper => verticalDZUpper;
    float IWeaponView.verticalDZLower => verticalDZLower;
    float IWeaponView.horizontalDZ => horizontalDZ;
    float IWeaponView.meleeSwingDelay => meleeSwingDelay;
    float IWeaponView.range => range;
    float IWeaponView.randZkick => randZkick;
    bool IWeaponView.lastReload => lastReload;

    // ======== shared readings ========

    /// <summary>A melee weapon (its swing delay marks it).</summary>
    bool IsMelee => meleeSwingDelay != 0f;

    /// <summary>A magazine weapon loads its whole magazine in one step; a smaller step loads a few bullets at a time.</summary>
    bool IsMagazine => bulletsToReload == bulletsPerClip;

    /// <summary>A weapon that loads a few bullets at a time (a shotgun).</summary>
    bool IsStepWise => doReload && bulletsToReload != bulletsPerClip;

    /// <summary>The ready time after the last selection has passed.</summary>
    bool IsReady => World.Clock.Time > startTime + readyTimeAmt;

    bool Reloading => aiming != null && aiming.reloading;

    bool ThirdPerson => cameraController != null && cameraController.thirdPerson;

    bool DeadzoneAiming => mouseLook != null && mouseLook.dzAiming;

    bool Switching => inventory != null && inventory.switching;

    float HitPoints => playerState != null ? playerState.hitPoints : 0f;
}
