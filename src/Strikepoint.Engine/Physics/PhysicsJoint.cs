using System.Numerics;
using Jitter2.Dynamics;
using Strikepoint.Engine.Scenes;
using JitterWorld = Jitter2.World;

namespace Strikepoint.Engine.Physics;

/// <summary>
/// Holds this object's <see cref="PhysicsBody"/> to another body (or to the world) at an anchor point, so limbs hang
/// together as a ragdoll. The joint takes the bodies' poses at the moment it connects as its rest pose; it connects
/// as soon as both bodies are in the world and reconnects if one of them leaves and comes back. A joint that
/// disconnects keeps its simulation constraints switched off and, when it reconnects to the same bodies, sets them
/// up again from the new poses instead of making new ones (a pooled ragdoll switched off and on allocates nothing).
/// </summary>
public abstract class PhysicsJoint : Component
{
    /// <summary>The body held to; null holds this body to a fixed point in the world.</summary>
    public PhysicsBody? ConnectedBody;

    /// <summary>The shared point, in this object's own axes.</summary>
    public Vector3 Anchor;

    /// <summary>Whether the two joined bodies collide with each other. Off by default: limbs overlap at joints.</summary>
    public bool CollideConnected;

    internal PhysicsBody? ownBody, otherBody;
    internal bool connected;
    internal int listIndex = -1;

    /// <summary>Both bodies found and the constraint in place.</summary>
    public bool IsConnected => connected;

    protected sealed override void OnEnabled() => World.Physics.AddJoint(this);

    protected sealed override void OnDisabled() => World.Physics.RemoveJoint(this);

    protected sealed override void OnRemoved() => World.Physics.ForgetJoint(this);

    /// <summary>Re-reads the designer values (anchor, axis, limits, connected body) and reconnects.</summary>
    public void Reconnect() => World.Physics.ReconnectJoint(this);

    /// <summary>Sets up the constraints between the two simulation bodies (the kept ones when they join the same
    /// two, new ones otherwise).</summary>
    internal abstract void Connect(JitterWorld sim, RigidBody first, RigidBody second, Vector3 worldAnchor);

    /// <summary>Switches the constraints off, kept for the next <see cref="Connect"/>.</summary>
    internal abstract void Disconnect(JitterWorld sim);

    /// <summary>Removes the constraints from the simulation for good.</summary>
    internal abstract void Release(JitterWorld sim);

    internal Vector3 WorldAxis(Vector3 localAxis)
    {
        var a = Collider.IsFiniteVector(localAxis) && localAxis.LengthSquared() > 1e-12f ? Vector3.Normalize(localAxis) : Vector3.UnitY;
        return Vector3.Normalize(Transform.TransformDirection(a));
    }

    internal static void RemoveIfValid(JitterWorld sim, Jitter2.Dynamics.Constraints.Constraint? c)
    {
        if (c != null && c.IsValid) sim.Remove(c);
    }

    /// <summary>The kept constraint when it still joins these two bodies (switched on, its warm start cleared), else
    /// a new one (the kept one removed).</summary>
    internal static T Reuse<T>(JitterWorld sim, ref T? kept, RigidBody first, RigidBody second)
        where T : Jitter2.Dynamics.Constraints.Constraint, new()
    {
        var c = kept;
        if (c != null && c.IsValid && c.Body1 == first && c.Body2 == second)
        {
            c.IsEnabled = true;
            c.ResetWarmStart();
            return c;
        }
        RemoveIfValid(sim, c);
        kept = sim.CreateConstraint<T>(first, second);
        return kept;
    }

    /// <summary>Switches a constraint off if it is still in the simulation.</summary>
    internal static void Park(Jitter2.Dynamics.Constraints.Constraint? c)
    {
        if (c != null && c.IsValid) c.IsEnabled = false;
    }
}
