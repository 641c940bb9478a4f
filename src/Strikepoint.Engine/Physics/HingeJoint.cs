using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JitterWorld = Jitter2.World;

namespace Strikepoint.Engine.Physics;

/// <summary>A joint that turns about one axis between two angles (elbows, knees, doors).</summary>
public sealed class HingeJoint : PhysicsJoint
{
    /// <summary>The turning axis in this object's own axes.</summary>
    public Vector3 Axis = Vector3.UnitX;

    /// <summary>Lowest angle in degrees from the rest pose.</summary>
    public float MinAngle = -90f;

    /// <summary>Highest angle in degrees from the rest pose.</summary>
    public float MaxAngle = 90f;

    // What the library's own hinge joint is made of (without its motor): the angle about the axis and the shared point.
    HingeAngle? angle;
    BallSocket? socket;

    internal override void Connect(JitterWorld sim, RigidBody first, RigidBody second, Vector3 worldAnchor)
    {
        float lo = float.IsFinite(MinAngle) ? Math.Clamp(MinAngle, -180f, 180f) : -180f;
        float hi = float.IsFinite(MaxAngle) ? Math.Clamp(MaxAngle, -180f, 180f) : 180f;
        if (hi < lo) (lo, hi) = (hi, lo);
        var limit = lo <= -180f && hi >= 180f ? AngularLimit.Full : AngularLimit.FromDegree(lo, hi);
        Reuse(sim, ref angle, first, second).Initialize(WorldAxis(Axis), limit);
        Reuse(sim, ref socket, first, second).Initialize(worldAnchor);
    }

    internal override void Disconnect(JitterWorld sim)
    {
        Park(angle);
        Park(socket);
    }

    internal override void Release(JitterWorld sim)
    {
        RemoveIfValid(sim, angle);
        RemoveIfValid(sim, socket);
        angle = null;
        socket = null;
    }
}
