using System.Numerics;

namespace Strikepoint.Engine.Physics;

/// <summary>Which query a <see cref="CastRecord"/> comes from.</summary>
public enum CastKind
{
    Ray,
    RayAll,
    Sphere,
    SphereAll,
    Capsule,
    OverlapSphere,
    OverlapBox,
}

/// <summary>One recent query, for drawing: a line from <see cref="Origin"/> along <see cref="Direction"/> for
/// <see cref="Length"/> (a swept sphere when <see cref="Radius"/> is above 0), ending at <see cref="HitPoint"/>
/// when it hit. Overlaps give their centre as the origin (and a box's half extents as the direction).</summary>
public readonly record struct CastRecord(
    CastKind Kind, Vector3 Origin, Vector3 Direction, float Length, float Radius, bool Hit, Vector3 HitPoint, long Frame);

/// <summary>A collider's shape for outline drawing. <see cref="Size"/> is the box's full size, (d, d, d) for a sphere
/// of diameter d, (2r, h, 2r) for a capsule of radius r and height h along the local Y of <see cref="Rotation"/>,
/// and the mesh's bounds for a mesh (whose triangles <see cref="MeshCollider.Vertices"/> gives).</summary>
public readonly record struct ColliderOutline(
    Collider Collider, ColliderShapeKind Kind, Vector3 Position, Quaternion Rotation, Vector3 Size, BoundingBox Bounds,
    bool IsTrigger, bool IsStatic);

/// <summary>
/// What the host's debug overlay draws: the last casts (a ring of <see cref="Capacity"/> entries) and the outline
/// of every collider. Off by default; while off, casts cost nothing extra.
/// </summary>
public sealed class PhysicsDebugView
{
    readonly PhysicsWorld physics;
    CastRecord[] ring = new CastRecord[64];
    int next, count;

    internal PhysicsDebugView(PhysicsWorld physics) => this.physics = physics;

    /// <summary>Record casts while true.</summary>
    public bool Enabled { get; set; }

    /// <summary>How many recent casts are kept (1..4096).</summary>
    public int Capacity
    {
        get => ring.Length;
        set
        {
            int n = Math.Clamp(value, 1, 4096);
            if (n == ring.Length) return;
            ring = new CastRecord[n];
            next = count = 0;
        }
    }

    internal void Record(CastKind kind, Vector3 origin, Vector3 direction, float length, float radius, bool hit, Vector3 point)
    {
        ring[next] = new CastRecord(kind, origin, direction, length, radius, hit, point, physics.World.Clock.FrameCount);
        next = (next + 1) % ring.Length;
        if (count < ring.Length) count++;
    }

    /// <summary>Copies the kept casts, oldest first.</summary>
    public void GetRecentCasts(List<CastRecord> results)
    {
        results.Clear();
        int start = (next - count + ring.Length) % ring.Length;
        for (int i = 0; i < count; i++) results.Add(ring[(start + i) % ring.Length]);
    }

    public void ClearCasts() => next = count = 0;

    /// <summary>Outlines of the colliders in the world, where their objects are now.</summary>
    public void GetColliderOutlines(List<ColliderOutline> results, bool includeTriggers = true)
    {
        results.Clear();
        foreach (var c in physics.Colliders)
        {
            if (c.IsTrigger && !includeTriggers) continue;
            var scale = c.Transform.LossyScale;
            c.GetFrame(out var pos, out var rot);
            Vector3 size;
            switch (c)
            {
                case BoxCollider box:
                    size = box.ScaledSize(scale);
                    break;
                case SphereCollider sphere:
                    size = new Vector3(2f * sphere.ScaledRadius(scale));
                    break;
                case CapsuleCollider capsule:
                    capsule.Scaled(scale, out float r, out float h);
                    size = new Vector3(2f * r, h, 2f * r);
                    break;
                default:
                    size = c.Bounds.Size;
                    break;
            }
            results.Add(new ColliderOutline(c, c.ShapeKind, pos, rot, size, c.Bounds, c.IsTrigger, c.IsStatic));
        }
    }
}
