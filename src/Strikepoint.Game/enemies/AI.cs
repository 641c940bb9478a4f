using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Mathematics;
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
/// </summary>
/// <remarks>
/// Every routine an NPC needs in a fight is started once, when the NPC starts, and lives as long as it does:
/// the attack and the shot sequence are bodies that loop forever and mark the end of each call, and the guard
/// and patrol routines run one call of them inline ("start it and wait until it ends"); turning is a routine that
/// sleeps until asked. Starting routines afresh for every shot, turn or engagement would allocate each time, and a
/// level of fighting NPCs would feed the collector every frame.
/// </remarks>
public sealed class AI : Component
{
    public bool spawned;
    public SceneObject? playerObj;
    public Transform? playerTransform;
    public SceneObject? NPCMgrObj;
    public PlayerWalker? FPSWalker;
    public NPCWeapon? NpcWeaponComponent;
    public PlayerWeapons? InventoryComponent;
    /// <summary>The player's current weapon as the hearing test last saw it.</summary>
    private IInventoryWeapon? WeaponBehaviorComponent;
    public CharacterDamage? CharacterDamageComponent;
    public NPCSpawner? SpawnerComponent;
    public NPCRegistry? RegistryComponent;
    public AI? TargetAIComponent;
    public NavAgent? agent;
    public List<Collider> colliders = new();
    private bool collisionState;
    public ClipPlayer? AnimationComponent;
    public ParameterAnimator? AnimatorComponent;
    public bool useMecanim;
    public Transform? objectWithAnims;
    public float randomSpawnChance = 1f;
    public float runSpeed = 6f;
    public float baseRunSpeed;
    public float walkSpeed = 1f;
    public float walkAnimSpeed = 1f;
    public float runAnimSpeed = 1f;
    private float speedAmt = 1f;
    private float lastRunTime;
    public float idleYaw;
    public float movingYaw;
    private float yawAmt;
    public int factionNum = 1;
    public bool ignoreFriendlyFire;
    public bool playerAttacked;
    public float attackedTime = GameTime.Never;
    public Transform? myTransform;
    private Vector3 upVec = Vector3.UnitY;
    public bool huntPlayer;
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    private Transform? curWayPoint;
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public bool standWatch;
    public bool followPlayer;
    public bool followOnUse;
    public bool leadPlayer;
    public bool orderedMove;
#pragma warning disable CS0169, CS0414 // the follow/stay commands and the joke counter use these
    private float commandedTime;
    private float talkedTime;
    private int jokeCount;
#pragma warning restore CS0169, CS0414
    private bool countBackwards;
    public float pickNextDestDist = 2.5f;
    private Vector3 startPosition;
    private float spawnTime;
    public float vocalVol = 0.7f;
    public AudioClip? stayFx1;
    public AudioClip? stayFx2;
    public AudioClip? followFx1;
    public AudioClip? followFx2;
    public AudioClip? moveToFx1;
    public AudioClip? moveToFx2;
    public AudioClip? jokeFx;
    public AudioClip? jokeFx2;
    public int jokeActivate = 33;
#pragma warning disable CS0414 // read by the joke counter of the follow/stay commands
    private float jokePlaying;
#pragma warning restore CS0414
    public List<AudioClip> tauntSnds = new();
    public bool cancelAttackTaunt;
    private float lastTauntTime;
    public float tauntDelay = 2f;
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    public List<AudioClip> alertSnds = new();
    public float alertVol = 0.7f;
    private bool alertTaunt;
    public AudioSource? vocalFx;
    private AudioSource? footstepsFx;
    public List<AudioClip> footSteps = new();
    public float footStepVol = 0.5f;
    public float walkStepTime = 1f;
    public float runStepTime = 1f;
    private float stepInterval;
    public float shootRange = 15f;
    public float attackRange = 30f;
    public float listenRange = 30f;
    public float shotDuration;
    public float shootAnimSpeed = 1f;
    public float attackRangeAmt;
    public float sneakRangeMod = 0.4f;
    private float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float randShotDelay = 0.75f;
    public float eyeHeight = 0.4f;
    /// <summary>Kept for content that sets it; the game draws no editor gizmos (the physics debug view shows the
    /// sight casts instead).</summary>
    public bool drawDebugGizmos;
    public Transform? target;
    public bool targetVisible;
    private Vector3 targetPos;
    public float attackTime = GameTime.Never;
    private bool attackFinished = true;
    private bool turning;
    public bool cancelRotate;
    public bool followed;
    private float targetDistance;
    private Vector3 targetDirection;
    private List<RayHit>? hits;
#pragma warning disable CS0414 // kept for the debug view: why the last look failed
    private bool sightBlocked;
#pragma warning restore CS0414
    public bool playerIsBehind;
    public float targetEyeHeight;
    private bool pursueTarget;
    public Vector3 lastVisibleTargetPosition;
    public float timeout;
    public bool heardPlayer;
    public bool heardTarget;
    public bool damaged;
    public int searchMask;
    public RayHit attackHit;
    public float isStunned;
    public float isFrozen;
    public float isSlowed;
    public float isBurning;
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
    /// <summary>Dot product of the NPC's forward with the direction to the player below which a calm NPC does not see him.</summary>
    const float BehindDot = -0.45f;
    const float HunterRange = 2048f;
    const float AttackTurnSpeed = 20f;
    const float AttackTurnTime = 2f;
    const float ModelYawSpeed = 180f;
    const float StatusStep = 0.3f;
    const float FollowRunHoldTime = 2f;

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
        vocalFx ??= AddVoiceSource(vocalVol);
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
            AnimatorComponent = host.GetComponent<ParameterAnimator>();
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
            World.Log.Warning($"{NoNavigationLine} ({Object.Name})");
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

    void EnsureTurnRoutine()
    {
        if (turnRoutine != null && !turnRoutine.IsDone) return;
        turning = false;
        turnActive = false;
        turnRoutine = StartRoutine(nameof(RotateTowards), TurnRoutine());
    }

    /// <summary>Sends the NPC to a new post; its guard or patrol routine runs it there.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
    }

    /// <summary>The player's use action on an ally.</summary>
    public void CommandNPC()
    {
        // HACK: until the allies' follow/stay commands are built, because nothing in the levels relies on them yet:
        // a use press on an ally does nothing.
    }

    /// <summary>Stuns the NPC for at least <paramref name="time"/> seconds.</summary>
    public void Stun(float time)
    {
        if (time > isStunned) isStunned = time;
    }

    /// <summary>Switches the NPC to another side and drops its target.</summary>
    public void ChangeFaction(int factionChange)
    {
        target = null;
        factionNum = factionChange;
    }

    /// <summary>
    /// Turns the NPC on the spot to face <paramref name="position"/> for up to <paramref name="turnTimer"/> seconds,
    /// easing in by <paramref name="rotationSpeed"/> × frame time each frame; while <paramref name="attacking"/> it
    /// keeps facing (and aiming at) its target instead. The first step is taken at once. One turn runs at a time:
    /// a new one replaces it, and <see cref="cancelRotate"/> ends it.
    /// </summary>
    public void RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        turnPosition = position;
        turnSpeed = rotationSpeed;
        this.turnTimer = turnTimer;
        turnAttacking = attacking;
        turnStartTime = World.Clock.Time;
        SetSpeed(0f);
        agent?.Stop();
        EnsureTurnRoutine();
        turnActive = true;
        TurnStep();
    }

    // ---- perception ----

    /// <summary>Looks and listens for the current target (see the class remarks for when it runs).</summary>
    void CanSeeTarget()
    {
        float now = World.Clock.Time;
        if (now < spawnTime + SpawnBlindTime) return;

        if ((TargetAIComponent != null && !TargetAIComponent.IsActiveAndEnabled)
            || (target != null && (target.Object.IsRemoved || !target.Object.ActiveInHierarchy)))
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        if (playerObj == null || playerObj.IsRemoved) FindPlayer();
        var walker = FPSWalker;
        var lean = walker?.leanObj;
        var capsule = walker?.capsule;
        var eye = Transform.Position + upVec * eyeHeight;

        // An ally ignores the player until the player has hurt it badly enough.
        if ((factionNum != Factions.Player || playerAttacked) && capsule != null && playerTransform != null && walker != null)
        {
            float playerEye = capsule.Height * 0.25f;
            float distance = Vector3.Distance(eye, playerTransform.Position + upVec * playerEye);
            if (huntPlayer) TargetPlayer(playerEye);

            if (!heardPlayer && !huntPlayer)
            {
                var weapon = InventoryComponent?.currentWeaponBehavior;
                WeaponBehaviorComponent = weapon;
                if (now > walker.dropTime + DropQuietTime && distance < listenRange
                    && (target == null || target == playerTransform || target == lean)
                    && weapon != null && weapon.shootStartTime + ShotHeardTime > now && !weapon.silentShots)
                {
                    if (target != null && target == lean)
                    {
                        targetEyeHeight = 0f;
                        pursueTarget = true;
                    }
                    else TargetPlayer(playerEye);
                    timeout = now + SearchTime;
                    heardPlayer = true;
                    return;
                }
            }

            if (distance < attackRangeAmt)
            {
                float leanAmount = MathF.Abs(walker.leanAmt);
                if (distance > 2f && leanAmount > 0.1f && target == playerTransform && lean != null
                    && (now < attackedTime + HurtAlertTime || heardPlayer))
                {
                    target = lean;
                    targetEyeHeight = 0f;
                }
                if ((distance < 2f || leanAmount < 0.1f) && target != null && target == lean) TargetPlayer(playerEye);
            }
        }

        bool isPlayer = target != null && target == playerTransform;
        bool isLean = target != null && target == lean;
        var npc = TargetNpc;
        if (!isPlayer && !isLean && npc == null)
        {
            targetVisible = false;
            return;
        }

        var aimed = target!;
        targetPos = aimed.Position + aimed.Up * targetEyeHeight;
        var toTarget = targetPos - eye;
        targetDistance = toTarget.Length();
        targetDirection = targetDistance > 1e-6f ? toTarget / targetDistance : Transform.Forward;
        if (!(targetDistance <= attackRangeAmt))
        {
            sightBlocked = true;
            targetVisible = false;
            return;
        }

        float agentRadius = agent != null ? agent.Radius : 0f;
        float radius = isPlayer ? 0.35f * agentRadius : isLean ? 0.1f * agentRadius : 0f;
        World.Physics.SphereCastAll(eye, radius, targetDirection, targetDistance, searchMask, hits!);
        sightBlocked = false;

        // A calm NPC has no eyes in the back of its head.
        if (!huntPlayer && timeout <= now && !(now < attackedTime + HurtAlertTime) && isPlayer && !heardPlayer
            && !(walker?.sprintActive ?? false) && Vector3.Dot(targetDirection, Transform.Forward) < BehindDot)
        {
            sightBlocked = true;
            playerIsBehind = true;
            targetVisible = false;
            return;
        }
        playerIsBehind = false;

        bool blocked = false;
        var list = hits!;
        for (int i = 0; i < list.Count; i++)
        {
            var hit = list[i];
            var struck = hit.Collider.Transform;
            if (struck.IsChildOf(Transform)) continue;
            if (factionNum == Factions.Player && !playerAttacked && walker != null && (hit.Collider == walker.capsule || hit.Collider == walker.leanCol))
            {
                blocked = true;
                break;
            }
            if (struck.IsChildOf(aimed))
            {
                attackHit = hit;
                break;
            }
            blocked = true;
            break;
        }
        list.Clear();
        if (!blocked)
        {
            targetVisible = true;
            pursueTarget = isLean;
            return;
        }

        sightBlocked = true;
        // An NPC firing within the last 2 s behind cover is heard by its enemy.
        if (npc != null && !huntPlayer && npc.attackTime > now
            && Vector3.Distance(Transform.Position, npc.Transform.Position) < listenRange)
        {
            timeout = now + SearchTime;
            heardTarget = true;
        }
        targetVisible = false;
    }

    /// <summary>The target when it is another NPC whose behaviour is running; otherwise null.</summary>
    AI? TargetNpc => target != null && TargetAIComponent != null && TargetAIComponent.Transform == target
        && TargetAIComponent.IsActiveAndEnabled ? TargetAIComponent : null;

    bool TargetIsLean => target != null && FPSWalker?.leanObj != null && target == FPSWalker.leanObj;

    /// <summary>Makes the player the target. Clears the NPC reference too, which would otherwise still name an
    /// earlier target and make the player count as that NPC (dropped when that NPC dies, heard when it fires).</summary>
    void TargetPlayer(float playerEye)
    {
        target = playerTransform;
        targetEyeHeight = playerEye;
        TargetAIComponent = null;
    }

    void DropTarget()
    {
        target = null;
        TargetAIComponent = null;
    }

    float PlayerEyeHeight() => FPSWalker?.capsule != null ? FPSWalker.capsule.Height * 0.25f : 0f;

    /// <summary>Runs at the target's current position, unless the target is gone (then the search is over).</summary>
    void SearchTarget()
    {
        if (!attackFinished) return;
        if (target == null || (target != playerTransform && !TargetIsLean && TargetNpc == null))
        {
            timeout = 0f;
            damaged = false;
            return;
        }
        if (huntPlayer) return;
        speedAmt = runSpeed;
        TravelToPoint(target.Position);
    }

    /// <summary>The guard's and the patroller's tick: range, collisions with the player, a look, and either the
    /// start of an attack (true) or a query for the closest target, acted upon at the next tick.</summary>
    bool PerceptionTick()
    {
        float now = World.Clock.Time;
        attackRangeAmt = now < attackedTime + HurtAlertTime ? HurtRangeFactor * attackRange : attackRange;
        if (!collisionState && playerObj != null && playerObj.ActiveInHierarchy && FPSWalker?.capsule is { } capsule)
        {
            for (int i = 0; i < colliders.Count; i++)
                if (colliders[i] != null) World.Physics.IgnoreCollision(colliders[i], capsule, true);
            collisionState = true;
        }
        CanSeeTarget();
        if ((target != null && targetVisible) || heardPlayer || heardTarget) return true;
        RegistryComponent?.FindClosestTarget(Object, this, Transform.Position, attackRangeAmt, factionNum);
        return false;
    }

    // ---- movement ----

    /// <summary>Sends the agent to <paramref name="position"/> at the commanded speed. Ignored during a shot.</summary>
    void TravelToPoint(Vector3 position)
    {
        if (!attackFinished) return;
        if (agent != null)
        {
            agent.SetDestination(position);
            agent.Resume();
            agent.Speed = speedAmt;
        }
        SetSpeed(speedAmt);
    }

    /// <summary>Picks the pose and the footstep pace for a speed: run, walk, or stand when there is nowhere to go.</summary>
    void SetSpeed(float speed)
    {
        bool hasPath = agent != null && agent.HasPath;
        if (speed > walkSpeed && hasPath)
        {
            if (useMecanim)
            {
                SetBool(AttackingParam, false);
                SetBool(RunParam, true);
                SetBool(WalkParam, false);
                SetBool(IdleParam, false);
            }
            else AnimationComponent?.CrossFade(RunClip);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && hasPath)
        {
            if (useMecanim)
            {
                SetBool(AttackingParam, false);
                SetBool(WalkParam, true);
                SetBool(IdleParam, false);
                SetBool(RunParam, false);
            }
            else AnimationComponent?.CrossFade(WalkClip);
            stepInterval = walkStepTime;
        }
        else
        {
            if (useMecanim)
            {
                if (attackFinished && World.Clock.Time >= attackTime)
                {
                    SetBool(IdleParam, true);
                    SetBool(AttackingParam, false);
                }
                else SetBool(IdleParam, false);
                SetBool(WalkParam, false);
                SetBool(RunParam, false);
            }
            else AnimationComponent?.CrossFade(IdleClip);
            stepInterval = -1f;
        }
    }

    /// <summary>Stands still where it is.</summary>
    void StopMoving()
    {
        speedAmt = 0f;
        agent?.Stop();
        SetSpeed(0f);
        IdlePose();
    }

    void IdlePose()
    {
        if (useMecanim)
        {
            SetBool(IdleParam, attackFinished && World.Clock.Time >= attackTime);
            SetBool(WalkParam, false);
            SetBool(RunParam, false);
        }
        else AnimationComponent?.CrossFade(IdleClip, 0.3f);
    }

    void SetBool(string name, bool value) => AnimatorComponent?.SetBool(name, value);

    /// <summary>The waypoint after number <paramref name="curWaypointNumber"/> (0-based), walking the list back and
    /// forth: 1, 2, 3, 4, 3, 2, 1, 2, …</summary>
    Transform? PickNextWaypoint(Transform? currentWaypoint, int curWaypointNumber)
    {
        _ = currentWaypoint;
        var points = waypointGroup!.wayPoints;
        int n = curWaypointNumber;
        int next;
        if (!countBackwards)
        {
            if (n >= points.Count - 1)
            {
                countBackwards = true;
                next = n - 1;
            }
            else next = n + 1;
        }
        else if (n == 0)
        {
            countBackwards = false;
            next = 1;
        }
        else next = n - 1;
        return next >= 0 && next < points.Count ? points[next] : null;
    }

    /// <summary>A follower's pace: run when far behind, walk once it has not needed to run for 2 s.</summary>
    void FollowPlayer(float now)
    {
        float distance = Vector3.Distance(Transform.Position, playerTransform!.Position);
        if (distance > pickNextDestDist)
        {
            if (distance > 2f * pickNextDestDist)
            {
                speedAmt = runSpeed;
                lastRunTime = now;
            }
            else if (now - lastRunTime > FollowRunHoldTime) speedAmt = walkSpeed;
            TravelToPoint(playerTransform.Position);
        }
        else StopMoving();
    }

    // ---- routines ----

    /// <summary>Guards the post (or follows the player), fighting what it sees or hears.</summary>
    IEnumerator<Wait> StandWatch()
    {
        var attack = attackBody!;
        while (true)
        {
            if (huntPlayer)
            {
                SpawnNPC();
                yield break;
            }
            if (PerceptionTick())
                while (attack.MoveNext() && !IsEndOfCall(attack.Current)) yield return attack.Current;

            float now = World.Clock.Time;
            if (now >= attackTime)
            {
                if (!followPlayer || orderedMove || playerTransform == null)
                {
                    if (Vector3.Distance(Transform.Position, startPosition) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        TravelToPoint(startPosition);
                    }
                    else StopMoving();
                }
                else FollowPlayer(now);
            }
            yield return Wait.Seconds(Tick);
        }
    }

    /// <summary>Walks the waypoint list back and forth (or once), fighting what it sees or hears on the way.</summary>
    IEnumerator<Wait> Patrol()
    {
        var attack = attackBody!;
        while (true)
        {
            if (huntPlayer)
            {
                SpawnNPC();
                yield break;
            }
            var points = waypointGroup?.wayPoints;
            if (curWayPoint == null || curWayPoint.Object.IsRemoved || points == null || points.Count == 0)
            {
                StartRoutine(nameof(StandWatch), StandWatch());
                yield break;
            }

            var p = curWayPoint.Position;
            float d = Vector3.Distance(Transform.Position, p);
            int n = points.IndexOf(curWayPoint);
            if (patrolOnce && n == points.Count - 1)
            {
                if (d < pickNextDestDist)
                {
                    GuardAt(p);
                    yield break;
                }
            }
            else if (d < pickNextDestDist)
            {
                if (points.Count == 1)
                {
                    GuardAt(p);
                    yield break;
                }
                curWayPoint = PickNextWaypoint(curWayPoint, n);
                if (spawned) walkOnPatrol = true;
            }

            if (PerceptionTick())
            {
                while (attack.MoveNext() && !IsEndOfCall(attack.Current)) yield return attack.Current;
                yield return Wait.Seconds(Tick);
                continue;
            }
            float now = World.Clock.Time;
            if (now < attackTime)
            {
                yield return Wait.Seconds(Tick);
                continue;
            }

            bool following = followPlayer && playerTransform != null;
            if (!orderedMove && !following)
            {
                speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                TravelToPoint(p);
            }
            else if (!orderedMove) FollowPlayer(now);
            else if (following)
            {
                speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                TravelToPoint(p);
            }
            else if (Vector3.Distance(Transform.Position, startPosition) > pickNextDestDist)
            {
                speedAmt = runSpeed;
                TravelToPoint(startPosition);
            }
            else
            {
                StopMoving();
                StartRoutine(nameof(StandWatch), StandWatch());
                yield break;
            }
            yield return Wait.Seconds(Tick);
        }
    }

    /// <summary>The end of a patrol: guard this point from now on.</summary>
    void GuardAt(Vector3 point)
    {
        speedAmt = 0f;
        startPosition = point;
        StartRoutine(nameof(StandWatch), StandWatch());
    }

    /// <summary>A hunter's attack, started by itself: one engagement, which for a hunter lasts for good.</summary>
    IEnumerator<Wait> AttackTarget()
    {
        var attack = attackBody!;
        while (attack.MoveNext() && !IsEndOfCall(attack.Current)) yield return attack.Current;
    }

    /// <summary>Fights the target: one engagement per call, until the target is gone, out of range or lost.</summary>
    IEnumerator<Wait> AttackTargetBody()
    {
        var shoot = shootBody!;
        while (true)
        {
            while (true)
            {
                if (World.Clock.TimeSinceLevelLoad < 1f) yield return Wait.Seconds(1f);

                if (target == null || (!huntPlayer && TargetAIComponent != null && TargetAIComponent.Transform == target && !TargetAIComponent.IsActiveAndEnabled))
                {
                    damaged = false;
                    heardPlayer = false;
                    heardTarget = false;
                    timeout = 0f;
                    TargetAIComponent = null;
                    break;
                }

                BattleVoice();
                float distance = Vector3.Distance(Transform.Position, target.Position);

                if (huntPlayer)
                {
                    TargetPlayer(PlayerEyeHeight());
                    speedAmt = runSpeed;
                    if (playerTransform != null) TravelToPoint(playerTransform.Position);
                }
                else
                {
                    if (heardPlayer && (target == playerTransform || TargetIsLean))
                    {
                        speedAmt = runSpeed;
                        SearchTarget();
                    }
                    if (heardTarget)
                    {
                        speedAmt = runSpeed;
                        SearchTarget();
                    }
                    // A shot heard from beyond the sight range is worth a look: the search runs out its 6 s (and ends
                    // below, unseen) instead of being given up at once, which left a listenRange past attackRange
                    // with nothing to do.
                    if (distance > attackRangeAmt && !((heardPlayer || heardTarget) && timeout > World.Clock.Time))
                    {
                        speedAmt = walkSpeed;
                        DropTarget();
                        break;
                    }
                }
                if (target == null) continue;

                lastVisibleTargetPosition = pursueTarget && FPSWalker?.leanObj != null
                    ? FPSWalker.leanObj.Position
                    : target.Position + target.Up * targetEyeHeight;
                CanSeeTarget();
                float now = World.Clock.Time;

                if (targetVisible)
                {
                    timeout = now + SearchTime;
                    if (distance > shootRange)
                    {
                        if (!huntPlayer) SearchTarget();
                    }
                    else
                    {
                        if (!turning) RotateTowards(lastVisibleTargetPosition, AttackTurnSpeed, AttackTurnTime, true);
                        speedAmt = 0f;
                        SetSpeed(0f);
                        if (agent != null) agent.Speed = 0f;
                    }
                    speedAmt = runSpeed;

                    var eye = Transform.Position + Transform.Up * eyeHeight;
                    var flat = lastVisibleTargetPosition - eye;
                    flat.Y = 0f;
                    float angle = MathEx.Angle(Transform.Forward, flat);
                    if (distance < shootRange && angle < shootAngle)
                    {
                        if (attackFinished && isStunned <= 0f)
                        {
                            while (shoot.MoveNext() && !IsEndOfCall(shoot.Current)) yield return shoot.Current;
                            yield return Wait.Seconds(Tick);
                            continue;
                        }
                        speedAmt = 0f;
                        SetSpeed(0f);
                        agent?.Stop();
                    }
                    yield return Wait.Seconds(Tick);
                    continue;
                }

                if (huntPlayer || !attackFinished)
                {
                    yield return Wait.Seconds(Tick);
                    continue;
                }
                if (timeout > now)
                {
                    speedAmt = runSpeed;
                    SetSpeed(runSpeed);
                    SearchTarget();
                    yield return Wait.Seconds(Tick);
                    continue;
                }

                heardPlayer = false;
                heardTarget = false;
                alertTaunt = false;
                speedAmt = 0f;
                SetSpeed(0f);
                agent?.Stop();
                DropTarget();
                break;
            }
            yield return EndOfCall;
        }
    }

    /// <summary>One shot per call: stop, wind up, fire, and a pause that lets the target move.</summary>
    IEnumerator<Wait> ShootBody()
    {
        while (true)
        {
            attackFinished = false;
            if (useMecanim)
            {
                SetBool(IdleParam, false);
                SetBool(WalkParam, false);
                SetBool(RunParam, false);
                SetBool(AttackingParam, true);
            }
            else AnimationComponent?.CrossFade(ShootClip, 0.3f);
            speedAmt = 0f;
            SetSpeed(0f);
            agent?.Stop();

            yield return Wait.Seconds(delayShootTime);
            NpcWeaponComponent?.Fire();
            if (cancelAttackTaunt) vocalFx?.Stop();
            attackTime = World.Clock.Time + AttackHoldTime;

            // The random part follows the designer's spread on both paths (the controller path used to ignore it
            // and always spread 0.75 s); only the clip path knows the shot clip's length to wait out.
            float pause = World.Random.Range(shotDuration, shotDuration + randShotDelay);
            if (useMecanim) yield return Wait.Seconds(delayShootTime + pause);
            else yield return Wait.Seconds(ShootClipLength + delayShootTime + pause);

            attackFinished = true;
            if (useMecanim) SetBool(AttackingParam, false);
            yield return Wait.Frame;
            yield return EndOfCall;
        }
    }

    float ShootClipLength => AnimationComponent != null && AnimationComponent.TryGetState(ShootClip, out var s) ? s.Length : 0f;

    static bool IsEndOfCall(in Wait wait) => wait.Kind == WaitKind.Until && ReferenceEquals(wait.Condition, CallEnded);

    /// <summary>Sleeps until <see cref="RotateTowards"/> asks for a turn, then steps it once a frame.</summary>
    IEnumerator<Wait> TurnRoutine()
    {
        turnDue ??= () => turnActive && World.Clock.FrameCount > turnFrame;
        while (true)
        {
            yield return Wait.Until(turnDue);
            TurnStep();
        }
    }

    /// <summary>One frame of the turn under way; ends it when its time is up or it is cancelled.</summary>
    void TurnStep()
    {
        if (!(World.Clock.Time - turnStartTime < turnTimer) || cancelRotate)
        {
            EndTurn();
            return;
        }
        turning = true;
        turnFrame = World.Clock.FrameCount;
        Vector3 point;
        if (pursueTarget && FPSWalker?.leanObj != null)
        {
            turnPosition = FPSWalker.leanObj.Position;
            point = lastVisibleTargetPosition;
        }
        else if (target != null && turnAttacking && (target == playerTransform || TargetNpc != null))
        {
            point = target.Position + target.Up * targetEyeHeight;
            lastVisibleTargetPosition = point;
        }
        else
        {
            point = turnPosition;
            lastVisibleTargetPosition = point;
        }

        var d = point - Transform.Position;
        // Only a point straight above or below leaves nothing to face. (Stopping whenever x or z alone is 0 would
        // leave an NPC unable to turn to anything due north, south, east or west of it, common in levels laid out
        // on a grid.)
        if (d.X == 0f && d.Z == 0f)
        {
            EndTurn();
            return;
        }
        var facing = MathEx.LookRotation(new Vector3(d.X, 0f, d.Z));
        var current = Transform.Rotation;
        var turned = MathEx.FromEuler(0f, MathEx.ToEuler(Quaternion.Slerp(current, facing, MathEx.Clamp01(turnSpeed * World.Clock.DeltaTime))).Y, 0f);
        // Once facing, leave the transform alone: every write moves the body's hit boxes in the physics world.
        if (MathEx.Angle(current, turned) > 1e-3f) Transform.Rotation = turned;
    }

    void EndTurn()
    {
        turnActive = false;
        turning = false;
        cancelRotate = false;
    }

    /// <summary>Turns the model inside the root toward its moving or standing yaw, every frame.</summary>
    IEnumerator<Wait> UpdateModelYaw()
    {
        while (true)
        {
            float goal = stepInterval > 0f ? movingYaw : idleYaw;
            float yaw = MathEx.MoveTowards(yawAmt, goal, ModelYawSpeed * World.Clock.DeltaTime);
            if (objectWithAnims != null && (yaw != yawAmt || !modelYawWritten))
            {
                objectWithAnims.LocalRotation = MathEx.FromEuler(0f, yaw, 0f);
                modelYawWritten = true;
            }
            yawAmt = yaw;
            yield return Wait.Frame;
        }
    }

    /// <summary>Stun, freeze, slow and burn, every 0.3 s.</summary>
    IEnumerator<Wait> StatusEffectsManager()
    {
        baseRunSpeed = runSpeed;
        float baseWalkSpeed = walkSpeed;
        while (true)
        {
            if (isBurning > 0f)
            {
                CharacterDamageComponent?.ApplyDamage(burnDPS * StatusStep, Vector3.Zero, Transform.Position, Transform, false, false, null, 0f);
                isBurning -= StatusStep;
            }
            if (isFrozen > 0f || isStunned > 0f)
            {
                runSpeed = 0f;
                walkSpeed = 0f;
                isFrozen -= StatusStep;
                isStunned -= StatusStep;
            }
            else if (isSlowed > 0f)
            {
                runSpeed = baseRunSpeed * 0.5f;
                walkSpeed = baseWalkSpeed * 0.5f;
                isSlowed -= StatusStep;
            }
            else
            {
                runSpeed = baseRunSpeed;
                walkSpeed = baseWalkSpeed;
            }
            if (AnimationComponent != null) AnimationComponent.Enabled = !(isFrozen > 0f);
            yield return Wait.Seconds(StatusStep);
        }
    }

    /// <summary>A step sound every step interval while the NPC walks or runs.</summary>
    IEnumerator<Wait> PlayFootSteps()
    {
        while (true)
        {
            if (footSteps.Count > 0 && stepInterval > 0f && footstepsFx != null)
            {
                var clip = footSteps[World.Random.Range(0, footSteps.Count)];
                if (clip != null)
                {
                    footstepsFx.Pitch = 1f;
                    footstepsFx.Volume = footStepVol;
                    footstepsFx.Clip = clip;
                    footstepsFx.Play();
                }
            }
            // Standing, the interval is not positive: look again next frame.
            if (stepInterval > 0f) yield return Wait.Seconds(stepInterval);
            else yield return Wait.Frame;
        }
    }

    /// <summary>Taunts and the alert cry, once per attack pass: the alert first in each engagement, then a taunt now
    /// and then.</summary>
    void BattleVoice()
    {
        var voice = vocalFx;
        if (voice == null) return;
        float now = World.Clock.Time;
        if (now > lastTauntTime + tauntDelay && World.Random.Value() < tauntChance && (alertTaunt || alertSnds.Count == 0) && tauntSnds.Count > 0)
        {
            Say(voice, tauntSnds, tauntVol);
            lastTauntTime = now;
        }
        if (!alertTaunt && alertSnds.Count > 0)
        {
            Say(voice, alertSnds, alertVol);
            lastTauntTime = now;
            alertTaunt = true;
        }
    }

    void Say(AudioSource voice, List<AudioClip> lines, float volume)
    {
        voice.Volume = volume;
        voice.Pitch = World.Random.Range(0.94f, 1f);
        voice.SpatialBlend = 1f;
        var clip = lines[World.Random.Range(0, lines.Count)];
        if (clip == null) return;
        voice.Clip = clip;
        voice.Play();
    }
}
