/*
 * Stores an unscaled radius and builds a Jitter sphere from it at the scale the caller passes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Strikepoint.Engine.Physics;

/// <summary>A sphere collider: heads, balls, projectiles, pickup volumes.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius, multiplied by the largest axis of the object's scale.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            // NaN, infinities and an unchanged value leave before ShapeChanged is called.
            if (!float.IsFinite(value) || value == radius) return;
            radius = value;
            ShapeChanged();
        }
    }

    public override ColliderShapeKind ShapeKind => ColliderShapeKind.Sphere;

    /// <summary>
    /// A sphere has one radius, so the largest absolute axis wins: 0.5 at scale (1, -3, 2) hands
    /// 1.5 to SafeSize.
    /// </summary>
    internal float ScaledRadius(Vector3 scale)
        => SafeSize(radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool owned)
    {
        float r = ScaledRadius(scale);
        // Only the owned shape is given this collider.
        return owned ? new ColliderSphereShape(this, r) : new SphereShape(r);
    }
}
