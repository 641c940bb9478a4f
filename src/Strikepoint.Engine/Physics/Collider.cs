using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Physics;

/// <summary>What kind of primitive a collider is, for debug outlines and the navigation baker.</summary>
public enum ColliderShapeKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
}

/// <summary>
/// A shape on a scene object that casts hit, bodies collide with and trigger volumes detect. Its physics layer is
/// its object's <see cref="SceneObject.Layer"/>. It belongs to the nearest <see cref="PhysicsBody"/> on its object or
/// a parent; without one it is static geometry that moves only when its object is moved (picked up at the next
/// physics step, or at once with <see cref="PhysicsWorld.SyncTransforms"/>). Disabling the component takes the
/// shape out of the world and sends trigger exits.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;

    // Run-time state kept by the physics world.
    internal PhysicsWorld? world;
    internal int id;
    internal int stamp;
    internal int listIndex = -1;
    internal int staticIndex = -1;
    internal int triggerIndex = -1;
    internal bool liveTrigger;
    internal List<RigidBodyShape> shapes = new();
    internal RigidBody? ownBody;
    // Kept while the collider is out of the world, so coming back (a pooled object switched on) builds nothing new:
    // its last shapes with what they were built for, and its own static body (shapeless and asleep).
    internal List<RigidBodyShape> spareShapes = new();
    internal int spareVersion;
    internal Vector3 spareScale;
    internal bool spareOffset;
    internal Vector3 sparePosition;
    internal Quaternion spareRotation;
    internal RigidBody? parkedOwnBody;
    internal bool awaitingBody;
    /// <summary>Bumped by every change of the shape's own size, form or centre.</summary>
    internal int shapeVersion;
    internal bool ownBodyMoving;
    // Hit boxes of an animated character (see HitBoxGroup): the group and the slot in it, how far the shape reaches
    // from its frame, whether its shapes are out of the simulation now, and the pose they are tested at then.
    internal HitBoxGroup? group;
    internal int groupIndex = -1;
    internal float extent;
    internal bool outOfSim;
    internal Vector3 posePosition;
    internal Quaternion poseRotation = Quaternion.Identity;
    internal int stillSteps;
    internal PhysicsBody? body;
    internal int syncedVersion;
    internal Vector3 syncedScale;
    internal int mark;
    internal int ignoreCount;
    internal List<Collider>? ignored;
    internal List<Collider>? inside;
    internal List<Collider>? insideNext;
    bool reportsContacts;
    internal int reporterIndex = -1;
    internal bool hasReportedFrom;
    internal JVector reportedFrom;
    internal List<Collider>? touching;
    internal List<Collider>? touchingNext;

    /// <summary>A trigger volume reports what enters, stays in and leaves it, and never pushes anything. Casts skip
    /// triggers unless they ask for them.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            world?.Rebuild(this);
        }
    }

    /// <summary>
    /// Reports contacts although no dynamic body carries it: a solid collider moved by its object (a tween, an
    /// animation, a script) hears <see cref="ICollisionHandler.OnCollisionEnter"/> when it starts touching static
    /// geometry, kinematic bodies and capsule movers, found by sweeping it from where it stood at the last physics
    /// step to where it stands now, so a fast mover does not pass through a thin wall unheard. Both sides are called.
    /// Dynamic bodies report through the simulation as for any collider. Off by default; ignored on triggers and on
    /// colliders of dynamic bodies.
    /// </summary>
    public bool ReportsContacts
    {
        get => reportsContacts;
        set
        {
            if (reportsContacts == value) return;
            reportsContacts = value;
            world?.Rebuild(this);
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's own (scaled) axes.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!IsFiniteVector(value) || value == center) return;
            center = value;
            shapeVersion++;
            world?.Rebuild(this);
        }
    }

    /// <summary>The body this collider belongs to; null for static geometry.</summary>
    public PhysicsBody? Body => body;

    /// <summary>No body carries this collider: it is level geometry (or moves only with its object).</summary>
    public bool IsStatic => body == null;

    /// <summary>Enabled, on an active object, and present in the physics world.</summary>
    public bool IsInWorld => world != null;

    /// <summary>The physics layer: the object's layer.</summary>
    public int Layer => Object.Layer;

    public abstract ColliderShapeKind ShapeKind { get; }

    /// <summary>World axis-aligned box around the shape as the simulation holds it; empty at the object's position
    /// while the collider is not in the world.</summary>
    public BoundingBox Bounds
    {
        get
        {
            if (outOfSim) return world!.PosedBounds(this);
            if (world == null || shapes.Count == 0)
            {
                var p = Object != null ? Transform.Position : Vector3.Zero;
                return new BoundingBox(p, p);
            }
            var box = shapes[0].WorldBoundingBox;
            Vector3 min = box.Min, max = box.Max;
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            return new BoundingBox(min, max);
        }
    }

    /// <summary>Casts a ray against this collider alone (any layer, trigger or not). A ray that starts inside the
    /// shape does not hit it. Bad input (zero or NaN direction, NaN distance) is a miss.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (world == null || !PhysicsWorld.PrepareCast(origin, direction, ref maxDistance, out var dir)) return false;
        if (outOfSim) return world.RayMember(this, origin, dir, maxDistance, out hit);
        JVector o = origin, d = dir;
        float best = float.MaxValue;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!s.RayCast(o, d, out var n, out float lambda)) continue;
            if (n.X == 0f && n.Y == 0f && n.Z == 0f) continue; // started inside
            if (lambda > maxDistance || lambda >= best) continue;
            best = lambda;
            hit = new RayHit(this, origin + dir * lambda, n, lambda, ((IColliderShape)s).TriangleIndex);
        }
        return best != float.MaxValue;
    }

    protected sealed override void OnEnabled() => World.Physics.Register(this);

    protected sealed override void OnDisabled() => World.Physics.Unregister(this);

    protected sealed override void OnRemoved() => World.Physics.Forget(this);

    /// <summary>Call from a subclass when its size changes, so the simulation shape is rebuilt.</summary>
    private protected void ShapeChanged()
    {
        shapeVersion++;
        world?.Rebuild(this);
    }

    /// <summary>Rotation of the primitive's own axis inside the object (capsules lying along X or Z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>World placement of the frame the shape is built in.</summary>
    internal virtual void GetFrame(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.TransformPoint(center);
        rotation = t.Rotation * AxisRotation;
    }

    /// <summary>Builds the primitive centred on its frame, sized by the object's scale.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, bool owned);

    /// <summary>Builds the simulation shapes; <paramref name="offset"/> places the frame inside a compound body.</summary>
    internal virtual void CreateShapes(List<RigidBodyShape> into, Vector3 scale, bool offset, Vector3 relativePosition, Quaternion relativeRotation)
    {
        if (!offset)
        {
            into.Add(CreatePrimitive(scale, owned: true));
            return;
        }
        JVector t = relativePosition;
        JMatrix r = JMatrix.CreateFromQuaternion(relativeRotation);
        into.Add(new ColliderOffsetShape(this, CreatePrimitive(scale, owned: false), t, r));
    }

    internal static bool IsFiniteVector(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A size the simulation accepts: NaN and zero become a millimetre, negatives are mirrored.</summary>
    internal static float SafeSize(float v) => float.IsFinite(v) && MathF.Abs(v) > 1e-3f ? MathF.Abs(v) : 1e-3f;
}

/// <summary>
/// One solid contact, handed to <see cref="ICollisionHandler.OnCollisionEnter"/>. The world reuses one instance for
/// every call: copy what you need, do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The receiving side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider touched.</summary>
    public Collider Other { get; internal set; } = null!;

    /// <summary>The body of <see cref="Other"/>, or null for static geometry.</summary>
    public PhysicsBody? OtherBody => Other?.Body;

    /// <summary>The touched collider's object.</summary>
    public SceneObject OtherObject => Other.Object;

    /// <summary>A world point of the contact.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit contact normal pointing from <see cref="Other"/> toward the receiver: the way the receiver is pushed.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Velocity of the receiver relative to <see cref="Other"/> when the contact began.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
