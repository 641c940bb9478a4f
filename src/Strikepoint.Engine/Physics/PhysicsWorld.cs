using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Strikepoint.Engine.Scenes;
using JitterWorld = Jitter2.World;

namespace Strikepoint.Engine.Physics;

/// <summary>
/// The physics world of a game world: colliders, bodies and joints mapped onto a Jitter2 simulation, layer rules,
/// casts and overlaps, and trigger and contact events. Jitter2 does the dynamics, the broad phase and the shape
/// tests; this layer owns which object is which shape, layers and masks, triggers and the events.
/// Everything here runs on the main thread. The solver runs in Jitter2's deterministic mode with a fixed step, so
/// the same scene and inputs give the same motion on every run, worker threads or not.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly JitterWorld sim;
    readonly List<Collider> colliders = new();
    readonly List<Collider> staticColliders = new();
    readonly List<Collider> triggers = new();
    readonly List<Collider> reporters = new();
    readonly List<PhysicsBody> bodies = new();
    readonly List<PhysicsJoint> joints = new();
    readonly Dictionary<ulong, IColliderShape> shapesById = new();
    readonly uint[] layerMatrix = new uint[32];
    readonly uint[] triggerPairs = new uint[32];
    bool anyTriggerPairs;
    readonly HashSet<long> ignoredPairs = new();
    readonly Dictionary<long, int> jointedPairs = new();
    readonly List<Collider> scratchColliders = new();
    readonly List<Arbiter> scratchArbiters = new();
    int nextColliderId;
    int nextMark = 1;
    bool loggedDynamicMesh;

    internal PhysicsWorld(World world)
    {
        World = world;
        Array.Fill(layerMatrix, uint.MaxValue);
        sim = new JitterWorld
        {
            SolveMode = Jitter2.SolveMode.Deterministic,
            BroadPhaseFilter = new PairFilter(this),
            // Two solver passes per step halve how far ragdoll joints stretch on landing; a step with no joint
            // awake takes one (see Substeps).
            SubstepCount = 2,
        };
        // Only pairs with a dynamic body in them can touch: the limbs of an animated character overlap one another
        // and the ground all the time, and kept as pairs they were tested and refused every step (7,000 of them in
        // a fight of sixty). Such pairs are now never kept; a body that turns dynamic looks for its pairs again
        // (ChangeMotion).
        var treeFilter = sim.DynamicTree.Filter;
        sim.DynamicTree.Filter = (a, b) => treeFilter(a, b) && AnyDynamic(a, b);
        GC.AddMemoryPressure(UnmanagedEstimate);
        Debug = new PhysicsDebugView(this);
        rayPre = AcceptCandidate;
        rayPost = RejectStartInside;
        sweepPre = AcceptCandidate;
        sweepPost = RejectStartOverlap;
        onBeginCollide = OnBeginCollide;
    }

    // The simulation keeps its bodies in unmanaged memory (about 2 MB to start); a world that is dropped (tests make
    // many) gives it back, and the collector is told about it so it does not let dropped worlds pile up.
    const long UnmanagedEstimate = 2L << 20;

    ~PhysicsWorld()
    {
        sim.Dispose();
        GC.RemoveMemoryPressure(UnmanagedEstimate);
    }

    public World World { get; }

    /// <summary>Gravity for dynamic bodies (and for nothing else: the capsule mover's caller applies its own).</summary>
    public Vector3 Gravity
    {
        get => sim.Gravity;
        set { if (Collider.IsFiniteVector(value)) sim.Gravity = value; }
    }

    /// <summary>Lets resting bodies sleep until touched. On by default; off keeps every body simulated.</summary>
    public bool AllowSleeping
    {
        get => sim.AllowDeactivation;
        set => sim.AllowDeactivation = value;
    }

    static readonly object SharedWorkerPool = new();

    /// <summary>Lets a busy step solve on Jitter2's worker threads (see <see cref="WorkerThreadsFromAwakeBodies"/>).
    /// Results are identical either way (deterministic solver).</summary>
    public bool UseWorkerThreads { get; set; } = true;

    /// <summary>Awake bodies (moving hit boxes included) from which a step is worth handing to the worker threads.
    /// Below it, waking the workers costs the main thread more than they save (docs/performance.md).</summary>
    public int WorkerThreadsFromAwakeBodies { get; set; } = 1500;

    int substeps = 2;

    /// <summary>Solver passes per physics step while a joint is awake (default 2; joints stretch less with more).
    /// See <see cref="OneSubstepWithoutJoints"/>.</summary>
    public int Substeps
    {
        get => substeps;
        set { if (value >= 1 && value <= 8) substeps = value; }
    }

    /// <summary>A step with no joint awake (no ragdoll falling) takes one solver pass: contacts alone hold well with
    /// one, and it halves the solver's share. On by default.</summary>
    public bool OneSubstepWithoutJoints { get; set; } = true;

    /// <summary>Managed bytes the simulation library has allocated inside its steps on this thread, for diagnostics:
    /// its pooled contacts and islands grow while a scene reaches new highs of things touching at once (bodies falling
    /// into new piles), and are reused after that.</summary>
    public long LibraryStepBytes { get; private set; }

    /// <summary>Whether the last step used the worker threads, and how many solver passes it took.</summary>
    public (bool WorkerThreads, int Substeps) LastStepShape { get; private set; }

    /// <summary>Solver iterations per step (default 6): more makes stacks and ragdolls stiffer and costs more.</summary>
    public int SolverIterations
    {
        get => sim.SolverIterations.solver;
        set
        {
            if (value < 1) return;
            sim.SolverIterations = (value, sim.SolverIterations.relaxation);
        }
    }

    /// <summary>Colliders in the world (enabled, on active objects), in registration order with holes filled from the end.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>Bodies in the world, parents before children.</summary>
    public IReadOnlyList<PhysicsBody> Bodies => bodies;

    /// <summary>Recent casts and collider outlines for the host's debug drawing; off by default.</summary>
    public PhysicsDebugView Debug { get; }

    /// <summary>The simulation itself, for benchmarks that compare against it.</summary>
    internal JitterWorld Simulation => sim;

    // ---- layer rules ----

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide (and triggers on
    /// one see colliders on the other). All pairs collide by default.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a > 31u || (uint)b > 31u)
        {
            World.Log.Warning($"SetLayerCollision({a}, {b}): layers are 0..31; ignored");
            return;
        }
        if (collide)
        {
            layerMatrix[a] |= 1u << b;
            layerMatrix[b] |= 1u << a;
        }
        else
        {
            layerMatrix[a] &= ~(1u << b);
            layerMatrix[b] &= ~(1u << a);
            DropForbiddenContacts();
        }
    }

    public bool GetLayerCollision(int a, int b)
        => (uint)a <= 31u && (uint)b <= 31u && (layerMatrix[a] & (1u << b)) != 0;

    internal bool LayersCollide(int a, int b) => (layerMatrix[a] & (1u << b)) != 0;

    /// <summary>Whether triggers on layers <paramref name="a"/> and <paramref name="b"/> detect each other. Off for
    /// every pair by default: a trigger only detects solid colliders. Opting a pair in lets one trigger volume
    /// collect another (the player's collecting sphere and a pickup's volume) without either becoming solid. Each
    /// overlapping pair gives one enter, stay and exit to both sides, like a trigger and a solid collider; the pair's
    /// layers must also collide (<see cref="SetLayerCollision"/>) and the two must not be ignoring each other.</summary>
    public void SetTriggerOverlap(int a, int b, bool detect)
    {
        if ((uint)a > 31u || (uint)b > 31u)
        {
            World.Log.Warning($"SetTriggerOverlap({a}, {b}): layers are 0..31; ignored");
            return;
        }
        if (detect)
        {
            triggerPairs[a] |= 1u << b;
            triggerPairs[b] |= 1u << a;
            anyTriggerPairs = true;
        }
        else
        {
            triggerPairs[a] &= ~(1u << b);
            triggerPairs[b] &= ~(1u << a);
        }
    }

    public bool GetTriggerOverlap(int a, int b)
        => (uint)a <= 31u && (uint)b <= 31u && (triggerPairs[a] & (1u << b)) != 0;

    internal bool TriggersMeet(int a, int b) => (triggerPairs[a] & (1u << b)) != 0;

    /// <summary>Makes two colliders pass through each other (or collide again): no contacts, no trigger events, and
    /// a capsule mover whose capsule is one of them walks through the other.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        EnsureId(a);
        EnsureId(b);
        long key = PairKey(a.id, b.id);
        if (ignore)
        {
            if (!ignoredPairs.Add(key)) return;
            (a.ignored ??= new List<Collider>()).Add(b);
            (b.ignored ??= new List<Collider>()).Add(a);
            a.ignoreCount++;
            b.ignoreCount++;
            DropContacts(a, b);
            ForgetOverlap(a, b);
        }
        else
        {
            if (!ignoredPairs.Remove(key)) return;
            a.ignored!.Remove(b);
            b.ignored!.Remove(a);
            a.ignoreCount--;
            b.ignoreCount--;
        }
    }

    public bool IsIgnoringCollision(Collider a, Collider b)
        => a != null && b != null && a.ignoreCount != 0 && b.ignoreCount != 0 && ignoredPairs.Contains(PairKey(a.id, b.id));

    internal bool IsIgnored(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a.id, b.id));

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static long BodyPairKey(RigidBody a, RigidBody b)
    {
        ulong x = a.RigidBodyId, y = b.RigidBodyId;
        if (x > y) (x, y) = (y, x);
        return (long)((x << 32) ^ y);
    }

    void EnsureId(Collider c)
    {
        if (c.id == 0) c.id = ++nextColliderId;
    }

    internal int NextMark()
    {
        if (++nextMark == 0) nextMark = 1;
        return nextMark;
    }

    // ---- colliders ----

    internal void Register(Collider c)
    {
        if (c.world != null) return;
        EnsureId(c);
        c.world = this;
        c.stamp++;
        c.hasReportedFrom = false;
        c.listIndex = colliders.Count;
        colliders.Add(c);
        if (BodyComingOn(c))
        {
            // Its own body is switched on later in the same pass (a collider listed before the body on one object):
            // the body takes it in when it registers, so nothing is made for it in between.
            c.awaitingBody = true;
            awaitingBody.Add(c);
            return;
        }
        Attach(c);
    }

    readonly List<Collider> awaitingBody = new();

    /// <summary>Whether the body the collider will belong to (the nearest on its object or a parent) is about to
    /// enter the world: enabled, on an active object, not yet switched on.</summary>
    static bool BodyComingOn(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            if (!t.Object.ActiveInHierarchy) return false;
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not PhysicsBody b) continue;
                if (b.rb != null) return false;
                if (b.Enabled && !b.IsRemoved && !b.liveEnabled) return true;
            }
        }
        return false;
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        EndOverlaps(c);
        c.touching?.Clear();
        Detach(c, keepForReuse: !c.IsRemoved);
        c.awaitingBody = false;
        RemoveAt(colliders, c.listIndex, static (x, i) => x.listIndex = i);
        c.listIndex = -1;
        c.world = null;
        c.stamp++;
    }

    // The simulation bodies of colliders removed for good, shapeless, static and asleep, for the next collider that
    // needs a body of its own. Handing them back to the library grows its own bookkeeping each time more bodies have
    // left it than before (536 B to 4 KB as a level's dead soldiers' hit boxes went); kept here they cost nothing
    // in the step. Room for every collider of the level is taken at the warm-up.
    readonly List<RigidBody> spareOwnBodies = new();

    void KeepSpare(RigidBody rb)
    {
        rb.Tag = null;
        spareOwnBodies.Add(rb);
    }

    RigidBody SpareOrNewOwnBody(Collider c)
    {
        while (spareOwnBodies.Count > 0)
        {
            var spare = spareOwnBodies[^1];
            spareOwnBodies.RemoveAt(spareOwnBodies.Count - 1);
            if (!spare.IsValid) continue;
            spare.Tag = c;
            return spare;
        }
        var rb = sim.CreateRigidBody();
        rb.Tag = c;
        rb.BeginCollide += onBeginCollide;
        return rb;
    }

    /// <summary>The collider's component is removed for good: forget its ignore pairs.</summary>
    internal void Forget(Collider c)
    {
        if (c.parkedOwnBody != null && c.parkedOwnBody.IsValid) KeepSpare(c.parkedOwnBody);
        c.parkedOwnBody = null;
        c.spareShapes.Clear();
        if (c.ignored == null) return;
        for (int i = c.ignored.Count - 1; i >= 0; i--) IgnoreCollision(c, c.ignored[i], false);
    }

    /// <summary>A body's component is removed for good: its kept simulation body goes (and the joints' kept
    /// constraints on it with it).</summary>
    internal void Forget(PhysicsBody b)
    {
        if (b.parked != null && b.parked.IsValid) sim.Remove(b.parked);
        b.parked = null;
    }

    /// <summary>A joint's component is removed for good: its kept constraints go.</summary>
    internal void ForgetJoint(PhysicsJoint j)
    {
        RemoveJoint(j);
        j.Release(sim);
    }

    /// <summary>The collider's kept shapes when they were built for this size, form and placement in the body;
    /// new ones otherwise.</summary>
    static void TakeShapes(Collider c, Vector3 scale, bool offset, Vector3 relPos, Quaternion relRot)
    {
        bool fits = c.spareShapes.Count > 0 && c.shapes.Count == 0 && c.spareVersion == c.shapeVersion && c.spareOffset == offset
            && Vector3.DistanceSquared(c.spareScale, scale) < 1e-10f
            && (!offset || (Vector3.DistanceSquared(c.sparePosition, relPos) < 1e-8f && MathF.Abs(Quaternion.Dot(c.spareRotation, relRot)) > 0.9999999f));
        // The two lists trade places rather than copy, so neither ever grows again.
        if (fits) (c.shapes, c.spareShapes) = (c.spareShapes, c.shapes);
        c.spareShapes.Clear();
        if (!fits) c.CreateShapes(c.shapes, scale, offset, relPos, relRot);
        c.spareVersion = c.shapeVersion;
        c.spareScale = scale;
        c.spareOffset = offset;
        c.sparePosition = relPos;
        c.spareRotation = relRot;
    }

    /// <summary>Rebuilds a collider's shapes after a size, centre or trigger change; overlaps carry on.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.world != this) return;
        bool wasTrigger = c.liveTrigger;
        if (wasTrigger != c.IsTrigger) EndOverlaps(c);
        Detach(c);
        Attach(c);
    }

    void Attach(Collider c)
    {
        var body = FindBody(c);
        HitBoxGroup? group = null;
        var scale = c.Transform.LossyScale;
        c.GetFrame(out var framePos, out var frameRot);
        c.liveTrigger = c.IsTrigger;
        c.awaitingBody = false;
        if (c.liveTrigger)
        {
            c.triggerIndex = triggers.Count;
            triggers.Add(c);
            c.inside ??= new List<Collider>();
            c.insideNext ??= new List<Collider>();
        }
        else if (c.ReportsContacts)
        {
            c.reporterIndex = reporters.Count;
            reporters.Add(c);
            c.touching ??= new List<Collider>();
            c.touchingNext ??= new List<Collider>();
        }
        try
        {
            if (body == null)
            {
                group = GroupFor(c);
                TakeShapes(c, scale, false, default, Quaternion.Identity);
                var rb = c.parkedOwnBody;
                c.parkedOwnBody = null;
                if (rb == null || !rb.IsValid) rb = SpareOrNewOwnBody(c);
                rb.MotionType = MotionType.Static;
                // A quiet character's hit box stays out of the simulation (see HitBoxGroup).
                c.outOfSim = group is { stepped: false };
                if (!c.outOfSim)
                    foreach (var s in c.shapes) rb.AddShape(s, MassInertiaUpdateMode.Preserve);
                rb.Position = framePos;
                rb.Orientation = frameRot;
                c.ownBody = rb;
                c.ownBodyMoving = false;
                c.stillSteps = 0;
                c.staticIndex = staticColliders.Count;
                staticColliders.Add(c);
            }
            else
            {
                var inv = Quaternion.Inverse(body.Transform.Rotation);
                var relPos = Vector3.Transform(framePos - body.Transform.Position, inv);
                var relRot = Quaternion.Normalize(inv * frameRot);
                bool offset = relPos.LengthSquared() > 1e-10f || MathF.Abs(relRot.W) < 0.999999f;
                TakeShapes(c, scale, offset, relPos, relRot);
                foreach (var s in c.shapes) body.rb!.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.body = body;
                body.colliders.Add(c);
                if (c is MeshCollider && !body.IsKinematic && !loggedDynamicMesh)
                {
                    loggedDynamicMesh = true;
                    World.Log.Warning($"MeshCollider on '{c.Object.Name}' rides a dynamic body; triangle meshes collide poorly when they move");
                }
                UpdateMass(body);
            }
        }
        catch (ArgumentException e)
        {
            World.Log.Error($"{c.GetType().Name} on '{c.Object.Name}' could not enter the physics world: {e.Message}");
        }
        foreach (var s in c.shapes) shapesById[s.ShapeId] = (IColliderShape)s;
        c.syncedVersion = c.Transform.Version;
        c.syncedScale = scale;
        if (group != null && c.ownBody != null) Join(group, c);
    }

    /// <summary>Takes a collider's shapes out of the simulation. <paramref name="keepForReuse"/> (a collider or body
    /// switched off, not removed) keeps the shapes and the collider's own static body, shapeless and asleep, for when
    /// it comes back.</summary>
    void Detach(Collider c, bool keepForReuse = false)
    {
        bool outOfSim = c.outOfSim;
        if (c.group != null) Leave(c);
        c.outOfSim = false;
        foreach (var s in c.shapes) shapesById.Remove(s.ShapeId);
        if (c.ownBody != null)
        {
            var own = c.ownBody;
            if (keepForReuse)
            {
                if (!outOfSim)
                    foreach (var s in c.shapes) own.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                if (own.MotionType != MotionType.Static) own.MotionType = MotionType.Static;
                if (c.parkedOwnBody != null && c.parkedOwnBody != own && c.parkedOwnBody.IsValid) KeepSpare(c.parkedOwnBody);
                c.parkedOwnBody = own;
                c.ownBodyMoving = false;
            }
            else
            {
                if (!outOfSim)
                    foreach (var s in c.shapes) own.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                if (own.MotionType != MotionType.Static) own.MotionType = MotionType.Static;
                KeepSpare(own);
            }
            c.ownBody = null;
            RemoveAt(staticColliders, c.staticIndex, static (x, i) => x.staticIndex = i);
            c.staticIndex = -1;
        }
        else if (c.body != null)
        {
            var body = c.body;
            if (body.rb != null)
            {
                foreach (var s in c.shapes) body.rb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            body.colliders.Remove(c);
            c.body = null;
            if (body.rb != null) UpdateMass(body);
        }
        if (keepForReuse)
        {
            // Detached twice (its body, then itself, switched off): the first detach's shapes are the ones kept.
            if (c.shapes.Count > 0)
            {
                c.spareShapes.Clear();
                (c.shapes, c.spareShapes) = (c.spareShapes, c.shapes);
            }
        }
        else c.spareShapes.Clear();
        c.shapes.Clear();
        if (c.triggerIndex >= 0)
        {
            RemoveAt(triggers, c.triggerIndex, static (x, i) => x.triggerIndex = i);
            c.triggerIndex = -1;
        }
        if (c.reporterIndex >= 0)
        {
            RemoveAt(reporters, c.reporterIndex, static (x, i) => x.reporterIndex = i);
            c.reporterIndex = -1;
        }
        c.liveTrigger = false;
    }

    /// <summary>The nearest body in the world on the collider's object or a parent.</summary>
    static PhysicsBody? FindBody(Collider c) => NearestAbove<PhysicsBody>(c, static b => b.rb != null);

    /// <summary>The nearest component of type <typeparamref name="T"/> that <paramref name="live"/> accepts, on
    /// the collider's object or a parent.</summary>
    static T? NearestAbove<T>(Collider c, Func<T, bool> live) where T : Component
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T x && live(x)) return x;
        }
        return null;
    }

    // ---- bodies ----

    internal void Register(PhysicsBody b)
    {
        if (b.world != null) return;
        b.world = this;
        // A body switched on again takes back the simulation body it left (see Unregister).
        var rb = b.parked;
        b.parked = null;
        bool kept = rb != null && rb.IsValid;
        if (!kept)
        {
            rb = sim.CreateRigidBody();
            rb.Tag = b;
            rb.BeginCollide += onBeginCollide;
        }
        rb!.Position = b.Transform.Position;
        rb.Orientation = b.Transform.Rotation;
        var motion = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.MotionType != motion) rb.MotionType = motion;
        rb.AffectedByGravity = b.UseGravity;
        rb.Friction = b.Friction;
        rb.Restitution = b.Restitution;
        rb.EnableCcd = b.ContinuousCollision;
        if (kept) rb.SetActivationState(true);
        b.rb = rb;
        ApplyDamping(b);
        if (!b.IsKinematic)
        {
            rb.Velocity = b.PendingVelocity;
            rb.AngularVelocity = b.PendingAngularVelocity;
        }
        b.writtenPosition = rb.Position;
        b.writtenRotation = rb.Orientation;
        b.syncedVersion = b.Transform.Version;

        int depth = 0;
        for (var t = b.Transform.Parent; t != null; t = t.Parent) depth++;
        b.depth = depth;
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].depth > depth) at--;
        bodies.Insert(at, b);
        for (int i = at; i < bodies.Count; i++) bodies[i].listIndex = i;

        // Colliders already in the world below this body now belong to it.
        scratchColliders.Clear();
        b.Object.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.world != this || c.body == b) continue;
            if (FindBody(c) != b) continue;
            Detach(c, keepForReuse: true);
            Attach(c);
        }
        scratchColliders.Clear();
        UpdateMass(b);

        foreach (var j in joints)
            if (!j.connected) TryConnect(j);
    }

    internal void Unregister(PhysicsBody b)
    {
        if (b.world != this) return;
        // Joints go first: removing the simulation body would take their constraints with it unannounced.
        for (int i = b.joints.Count - 1; i >= 0; i--) DisconnectJoint(b.joints[i]);

        scratchColliders.Clear();
        scratchColliders.AddRange(b.colliders);
        // The colliders stay registered (and keep their trigger overlaps): they are re-homed below, or, when the
        // object itself is going, unregistered right after this.
        foreach (var c in scratchColliders) Detach(c, keepForReuse: true);
        var rb = b.rb!;
        if (b.IsRemoved) sim.Remove(rb);
        else
        {
            // Switched off, not removed: the simulation body stays, shapeless, still, weightless and asleep (left to
            // the library, it would be stepped for its second of rest: a level's parked corpses doubled the steps of
            // its first second), with its joints' constraints switched off, so switching it on again (a pooled
            // corpse) makes nothing new. Its motion type is left as it is: a change of type rebuilds the library's
            // bookkeeping for the body.
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            rb.AffectedByGravity = false;
            rb.SetActivationState(false);
            b.parked = rb;
        }
        b.rb = null;
        bodies.RemoveAt(b.listIndex);
        for (int i = b.listIndex; i < bodies.Count; i++) bodies[i].listIndex = i;
        b.listIndex = -1;
        b.world = null;
        b.force = b.torque = Vector3.Zero;
        b.driving = false;

        // A body switched off on a live object leaves its colliders behind as static geometry (or to a parent body).
        foreach (var c in scratchColliders)
        {
            if (c.world == this && c.shapes.Count == 0 && c.Object.ActiveInHierarchy && !c.Object.IsRemoved) Attach(c);
        }
        scratchColliders.Clear();
    }

    internal void ChangeMotion(PhysicsBody b)
    {
        var rb = b.rb!;
        if (b.IsKinematic)
        {
            rb.MotionType = MotionType.Kinematic;
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
        }
        else
        {
            // A ragdoll let go keeps the motion its kinematic limbs had: the drive speed averaged over the last steps,
            // since at 60 frames and 50 steps a second each step covers one or two frames of animation.
            rb.MotionType = MotionType.Dynamic;
            rb.Velocity = b.driveVelocity;
            rb.AngularVelocity = b.driveSpin;
            UpdateMass(b);
            rb.SetActivationState(true);
            // Pairs with what it already touches were left out while it was kinematic; look for them now.
            foreach (var c in b.colliders)
                foreach (var s in c.shapes)
                    if (((IDynamicTreeProxy)s).NodePtr != DynamicTree.NullNode) sim.DynamicTree.Update(s);
        }
        b.driving = false;
        b.syncedVersion = b.Transform.Version;
        b.writtenPosition = rb.Position;
        b.writtenRotation = rb.Orientation;
        DropForbiddenContacts();
    }

    internal void ApplyDamping(PhysicsBody b)
    {
        if (b.rb == null) return;
        float dt = World.Clock.FixedDeltaTime;
        b.rb.Damping = (Math.Clamp(b.LinearDamping * dt, 0f, 1f), Math.Clamp(b.AngularDamping * dt, 0f, 1f));
    }

    /// <summary>Mass from the body's own value, inertia from its solid shapes (triggers and triangles weigh nothing).</summary>
    internal void UpdateMass(PhysicsBody b)
    {
        var rb = b.rb;
        if (rb == null) return;
        var inertia = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        foreach (var c in b.colliders)
        {
            if (c.liveTrigger || c is MeshCollider) continue;
            foreach (var s in c.shapes)
            {
                s.CalculateMassInertia(out var i, out _, out float m);
                inertia += i;
                unitMass += m;
            }
        }
        float mass = b.Mass;
        // Without solid shapes, a ball of 0.5 m stands in so the body still turns sensibly.
        inertia = unitMass > 1e-9f ? inertia * (mass / unitMass) : JSymmetricMatrix.Identity * (0.1f * mass);
        try
        {
            rb.SetMassInertia(inertia, mass, false);
        }
        catch (ArgumentException)
        {
            rb.SetMassInertia(JSymmetricMatrix.Identity * (0.1f * mass), mass, false);
        }
    }

    /// <summary>Puts a body where its object is, now (used by teleports).</summary>
    internal void PlaceBody(PhysicsBody b)
    {
        var rb = b.rb;
        if (rb == null) return;
        rb.Position = b.Transform.Position;
        rb.Orientation = b.Transform.Rotation;
        if (b.IsKinematic)
        {
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            b.driving = false;
        }
        b.syncedVersion = b.Transform.Version;
        b.writtenPosition = rb.Position;
        b.writtenRotation = rb.Orientation;
    }

    /// <summary>Places one collider where its object is now, without waiting for the step (the capsule mover calls
    /// this after every move so casts and triggers see the capsule where it went).</summary>
    internal void SyncCollider(Collider c)
    {
        if (c.world != this) return;
        if (c.ownBody != null)
        {
            int v = c.Transform.Version;
            if (v == c.syncedVersion) return;
            if (c.Transform.LossyScale != c.syncedScale)
            {
                Rebuild(c);
                return;
            }
            c.syncedVersion = v;
            c.GetFrame(out var p, out var r);
            c.ownBody.Position = p;
            c.ownBody.Orientation = r;
        }
        else if (c.body != null && c.body.Object == c.Object)
        {
            PlaceBody(c.body);
        }
    }

    // ---- joints ----

    internal void AddJoint(PhysicsJoint j)
    {
        if (j.listIndex >= 0) return;
        j.listIndex = joints.Count;
        joints.Add(j);
        TryConnect(j);
    }

    internal void RemoveJoint(PhysicsJoint j)
    {
        if (j.listIndex < 0) return;
        DisconnectJoint(j);
        RemoveAt(joints, j.listIndex, static (x, i) => x.listIndex = i);
        j.listIndex = -1;
    }

    internal void ReconnectJoint(PhysicsJoint j)
    {
        if (j.listIndex < 0) return;
        DisconnectJoint(j);
        TryConnect(j);
    }

    void TryConnect(PhysicsJoint j)
    {
        if (j.connected) return;
        var own = j.GetComponent<PhysicsBody>();
        if (own?.rb == null) return;
        var other = j.ConnectedBody;
        if (other != null && (other.rb == null || other == own)) return;
        var first = other?.rb ?? sim.NullBody;
        try
        {
            j.Connect(sim, first, own.rb, j.Transform.TransformPoint(j.Anchor));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            World.Log.Error($"{j.GetType().Name} on '{j.Object.Name}' could not connect: {e.Message}");
            j.Disconnect(sim);
            return;
        }
        j.connected = true;
        j.ownBody = own;
        j.otherBody = other;
        own.joints.Add(j);
        other?.joints.Add(j);
        if (other != null && !j.CollideConnected)
        {
            long key = BodyPairKey(own.rb, other.rb!);
            jointedPairs[key] = jointedPairs.TryGetValue(key, out int n) ? n + 1 : 1;
            own.noCollideJoints++;
            other.noCollideJoints++;
            DropContacts(own.rb, other.rb!);
        }
    }

    void DisconnectJoint(PhysicsJoint j)
    {
        if (!j.connected) return;
        j.Disconnect(sim);
        var own = j.ownBody!;
        var other = j.otherBody;
        own.joints.Remove(j);
        other?.joints.Remove(j);
        if (other != null && !j.CollideConnected && own.rb != null && other.rb != null)
        {
            long key = BodyPairKey(own.rb, other.rb);
            if (jointedPairs.TryGetValue(key, out int n))
            {
                if (n <= 1) jointedPairs.Remove(key);
                else jointedPairs[key] = n - 1;
            }
            own.noCollideJoints--;
            other.noCollideJoints--;
        }
        j.connected = false;
        j.ownBody = null;
        j.otherBody = null;
    }

    internal bool AreJoined(RigidBody a, RigidBody b) => jointedPairs.ContainsKey(BodyPairKey(a, b));

    // ---- contacts that the rules no longer allow ----

    void DropContacts(Collider a, Collider b)
    {
        foreach (var sa in a.shapes)
        {
            foreach (var sb in b.shapes)
            {
                ulong x = sa.ShapeId, y = sb.ShapeId;
                if (x > y) (x, y) = (y, x);
                if (sim.GetArbiter(x, y, out var arbiter)) sim.Remove(arbiter);
            }
        }
    }

    void DropContacts(RigidBody a, RigidBody b)
    {
        scratchArbiters.Clear();
        foreach (var arbiter in a.Contacts)
            if ((arbiter.Body1 == a && arbiter.Body2 == b) || (arbiter.Body1 == b && arbiter.Body2 == a)) scratchArbiters.Add(arbiter);
        foreach (var arbiter in scratchArbiters) sim.Remove(arbiter);
        scratchArbiters.Clear();
    }

    /// <summary>Removes resting contacts the layer matrix or a body change now forbids (the broad phase stops new
    /// ones, but a contact already made would otherwise hold until the bodies part).</summary>
    void DropForbiddenContacts()
    {
        var filter = (PairFilter)sim.BroadPhaseFilter!;
        scratchArbiters.Clear();
        foreach (var b in bodies)
        {
            foreach (var arbiter in b.rb!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (!shapesById.TryGetValue(data.Key.Key1, out var s1) || !shapesById.TryGetValue(data.Key.Key2, out var s2)) continue;
                if (!filter.Filter((IDynamicTreeProxy)s1, (IDynamicTreeProxy)s2) && !scratchArbiters.Contains(arbiter)) scratchArbiters.Add(arbiter);
            }
        }
        foreach (var arbiter in scratchArbiters) sim.Remove(arbiter);
        scratchArbiters.Clear();
    }

    // ---- the step ----

    bool stepping;

    /// <summary>Advances the simulation one fixed step and delivers trigger and collision events.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) || stepping) return;
        stepping = true;
        var prof = World.Profile;
        long t = prof?.Now() ?? 0;
        try
        {
            Sync(dt);
            ApplyForces(dt);
            prof?.Add(PhaseSync, t);
            if (prof != null) t = prof.Now();
            var data = sim.RawData;
            bool jointsAwake = data.ActiveConstraints.Length + data.ActiveSmallConstraints.Length > 0;
            sim.SubstepCount = OneSubstepWithoutJoints && !jointsAwake ? 1 : substeps;
            bool threads = UseWorkerThreads && data.ActiveRigidBodies.Length >= WorkerThreadsFromAwakeBodies;
            LastStepShape = (threads, sim.SubstepCount);
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                if (threads)
                {
                    // Jitter2's worker pool is one per process; two worlds stepping on it at once (tests run
                    // worlds on several threads) would share its task queue. The game has one world, so this
                    // never waits there.
                    lock (SharedWorkerPool) sim.Step(dt, multiThread: true);
                }
                else
                {
                    sim.Step(dt, multiThread: false);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                World.Log.Error($"Physics step failed: {e.Message}");
            }
            LibraryStepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (prof != null)
            {
                prof.Add(PhaseSolve, t);
                var stages = sim.DebugTimings;
                for (int i = 0; i < stages.Length && i < StageNames.Length; i++) prof.AddInside(PhaseSolve, StageNames[i], stages[i]);
            }
            if (prof != null) t = prof.Now();
            WriteBack();
            UpdateTriggers();
            UpdateReportedContacts(dt);
            prof?.Add(PhaseWriteBack, t);
        }
        finally { stepping = false; }
        if (prof != null) t = prof.Now();
        Dispatch();
        seenArbiters.Clear();
        prof?.Add(PhaseEvents, t);
    }

    /// <summary>Whether a pair of proxies has a dynamic body in it (or is not two bodies' shapes at all).</summary>
    static bool AnyDynamic(IDynamicTreeProxy a, IDynamicTreeProxy b)
        => a is not RigidBodyShape sa || b is not RigidBodyShape sb || sa.RigidBody == null || sb.RigidBody == null
           || sa.RigidBody.MotionType == MotionType.Dynamic || sb.RigidBody.MotionType == MotionType.Dynamic;

    static readonly string[] StageNames = Enum.GetNames<JitterWorld.Timings>();
    const string PhaseSync = "physics: sync";
    const string PhaseSolve = "physics: Jitter2 step";
    const string PhaseWriteBack = "physics: write-back, triggers";
    const string PhaseEvents = "physics: events";

    /// <summary>Pushes moved objects into the simulation now instead of at the next step, so casts made in the same
    /// frame see them. Kinematic bodies jump to their objects (no push velocity for this move).</summary>
    public void SyncTransforms()
    {
        if (!stepping) Sync(0f);
    }

    /// <summary>What a scene loader calls once the level is built: places everything, tidies the broad phase for
    /// fast casts, and runs each kind of query once so the first shot of the level does not pay for start-up; the
    /// first load also runs the solver once in a scratch world (<see cref="SolverWarmUp"/>).</summary>
    public void WarmUp()
    {
        SolverWarmUp.RunOnce();
        Sync(0f);
        spareOwnBodies.EnsureCapacity(colliders.Count);
        var random = new Mathematics.GameRandom(0x9E37_79B9_7F4A_7C15UL);
        if (sim.DynamicTree.Proxies.Count > 1) sim.DynamicTree.Optimize(() => random.Value(), 4, 1f, false);
        bool recording = Debug.Enabled;
        Debug.Enabled = false;
        var origin = new Vector3(0f, 1000f, 0f);
        Raycast(origin, -Vector3.UnitY, 1f, PhysicsLayers.All, out _);
        SphereCast(origin, 0.1f, -Vector3.UnitY, 1f, PhysicsLayers.All, out _);
        warmHits.Clear();
        RaycastAll(origin, -Vector3.UnitY, 1f, PhysicsLayers.All, warmHits);
        SphereCastAll(origin, 0.1f, -Vector3.UnitY, 1f, PhysicsLayers.All, warmHits);
        warmColliders.Clear();
        OverlapSphere(origin, 0.1f, PhysicsLayers.All, warmColliders);
        OverlapBox(origin, Vector3.One, Quaternion.Identity, PhysicsLayers.All, warmColliders);
        CheckCapsule(origin, origin + Vector3.UnitY, 0.1f, PhysicsLayers.All);
        warmHits.Clear();
        warmColliders.Clear();
        Debug.Enabled = recording;
    }

    /// <summary>Steps a moving bodiless collider stays a moving shape after its object stops (one second).</summary>
    const int SettleSteps = 50;

    // Placing a static body through its Position and Orientation setters re-inserts its shapes into the broad
    // phase twice, at once, with boxes that fit exactly, so the next move of a tenth of a millimetre does it again:
    // about 2.5 µs a shape, which for animated hit boxes (twenty-odd per character, every step) was most of a
    // level's frame. A bodiless collider that keeps moving becomes a zero-velocity kinematic body instead: its
    // pose is written straight into the simulation and the step's own broad-phase pass refits it with the other
    // moving shapes, for a fraction of that. Nothing drives it, so it pushes nothing the static shape would not
    // have (pairs without a dynamic body are filtered out either way). Outside a step (SyncTransforms), and while
    // it touches something (so contacts are refreshed and sleepers woken as for static geometry), the setters
    // still place it at once.
    static void MoveStatic(Collider c, Vector3 p, Quaternion r, bool stepFollows)
    {
        var rb = c.ownBody!;
        c.stillSteps = 0;
        if (!c.ownBodyMoving)
        {
            c.ownBodyMoving = true;
            rb.MotionType = MotionType.Kinematic;
            rb.AffectedByGravity = false;
            // A resting kinematic body goes to sleep, and the broad phase stops refitting sleepers.
            rb.DeactivationTime = TimeSpan.MaxValue;
        }
        else if (stepFollows && rb.Connections.Count == 0)
        {
            ref var data = ref rb.Data;
            data.Position = p;
            data.Orientation = r;
            return;
        }
        rb.Position = p;
        rb.Orientation = r;
    }

    readonly List<RayHit> warmHits = new();
    readonly List<Collider> warmColliders = new();

    void Sync(float dt)
    {
        if (awaitingBody.Count > 0)
        {
            // A collider whose body was to come on in the same pass and did not: it enters as it would have.
            for (int i = 0; i < awaitingBody.Count; i++)
            {
                var c = awaitingBody[i];
                if (c.awaitingBody && c.world == this) Attach(c);
            }
            awaitingBody.Clear();
        }
        if (groups.Count > 0)
        {
            RescaleGroups();
            if (dt > 0f) UpdateGroupModes(dt);
        }
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            // A quiet character's hit boxes are out of the simulation: the queries pose them.
            if (c.outOfSim) continue;
            int v = c.Transform.Version;
            if (v == c.syncedVersion)
            {
                if (c.ownBodyMoving && dt > 0f && ++c.stillSteps >= SettleSteps)
                {
                    // Still for a while: back to plain static geometry, which the broad phase never revisits.
                    c.ownBodyMoving = false;
                    c.ownBody!.MotionType = MotionType.Static;
                }
                continue;
            }
            c.syncedVersion = v;
            var scale = c.Transform.LossyScale;
            if (scale != c.syncedScale)
            {
                // A new size needs new shapes. The rebuild moves the last collider into this slot and this one to
                // the end (where it is now up to date), so look at this slot again.
                Detach(c);
                Attach(c);
                i--;
                continue;
            }
            c.GetFrame(out var p, out var r);
            MoveStatic(c, p, r, dt > 0f);
        }

        foreach (var b in bodies)
        {
            var rb = b.rb!;
            int v = b.Transform.Version;
            if (v == b.syncedVersion)
            {
                if (b.IsKinematic)
                {
                    b.driveVelocity *= 0.5f;
                    b.driveSpin *= 0.5f;
                }
                if (b.driving)
                {
                    // The last drive has ended: stop, and settle exactly on the object (integration drifts a little).
                    b.driving = false;
                    rb.Velocity = JVector.Zero;
                    rb.AngularVelocity = JVector.Zero;
                    var target = b.Transform.Position;
                    if (Vector3.DistanceSquared(rb.Position, target) > 1e-10f) rb.Position = target;
                    var targetRotation = b.Transform.Rotation;
                    if (MathF.Abs(Quaternion.Dot(rb.Orientation, targetRotation)) < 0.9999999f) rb.Orientation = targetRotation;
                }
                continue;
            }
            b.syncedVersion = v;
            var pos = b.Transform.Position;
            var rot = b.Transform.Rotation;
            if (!b.IsKinematic)
            {
                // Someone moved a dynamic body's object: the body jumps there and keeps its velocity.
                if (pos != b.writtenPosition || rot != b.writtenRotation)
                {
                    rb.Position = pos;
                    rb.Orientation = rot;
                    b.writtenPosition = pos;
                    b.writtenRotation = rot;
                }
                continue;
            }
            Vector3 move = pos - rb.Position;
            var turn = Quaternion.Normalize(rot * Quaternion.Conjugate(rb.Orientation));
            if (turn.W < 0f) turn = -turn;
            float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
            if (dt > 0f && move.LengthSquared() < KinematicTeleportDistance * KinematicTeleportDistance && angle < MathF.PI / 2f)
            {
                var speed = move / dt;
                float s = MathF.Sqrt(MathF.Max(0f, 1f - turn.W * turn.W));
                var spin = s > 1e-6f ? new Vector3(turn.X, turn.Y, turn.Z) / s * (angle / dt) : Vector3.Zero;
                rb.Velocity = speed;
                rb.AngularVelocity = spin;
                b.driveVelocity = (b.driveVelocity + speed) * 0.5f;
                b.driveSpin = (b.driveSpin + spin) * 0.5f;
                b.driving = true;
            }
            else
            {
                rb.Position = pos;
                rb.Orientation = rot;
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
                b.driveVelocity = b.driveSpin = Vector3.Zero;
                b.driving = false;
            }
        }

        foreach (var j in joints)
            if (!j.connected) TryConnect(j);
    }

    /// <summary>A kinematic body asked to move farther than this in one step jumps instead of sweeping there.</summary>
    public const float KinematicTeleportDistance = 4f;

    void ApplyForces(float dt)
    {
        foreach (var b in bodies)
        {
            if (b.force == Vector3.Zero && b.torque == Vector3.Zero) continue;
            var rb = b.rb!;
            if (!b.IsKinematic)
            {
                if (b.force != Vector3.Zero)
                {
                    JVector j = b.force * dt;
                    rb.ApplyImpulse(j, true);
                }
                if (b.torque != Vector3.Zero)
                {
                    rb.AngularVelocity += PhysicsBody.SpinChange(rb, b.torque * dt);
                    rb.SetActivationState(true);
                    b.ClampSpin();
                }
            }
            b.force = Vector3.Zero;
            b.torque = Vector3.Zero;
        }
    }

    void WriteBack()
    {
        foreach (var b in bodies)
        {
            if (b.IsKinematic) continue;
            b.ClampSpin();
            var rb = b.rb!;
            Vector3 p = rb.Position;
            Quaternion q = rb.Orientation;
            if (p == b.writtenPosition && q == b.writtenRotation) continue;
            b.Transform.SetPositionAndRotation(p, q);
            b.writtenPosition = p;
            b.writtenRotation = q;
            b.syncedVersion = b.Transform.Version;
        }
    }

    static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>Rejects pairs the game's rules keep apart before the simulation tests them. Runs on worker threads
    /// during a step, so it only reads.</summary>
    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var a = sa.Owner;
            var b = sb.Owner;
            if (a.liveTrigger || b.liveTrigger) return false;
            var ra = ((RigidBodyShape)proxyA).RigidBody;
            var rbB = ((RigidBodyShape)proxyB).RigidBody;
            if (ra == null || rbB == null) return false;
            if (ra.MotionType != MotionType.Dynamic && rbB.MotionType != MotionType.Dynamic) return false;
            if (!owner.LayersCollide(a.Object.Layer, b.Object.Layer)) return false;
            if (a.ignoreCount != 0 && b.ignoreCount != 0 && owner.IsIgnored(a, b)) return false;
            if (a.body != null && b.body != null && a.body.noCollideJoints != 0 && b.body.noCollideJoints != 0 && owner.AreJoined(ra, rbB)) return false;
            return true;
        }
    }
}
