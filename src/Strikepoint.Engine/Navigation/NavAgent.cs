using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Navigation;

/// <summary>
/// Walks its object over the active scene's walkable grid: give it a destination and it plans a path at once, then
/// steers along it every frame, moving the object's transform directly (it is kinematic: no forces, floors followed
/// cell by cell), turning it toward its motion and keeping clear of other agents. An agent farther than
/// <see cref="NavigationWorld.OnMeshHorizontalReach"/> across or a step up or down from any walkable cell is off the
/// mesh: <see cref="IsOnMesh"/> is false and destinations are refused.
/// </summary>
/// <remarks>
/// Agents move in the frame hook rather than the physics step so that they move at display rate without the judder
/// of 50 Hz steps drawn at 60 Hz or more; the behaviour routines that steer them tick on game time either way.
/// </remarks>
public sealed class NavAgent : Component, IFrameUpdate
{
    // ---- designer values ----

    /// <summary>Top speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>How fast the agent gains or sheds speed, in metres per second squared (it brakes to arrive).</summary>
    public float Acceleration = 8f;

    /// <summary>Turning rate in degrees per second when <see cref="UpdateRotation"/> is on.</summary>
    public float AngularSpeed = 360f;

    /// <summary>The agent is done once the path's end is this close.</summary>
    public float StoppingDistance = 0f;

    /// <summary>Body radius: how close other agents may come. The grid itself is trimmed by the bake's radius.</summary>
    public float Radius = 0.4f;

    /// <summary>Height of the object's origin above the floor it stands on (0 when the origin is at the feet).</summary>
    public float PivotHeight = 0f;

    /// <summary>Turn the object to face where it is going.</summary>
    public bool UpdateRotation = true;

    /// <summary>Steer round and push away from other agents.</summary>
    public bool AvoidOthers = true;

    // ---- run-time state ----

    const float CornerReach = 0.05f;
    const float ArrivalSpeed = 0.05f;
    const float ReplanInterval = 0.5f;
    const float AvoidLookAhead = 1f;
    const float RetargetReach = 2f;

    readonly List<Vector3> corners = new(16);
    readonly List<Vector3> detour = new(8);
    NavAgent?[] near = new NavAgent?[16];
    NavGrid? grid;
    int cell = -1;
    Vector3 feet;
    Vector3 lastWritten;
    Vector3 velocity;
    Vector3 destination;
    int nextCorner;
    bool hasPath;
    bool isStopped;
    PathStatus status = PathStatus.Invalid;
    float remaining;
    float replanTimer;
    bool warnedNotANumber, warnedOffMesh;
    internal int crowdIndex = -1;

    /// <summary>The point last asked for (before snapping onto the walkable area).</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>True while the agent has a path it has not finished; cleared on arrival.</summary>
    public bool HasPath => hasPath;

    /// <summary>Planning is synchronous, so a path is never pending.</summary>
    public bool PathPending => false;

    /// <summary>How the last planned path ends.</summary>
    public PathStatus Status => status;

    /// <summary>The last path ends short of its goal, as near to it as the walkable area allows.</summary>
    public bool IsPathPartial => status == PathStatus.Partial;

    /// <summary>Enabled and standing on (or within reach of) the walkable area.</summary>
    public bool IsOnMesh => IsActiveAndEnabled && EnsurePlaced();

    /// <summary>When set the agent brakes to a halt and holds; its path is kept for <see cref="Resume"/>.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set => isStopped = value;
    }

    /// <summary>Distance left along the path (horizontal); after arrival, the distance at which it stopped.</summary>
    public float RemainingDistance => remaining;

    /// <summary>Current horizontal velocity.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Turning points of the current path, start first (for the debug view).</summary>
    public IReadOnlyList<Vector3> PathCorners => corners;

    /// <summary>Index in <see cref="PathCorners"/> of the corner being walked to.</summary>
    public int NextCorner => nextCorner;

    /// <summary>Where the agent's feet are on the walkable area.</summary>
    internal Vector3 FeetPosition => feet;

    internal bool Placed => cell >= 0;

    // ---- lifecycle ----

    protected override void OnEnabled() => World.Navigation.AddAgent(this);

    protected override void OnDisabled()
    {
        World.Navigation.RemoveAgent(this);
        ClearPath();
        velocity = Vector3.Zero;
    }

    protected override void OnRemoved() => World.Navigation.RemoveAgent(this);

    public void OnFrame()
    {
        float dt = World.Clock.DeltaTime;
        if (!(dt > 0f)) return;
        if (!EnsurePlaced())
        {
            velocity = Vector3.Zero;
            return;
        }
        var g = grid!;
        var crowd = World.Navigation.Crowd;
        crowd.EnsureBuilt(World.Clock.FrameCount);

        float speed = Sane(Speed);
        // No acceleration given means none is modelled: speed changes at once.
        float accel = Sane(Acceleration) > 0f ? Acceleration : float.MaxValue;
        float stopAt = Sane(StoppingDistance);

        // Desired velocity along the path, braking so as to stop at its end.
        var desired = Vector2.Zero;
        bool lastLeg = false;
        if (hasPath)
        {
            while (nextCorner < corners.Count - 1 && Flat(corners[nextCorner] - feet).Length() < MathF.Max(CornerReach, speed * dt))
                nextCorner++;
            lastLeg = nextCorner == corners.Count - 1;
            remaining = Remaining();
            if (!isStopped && remaining > stopAt + 1e-3f)
            {
                var toCorner = Flat(corners[nextCorner] - feet);
                float len = toCorner.Length();
                if (len > 1e-5f)
                {
                    float brake = MathF.Sqrt(2f * accel * MathF.Max(0f, remaining - stopAt));
                    desired = toCorner / len * MathF.Min(speed, brake);
                }
            }
        }

        int nearCount = AvoidOthers ? GatherNear(crowd) : 0;
        if (nearCount > 0) desired = Avoid(desired, speed, nearCount);

        var v = MoveTowards(Flat(velocity), desired, accel * dt);
        var step = v * dt;
        if (hasPath && lastLeg && !isStopped)
        {
            // Land on the end rather than overshoot and come back.
            var toEnd = Flat(corners[^1] - feet);
            float left = toEnd.Length() - stopAt;
            if (left <= step.Length() && Vector2.Dot(step, toEnd) > 0f)
            {
                step = left > 0f ? toEnd / MathF.Max(toEnd.Length(), 1e-6f) * left : Vector2.Zero;
                v = Vector2.Zero;
            }
        }
        if (step != Vector2.Zero) Move(g, step);
        if (nearCount > 0) PushApart(g, nearCount);
        velocity = new Vector3(v.X, 0f, v.Y);
        feet.Y = g.HeightAt(cell, feet.X, feet.Z);

        var position = feet + new Vector3(0f, PivotHeight, 0f);
        if (Vector3.DistanceSquared(position, lastWritten) > 1e-10f)
        {
            Transform.Position = position;
            lastWritten = Transform.Position;
        }
        if (UpdateRotation && AngularSpeed > 0f && v.LengthSquared() > 0.01f)
        {
            var facing = MathEx.LookRotation(new Vector3(v.X, 0f, v.Y));
            Transform.Rotation = MathEx.RotateTowards(Transform.Rotation, facing, AngularSpeed * dt);
        }

        if (hasPath)
        {
            remaining = Remaining();
            if (remaining <= stopAt + 0.01f && v.LengthSquared() < ArrivalSpeed * ArrivalSpeed && lastLeg)
            {
                hasPath = false;
                velocity = Vector3.Zero;
            }
            else if ((replanTimer += dt) >= ReplanInterval)
            {
                replanTimer = 0f;
                // Pushed off the line of sight to its corner (by others, or sliding along a wall): find the way
                // back to that corner and keep the rest of the path.
                var c = corners[nextCorner];
                if (!g.Walk(cell, feet.X, feet.Z, c.X, c.Z, out int end, out _) || MathF.Abs(g.HeightAt(end, c.X, c.Z) - c.Y) > g.StepHeight + 0.1f)
                    Repair(g);
            }
        }
    }

    // ---- operations ----

    /// <summary>
    /// Plans a path to <paramref name="target"/> and starts along it (unless stopped). False, with the old path
    /// dropped, when the agent is disabled or off the walkable area, or the target is not a number. An unreachable
    /// target still gives a path, marked partial, to the nearest reachable point.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!MathEx.IsFinite(target))
        {
            if (!warnedNotANumber)
            {
                warnedNotANumber = true;
                World.Log.Warning($"NavAgent on '{Object.Name}': destination {target} is not a number; ignored");
            }
            return false;
        }
        warnedNotANumber = false;
        if (!IsActiveAndEnabled)
        {
            World.Log.Debug($"NavAgent on '{Object.Name}': destination refused while the agent is disabled");
            return false;
        }
        if (!EnsurePlaced())
        {
            if (!warnedOffMesh)
            {
                warnedOffMesh = true;
                World.Log.Warning($"NavAgent on '{Object.Name}' at {Transform.Position}: not on the walkable area; destination refused");
            }
            ClearPath();
            return false;
        }
        if (hasPath && TryRetarget(grid!, target)) return true;
        destination = target;
        return Replan(grid!);
    }

    /// <summary>Brakes to a halt and holds, keeping the path.</summary>
    public void Stop() => isStopped = true;

    /// <summary>Carries on along the kept path.</summary>
    public void Resume() => isStopped = false;

    /// <summary>Forgets the path; the agent brakes and stands.</summary>
    public void ClearPath()
    {
        hasPath = false;
        corners.Clear();
        nextCorner = 0;
    }

    /// <summary>Places the agent at once at the walkable point nearest <paramref name="position"/> (the object's
    /// origin), dropping its path. False, and nothing moves, when there is no walkable cell within reach.</summary>
    public bool Warp(Vector3 position)
    {
        var g = World.Navigation.Grid;
        if (g == null || !MathEx.IsFinite(position)) return false;
        int c = NavigationWorld.LocateStart(g, position - new Vector3(0f, PivotHeight, 0f), out var q);
        if (c < 0) return false;
        grid = g;
        cell = c;
        feet = q;
        velocity = Vector3.Zero;
        ClearPath();
        Transform.Position = feet + new Vector3(0f, PivotHeight, 0f);
        lastWritten = Transform.Position;
        warnedOffMesh = false;
        return true;
    }

    // ---- steering ----

    bool Replan(NavGrid g)
    {
        status = World.Navigation.Plan(g, cell, feet, destination, corners);
        replanTimer = 0f;
        if (status == PathStatus.Invalid || corners.Count < 2)
        {
            ClearPath();
            return false;
        }
        hasPath = true;
        nextCorner = 1;
        remaining = Remaining();
        return true;
    }

    void Repair(NavGrid g)
    {
        var corner = corners[nextCorner];
        int target = g.CellAt(corner, g.StepHeight + 0.05f);
        if (target < 0 || g.Region[target] != g.Region[cell]
            || g.Finder.Search(cell, feet, target, corner, PathStatus.Complete, detour, World.Navigation.MaxSearchNodes) != PathStatus.Complete)
        {
            Replan(g);
            return;
        }
        // The detour runs from here to the corner; the old path goes on from the corner.
        corners.RemoveRange(0, nextCorner + 1);
        corners.InsertRange(0, detour);
        nextCorner = 1;
        remaining = Remaining();
    }

    /// <summary>
    /// Behaviour routines send the same or a slowly moving destination every few tenths of a second. When the new
    /// goal is close to the old end and in plain sight of the path's last corner, moving the end point is enough.
    /// </summary>
    bool TryRetarget(NavGrid g, Vector3 target)
    {
        if (corners.Count < 2) return false;
        if (Vector3.DistanceSquared(target, destination) < 1e-6f) return true;
        if (Vector3.DistanceSquared(target, destination) > RetargetReach * RetargetReach) return false;
        int goal = NavigationWorld.LocateGoal(g, target, out var goalPoint);
        if (goal < 0 || g.Region[goal] != g.Region[cell]) return false;
        bool lastLeg = nextCorner >= corners.Count - 1;
        var from = lastLeg ? feet : corners[^2];
        int fromCell = lastLeg ? cell : g.CellAt(from, g.StepHeight + 0.05f);
        if (fromCell < 0 || !g.Walk(fromCell, from.X, from.Z, goalPoint.X, goalPoint.Z, out int end, out _) || end != goal) return false;
        corners[^1] = goalPoint;
        destination = target;
        status = PathStatus.Complete;
        remaining = Remaining();
        return true;
    }

    /// <summary>Keeps the agent's cell in step with the grid and its transform: re-finds the cell when the grid
    /// was rebaked or the scene switched, or when something else moved the object.</summary>
    bool EnsurePlaced()
    {
        var g = World.Navigation.Grid;
        if (g == null || g.CellCount == 0)
        {
            Unplace();
            return false;
        }
        var position = Transform.Position;
        if (g == grid && cell >= 0 && Vector3.DistanceSquared(position, lastWritten) <= 1e-8f) return true;
        if (g != grid) ClearPath();
        int c = NavigationWorld.LocateStart(g, position - new Vector3(0f, PivotHeight, 0f), out var q);
        if (c < 0)
        {
            Unplace();
            grid = g;
            return false;
        }
        grid = g;
        cell = c;
        feet = q;
        lastWritten = position;
        warnedOffMesh = false;
        return true;
    }

    void Unplace()
    {
        if (cell >= 0) ClearPath();
        cell = -1;
        grid = null;
    }

    /// <summary>Moves the feet over linked cells only: straight if it can, else sliding along one axis.</summary>
    void Move(NavGrid g, Vector2 step)
    {
        if (TryMove(g, step)) return;
        bool xFirst = MathF.Abs(step.X) >= MathF.Abs(step.Y);
        if (TryMove(g, xFirst ? new Vector2(step.X, 0f) : new Vector2(0f, step.Y))) return;
        TryMove(g, xFirst ? new Vector2(0f, step.Y) : new Vector2(step.X, 0f));
    }

    bool TryMove(NavGrid g, Vector2 step)
    {
        if (step == Vector2.Zero) return false;
        float tx = feet.X + step.X, tz = feet.Z + step.Y;
        if (!g.Walk(cell, feet.X, feet.Z, tx, tz, out int end, out _)) return false;
        cell = end;
        feet.X = tx;
        feet.Z = tz;
        return true;
    }

    float Remaining()
    {
        if (corners.Count == 0) return 0f;
        int i = Math.Min(nextCorner, corners.Count - 1);
        float sum = Flat(corners[i] - feet).Length();
        for (; i < corners.Count - 1; i++) sum += Flat(corners[i + 1] - corners[i]).Length();
        return sum;
    }

    int GatherNear(AgentCrowd crowd)
    {
        int count = 0;
        float reach = Radius + 3f;
        for (int oz = -1; oz <= 1; oz++)
            for (int ox = -1; ox <= 1; ox++)
            {
                crowd.Range(AgentCrowd.BucketAround(feet.X, feet.Z, ox, oz), out int start, out int end);
                for (int k = start; k < end; k++)
                {
                    var other = crowd.At(k);
                    if (other == this || !other.Placed || MathF.Abs(other.feet.Y - feet.Y) > 2f) continue;
                    float reachBoth = reach + other.Radius;
                    if (Vector2.DistanceSquared(Flat(other.feet), Flat(feet)) > reachBoth * reachBoth) continue;
                    if (count == near.Length) Array.Resize(ref near, count * 2);
                    near[count++] = other;
                }
            }
        return count;
    }

    /// <summary>
    /// Bends the desired velocity round agents ahead: each one that would come within both radii in the next second
    /// pushes the agent sideways, toward the side it is not passing on (to the right when dead ahead, and since both
    /// agents of a head-on pair keep right, they pass). Agents already too close push it straight away.
    /// </summary>
    Vector2 Avoid(Vector2 desired, float speed, int count)
    {
        var self = Flat(feet);
        float desiredSpeed = desired.Length();
        var forward = desiredSpeed > 1e-4f ? desired / desiredSpeed : Vector2.Zero;
        var right = new Vector2(-forward.Y, forward.X);
        var side = Vector2.Zero;
        var apart = Vector2.Zero;
        for (int i = 0; i < count; i++)
        {
            var other = near[i]!;
            var d = Flat(other.feet) - self;
            float dist = d.Length();
            float both = Radius + other.Radius;
            if (dist < 1e-4f)
            {
                // Exactly on top of each other: split along X, by enabling order, so the two go opposite ways.
                d = new Vector2(crowdIndex < other.crowdIndex ? 1f : -1f, 0f) * 1e-4f;
                dist = 1e-4f;
            }
            float comfort = both * 1.25f;
            if (dist < comfort) apart -= d / dist * ((comfort - dist) / comfort);
            if (desiredSpeed <= 1e-4f) continue;
            var relative = desired - Flat(other.velocity);
            float rel2 = relative.LengthSquared();
            if (rel2 < 1e-4f) continue;
            float t = Vector2.Dot(d, relative) / rel2;
            if (t <= 0f || t >= AvoidLookAhead) continue;
            var closest = d - relative * t;
            float miss = closest.Length();
            float margin = both * 1.3f;
            if (miss >= margin) continue;
            float across = Vector2.Dot(closest, right);
            float turn = across > 0.05f * both ? -1f : 1f;
            side += right * (turn * (1f - t / AvoidLookAhead) * (1f - miss / margin));
        }
        float push = MathF.Max(speed, 1.5f);
        var result = desired + side * MathF.Max(desiredSpeed, 0.5f) * 1.5f + apart * push;
        float cap = MathF.Max(speed, apart == Vector2.Zero ? 0f : push * 0.5f);
        float len = result.Length();
        return len > cap && len > 1e-6f ? result / len * cap : result;
    }

    /// <summary>Resolves overlap left after moving: half of it is this agent's to undo, the other half the other's.</summary>
    void PushApart(NavGrid g, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var other = near[i]!;
            var d = Flat(feet) - Flat(other.feet);
            float dist = d.Length();
            float both = Radius + other.Radius;
            if (dist >= both) continue;
            var dir = dist > 1e-4f ? d / dist : new Vector2(crowdIndex < other.crowdIndex ? -1f : 1f, 0f);
            Move(g, dir * ((both - dist) * 0.5f));
        }
        for (int i = 0; i < count; i++) near[i] = null;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }

    static float Sane(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
