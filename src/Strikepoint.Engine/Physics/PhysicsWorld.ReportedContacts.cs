using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Strikepoint.Engine.Physics;

// Contacts of colliders that move without a dynamic body. The solver only makes contacts for pairs with a dynamic
// body, so a shape flown along by a tween (a lobbed missile) would never hear that it struck a wall, the floor or
// the player's capsule. Colliders that ask for it (ReportsContacts) are swept here after each step, from where
// they stood at the previous step to where they stand now, against everything solid they may touch.
public sealed partial class PhysicsWorld
{
    void UpdateReportedContacts(float dt)
    {
        for (int r = 0; r < reporters.Count; r++)
        {
            var c = reporters[r];
            if (c.shapes.Count == 0) continue;
            // On a dynamic body the solver reports its contacts already.
            if (c.body != null && !c.body.IsKinematic) continue;
            var rb = c.shapes[0].RigidBody;
            if (rb == null) continue;
            JVector now = rb.Position;
            JVector from = c.hasReportedFrom ? c.reportedFrom : now;
            JVector sweep = now - from;
            JQuaternion orientation = rb.Orientation;
            var next = c.touchingNext!;
            var before = c.touching!;
            next.Clear();
            int mark = NextMark();

            foreach (var s in c.shapes)
            {
                // The box of the whole move: where the shape stands now and where it stood at the last step.
                var box = s.WorldBoundingBox;
                var swept = new JBoundingBox(JVector.Min(box.Min, box.Min - sweep), JVector.Max(box.Max, box.Max - sweep));
                candidates.Clear();
                var sink = new ProxySink(candidates);
                sim.DynamicTree.Query(ref sink, in swept);
                foreach (var proxy in candidates)
                {
                    if (proxy is not IColliderShape cs) continue;
                    var other = cs.Owner;
                    if (other == c || other.liveTrigger || other.mark == mark) continue;
                    if (other.body != null && (other.body == c.body || !other.body.IsKinematic)) continue;
                    // Two reporters touching: the one registered first reports the pair to both.
                    if (other.reporterIndex >= 0 && other.reporterIndex < r) continue;
                    if (!LayersCollide(c.Object.Layer, other.Object.Layer)) continue;
                    if (c.ignoreCount != 0 && other.ignoreCount != 0 && IsIgnored(c, other)) continue;
                    var os = (RigidBodyShape)proxy;
                    var ob = os.RigidBody;
                    if (ob == null) continue;
                    Report(c, s, orientation, from, now, sweep, dt, other, os, ob.Orientation, ob.Position, mark, next, before);
                }
                if (groups.Count > 0) ReportGroups(c, s, orientation, from, now, sweep, dt, swept, mark, next, before);
            }
            // Pairs that parted may touch again later and be heard again.
            c.touching = next;
            c.touchingNext = before;
            c.reportedFrom = now;
            c.hasReportedFrom = true;
        }
    }

    /// <summary>Sweeps the reporter's shape against the members of the groups its move may reach.</summary>
    void ReportGroups(Collider c, RigidBodyShape s, JQuaternion orientation, JVector from, JVector now, JVector sweep, float dt,
        in JBoundingBox swept, int mark, List<Collider> next, List<Collider> before)
    {
        for (int k = 0; k < groups.Count; k++)
        {
            var g = groups[k];
            if (!OutOfSim(g) || !SphereTouchesBox(g.Transform.Position, g.radius, swept.Min, swept.Max)) continue;
            foreach (var other in g.members)
            {
                if (other == c || other.mark == mark) continue;
                if (!LayersCollide(c.Object.Layer, other.Object.Layer)) continue;
                if (c.ignoreCount != 0 && other.ignoreCount != 0 && IsIgnored(c, other)) continue;
                Pose(other);
                if (!SphereTouchesBox(other.posePosition, other.extent, swept.Min, swept.Max)) continue;
                JQuaternion q = other.poseRotation;
                JVector at = other.posePosition;
                foreach (var os in other.shapes)
                {
                    if (other.mark == mark) break;
                    Report(c, s, orientation, from, now, sweep, dt, other, os, q, at, mark, next, before);
                }
            }
        }
    }

    /// <summary>One reporter shape against one shape at its pose: a contact event when the move meets it and the
    /// pair was not touching at the last step.</summary>
    void Report(Collider c, RigidBodyShape s, JQuaternion orientation, JVector from, JVector now, JVector sweep, float dt,
        Collider other, RigidBodyShape os, JQuaternion otherOrientation, JVector otherPosition, int mark, List<Collider> next, List<Collider> before)
    {
        if (!NarrowPhase.Sweep(s, os, in orientation, in otherOrientation, in from, in otherPosition,
                in sweep, JVector.Zero, out _, out JVector pointB, out JVector normal, out float lambda)) return;
        if (!(lambda <= 1f)) return;
        other.mark = mark;
        next.Add(other);
        if (before.Contains(other)) return;

        Vector3 point, towardReporter;
        if (lambda > 0f)
        {
            point = pointB;
            towardReporter = -(Vector3)normal;
        }
        else
        {
            // Touching already at the last step's place: take the contact where it stands now.
            if (NarrowPhase.MprEpa(s, os, in orientation, in otherOrientation, in now, in otherPosition,
                    out _, out JVector deepB, out JVector n, out _, 0.05f))
            {
                point = deepB;
                towardReporter = -(Vector3)n;
            }
            else
            {
                point = ((Vector3)now + (Vector3)otherPosition) * 0.5f;
                towardReporter = Direction(now - otherPosition);
            }
        }
        float len = towardReporter.Length();
        towardReporter = len > 1e-6f ? towardReporter / len : Direction(now - otherPosition);
        contactEvents.Add(new PhysicsEvent
        {
            Kind = EventKind.CollisionEnter,
            A = c,
            B = other,
            StampA = c.stamp,
            StampB = other.stamp,
            Point = point,
            Normal = towardReporter,
            RelativeVelocity = (Vector3)sweep / dt,
        });
    }
}
