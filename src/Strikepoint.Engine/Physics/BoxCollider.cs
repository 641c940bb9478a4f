using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Strikepoint.Engine.Physics;

/// <summary>A box collider: walls, floors, crates, trigger volumes.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Full edge lengths in the object's own axes (multiplied by its scale).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!IsFiniteVector(value) || value == size) return;
            size = value;
            ShapeChanged();
        }
    }

    public override ColliderShapeKind ShapeKind => ColliderShapeKind.Box;

    internal Vector3 ScaledSize(Vector3 scale)
        => new(SafeSize(size.X * scale.X), SafeSize(size.Y * scale.Y), SafeSize(size.Z * scale.Z));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool owned)
    {
        JVector s = ScaledSize(scale);
        return owned ? new ColliderBoxShape(this, s) : new BoxShape(s);
    }
}
