using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Physics;

/// <summary>Which sides of the capsule touched something during the last <see cref="CapsuleMover.Move"/>.</summary>
[Flags]
public enum MoverContacts
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// Walks an upright capsule through the level for the player and for NPC bodies: <see cref="Move"/> sweeps the
/// capsule along the displacement and slides it along what it meets (so it never passes through a wall, however fast
/// or thin), climbs steps up to <see cref="StepOffset"/>, refuses slopes steeper than <see cref="SlopeLimit"/>, and
/// reports whether it stands on ground. The caller owns vertical speed: it adds gravity and jumps to the
/// displacement it asks for (the mover keeps no velocity of its own), which lets the walker decide how falling,
/// jumping and jump pads feel.
/// The mover keeps a <see cref="CapsuleCollider"/> of the same size on its object, so trigger volumes notice it and
/// casts (NPC sight, bullets) hit it. Dynamic bodies block it like walls and are never allowed to push it; light ones
/// are nudged along when walked into.
/// The capsule ignores its object's scale and stays upright whatever the object's rotation.
/// </summary>
public sealed class CapsuleMover : Component
{
    /// <summary>Highest ledge climbed without a jump, in metres.</summary>
    public float StepOffset = 0.3f;

    /// <summary>Steepest walkable slope in degrees; steeper ground is slid down and cannot be climbed.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Gap kept between the capsule and what it touches, so sweeps never start in contact.</summary>
    public float SkinWidth = 0.02f;

    /// <summary>Layers that block the capsule.</summary>
    public int CollisionMask = PhysicsLayers.All;

    /// <summary>Walking into a dynamic body up to <see cref="PushMassLimit"/> kg gives it some of the walking speed.</summary>
    public bool PushBodies = true;

    public float PushMassLimit = 30f;

    /// <summary>Fraction of the mover's speed a pushed body is brought up to (capped at 3 m/s).</summary>
    public float PushStrength = 0.5f;

    float height = 2f;
    float radius = 0.4f;
    Vector3 center;
    CapsuleCollider? capsule;
    float standLimit;
    readonly List<PosedShape> overlapping = new();

    /// <summary>Full capsule height in metres, caps included.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) return;
            height = value;
            UpdateCollider();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) return;
            radius = value;
            UpdateCollider();
        }
    }

    /// <summary>Capsule centre relative to the object's origin (turned with the object's heading).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!Collider.IsFiniteVector(value)) return;
            center = value;
            UpdateCollider();
        }
    }

    /// <summary>On walkable ground after the last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Sides touched during the last move.</summary>
    public MoverContacts Contacts { get; private set; }

    /// <summary>Normal of the ground stood on (up when airborne).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>The collider stood on, or null when airborne.</summary>
    public Collider? GroundCollider { get; private set; }

    /// <summary>Movement actually made by the last move, per second of game time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The capsule collider that stands for this mover in the physics world.</summary>
    public CapsuleCollider Capsule => capsule ??= FindOrAddCapsule();

    protected override void OnCreated() => capsule ??= FindOrAddCapsule();

    CapsuleCollider FindOrAddCapsule()
    {
        capsule = GetComponent<CapsuleCollider>();
        if (capsule != null)
        {
            UpdateCollider();
            return capsule;
        }
        // Sized before it enters the world, so it is built once.
        return Object.AddComponent<CapsuleCollider>(c =>
        {
            capsule = c;
            UpdateCollider();
        });
    }

    void UpdateCollider()
    {
        var c = capsule;
        if (c == null) return;
        // The collider follows the object's scale; the mover does not, so undo it.
        var s = Object.Transform.LossyScale;
        float across = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float along = MathF.Abs(s.Y);
        c.Axis = CapsuleAxis.Y;
        c.Radius = across > 1e-6f ? radius / across : radius;
        c.Height = along > 1e-6f ? MathF.Max(height, 2f * radius) / along : height;
        c.Center = new Vector3(s.X != 0f ? center.X / s.X : 0f, s.Y != 0f ? center.Y / s.Y : 0f, s.Z != 0f ? center.Z / s.Z : 0f);
    }

    // ---- crouching ----

    /// <summary>Changes the height keeping the bottom of the capsule where it is (crouch, prone, stand).</summary>
    public void SetHeight(float newHeight)
    {
        if (!(newHeight > 0f) || !float.IsFinite(newHeight)) return;
        float bottom = center.Y - MathF.Max(height, 2f * radius) * 0.5f;
        height = newHeight;
        center = new Vector3(center.X, bottom + MathF.Max(height, 2f * radius) * 0.5f, center.Z);
        UpdateCollider();
        SyncCollider();
    }

    /// <summary>Whether the capsule could grow to <paramref name="newHeight"/> (bottom kept) without overlapping anything:
    /// the "can stand up" check before leaving a crouch.</summary>
    public bool CanSetHeight(float newHeight)
    {
        if (!(newHeight > 0f) || !float.IsFinite(newHeight)) return false;
        float h = MathF.Max(newHeight, 2f * radius);
        float bottom = center.Y - MathF.Max(height, 2f * radius) * 0.5f;
        var c = new Vector3(center.X, bottom + h * 0.5f, center.Z);
        var worldCenter = Transform.Position + Vector3.Transform(c, Transform.Rotation);
        float half = h * 0.5f - radius;
        float r = MathF.Max(radius - SkinWidth * 0.25f, 1e-3f);
        // A small lift keeps the floor stood on out of the test.
        var a = worldCenter - new Vector3(0f, half - SkinWidth * 0.5f, 0f);
        var b = worldCenter + new Vector3(0f, half, 0f);
        return !World.Physics.CheckCapsule(a, b, r, CollisionMask, false, capsule, Transform);
    }

    // ---- moving ----

    /// <summary>Moves by <paramref name="displacement"/> (metres, world axes), sliding along what is in the way.</summary>
    /// <returns>The sides that touched something.</returns>
    public MoverContacts Move(Vector3 displacement)
    {
        if (!Collider.IsFiniteVector(displacement))
        {
            World.Log.Warning($"CapsuleMover on '{Object.Name}': Move({displacement}) ignored (not a usable displacement)");
            return Contacts = MoverContacts.None;
        }
        var start = Transform.Position;
        // Edges met by the rounded bottom count as ground only up to a step above where the move began.
        standLimit = WorldCenter(start).Y - HalfLength - radius + MathF.Max(StepOffset, 0f) + Skin;
        bool allowStep = IsGrounded && StepOffset > 0f;
        var end = MoveFrom(start, displacement, allowStep, out var flags, out bool grounded, out var ground, out var groundNormal);
        if (allowStep && (flags & (MoverContacts.Sides | MoverContacts.Above)) != 0)
        {
            // The step lift can raise the capsule into a low ceiling it would pass under flat (a crouch passage):
            // when the lifted move was stopped, keep the flat move if it got further.
            var flat = MoveFrom(start, displacement, false, out var flatFlags, out bool flatGrounded, out var flatGround, out var flatNormal);
            var along = new Vector3(displacement.X, 0f, displacement.Z);
            if (Vector3.Dot(flat - start, along) > Vector3.Dot(end - start, along) + 1e-6f)
            {
                end = flat;
                flags = flatFlags;
                grounded = flatGrounded;
                ground = flatGround;
                groundNormal = flatNormal;
            }
        }
        Transform.Position = end;
        SyncCollider();
        float dt = World.Clock.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        Contacts = flags;
        IsGrounded = grounded;
        GroundCollider = ground;
        GroundNormal = grounded ? groundNormal : Vector3.UnitY;
        return flags;
    }

    /// <summary>Puts the mover somewhere without sweeping (spawns, jump pads' landings, respawns).</summary>
    public void Teleport(Vector3 position)
    {
        if (!Collider.IsFiniteVector(position)) return;
        Transform.Position = position;
        SyncCollider();
        IsGrounded = false;
        Contacts = MoverContacts.None;
        Velocity = Vector3.Zero;
    }

    void SyncCollider()
    {
        if (capsule != null) World.Physics.SyncCollider(capsule);
    }

    Vector3 MoveFrom(Vector3 start, Vector3 displacement, bool allowStep, out MoverContacts flags, out bool grounded, out Collider? ground, out Vector3 groundNormal)
    {
        flags = MoverContacts.None;
        grounded = false;
        ground = null;
        groundNormal = Vector3.UnitY;
        var pos = start;
        Recover(ref pos);

        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        float up = MathF.Max(displacement.Y, 0f);
        float down = MathF.Max(-displacement.Y, 0f);
        float lift = allowStep && horizontal.LengthSquared() > 1e-10f ? StepOffset : 0f;

        // Up: the jump, plus the step lift so low ledges pass under the capsule.
        float liftUsed = 0f;
        if (up + lift > 0f)
        {
            float moved = SweepAlong(ref pos, Vector3.UnitY, up + lift, out var hit, out bool blocked);
            if (blocked) flags |= Classify(hit.Normal);
            liftUsed = Math.Clamp(moved - up, 0f, lift);
        }

        // Across: slide along walls; slopes too steep to walk are treated as walls.
        if (horizontal.LengthSquared() > 1e-12f) Slide(ref pos, horizontal, true, ref flags);

        // Down: gravity, the lift given back, and a short probe so standing still still finds the ground.
        float drop = down + liftUsed;
        float probe = SkinWidth * 2f;
        float skin = Skin;
        if (Sweep(pos, -Vector3.UnitY, drop + probe, out var below))
        {
            float travel = Math.Clamp(below.Distance - skin, 0f, drop);
            pos.Y -= travel;
            flags |= MoverContacts.Below;
            if (StandsOn(pos, below, out var face))
            {
                grounded = true;
                ground = below.Collider;
                groundNormal = face;
            }
            else if (travel < drop)
            {
                // Steep ground: the rest of the fall slides down it.
                var rest = new Vector3(0f, -(drop - travel), 0f);
                rest -= below.Normal * Vector3.Dot(rest, below.Normal);
                if (rest.LengthSquared() > 1e-12f) Slide(ref pos, rest, false, ref flags);
            }
        }
        else
        {
            pos.Y -= drop;
        }

        // A step that did not end on walkable ground was a climb up something steep: take the move again without it.
        if (liftUsed > 0f && !grounded && pos.Y > start.Y + 1e-4f)
            return MoveFrom(start, displacement, false, out flags, out grounded, out ground, out groundNormal);
        return pos;
    }

    float Skin => Math.Clamp(SkinWidth, 1e-3f, radius * 0.5f);

    float HalfLength => MathF.Max(0f, MathF.Max(height, 2f * radius) * 0.5f - radius);

    Vector3 WorldCenter(Vector3 pos) => pos + Vector3.Transform(center, Transform.Rotation);

    bool IsWalkable(Vector3 normal) => normal.Y >= MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f)) - 1e-4f;

    /// <summary>Whether a hit under the capsule is ground to stand on. The rounded bottom meets a step's edge with a
    /// tilted contact normal; what counts is the face beside that edge, so look at it straight down.</summary>
    bool StandsOn(Vector3 pos, in RayHit hit, out Vector3 faceNormal)
    {
        faceNormal = hit.Normal;
        if (IsWalkable(hit.Normal)) return true;
        if (hit.Point.Y > standLimit) return false;
        var axis = WorldCenter(pos);
        var outward = new Vector3(hit.Point.X - axis.X, 0f, hit.Point.Z - axis.Z);
        float l = outward.Length();
        if (l < 1e-5f) return false;
        var probe = hit.Point + outward * (0.01f / l) + new Vector3(0f, 0.05f, 0f);
        if (!hit.Collider.Raycast(probe, -Vector3.UnitY, 0.1f, out var face) || !IsWalkable(face.Normal)) return false;
        faceNormal = face.Normal;
        return true;
    }

    static MoverContacts Classify(Vector3 normal)
        => normal.Y >= 0.7f ? MoverContacts.Below : normal.Y <= -0.7f ? MoverContacts.Above : MoverContacts.Sides;

    bool Sweep(Vector3 pos, Vector3 dir, float distance, out RayHit hit)
        => World.Physics.SweepCapsule(WorldCenter(pos), radius, HalfLength, dir, distance, CollisionMask, capsule, Transform, out hit);

    /// <summary>Moves straight along <paramref name="dir"/>, stopping a skin short of the first obstacle.</summary>
    float SweepAlong(ref Vector3 pos, Vector3 dir, float distance, out RayHit hit, out bool blocked)
    {
        float skin = Skin;
        blocked = Sweep(pos, dir, distance + skin, out hit);
        float travel = blocked ? Math.Clamp(hit.Distance - skin, 0f, distance) : distance;
        pos += dir * travel;
        return travel;
    }

    void Slide(ref Vector3 pos, Vector3 move, bool wallsOnly, ref MoverContacts flags)
    {
        var remaining = move;
        for (int i = 0; i < 5; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) return;
            var dir = remaining / dist;
            float travel = SweepAlong(ref pos, dir, dist, out var hit, out bool blocked);
            if (!blocked) return;
            flags |= Classify(hit.Normal);
            Nudge(hit, dir, dist);
            var n = hit.Normal;
            if (wallsOnly && !IsWalkable(n))
            {
                // Flatten steep faces so sliding along them never carries the capsule up or down.
                n.Y = 0f;
                float l = n.Length();
                if (l < 1e-4f) return;
                n /= l;
            }
            remaining -= dir * travel;
            remaining -= n * Vector3.Dot(remaining, n);
            // Wedged in a corner: the slide would turn back against the move.
            if (Vector3.Dot(remaining, move) <= 0f) return;
        }
    }

    /// <summary>Pushes the capsule out of static and kinematic shapes it has sunk into (a platform moved into it, a
    /// height change, rounding). Dynamic bodies are left alone: the simulation moves them out of the capsule instead.</summary>
    void Recover(ref Vector3 pos)
    {
        float margin = Skin * 0.5f;
        float half = HalfLength;
        var support = new SupportPrimitives.Capsule(radius + margin, half);
        var identity = JQuaternion.Identity;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            World.Physics.OverlapCapsuleShapes(WorldCenter(pos), radius + margin, half, CollisionMask, capsule, Transform, overlapping);
            bool moved = false;
            foreach (var posed in overlapping)
            {
                if (posed.Dynamic) continue;
                JVector c = WorldCenter(pos);
                var ori = posed.Orientation;
                var at = posed.Position;
                if (!NarrowPhase.MprEpa(posed.Shape, support, ori, identity, at, c, out _, out _, out var normal, out float depth, 0.01f)) continue;
                if (!(depth > 0f)) continue;
                Vector3 n = normal;
                pos += n * MathF.Min(depth, radius);
                moved = true;
            }
            overlapping.Clear();
            if (!moved) return;
        }
    }

    void Nudge(in RayHit hit, Vector3 dir, float dist)
    {
        if (!PushBodies) return;
        var body = hit.Collider.Body;
        if (body == null || body.IsKinematic || !body.IsInWorld || body.Mass > PushMassLimit) return;
        float dt = World.Clock.DeltaTime;
        if (!(dt > 0f)) return;
        var flat = new Vector3(dir.X, 0f, dir.Z);
        float l = flat.Length();
        if (l < 1e-4f) return;
        flat /= l;
        float wanted = MathF.Min(dist / dt * Math.Clamp(PushStrength, 0f, 1f), 3f);
        float along = Vector3.Dot(body.Velocity, flat);
        if (along < wanted) body.AddImpulse(flat * ((wanted - along) * body.Mass));
    }
}
