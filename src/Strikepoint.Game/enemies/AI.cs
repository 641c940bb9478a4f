using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Enemies;

/// <summary>
/// Behaviour of every non-player character: it stands watch or patrols, looks and listens for a target every
/// 0.3 s, and when it finds one runs at it, stands, turns and shoots until the target dies, walks out of range or
/// stays lost for 6 s. Hunters go straight for the player and never give up. Beside that run the status effects,
/// the footsteps and (for a model turned inside its root) the model yaw.
/// The work is split by concern: perception (<c>AI.Perception.cs</c>), guard and patrol (<c>AI.Patrol.cs</c>),
/// attack, shot and turn (<c>AI.Attack.cs</c>), movement and footsteps (<c>AI.Movement.cs</c>), status effects
/// (<c>AI.Status.cs</c>), commands and voice (<c>AI.Commands.cs</c>). This file holds the designer values and the
/// run-time state, the lifecycle and the start of the behaviour.
/// </summary>
/// <remarks>
/// Every routine an NPC needs in a fight is started once, when the NPC starts, and lives as long as it does:
/// the attack and the shot sequence are bodies that loop forever and mark the end of each call, and the guard
/// and patrol routines run one call of them inline ("start it and wait until it ends"); turning is a routine that
/// sleeps until asked. Starting routines afresh for every shot, turn or engagement would allocate each time, and a
/// level of fighting NPCs would feed the collector every frame.
/// </remarks>
public sealed partial class AI : Component
{
    // ======== references (found on enable and start) ========

    /// <summary>Set by the NPC spawner before it starts a copy; when false, enabling the NPC starts its behaviour.</summary>
    public bool spawned;
    /// <summary>The player's object (the main camera controller's player object).</summary>
    public SceneObject? playerObj;
    /// <summary>Position holder of <see cref="playerObj"/>: the player as a target.</summary>
    public Transform? playerTransform;
    /// <summary>The object named "NPC Manager" that carries the NPC registry.</summary>
    public SceneObject? NPCMgrObj;
    /// <summary>The player walker: body capsule, lean object and collider, lean amount, stance, sprint, drop time.</summary>
    public PlayerWalker? FPSWalker;
    /// <summary>The NPC's own gun.</summary>
    public NPCWeapon? NpcWeaponComponent;
    /// <summary>The player's weapon inventory (its current weapon is what the hearing test listens to).</summary>
    public PlayerWeapons? InventoryComponent;
    /// <summary>The player's current weapon as the hearing test last saw it.</summary>
    private IInventoryWeapon? WeaponBehaviorComponent;
    /// <summary>The NPC's own hit points.</summary>
    public CharacterDamage? CharacterDamageComponent;
    /// <summary>The spawner that made this NPC (set by the spawner).</summary>
    public NPCSpawner? SpawnerComponent;
    /// <summary>The NPC registry on the "NPC Manager" object.</summary>
    public NPCRegistry? RegistryComponent;
    /// <summary>The target's behaviour when the target is an NPC; null when it is the player.</summary>
    public AI? TargetAIComponent;
    /// <summary>Moves the NPC over the walkable grid.</summary>
    public NavAgent? agent;
    /// <summary>Every collider in the NPC's tree (their collisions with the player's capsule are switched off).</summary>
    public List<Collider> colliders = new();
    private bool collisionState;

    // ======== animation ========

    /// <summary>The clip player on <see cref="objectWithAnims"/>, used when <see cref="useMecanim"/> is false.</summary>
    public ClipPlayer? AnimationComponent;
    /// <summary>The parameter animator on <see cref="objectWithAnims"/>, used when <see cref="useMecanim"/> is true.</summary>
    public ParameterAnimator? AnimatorComponent;
    /// <summary>Drive the animator's Idle/Walk/Run/Attacking parameters instead of playing clips.</summary>
    public bool useMecanim;
    /// <summary>The object that carries the animation and whose local yaw is turned; the NPC's own object when empty.</summary>
    public Transform? objectWithAnims;

    // ======== movement ========

    /// <summary>Chance (0..1) that the NPC exists at all when the level starts.</summary>
    public float randomSpawnChance = 1f;
    /// <summary>Running speed (metres per second).</summary>
    public float runSpeed = 6f;
    /// <summary>Running speed before status effects, copied by the status routine when it starts.</summary>
    public float baseRunSpeed;
    /// <summary>Walking speed (metres per second).</summary>
    public float walkSpeed = 1f;
    /// <summary>Playback speed of the "walk" clip.</summary>
    public float walkAnimSpeed = 1f;
    /// <summary>Playback speed of the "run" clip.</summary>
    public float runAnimSpeed = 1f;
    private float speedAmt = 1f;
    private float lastRunTime;
    /// <summary>Model yaw offset (degrees) while standing.</summary>
    public float idleYaw;
    /// <summary>Model yaw offset (degrees) while moving.</summary>
    public float movingYaw;
    private float yawAmt;

    // ======== sides ========

    /// <summary>Side: 1 the player's allies, 2 hunters, 3 enemies (only 3 counts toward the level's goal).</summary>
    public int factionNum = 1;
    /// <summary>The player's hits never make this NPC turn on him.</summary>
    public bool ignoreFriendlyFire;
    /// <summary>The player has hurt this NPC enough to make it hostile.</summary>
    public bool playerAttacked;
    /// <summary>Time of the last damage taken.</summary>
    public float attackedTime = GameTime.Never;
    /// <summary>The NPC's own transform.</summary>
    public Transform? myTransform;
    private Vector3 upVec = Vector3.UnitY;
    /// <summary>A hunter: goes straight for the player from anywhere and never gives up.</summary>
    public bool huntPlayer;

    // ======== guard and patrol ========

    /// <summary>Walk the waypoint list once and guard its last point.</summary>
    public bool patrolOnce;
    /// <summary>Walk (rather than run) between waypoints.</summary>
    public bool walkOnPatrol = true;
    private Transform? curWayPoint;
    /// <summary>The ordered patrol points.</summary>
    public WaypointGroup? waypointGroup;
    /// <summary>1-based number of the waypoint the patrol starts at; one outside the list makes the NPC stand watch.</summary>
    public int firstWaypoint = 1;
    /// <summary>Guard the start position instead of patrolling.</summary>
    public bool standWatch;
    /// <summary>An ally that follows the player right now.</summary>
    public bool followPlayer;
    /// <summary>An ally the player can order to follow or stay with the use action.</summary>
    public bool followOnUse;
    /// <summary>Set by the move-order trigger for an ally that leads the player (the registry's move order skips it).</summary>
    public bool leadPlayer;
    /// <summary>The NPC was ordered to a position, which it runs to, until the next use command.</summary>
    public bool orderedMove;
    private float commandedTime;
    private float talkedTime;
    private int jokeCount;
    private bool countBackwards;
    /// <summary>Arrival radius (metres) for waypoints, the post and following the player.</summary>
    public float pickNextDestDist = 2.5f;
    private Vector3 startPosition;
    private float spawnTime;

    // ======== voice ========

    /// <summary>Volume of the voice source.</summary>
    public float vocalVol = 0.7f;
    /// <summary>Stay acknowledgements.</summary>
    public AudioClip? stayFx1, stayFx2;
    /// <summary>Follow acknowledgements.</summary>
    public AudioClip? followFx1, followFx2;
    /// <summary>Move acknowledgements, played by the NPC registry's move order.</summary>
    public AudioClip? moveToFx1, moveToFx2;
    /// <summary>Jokes, played after <see cref="jokeActivate"/> rapid use presses.</summary>
    public AudioClip? jokeFx, jokeFx2;
    /// <summary>Rapid use presses (each within 0.5 s of the last) above which the ally tells a joke.</summary>
    public int jokeActivate = 33;
    private float jokePlaying;
    /// <summary>Battle taunts.</summary>
    public List<AudioClip> tauntSnds = new();
    /// <summary>Each shot cuts the line the voice is saying.</summary>
    public bool cancelAttackTaunt;
    private float lastTauntTime;
    /// <summary>Minimum seconds between taunts.</summary>
    public float tauntDelay = 2f;
    /// <summary>Chance (0..1) of a taunt per attack pass once the delay has passed.</summary>
    public float tauntChance = 0.5f;
    /// <summary>Taunt volume.</summary>
    public float tauntVol = 0.7f;
    /// <summary>Alert cries, the first cry of each engagement.</summary>
    public List<AudioClip> alertSnds = new();
    /// <summary>Alert volume.</summary>
    public float alertVol = 0.7f;
    private bool alertTaunt;
    /// <summary>The voice source, added on the first enable.</summary>
    public AudioSource? vocalFx;
    private AudioSource? footstepsFx;
    /// <summary>Footstep sounds, one picked at random per step.</summary>
    public List<AudioClip> footSteps = new();
    /// <summary>Footstep volume.</summary>
    public float footStepVol = 0.5f;
    /// <summary>Seconds between footsteps while walking.</summary>
    public float walkStepTime = 1f;
    /// <summary>Seconds between footsteps while running.</summary>
    public float runStepTime = 1f;
    private float stepInterval;

    // ======== attack and perception ========

    /// <summary>Distance (metres) within which the NPC stops and shoots at a visible target.</summary>
    public float shootRange = 15f;
    /// <summary>Sight and engagement range (metres).</summary>
    public float attackRange = 30f;
    /// <summary>Hearing range (metres) for the player's shots and a hidden NPC target's.</summary>
    public float listenRange = 30f;
    /// <summary>Base pause (seconds) after a shot.</summary>
    public float shotDuration;
    /// <summary>Playback speed of the "shoot" clip.</summary>
    public float shootAnimSpeed = 1f;
    /// <summary>Effective range of the moment: <see cref="attackRange"/>, six times that for 6 s after being hurt.</summary>
    public float attackRangeAmt;
    /// <summary>Detection range factor for a crouching player (and 0.75 of it again when prone).</summary>
    public float sneakRangeMod = 0.4f;
    private float shootAngle = 3f;
    /// <summary>Wind-up (seconds) between stopping and firing.</summary>
    public float delayShootTime = 0.35f;
    /// <summary>Spread (seconds) of the random part of the pause after a shot.</summary>
    public float randShotDelay = 0.75f;
    /// <summary>Height of the eye above the NPC's position (metres).</summary>
    public float eyeHeight = 0.4f;
    /// <summary>Kept for content that sets it; the game draws no editor gizmos (the physics debug view shows the
    /// sight casts instead).</summary>
    public bool drawDebugGizmos;
    /// <summary>The current target: the player, the player's lean object or another NPC.</summary>
    public Transform? target;
    /// <summary>The target was in sight at the last look.</summary>
    public bool targetVisible;
    private Vector3 targetPos;
    /// <summary>Until this time the NPC counts as attacking (its last shot + 2 s).</summary>
    public float attackTime = GameTime.Never;
    private bool attackFinished = true;
    private bool turning;
    /// <summary>Asks the turn under way to end.</summary>
    public bool cancelRotate;
    /// <summary>Marked by the move-order trigger on the allies it has sent.</summary>
    public bool followed;
    private float targetDistance;
    private Vector3 targetDirection;
    private List<RayHit>? hits;
#pragma warning disable CS0414 // kept for the debug view: why the last look failed
    private bool sightBlocked;
#pragma warning restore CS0414
    /// <summary>The player was behind the NPC at the last look (backstabs read it).</summary>
    public bool playerIsBehind;
    /// <summary>Height above the target's position that the NPC aims at.</summary>
    public float targetEyeHeight;
    private bool pursueTarget;
    /// <summary>The last aim point.</summary>
    public Vector3 lastVisibleTargetPosition;
    /// <summary>Until this time a heard or lost target is still searched for.</summary>
    public float timeout;
    /// <summary>The NPC heard the player's gunfire.</summary>
    public bool heardPlayer;
    /// <summary>The NPC heard its NPC target firing behind cover.</summary>
    public bool heardTarget;
    /// <summary>The NPC has already turned on an attacker.</summary>
    public bool damaged;
    /// <summary>Layers the sight cast hits.</summary>
    public int searchMask;
    /// <summary>The hit on the target found by the last clear look.</summary>
    public RayHit attackHit;

    // ======== status effects (remaining seconds) ========

    /// <summary>Stunned: no movement and no new shot.</summary>
    public float isStunned;
    /// <summary>Frozen: no movement, and a clip player stops.</summary>
    public float isFrozen;
    /// <summary>Slowed: half speed.</summary>
    public float isSlowed;
    /// <summary>Burning: <see cref="burnDPS"/> damage per second.</summary>
    public float isBurning;
    /// <summary>Burn damage per second.</summary>
    public float burnDPS = 10f;

    // ---- fixed values of the behaviour ----

    /// <summary>Seconds between perception and movement decisions.</summary>
    const float Tick = 0.3f;
    /// <summary>Perception is blind this long after the NPC starts, so a level's NPCs settle before they fight.</summary>
    const float SpawnBlindTime = 1f;
    /// <summary>How long a heard or lost target is searched for, and how long being hurt keeps the range boost.</summary>
    const float SearchTime = 6f;
    const float HurtAlertTime = 6f;
    const float HurtRangeFactor = 6f;
    /// <summary>Seconds after a shot during which the NPC counts as attacking.</summary>
    const float AttackHoldTime = 2f;
    /// <summary>Seconds after letting go of a dragged object during which the player's shots are not heard.</summary>
    const float DropQuietTime = 2.5f;
    /// <summary>A shot is heard this long after the weapon started firing.</summary>
    const float ShotHeardTime = 2f;
    const float HunterRange = 2048f;
    const float AttackTurnSpeed = 20f;
    const float AttackTurnTime = 2f;
    const float ModelYawSpeed = 180f;
    const float StatusStep = 0.3f;
    const float FollowRunHoldTime = 2f;
    const float AnimatorShotSpread = 0.75f;

    const string IdleClip = "idle", WalkClip = "walk", RunClip = "run", ShootClip = "shoot";
    const string IdleParam = "Idle", WalkParam = "Walk", RunParam = "Run", AttackingParam = "Attacking";

    const string NoNavigationLine =
        "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    /// <summary>Marks the end of one call of a body that loops forever (the attack, the shot sequence).</summary>
    static readonly Func<bool> CallEnded = static () => true;
    static readonly Wait EndOfCall = Wait.Until(CallEnded);

    // ---- run-time state ----

    /// <summary>One engagement per call; made when the NPC starts.</summary>
    IEnumerator<Wait>? attackBody;
    /// <summary>One shot sequence per call; made when the NPC starts.</summary>
    IEnumerator<Wait>? shootBody;
    /// <summary>Spawning waits for the start of the NPC's first frame when it was enabled by a scene being built.</summary>
    bool spawnOnStart;
    bool hasStarted;
    // The routines that live as long as the NPC, so each runs once.
    Routine? statusRoutine, footstepRoutine, yawRoutine, turnRoutine;

    // The turn under way (see RotateTowards).
    Vector3 turnPosition;
    float turnSpeed, turnTimer, turnStartTime;
    bool turnAttacking, turnActive;
    long turnFrame;
    Func<bool>? turnDue;
    bool modelYawWritten;

    /// <summary>The NPC's post: where it stands watch or returns to.</summary>
    internal Vector3 StartPosition => startPosition;

    // ---- lifecycle ----

    protected override void OnEnabled()
    {
        myTransform = Transform;
        upVec = Vector3.UnitY;
        startPosition = Transform.Position;
        timeout = 0f;
        attackedTime = GameTime.Never;
        if (jokeFx != null) jokePlaying = -2f * jokeFx.Length;
        collisionState = false;
        // Enabling again must not pile up sources: the first enable's pair is kept.
        footstepsFx ??= AddVoiceSource(footStepVol);
        // Taunts, alerts and an ally's replies are voices: the voice volume setting scales them, not the effects'.
        if (vocalFx == null)
        {
            vocalFx = AddVoiceSource(vocalVol);
            vocalFx.Group = AudioGroup.Voice;
        }
        searchMask = Layers.SightMask;
        hits ??= new List<RayHit>(16);
        objectWithAnims ??= Transform;
        FindAnimation();
        FindPlayer();
        NpcWeaponComponent = GetComponent<NPCWeapon>();
        CharacterDamageComponent = GetComponent<CharacterDamage>();
        agent = GetComponent<NavAgent>();
        if (agent != null)
        {
            agent.Speed = runSpeed;
            agent.Acceleration = 60f;
        }
        colliders.Clear();
        Object.GetComponentsInChildren(colliders, true);
        attackRangeAmt = attackRange;
        IdlePose();
        if (!spawned)
        {
            StopAllRoutines();
            // Routines cut off mid-shot or mid-turn leave their flags behind.
            attackFinished = true;
            turning = false;
            turnActive = false;
            // A scene being built enables its objects before its walkable grid is baked and before the player's
            // camera is on, so an NPC placed in a level starts with its first frame; later enables start at once.
            if (hasStarted) SpawnNPC();
            else spawnOnStart = true;
        }
    }

    protected override void OnStarted()
    {
        hasStarted = true;
        NPCMgrObj = World.Find(Tags.NpcManagerName);
        RegistryComponent = NPCMgrObj?.GetComponent<NPCRegistry>();
        if (RegistryComponent == null)
            World.Log.Error($"{Object.Name}: no NPC registry on an object named \"{Tags.NpcManagerName}\"; this NPC is never offered as a target and never looks for one.");
        else RegistryComponent.Register(this);

        if (World.Random.Value() > randomSpawnChance)
        {
            Object.Remove();
            return;
        }
        if (playerObj == null) FindPlayer();
        if (spawnOnStart && !spawned)
        {
            spawnOnStart = false;
            SpawnNPC();
        }
    }

    AudioSource AddVoiceSource(float volume) => Object.AddComponent<AudioSource>(s =>
    {
        s.Volume = volume;
        s.Pitch = 1f;
        s.SpatialBlend = 1f;
        s.MaxDistance = 10f;
        s.RollOff = AudioRollOff.Linear;
    });

    void FindAnimation()
    {
        var host = objectWithAnims!.Object;
        if (useMecanim)
        {
            AnimatorComponent = LocomotionAnimator(host);
            if (AnimatorComponent == null) World.Log.Warning($"{Object.Name}: drives an animation controller but '{host.Name}' has none; it moves unanimated.");
            return;
        }
        AnimationComponent = host.GetComponent<ClipPlayer>();
        if (AnimationComponent == null) return;
        var states = AnimationComponent.States;
        for (int i = 0; i < states.Count; i++) states[i].WrapMode = ClipWrap.Loop;
        // Locomotion sits on a lower layer, so the shot plays over whatever the legs are doing.
        if (AnimationComponent.HasClip(ShootClip))
        {
            AnimationComponent[ShootClip].WrapMode = ClipWrap.Once;
            AnimationComponent[ShootClip].Speed = shootAnimSpeed;
        }
        else World.Log.Warning($"{Object.Name}: its clip player has no \"{ShootClip}\" clip.");
        AnimationComponent[IdleClip].Layer = -1;
        AnimationComponent[WalkClip].Layer = -1;
        AnimationComponent[RunClip].Layer = -1;
        AnimationComponent[WalkClip].Speed = walkAnimSpeed;
        AnimationComponent[RunClip].Speed = runAnimSpeed;
        AnimationComponent.StopAll();
    }

    /// <summary>The object's parameter animator that is not the reaction bridge's own.</summary>
    static ParameterAnimator? LocomotionAnimator(SceneObject host)
    {
        var reactions = host.GetComponent<NPCAnim>()?.npcAnimator;
        var all = new List<ParameterAnimator>(2);
        host.GetComponents(all);
        for (int i = 0; i < all.Count; i++)
            if (all[i] != reactions) return all[i];
        return null;
    }

    /// <summary>Takes the player, its weapon inventory and its walker from the main camera's controller.</summary>
    void FindPlayer()
    {
        var controller = World.Rendering.MainCamera?.Object.GetComponent<CameraController>();
        if (controller == null) return;
        playerObj = controller.playerObj;
        playerTransform = playerObj?.Transform;
        InventoryComponent = controller.weaponObj?.GetComponentInChildren<PlayerWeapons>(true);
        FPSWalker = playerObj?.GetComponent<PlayerWalker>();
    }

    // ---- operations ----

    /// <summary>Starts the NPC's behaviour: status effects, footsteps, model yaw, and then hunting, patrolling or
    /// standing watch.</summary>
    public void SpawnNPC()
    {
        attackBody = AttackTargetBody();
        shootBody = ShootBody();
        // Each of these runs once per NPC: a second status routine would count stuns and burns down twice as fast.
        if (statusRoutine == null || statusRoutine.IsDone) statusRoutine = StartRoutine(nameof(StatusEffectsManager), StatusEffectsManager());
        if (agent == null || !agent.IsOnMesh)
        {
            World.Log.Warning(NoNavigationLine);
            return;
        }
        spawnTime = World.Clock.Time;
        if (footstepRoutine == null || footstepRoutine.IsDone) footstepRoutine = StartRoutine(nameof(PlayFootSteps), PlayFootSteps());
        if (objectWithAnims != null && objectWithAnims != Transform && (yawRoutine == null || yawRoutine.IsDone))
            yawRoutine = StartRoutine(nameof(UpdateModelYaw), UpdateModelYaw());
        EnsureTurnRoutine();

        if (huntPlayer)
        {
            FindPlayer();
            factionNum = Factions.Hunter;
            target = playerTransform;
            TargetAIComponent = null;
            targetEyeHeight = PlayerEyeHeight();
            if (playerTransform != null)
                lastVisibleTargetPosition = playerTransform.Position + playerTransform.Up * targetEyeHeight;
            else World.Log.Warning($"{Object.Name}: hunts the player, but there is no player to hunt.");
            attackRange = HunterRange;
            // The effective range is what sight and targeting read; without this the hunter's range would stay the
            // configured one, as hunters never run the guard's tick that refreshes it.
            attackRangeAmt = attackRange;
            StartRoutine(nameof(AttackTarget), AttackTarget());
            speedAmt = runSpeed;
            if (playerTransform != null) TravelToPoint(playerTransform.Position);
            return;
        }

        var points = waypointGroup?.wayPoints;
        if (!standWatch && points != null && firstWaypoint >= 1 && firstWaypoint <= points.Count
            && points[firstWaypoint - 1] is { } first && !first.Object.IsRemoved)
        {
            curWayPoint = first;
            speedAmt = runSpeed;
            startPosition = first.Position;
            TravelToPoint(startPosition);
            StartRoutine(nameof(Patrol), Patrol());
            return;
        }
        TravelToPoint(startPosition);
        StartRoutine(nameof(StandWatch), StandWatch());
    }
}
