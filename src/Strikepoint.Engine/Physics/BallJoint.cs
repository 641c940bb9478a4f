using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JitterWorld = Jitter2.World;

namespace Strikepoint.Engine.Physics;

/// <summary>A ball-and-socket joint whose swing is held inside a cone around <see cref="Axis"/> (shoulders, hips, neck).</summary>
public sealed class BallJoint : PhysicsJoint
{
    /// <summary>The cone's axis in this object's own axes, normally along the limb away from its parent.</summary>
    public Vector3 Axis = new(0f, -1f, 0f);

    /// <summary>Largest angle in degrees the limb may swing away from its rest direction; 180 or more is free.</summary>
    public float SwingLimit = 45f;

    /// <summary>Largest twist in degrees either way about the axis; 180 or more is free.</summary>
    public float TwistLimit = 180f;

    BallSocket? socket;
    ConeLimit? cone;
    TwistAngle? twist;

    internal override void Connect(JitterWorld sim, RigidBody first, RigidBody second, Vector3 worldAnchor)
    {
        Reuse(sim, ref socket, first, second).Initialize(worldAnchor);
        var axis = WorldAxis(Axis);
        if (float.IsFinite(SwingLimit) && SwingLimit < 180f)
            Reuse(sim, ref cone, first, second).Initialize(axis, AngularLimit.FromDegree(0f, MathF.Max(0f, SwingLimit)));
        else
        {
            RemoveIfValid(sim, cone);
            cone = null;
        }
        if (float.IsFinite(TwistLimit) && TwistLimit < 180f)
        {
            float t = MathF.Max(0f, TwistLimit);
            Reuse(sim, ref twist, first, second).Initialize(axis, axis, AngularLimit.FromDegree(-t, t));
        }
        else
        {
            RemoveIfValid(sim, twist);
            twist = null;
        }
    }

    internal override void Disconnect(JitterWorld sim)
    {
        Park(socket);
        Park(cone);
        Park(twist);
    }

    internal override void Release(JitterWorld sim)
    {
        RemoveIfValid(sim, socket);
        RemoveIfValid(sim, cone);
        RemoveIfValid(sim, twist);
        socket = null;
        cone = null;
        twist = null;
    }
}
