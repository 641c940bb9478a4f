using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Enemies;

/// <summary>
/// Behaviour of every non-player character. For now this holds the NPC's state and the few operations the
/// character framework calls; perception, patrol, pursuit, attack, status effects and voice come with the
/// enemy-behaviour work and fill in the bodies below.
/// </summary>
public sealed class AI : Component
{
    // Several private fields are only read by the routines that come with the enemy-behaviour work.
#pragma warning disable CS0169, CS0414
    public bool spawned;
    public SceneObject? playerObj;
    public Transform? playerTransform;
    public SceneObject? NPCMgrObj;
    public PlayerWalker? FPSWalker;
    public NPCWeapon? NpcWeaponComponent;
    public PlayerWeapons? InventoryComponent;
    // The player's current weapon as the hearing test sees it; becomes the game's weapon type when it lands.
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
    private float commandedTime;
    private float talkedTime;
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
    private float jokePlaying;
    private int jokeCount;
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
    private bool sightBlocked;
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
#pragma warning restore CS0169, CS0414

    /// <summary>The NPC's post: where it stands watch or returns to.</summary>
    internal Vector3 StartPosition => startPosition;

    protected override void OnEnabled()
    {
        myTransform = Transform;
        upVec = Vector3.UnitY;
        startPosition = Transform.Position;
        timeout = 0f;
        attackedTime = GameTime.Never;
        if (jokeFx != null) jokePlaying = -2f * jokeFx.Length;
        collisionState = false;
        searchMask = Layers.SightMask;
        objectWithAnims ??= Transform;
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
        if (!spawned)
        {
            StopAllRoutines();
            SpawnNPC();
        }
    }

    protected override void OnStarted()
    {
        NPCMgrObj = World.Find(Tags.NpcManagerName);
        RegistryComponent = NPCMgrObj?.GetComponent<NPCRegistry>();
        if (RegistryComponent == null)
        {
            World.Log.Error($"{Object.Name}: no NPC registry on an object named \"{Tags.NpcManagerName}\"; this NPC is never offered as a target.");
            return;
        }
        RegistryComponent.Register(this);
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

    /// <summary>Starts the NPC's behaviour.</summary>
    public void SpawnNPC()
    {
        // Patrol, guarding and hunting routines come with the enemy-behaviour work.
        spawnTime = World.Clock.Time;
    }

    /// <summary>Sends the NPC to a new post.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
        if (agent != null && agent.IsActiveAndEnabled)
        {
            agent.Speed = runToPos ? runSpeed : walkSpeed;
            agent.SetDestination(position);
        }
    }

    /// <summary>The player's use action on an ally.</summary>
    public void CommandNPC()
    {
        // Follow/stay toggling and the joke counter come with the enemy-behaviour work.
    }

    /// <summary>Stuns the NPC for at least <paramref name="time"/> seconds.</summary>
    public void Stun(float time)
    {
        // Keeps the longer stun; the status routine that acts on it comes with the enemy-behaviour work.
        if (time > isStunned) isStunned = time;
    }

    /// <summary>Switches the NPC to another side and drops its target.</summary>
    public void ChangeFaction(int factionChange)
    {
        target = null;
        factionNum = factionChange;
    }
}
