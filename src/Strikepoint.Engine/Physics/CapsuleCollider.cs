using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Strikepoint.Engine.Physics;

/// <summary>The axis a capsule's length lies along, in its object's own axes.</summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

/// <summary>A capsule collider: bodies, limbs. <see cref="Height"/> is the full length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
    static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    float radius = 0.5f;
    float height = 2f;
    CapsuleAxis axis = CapsuleAxis.Y;

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value == radius) return;
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Full length from cap to cap; never shorter than twice the radius.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!float.IsFinite(value) || value == height) return;
            height = value;
            ShapeChanged();
        }
    }

    public CapsuleAxis Axis
    {
        get => axis;
        set
        {
            if (value == axis || (uint)value > 2u) return;
            axis = value;
            ShapeChanged();
        }
    }

    public override ColliderShapeKind ShapeKind => ColliderShapeKind.Capsule;

    internal override Quaternion AxisRotation => axis switch
    {
        CapsuleAxis.X => AlongX,
        CapsuleAxis.Z => AlongZ,
        _ => Quaternion.Identity,
    };

    /// <summary>Radius and full height after the object's scale.</summary>
    internal void Scaled(Vector3 scale, out float r, out float h)
    {
        var s = Vector3.Abs(scale);
        float along, across;
        switch (axis)
        {
            case CapsuleAxis.X: along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case CapsuleAxis.Z: along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        r = SafeSize(radius * across);
        h = MathF.Max(SafeSize(height * along), 2f * r);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool owned)
    {
        Scaled(scale, out float r, out float h);
        float length = h - 2f * r; // the library measures the straight part between the caps
        return owned ? new ColliderCapsuleShape(this, r, length) : new CapsuleShape(r, length);
    }
}
