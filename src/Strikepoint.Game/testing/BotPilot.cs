using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Navigation;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Testing;

/// <summary>How a bot's run ended.</summary>
public enum BotOutcome
{
    Playing,
    Won,
    Died,
    TimedOut,
    /// <summary>There was no player to drive: the scene is not a level, or the level could not start.</summary>
    NoPlayer,
}

/// <summary>
/// A player made of code: it plays a level through the input map alone (move, look, fire, reload, use), exactly the
/// actions a person presses. It reads the world to decide (where enemies stand, nav paths, sight lines) but calls
/// nothing it is testing. What it decides comes from its skills (<see cref="IBotSkill"/>): each frame the first skill
/// that takes the frame says where to walk, what to look at and what to shoot; this class is the body that carries
/// it out (paths over the walkable grid, turning the view, the move axes, the trigger, getting unstuck) and keeps the
/// tally.
/// </summary>
public sealed class BotPilot : Component, IFrameUpdate
{
    /// <summary>Game seconds before the run counts as timed out.</summary>
    public float timeLimit = 600f;
    /// <summary>Enemies farther than this are walked toward, not shot at.</summary>
    public float engageRange = 22f;
    /// <summary>Largest view turn per frame (degrees): a quick but human flick.</summary>
    public float maxTurnPerFrame = 9f;
    /// <summary>Share of the aim error closed each frame.</summary>
    public float aimGain = 0.45f;
    /// <summary>Fire when the aim is this close (degrees), widened a little for near targets.</summary>
    public float fireCone = 1.2f;
    /// <summary>Seconds between trigger pulls (the pistol is semi-automatic).</summary>
    public float pullInterval = 0.26f;

    public BotOutcome Outcome { get; private set; }
    public float StartTime { get; private set; }
    public float EndTime { get; private set; }
    public int EnemiesAtStart { get; private set; }
    public int Kills { get; private set; }
    public int ShotsFired { get; private set; }
    public int Hits { get; private set; }
    /// <summary>The player's hit points now (at the end, once the run is over).</summary>
    public float HitPoints => state != null ? state.hitPoints : 0f;
    /// <summary>What the bot is doing ("hunting", "fighting", ...), for the window and for a failing test to print.</summary>
    public string Activity { get; private set; } = "starting";
    /// <summary>Who or what the activity is about (an enemy's name), or empty.</summary>
    public string ActivityTarget { get; private set; } = "";

    /// <summary>The skills asked each frame, in order. Filled from <see cref="BotSkills"/> when the bot starts unless
    /// something was added first (a test's own set); <see cref="AddSkill"/> adds more.</summary>
    public IReadOnlyList<IBotSkill> Skills => skills;

    // ---- what skills read ----

    public PlayerState PlayerState => state!;
    public MouseLook Look => look!;
    public PlayerWeapons? Weapons => weapons;
    public NPCRegistry? Registry => registry;
    public KillAllEnemiesMission? Mission => mission;
    public InputState Input => input;
    /// <summary>The player's feet this frame.</summary>
    public Vector3 Feet { get; private set; }
    /// <summary>The camera's position this frame.</summary>
    public Vector3 EyePosition { get; private set; }
    /// <summary>True when a skill shot at something last frame.</summary>
    public bool WasShooting { get; private set; }
    /// <summary>Game time of the last use or reload press (the two are kept apart so one does not cut the other).</summary>
    public float LastUse { get; set; } = -10f;

    PlayerState? state;
    MouseLook? look;
    Transform? eye;
    PlayerWeapons? weapons;
    NPCRegistry? registry;
    KillAllEnemiesMission? mission;
    InputState input = null!;
    bool started;
    readonly List<IBotSkill> skills = new(16);

    readonly List<Vector3> path = new(64);
    int pathIndex;
    float nextPlanTime;
    Vector3 goal;
    float lastPull = -10f;
    float lastHitMarker = GameTime.Never;
    int lastLoaded = -1, lastWeapon = -1;
    Vector3 lastProgressPos;
    float lastProgressTime;
    float unstickUntil;
    float unstickSide = 1f;

    // This frame's intent, set by the skill that took the frame.
    Vector3? walkTo;
    Vector3 walkToward;
    Vector3? lookAt;
    Vector3? shootAt;
    float shootCone = float.NaN;
    bool wantSights;
    bool sightsLatched;

    public const int SightMask = (1 << Layers.Default) | (1 << Layers.Props) | (1 << Layers.Ground) | (1 << Layers.Walls) | (1 << Layers.Obstacles) | (1 << Layers.Characters);

    /// <summary>Puts a bot into the running scene.</summary>
    public static BotPilot Attach(World world, float timeLimit = 600f)
    {
        var o = world.CreateObject("Bot Pilot");
        return o.AddComponent<BotPilot>(b => b.timeLimit = timeLimit);
    }

    /// <summary>Adds a skill (kept in order). Before the bot starts, the first call replaces the found set, so a test
    /// can drive the bot with exactly the skills it names.</summary>
    public void AddSkill(IBotSkill skill)
    {
        skills.Add(skill);
        BotSkills.Sort(skills);
        if (started && !skill.Begin(this)) skills.Remove(skill);
    }

    protected override void OnStarted()
    {
        input = World.Input;
        var player = World.FindWithTag(Tags.Player);
        state = player?.GetComponent<PlayerState>();
        look = player?.GetComponentInChildren<MouseLook>();
        eye = player?.GetComponentInChildren<CameraController>()?.Transform;
        weapons = player?.GetComponentInChildren<PlayerWeapons>(true);
        registry = World.Find(Tags.NpcManagerName)?.GetComponent<NPCRegistry>();
        mission = World.FindWithTag(Tags.DataBase)?.GetComponent<KillAllEnemiesMission>();
        StartTime = World.Clock.Time;
        if (state == null || look == null || eye == null)
        {
            World.Log.Error("BotPilot: no player to drive in this scene");
            Outcome = BotOutcome.NoPlayer;
            EndTime = StartTime;
            return;
        }
        lastProgressPos = state.Transform.Position;
        lastProgressTime = StartTime;
        Feet = FeetOf(state);
        EyePosition = eye.Position;
        if (skills.Count == 0) skills.AddRange(BotSkills.CreateAll());
        int kept = 0;
        for (int i = 0; i < skills.Count; i++)
            if (skills[i].Begin(this)) skills[kept++] = skills[i];
        skills.RemoveRange(kept, skills.Count - kept);
        started = true;
    }

    protected override void OnRemoved() => Release();

    void IFrameUpdate.OnFrame()
    {
        if (!started || Outcome != BotOutcome.Playing) return;
        ReleasePresses();
        float now = World.Clock.Time;
        if (World.Clock.TimeScale <= 0f) return;
        Count();
        if (Decide(now)) { Release(); return; }

        Vector3 feet = FeetOf(state!);
        Vector3 eyePos = eye!.Position;
        Feet = feet;
        EyePosition = eyePos;
        walkTo = null; walkToward = Vector3.Zero; lookAt = null; shootAt = null; shootCone = float.NaN; wantSights = false;
        for (int i = 0; i < skills.Count; i++)
            if (skills[i].Act(this, now)) break;

        Vector3 moveDir = walkToward;
        if (walkTo is { } d)
        {
            if (now >= nextPlanTime || Vector3.DistanceSquared(d, goal) > 1f) Plan(feet, d, now);
            moveDir = FollowPath(feet);
        }
        bool shooting = shootAt.HasValue;
        Vector3 view = shootAt ?? lookAt ?? (moveDir != Vector3.Zero ? eyePos + moveDir * 10f : eyePos + Forward() * 10f);

        // Unstick: a short sidestep and a hop when the walk has made no progress.
        if (!shooting && moveDir != Vector3.Zero)
        {
            if (Vector3.DistanceSquared(feet, lastProgressPos) > 0.5f) { lastProgressPos = feet; lastProgressTime = now; }
            else if (now - lastProgressTime > 1.5f)
            {
                unstickUntil = now + 0.6f;
                unstickSide = -unstickSide;
                lastProgressTime = now;
                nextPlanTime = 0f;
                Press(InputActions.Jump);
            }
        }
        else { lastProgressPos = feet; lastProgressTime = now; }

        float aimError = Steer(eyePos, view);
        Drive(moveDir, now < unstickUntil);
        Sights(wantSights);

        if (shootAt is { } s)
        {
            float dist = Vector3.Distance(eyePos, s);
            float cone = float.IsNaN(shootCone) ? fireCone + 6f / MathF.Max(dist, 1f) : shootCone;
            if (aimError < cone && now - lastPull >= pullInterval && Loaded() > 0)
            {
                Press(InputActions.Fire);
                lastPull = now;
            }
        }
        WasShooting = shooting;
    }

    // ---- the controls skills use ----

    /// <summary>Walk to <paramref name="destination"/> this frame, along the walkable grid.</summary>
    public void WalkTo(Vector3 destination) => walkTo = destination;

    /// <summary>Walk straight along <paramref name="direction"/> (horizontal, any length) this frame.</summary>
    public void WalkToward(Vector3 direction) => walkToward = Horizontal(direction);

    /// <summary>Turn the view toward <paramref name="point"/> this frame.</summary>
    public void LookAt(Vector3 point) => lookAt = point;

    /// <summary>Aim at <paramref name="point"/> and pull the trigger whenever the aim is close enough this frame.</summary>
    public void ShootAt(Vector3 point) => shootAt = point;

    /// <summary>Aim at <paramref name="point"/> and pull the trigger only when the aim is within
    /// <paramref name="cone"/> degrees of it this frame (a small target that is worth the round).</summary>
    public void ShootAt(Vector3 point, float cone)
    {
        shootAt = point;
        shootCone = cone;
    }

    /// <summary>Look down the sights this frame (the zoom action, in either of its modes): a tighter spread and a
    /// smaller kick for a long or a small shot.</summary>
    public void AimDownSights() => wantSights = true;

    /// <summary>Fight <paramref name="enemy"/> this frame: aim at its chest and fire when on target.</summary>
    public void Engage(AI enemy)
    {
        shootAt = AimPoint(enemy);
        SetActivity("fighting", enemy.Object.Name);
    }

    /// <summary>Names what the bot is doing, for the summary.</summary>
    public void SetActivity(string activity, string target = "")
    {
        Activity = activity;
        ActivityTarget = target;
    }

    // A press is an action held for exactly one frame. The bot decides inside a frame, after the input map was read,
    // so it holds the action now (read at the start of the next frame) and lets go on its next turn. A skill that
    // presses the same action every frame keeps it held.
    readonly string[] pressed = new string[8];
    int pressedCount;

    /// <summary>Holds <paramref name="action"/> until the bot's next frame.</summary>
    public void Press(string action)
    {
        for (int i = 0; i < pressedCount; i++) if (ReferenceEquals(pressed[i], action) || pressed[i] == action) return;
        if (pressedCount == pressed.Length) return;
        input.SetHeld(action, true);
        pressed[pressedCount++] = action;
    }

    // ---- what skills ask ----

    /// <summary>Degrees between the view and <paramref name="point"/> (no turning).</summary>
    public float AimError(Vector3 point)
    {
        var d = point - EyePosition;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (flat < 1e-3f && MathF.Abs(d.Y) < 1e-3f) return 0f;
        float yawErr = MathEx.WrapAngle(MathF.Atan2(-d.X, -d.Z) * MathEx.Rad2Deg - look!.horizontalAngle);
        float pitchErr = MathF.Atan2(d.Y, flat) * MathEx.Rad2Deg - look.verticalAngle;
        return MathF.Sqrt(yawErr * yawErr + pitchErr * pitchErr);
    }

    /// <summary>True when nothing solid stands between the eye and the enemy's chest.</summary>
    public bool CanSee(AI ai)
    {
        var aim = AimPoint(ai);
        var dir = aim - EyePosition;
        float len = dir.Length();
        if (len < 0.01f) return true;
        if (!World.Physics.Raycast(EyePosition, dir / len, len + 0.5f, SightMask, out RayHit hit)) return true;
        return hit.Transform.IsChildOf(ai.Transform);
    }

    /// <summary>True when nothing solid stands between the eye and <paramref name="point"/> (a hit on
    /// <paramref name="owner"/> or its children counts as clear).</summary>
    public bool CanSee(Vector3 point, Transform? owner = null)
    {
        var dir = point - EyePosition;
        float len = dir.Length();
        if (len < 0.01f) return true;
        if (!World.Physics.Raycast(EyePosition, dir / len, len - 0.05f, SightMask, out RayHit hit)) return true;
        return owner != null && hit.Transform.IsChildOf(owner);
    }

    public static Vector3 AimPoint(AI ai) => ai.Transform.Position + new Vector3(0f, 1.3f, 0f);

    public static bool IsEnemy(AI ai) => ai != null && !ai.Object.IsRemoved && ai.IsActiveAndEnabled && ai.factionNum != Factions.Player;

    /// <summary>Rounds ready to fire in the held weapon.</summary>
    public int Loaded() => weapons?.currentWeaponBehavior is { } w ? (w.doReload ? w.bulletsLeft : w.ammo) : 0;

    /// <summary>Rounds in reserve for the held weapon (0 for one without magazines).</summary>
    public int Reserve() => weapons?.currentWeaponBehavior is { doReload: true } w ? w.ammo : 0;

    public int CountAlive()
    {
        if (registry == null) return 0;
        int n = 0;
        var list = registry.npcs;
        for (int i = 0; i < list.Count; i++) if (IsEnemy(list[i])) n++;
        return n;
    }

    public static Vector3 Horizontal(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-4f ? v / l : Vector3.Zero;
    }

    public static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---- deciding when the run is over ----

    bool wonBySkill;

    /// <summary>A skill that knows a win the mission does not count (a boss defeated) ends the run as won.</summary>
    public void DeclareWon() => wonBySkill = true;

    /// <summary>True when the run is over.</summary>
    bool Decide(float now)
    {
        int alive = CountAlive();
        if (EnemiesAtStart == 0) EnemiesAtStart = alive;
        Kills = Math.Max(Kills, EnemiesAtStart - alive);
        if (state!.hitPoints < 1f) return Finish(BotOutcome.Died, now);
        if (wonBySkill || (mission != null ? mission.completions > 0 : EnemiesAtStart > 0 && alive == 0)) return Finish(BotOutcome.Won, now);
        if (now - StartTime >= timeLimit) return Finish(BotOutcome.TimedOut, now);
        return false;
    }

    bool Finish(BotOutcome outcome, float now)
    {
        Outcome = outcome;
        EndTime = now;
        Activity = outcome switch { BotOutcome.Won => "won", BotOutcome.Died => "died", _ => "timed out" };
        ActivityTarget = "";
        World.Log.Info(BotRun.Summary(this, outcome));
        return true;
    }

    // ---- walking ----

    static Vector3 FeetOf(PlayerState s) => s.Transform.Position - new Vector3(0f, PlayerTemplate.StandHeight * 0.5f, 0f);

    void Plan(Vector3 feet, Vector3 dest, float now)
    {
        goal = dest;
        nextPlanTime = now + 0.75f;
        path.Clear();
        pathIndex = 0;
        var status = World.Navigation.FindPath(feet, dest, path);
        if (status == PathStatus.Invalid)
        {
            // Off the grid (a ledge, a crate edge): head straight for it and let the unstick do the rest.
            path.Clear();
            path.Add(feet);
            path.Add(dest);
        }
        pathIndex = path.Count > 1 ? 1 : 0;
    }

    Vector3 FollowPath(Vector3 feet)
    {
        while (pathIndex < path.Count && HorizontalDistance(feet, path[pathIndex]) < 0.6f) pathIndex++;
        if (pathIndex >= path.Count) return Vector3.Zero;
        return Horizontal(path[pathIndex] - feet);
    }

    // ---- hands on the controls ----

    /// <summary>Turns the view toward <paramref name="point"/> through the look axes; returns the angle still off.</summary>
    float Steer(Vector3 eyePos, Vector3 point)
    {
        var d = point - eyePos;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (flat < 1e-3f && MathF.Abs(d.Y) < 1e-3f) { input.SetAxis(InputActions.LookX, 0f); input.SetAxis(InputActions.LookY, 0f); return 0f; }
        float wantYaw = MathF.Atan2(-d.X, -d.Z) * MathEx.Rad2Deg;
        float wantPitch = MathF.Atan2(d.Y, flat) * MathEx.Rad2Deg;
        float yawErr = MathEx.WrapAngle(wantYaw - look!.horizontalAngle);
        float pitchErr = wantPitch - look.verticalAngle;
        float turnRight = Math.Clamp(-yawErr * aimGain, -maxTurnPerFrame, maxTurnPerFrame);
        float turnUp = Math.Clamp(pitchErr * aimGain, -maxTurnPerFrame, maxTurnPerFrame);
        // Mouse look turns degreesPerCount × sensitivity per count of look input.
        float perCount = look.degreesPerCount * (float.IsFinite(look.sensitivity) && look.sensitivity > 0f ? look.sensitivity : 1f);
        if (state!.zoomed && state.CurrentView is { } v && v.zoomSensitivity > 0f) perCount *= v.zoomSensitivity;
        input.SetAxis(InputActions.LookX, turnRight / perCount);
        input.SetAxis(InputActions.LookY, turnUp / perCount);
        return MathF.Sqrt(yawErr * yawErr + pitchErr * pitchErr);
    }

    void Drive(Vector3 worldDir, bool sidestep)
    {
        var forward = Forward();
        var right = new Vector3(-forward.Z, 0f, forward.X);
        float x = Vector3.Dot(worldDir, right), y = Vector3.Dot(worldDir, forward);
        if (sidestep) { x = unstickSide; y = -0.3f; }
        input.SetAxis(InputActions.MoveX, Math.Clamp(x, -1f, 1f));
        input.SetAxis(InputActions.MoveY, Math.Clamp(y, -1f, 1f));
    }

    // Hold mode: the zoom action is held for as long as the sights are wanted. Toggle mode: one press to raise
    // them, one to lower.
    void Sights(bool want)
    {
        if (GameSettings.Choice(GameSettings.AimMode) == 1)
        {
            if (want != sightsLatched) { Press(InputActions.Zoom); sightsLatched = want; }
        }
        else if (want) Press(InputActions.Zoom);
    }

    void ReleasePresses()
    {
        for (int i = 0; i < pressedCount; i++) input.SetHeld(pressed[i], false);
        pressedCount = 0;
    }

    void Release()
    {
        if (input == null) return;
        ReleasePresses();
        input.SetAxis(InputActions.MoveX, 0f);
        input.SetAxis(InputActions.MoveY, 0f);
        input.SetAxis(InputActions.LookX, 0f);
        input.SetAxis(InputActions.LookY, 0f);
    }

    // ---- bookkeeping ----

    void Count()
    {
        var w = weapons?.currentWeaponBehavior;
        int number = weapons?.currentWeapon ?? -1;
        int loaded = w == null ? -1 : w.doReload ? w.bulletsLeft : w.ammo;
        if (number == lastWeapon && loaded >= 0 && lastLoaded > loaded) ShotsFired += lastLoaded - loaded;
        lastLoaded = loaded;
        lastWeapon = number;
        if (state!.hitMarkerTime != lastHitMarker)
        {
            if (lastHitMarker != GameTime.Never || state.hitMarkerTime > StartTime) Hits++;
            lastHitMarker = state.hitMarkerTime;
        }
    }

    Vector3 Forward()
    {
        float yaw = look!.horizontalAngle * MathEx.Deg2Rad;
        return new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
    }
}
