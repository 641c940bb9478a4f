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
}

/// <summary>
/// A player made of code: it plays a level through the input map alone (move, look, fire, reload, use), exactly the
/// actions a person presses. It reads the world to decide (where enemies stand, nav paths, sight lines) but calls
/// nothing it is testing. It hunts the nearest enemy along the walkable grid, stops to shoot whatever it sees, reloads
/// between fights, and goes for ammunition boxes and first-aid kits when it runs low.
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

    PlayerState? state;
    MouseLook? look;
    Transform? eye;
    PlayerWeapons? weapons;
    NPCRegistry? registry;
    KillAllEnemiesMission? mission;
    InputState input = null!;
    bool started;

    readonly List<Vector3> path = new(64);
    int pathIndex;
    float nextPlanTime;
    Vector3 goal;
    AI? target;
    float nextSightCheck;
    float lastPull = -10f;
    float lastHitMarker = GameTime.Never;
    int lastLoaded = -1, lastWeapon = -1;
    Vector3 lastProgressPos;
    float lastProgressTime;
    float unstickUntil;
    float unstickSide = 1f;
    float lastUse = -10f;
    readonly List<WeaponPickup> ammoBoxes = new(16);
    readonly List<HealthPackStandIn> kits = new(8);
    float nextItemScan;

    const int SightMask = (1 << Layers.Default) | (1 << Layers.Props) | (1 << Layers.Ground) | (1 << Layers.Walls) | (1 << Layers.Obstacles) | (1 << Layers.Characters);

    /// <summary>Puts a bot into the running scene.</summary>
    public static BotPilot Attach(World world, float timeLimit = 600f)
    {
        var o = world.CreateObject("Bot Pilot");
        return o.AddComponent<BotPilot>(b => b.timeLimit = timeLimit);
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
            Outcome = BotOutcome.Died;
            EndTime = StartTime;
            return;
        }
        lastProgressPos = state.Transform.Position;
        lastProgressTime = StartTime;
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

        Vector3 feet = state!.Transform.Position - new Vector3(0f, PlayerTemplate.StandHeight * 0.5f, 0f);
        Vector3 eyePos = eye!.Position;
        Reload(now);

        if (now >= nextSightCheck)
        {
            nextSightCheck = now + 0.15f;
            target = VisibleEnemy(eyePos);
        }

        Vector3 moveDir = Vector3.Zero;
        Vector3 lookAt;
        bool shooting = false;
        if (target != null && IsAlive(target))
        {
            Vector3 aim = AimPoint(target);
            float dist = Vector3.Distance(eyePos, aim);
            lookAt = aim;
            shooting = true;
            Activity = "fighting"; ActivityTarget = target.Object.Name;
            // Close in on distant targets; hold still once in range so the shots land.
            if (dist > engageRange * 0.8f) moveDir = Horizontal(aim - eyePos);
        }
        else
        {
            target = null;
            Vector3? dest = Errand(feet, eyePos, now);
            if (dest is { } d)
            {
                if (now >= nextPlanTime || Vector3.DistanceSquared(d, goal) > 1f) Plan(feet, d, now);
                moveDir = FollowPath(feet);
            }
            lookAt = moveDir != Vector3.Zero ? eyePos + moveDir * 10f : eyePos + Forward() * 10f;
            if (useTarget is { } item) lookAt = item;
        }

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

        float aimError = Steer(eyePos, lookAt);
        Drive(moveDir, now < unstickUntil);

        if (shooting && target != null)
        {
            float dist = Vector3.Distance(eyePos, AimPoint(target));
            float cone = fireCone + 6f / MathF.Max(dist, 1f);
            if (aimError < cone && now - lastPull >= pullInterval && Loaded() > 0)
            {
                Press(InputActions.Fire);
                lastPull = now;
            }
        }
    }

    // ---- deciding what to do ----

    /// <summary>True when the run is over.</summary>
    bool Decide(float now)
    {
        int alive = CountAlive();
        if (EnemiesAtStart == 0) EnemiesAtStart = alive;
        Kills = Math.Max(Kills, EnemiesAtStart - alive);
        if (state!.hitPoints < 1f) return Finish(BotOutcome.Died, now);
        if (mission != null ? mission.completions > 0 : EnemiesAtStart > 0 && alive == 0) return Finish(BotOutcome.Won, now);
        if (now - StartTime >= timeLimit) return Finish(BotOutcome.TimedOut, now);
        return false;
    }

    bool Finish(BotOutcome outcome, float now)
    {
        Outcome = outcome;
        EndTime = now;
        Activity = outcome switch { BotOutcome.Won => "won", BotOutcome.Died => "died", _ => "timed out" };
        World.Log.Info(BotRun.Summary(this, outcome));
        return true;
    }

    Vector3? useTarget;

    /// <summary>Where to walk when nothing is in sight: supplies first when short, else the nearest enemy.</summary>
    Vector3? Errand(Vector3 feet, Vector3 eyePos, float now)
    {
        useTarget = null;
        if (now >= nextItemScan)
        {
            nextItemScan = now + 1f;
            // The look-up adds to the list; start each scan empty.
            ammoBoxes.Clear();
            kits.Clear();
            World.FindComponents(ammoBoxes);
            World.FindComponents(kits);
        }
        int rounds = Loaded() + Reserve();
        if (rounds < 18 && Nearest(ammoBoxes, feet, out var box))
        {
            Activity = "fetching ammunition";
            var at = box!.Transform.Position;
            if (HorizontalDistance(feet, at) < 1.3f)
            {
                useTarget = at;
                if (now - lastUse > 0.4f && Steer(eyePos, at) < 4f) { Press(InputActions.Use); lastUse = now; }
                return null;
            }
            return at;
        }
        if (state!.hitPoints < 55f && NearestKit(feet, out var kit)) { Activity = "fetching first aid"; return kit; }
        var enemy = NearestEnemy(feet);
        if (enemy == null) { Activity = "looking round"; return null; }
        Activity = "hunting"; ActivityTarget = enemy.Object.Name;
        return enemy.Transform.Position;
    }

    void Reload(float now)
    {
        var w = weapons?.currentWeaponBehavior;
        if (w == null || !w.doReload) return;
        int loaded = w.bulletsLeft;
        bool idle = target == null;
        if (w.ammo > 0 && (loaded == 0 || (idle && loaded < w.bulletsPerClip / 2)) && now - lastUse > 0.5f)
        {
            Press(InputActions.Reload);
            lastUse = now;
        }
    }

    // ---- seeing ----

    AI? VisibleEnemy(Vector3 eyePos)
    {
        if (registry == null) return null;
        AI? best = null;
        float bestDist = float.MaxValue;
        // Keep shooting the one already in the sights while it stays visible.
        if (target != null && IsAlive(target) && CanSee(eyePos, target)) return target;
        var list = registry.npcs;
        for (int i = 0; i < list.Count; i++)
        {
            var ai = list[i];
            if (!IsEnemy(ai)) continue;
            float d = Vector3.Distance(eyePos, ai.Transform.Position);
            if (d > 45f || d >= bestDist) continue;
            if (!CanSee(eyePos, ai)) continue;
            best = ai;
            bestDist = d;
        }
        return best != null && bestDist <= engageRange * 1.2f ? best : null;
    }

    bool CanSee(Vector3 eyePos, AI ai)
    {
        var aim = AimPoint(ai);
        var dir = aim - eyePos;
        float len = dir.Length();
        if (len < 0.01f) return true;
        if (!World.Physics.Raycast(eyePos, dir / len, len + 0.5f, SightMask, out RayHit hit)) return true;
        return hit.Transform.IsChildOf(ai.Transform);
    }

    static Vector3 AimPoint(AI ai) => ai.Transform.Position + new Vector3(0f, 1.3f, 0f);

    // ---- walking ----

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
        float yaw = look!.horizontalAngle * MathEx.Deg2Rad;
        var forward = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
        var right = new Vector3(-forward.Z, 0f, forward.X);
        float x = Vector3.Dot(worldDir, right), y = Vector3.Dot(worldDir, forward);
        if (sidestep) { x = unstickSide; y = -0.3f; }
        input.SetAxis(InputActions.MoveX, Math.Clamp(x, -1f, 1f));
        input.SetAxis(InputActions.MoveY, Math.Clamp(y, -1f, 1f));
    }

    // A press is an action held for exactly one frame. The bot decides inside a frame, after the input map was read,
    // so it holds the action now (read at the start of the next frame) and lets go on its next turn.
    readonly string[] pressed = new string[8];
    int pressedCount;

    void Press(string action)
    {
        for (int i = 0; i < pressedCount; i++) if (ReferenceEquals(pressed[i], action)) return;
        if (pressedCount == pressed.Length) return;
        input.SetHeld(action, true);
        pressed[pressedCount++] = action;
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

    int Loaded() => weapons?.currentWeaponBehavior is { } w ? (w.doReload ? w.bulletsLeft : w.ammo) : 0;

    int Reserve() => weapons?.currentWeaponBehavior is { doReload: true } w ? w.ammo : 0;

    Vector3 Forward()
    {
        float yaw = look!.horizontalAngle * MathEx.Deg2Rad;
        return new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
    }

    static bool IsEnemy(AI ai) => ai != null && !ai.Object.IsRemoved && ai.IsActiveAndEnabled && ai.factionNum != Factions.Player;

    static bool IsAlive(AI ai) => IsEnemy(ai);

    int CountAlive()
    {
        if (registry == null) return 0;
        int n = 0;
        var list = registry.npcs;
        for (int i = 0; i < list.Count; i++) if (IsEnemy(list[i])) n++;
        return n;
    }

    AI? NearestEnemy(Vector3 feet)
    {
        if (registry == null) return null;
        AI? best = null;
        float bestD = float.MaxValue;
        var list = registry.npcs;
        for (int i = 0; i < list.Count; i++)
        {
            var ai = list[i];
            if (!IsEnemy(ai)) continue;
            // Height costs extra: the roof and the upper floor are last, after the ground has been cleared.
            var p = ai.Transform.Position;
            float d = HorizontalDistance(feet, p) + MathF.Abs(p.Y - feet.Y) * 6f;
            if (d < bestD) { bestD = d; best = ai; }
        }
        return best;
    }

    static bool Nearest(List<WeaponPickup> items, Vector3 feet, out WeaponPickup? nearest)
    {
        nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Object.IsRemoved) continue;
            float d = HorizontalDistance(feet, it.Transform.Position) + MathF.Abs(it.Transform.Position.Y - feet.Y) * 4f;
            if (d < best) { best = d; nearest = it; }
        }
        return nearest != null;
    }

    bool NearestKit(Vector3 feet, out Vector3 at)
    {
        at = default;
        float best = float.MaxValue;
        for (int i = 0; i < kits.Count; i++)
        {
            var k = kits[i];
            if (k.Object.IsRemoved) continue;
            float d = HorizontalDistance(feet, k.Transform.Position);
            if (d < best) { best = d; at = k.Transform.Position; }
        }
        return best < float.MaxValue;
    }

    static Vector3 Horizontal(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-4f ? v / l : Vector3.Zero;
    }

    static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
