using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and on children without a body of their own) a rigid body.
/// Dynamic bodies are moved by the simulation, which writes their pose back to the object after each step; moving
/// the object yourself teleports the body. Kinematic bodies follow their object: the step drives them there with the
/// velocity that covers the move, so dynamic bodies they touch are pushed smoothly; forces and impulses do not
/// move them. Forces are applied over the next physics step (a physics-step hook that adds one during
/// a step affects that same step); impulses change the velocity at once.
/// </summary>
public sealed class PhysicsBody : Component
{
    float mass = 1f;
    bool isKinematic;
    bool useGravity = true;
    float linearDamping = 0.1f;
    float angularDamping = 0.25f;
    float maxAngularVelocity = 50f;
    float friction = 0.5f;
    float restitution;
    bool continuous;
    Vector3 velocity, angularVelocity;

    // Run-time state kept by the physics world.
    internal PhysicsWorld? world;
    internal RigidBody? rb;
    // The simulation body kept while the component is switched off (shapeless, still, weightless), so switching it
    // on again (a pooled corpse) makes nothing new; dropped for good when the component is removed.
    internal RigidBody? parked;
    internal int listIndex = -1;
    internal int depth;
    internal readonly List<Collider> colliders = new();
    internal readonly List<PhysicsJoint> joints = new();
    internal Vector3 force, torque;
    internal int syncedVersion;
    internal Vector3 writtenPosition;
    internal Quaternion writtenRotation;
    internal bool driving;
    internal Vector3 driveVelocity, driveSpin;
    internal int noCollideJoints;

    /// <summary>Kilograms; must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Reject(nameof(Mass), value); return; }
            mass = value;
            world?.UpdateMass(this);
        }
    }

    /// <summary>Follows its object instead of being simulated; not pushed by anything.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (rb != null) world!.ChangeMotion(this);
        }
    }

    /// <summary>Whether the world's gravity pulls a dynamic body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (rb != null) rb.AffectedByGravity = value;
        }
    }

    /// <summary>Fraction of its speed a body loses per second (air drag); 0 keeps it.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Reject(nameof(LinearDamping), value); return; }
            linearDamping = value;
            world?.ApplyDamping(this);
        }
    }

    /// <summary>Fraction of its spin a body loses per second.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Reject(nameof(AngularDamping), value); return; }
            angularDamping = value;
            world?.ApplyDamping(this);
        }
    }

    /// <summary>Spin limit in radians per second, enforced after every step and impulse.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            if (!(value >= 0f)) { Reject(nameof(MaxAngularVelocity), value); return; }
            maxAngularVelocity = value;
            ClampSpin();
        }
    }

    /// <summary>Sliding friction of the body's surfaces (0 ice, 1 rubber).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Reject(nameof(Friction), value); return; }
            friction = value;
            if (rb != null) rb.Friction = value;
        }
    }

    /// <summary>Bounciness, 0 (none) to 1 (elastic).</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            if (!(value >= 0f) || !(value <= 1f)) { Reject(nameof(Restitution), value); return; }
            restitution = value;
            if (rb != null) rb.Restitution = value;
        }
    }

    /// <summary>Sweeps the body between steps so a fast projectile cannot pass through thin walls; costs more.</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set
        {
            continuous = value;
            if (rb != null) rb.EnableCcd = value;
        }
    }

    /// <summary>Metres per second in world space. A kinematic body reports the speed it is being driven at;
    /// setting it does nothing, since it moves with its object.</summary>
    public Vector3 Velocity
    {
        get => rb != null ? rb.Velocity : velocity;
        set
        {
            if (!Collider.IsFiniteVector(value)) { Reject(nameof(Velocity), value); return; }
            if (rb == null) velocity = value;
            else if (!isKinematic) rb.Velocity = value;
        }
    }

    /// <summary>Radians per second about the world axes (the vector's direction is the axis).</summary>
    public Vector3 AngularVelocity
    {
        get => rb != null ? rb.AngularVelocity : angularVelocity;
        set
        {
            if (!Collider.IsFiniteVector(value)) { Reject(nameof(AngularVelocity), value); return; }
            if (rb == null) angularVelocity = value;
            else if (!isKinematic) { rb.AngularVelocity = value; ClampSpin(); }
        }
    }

    /// <summary>Where the simulation has the body (the object's position until it is in the world).</summary>
    public Vector3 Position => rb != null ? rb.Position : Transform.Position;

    public Quaternion Rotation => rb != null ? rb.Orientation : Transform.Rotation;

    /// <summary>At rest and skipped by the simulation until something touches or pushes it.</summary>
    public bool IsSleeping => rb != null && !rb.IsActive;

    /// <summary>In the physics world (enabled on an active object).</summary>
    public bool IsInWorld => rb != null;

    /// <summary>The colliders this body carries.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    public void WakeUp() => rb?.SetActivationState(true);

    public void Sleep() => rb?.SetActivationState(false);

    /// <summary>A force in newtons at the centre, spread over the next physics step.</summary>
    public void AddForce(Vector3 newtons)
    {
        if (!Usable(newtons, nameof(AddForce))) return;
        force += newtons;
    }

    /// <summary>A force at a world point: pushes and turns.</summary>
    public void AddForceAtPoint(Vector3 newtons, Vector3 point)
    {
        if (!Usable(newtons, nameof(AddForceAtPoint)) || !Usable(point, nameof(AddForceAtPoint))) return;
        force += newtons;
        torque += Vector3.Cross(point - Position, newtons);
    }

    /// <summary>A torque in world axes (newton-metres), spread over the next physics step.</summary>
    public void AddTorque(Vector3 newtonMetres)
    {
        if (!Usable(newtonMetres, nameof(AddTorque))) return;
        torque += newtonMetres;
    }

    /// <summary>A torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 newtonMetres)
    {
        if (!Usable(newtonMetres, nameof(AddRelativeTorque))) return;
        torque += Vector3.Transform(newtonMetres, Rotation);
    }

    /// <summary>An instant push at the centre (newton-seconds): the velocity changes by impulse / mass now.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!Usable(impulse, nameof(AddImpulse)) || isKinematic) return;
        if (rb == null) { velocity += impulse / mass; return; }
        JVector j = impulse;
        rb.ApplyImpulse(j, true);
    }

    /// <summary>An instant push at a world point: changes velocity and spin now.</summary>
    public void AddImpulseAtPoint(Vector3 impulse, Vector3 point)
    {
        if (!Usable(impulse, nameof(AddImpulseAtPoint)) || !Usable(point, nameof(AddImpulseAtPoint)) || isKinematic) return;
        if (rb == null) { velocity += impulse / mass; return; }
        JVector j = impulse, p = point;
        rb.ApplyImpulse(j, p, true);
        ClampSpin();
    }

    /// <summary>An instant twist in world axes (newton-metre-seconds).</summary>
    public void AddTorqueImpulse(Vector3 impulse)
    {
        if (!Usable(impulse, nameof(AddTorqueImpulse)) || isKinematic || rb == null) return;
        rb.AngularVelocity += (Vector3)SpinChange(rb, impulse);
        ClampSpin();
    }

    /// <summary>An instant twist in the body's own axes.</summary>
    public void AddRelativeTorqueImpulse(Vector3 impulse)
    {
        if (!Usable(impulse, nameof(AddRelativeTorqueImpulse))) return;
        AddTorqueImpulse(Vector3.Transform(impulse, Rotation));
    }

    /// <summary>Moves body and object at once, without sweeping through what lies between; velocities are kept.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!Usable(position, nameof(Teleport))) return;
        Transform.SetPositionAndRotation(position, rotation);
        world?.PlaceBody(this);
    }

    protected override void OnEnabled() => World.Physics.Register(this);

    protected override void OnDisabled() => World.Physics.Unregister(this);

    protected override void OnRemoved() => World.Physics.Forget(this);

    internal Vector3 PendingVelocity => velocity;

    internal Vector3 PendingAngularVelocity => angularVelocity;

    internal void ClampSpin()
    {
        if (rb == null || isKinematic) return;
        var w = (Vector3)rb.AngularVelocity;
        float max = maxAngularVelocity;
        float l2 = w.LengthSquared();
        if (l2 > max * max && l2 > 0f) rb.AngularVelocity = w * (max / MathF.Sqrt(l2));
    }

    /// <summary>Spin change of an angular impulse: the inverse inertia, turned into world axes.</summary>
    internal static JVector SpinChange(RigidBody body, Vector3 angularImpulse)
    {
        var q = body.Orientation;
        var local = JVector.ConjugatedTransform(angularImpulse, q);
        var invInertia = body.InverseInertia;
        var spinLocal = JVector.Transform(local, invInertia);
        return JVector.Transform(spinLocal, q);
    }

    bool Usable(Vector3 v, string what)
    {
        if (Collider.IsFiniteVector(v)) return true;
        Reject(what, v);
        return false;
    }

    void Reject(string what, object value)
    {
        if (Object != null) World.Log.Warning($"PhysicsBody on '{Object.Name}': {what} {value} ignored (not a usable value)");
    }
}
