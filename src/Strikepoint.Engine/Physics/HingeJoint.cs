using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JitterWorld = Jitter2.World;
using SimHinge = Jitter2.Dynamics.Constraints.HingeJoint;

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

    SimHinge? hinge;

    internal override void Connect(JitterWorld sim, RigidBody first, RigidBody second, Vector3 worldAnchor)
    {
        float lo = float.IsFinite(MinAngle) ? Math.Clamp(MinAngle, -180f, 180f) : -180f;
        float hi = float.IsFinite(MaxAngle) ? Math.Clamp(MaxAngle, -180f, 180f) : 180f;
        if (hi < lo) (lo, hi) = (hi, lo);
        var limit = lo <= -180f && hi >= 180f ? AngularLimit.Full : AngularLimit.FromDegree(lo, hi);
        hinge = new SimHinge(sim, first, second, worldAnchor, WorldAxis(Axis), limit, JointDrive.None);
    }

    internal override void Disconnect(JitterWorld sim)
    {
        if (hinge != null)
        {
            foreach (var c in hinge.Constraints) RemoveIfValid(sim, c);
        }
        hinge = null;
    }
}
