using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Strikepoint.Engine.Physics;

// Jitter2 shapes that know the collider they stand for, so a query's candidate maps back to our object with one
// cast instead of a dictionary look-up. Each wraps the library's own primitive so ray casts keep its exact
// (analytic) tests; the transformed variant is used only for colliders offset inside a compound body.

internal interface IColliderShape
{
    Collider Owner { get; }

    /// <summary>Triangle index for mesh shapes, -1 for primitives.</summary>
    int TriangleIndex { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
    public int TriangleIndex => -1;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
    public int TriangleIndex => -1;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
    public int TriangleIndex => -1;
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
    public int TriangleIndex => Index;
}

internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
    public int TriangleIndex => -1;
}
