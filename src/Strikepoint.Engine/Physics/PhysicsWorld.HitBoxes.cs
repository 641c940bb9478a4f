using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Physics;

// Hit boxes on animated characters (see HitBoxGroup). While no dynamic body is near a character, its hit boxes'
// shapes are out of the simulation altogether: the step neither moves, refits nor integrates them, and every query
// tests them itself after the simulation's own candidates, group by group: one sphere test a group, then each
// member the query accepts is posed from its object (only when the object moved since it was last posed) and tested
// exactly. Animated limbs used to be moved into the simulation every step (twenty-odd shapes a character, refitted
// and integrated as moving bodies), most of a quiet frame's physics.
public sealed partial class PhysicsWorld
{
    readonly List<HitBoxGroup> groups = new();
    readonly List<Collider> groupScratch = new();

    /// <summary>Added to a group's sphere beyond the reach of its limbs' joints: clips that move the hips as well as
    /// turning the joints lengthen the chain a little (a pose found outside the sphere widens it).</summary>
    const float GroupMargin = 0.3f;

    /// <summary>How far ahead of a dynamic body, in steps at its own speed, a group is put back under the step.</summary>
    const float NearSteps = 3f;

    const float NearMargin = 0.3f;

    internal void AddGroup(HitBoxGroup g)
    {
        if (g.world != null) return;
        g.world = this;
        g.listIndex = groups.Count;
        groups.Add(g);
        g.stepped = false;
        g.quietSteps = 0;
        g.radius = 0f;
        // Colliders already in the world below it are its members now.
        groupScratch.Clear();
        g.Object.GetComponentsInChildren(groupScratch);
        foreach (var c in groupScratch)
        {
            if (c.world != this || c.group != null || c.ownBody == null || !IsHitBox(c) || FindGroup(c) != g) continue;
            TakeOut(c);
            Join(g, c);
        }
        groupScratch.Clear();
    }

    internal void RemoveGroup(HitBoxGroup g)
    {
        if (g.world != this) return;
        // Members that stay in the world go back into the simulation as plain bodiless colliders. Those whose
        // objects are going too (the character switched off or removed, as a soldier is when his corpse takes his
        // place) are about to leave the world: they are only let go, not put back for a moment.
        for (int i = g.members.Count - 1; i >= 0; i--)
        {
            var c = g.members[i];
            if (c.Object.ActiveInHierarchy && !c.Object.IsRemoved)
            {
                PutBack(c);
                Leave(c);
                continue;
            }
            g.members.RemoveAt(i);
            c.group = null;
            c.groupIndex = -1;
        }
        RemoveAt(groups, g.listIndex, static (x, i) => x.listIndex = i);
        g.listIndex = -1;
        g.world = null;
    }

    /// <summary>Solid, bodiless, not reporting contacts, not triangles: a collider a group can hold.</summary>
    static bool IsHitBox(Collider c) => !c.liveTrigger && !c.ReportsContacts && c is not MeshCollider && c.body == null;

    /// <summary>The nearest group in the world on the collider's object or a parent.</summary>
    static HitBoxGroup? FindGroup(Collider c) => NearestAbove<HitBoxGroup>(c, static g => g.world != null);

    /// <summary>The group a bodiless collider entering the world belongs to, if any.</summary>
    HitBoxGroup? GroupFor(Collider c) => groups.Count == 0 || !IsHitBox(c) ? null : FindGroup(c);

    void Join(HitBoxGroup g, Collider c)
    {
        c.group = g;
        c.groupIndex = g.members.Count;
        g.members.Add(c);
        // How far the shape can be from the group's origin in any pose: its own extent from its frame, plus the
        // length of every link from its object up to the group's, which turning the joints does not change.
        c.GetFrame(out var p, out var r);
        var box = ShapeBox(c, p, r);
        c.extent = Vector3.Distance(box.Center, p) + box.Size.Length() * 0.5f;
        float reach = c.extent + Vector3.Distance(p, c.Transform.Position);
        var root = g.Transform;
        for (var t = c.Transform; t != root && t.Parent != null; t = t.Parent) reach += Vector3.Distance(t.Position, t.Parent.Position);
        if (reach + GroupMargin > g.radius) g.radius = reach + GroupMargin;
        c.posePosition = p;
        c.poseRotation = r;
        c.syncedVersion = c.Transform.Version;
    }

    void Leave(Collider c)
    {
        var g = c.group;
        if (g == null) return;
        RemoveAt(g.members, c.groupIndex, static (x, i) => x.groupIndex = i);
        c.group = null;
        c.groupIndex = -1;
        c.outOfSim = false;
        // Placed again at the next step: its simulated pose may be old.
        c.syncedVersion = c.Transform.Version - 1;
    }

    /// <summary>Takes a member's shapes out of the simulation (its own body stays, static and shapeless).</summary>
    void TakeOut(Collider c)
    {
        if (c.outOfSim) return;
        var rb = c.ownBody!;
        c.stillSteps = 0;
        if (c.ownBodyMoving)
        {
            c.ownBodyMoving = false;
            rb.MotionType = MotionType.Static;
        }
        foreach (var s in c.shapes) rb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        c.outOfSim = true;
        c.syncedVersion = c.Transform.Version - 1;
    }

    /// <summary>Puts a member's shapes back into the simulation where its object is now.</summary>
    void PutBack(Collider c)
    {
        if (!c.outOfSim) return;
        var rb = c.ownBody!;
        c.GetFrame(out var p, out var r);
        rb.Position = p;
        rb.Orientation = r;
        foreach (var s in c.shapes) rb.AddShape(s, MassInertiaUpdateMode.Preserve);
        c.outOfSim = false;
        c.syncedVersion = c.Transform.Version;
        c.stillSteps = 0;
    }

    /// <summary>Before a step: groups a dynamic body (awake or resting) is near go under the step, so the body meets
    /// their limbs as it did when every limb was stepped; groups nothing loose has been near for a second leave it.</summary>
    void UpdateGroupModes(float dt)
    {
        // The groups go into squares of the ground plane first, so that each loose body looks only at the groups in
        // the squares its box reaches: a crowd with its corpses and props around it would otherwise cost every body
        // times every group.
        groupCells.Clear();
        if (groupNext.Length < groups.Count) groupNext = new int[Math.Max(groups.Count, groupNext.Length * 2)];
        float reach = 0f;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            g.near = false;
            var at = g.Transform.Position;
            long key = CellKey(Cell(at.X), Cell(at.Z));
            groupNext[i] = groupCells.TryGetValue(key, out int head) ? head : -1;
            groupCells[key] = i;
            if (g.radius > reach) reach = g.radius;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic || b.colliders.Count == 0) continue;
            bool any = false;
            JVector min = default, max = default;
            foreach (var c in b.colliders)
            {
                foreach (var s in c.shapes)
                {
                    var box = s.WorldBoundingBox;
                    if (!any) { min = box.Min; max = box.Max; any = true; }
                    else { min = JVector.Min(min, box.Min); max = JVector.Max(max, box.Max); }
                }
            }
            if (!any) continue;
            float grow = ((Vector3)b.rb!.Velocity).Length() * dt * NearSteps + NearMargin;
            Vector3 lo = (Vector3)min - new Vector3(grow), hi = (Vector3)max + new Vector3(grow);
            int x0 = Cell(lo.X - reach), x1 = Cell(hi.X + reach), z0 = Cell(lo.Z - reach), z1 = Cell(hi.Z + reach);
            if (((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > groups.Count)
            {
                // A body wider than the crowd's squares: every group once is cheaper.
                for (int k = 0; k < groups.Count; k++) MarkIfNear(groups[k], lo, hi);
                continue;
            }
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    if (groupCells.TryGetValue(CellKey(x, z), out int k))
                        for (; k >= 0; k = groupNext[k]) MarkIfNear(groups[k], lo, hi);
        }
        for (int k = 0; k < groups.Count; k++)
        {
            var g = groups[k];
            if (g.near)
            {
                g.quietSteps = 0;
                if (g.stepped) continue;
                g.stepped = true;
                foreach (var c in g.members) PutBack(c);
            }
            else if (g.stepped && ++g.quietSteps >= SettleSteps)
            {
                g.stepped = false;
                foreach (var c in g.members) TakeOut(c);
            }
        }
    }

    /// <summary>Side of the ground squares the groups are sorted into before a step.</summary>
    const float GroupCellSize = 4f;

    readonly Dictionary<long, int> groupCells = new();
    int[] groupNext = Array.Empty<int>();

    static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v / GroupCellSize, -1e8f, 1e8f));

    static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    static void MarkIfNear(HitBoxGroup g, Vector3 lo, Vector3 hi)
    {
        if (!g.near && SphereTouchesBox(g.Transform.Position, g.radius, lo, hi)) g.near = true;
    }

    static bool SphereTouchesBox(Vector3 center, float radius, Vector3 min, Vector3 max)
        => Vector3.DistanceSquared(center, Vector3.Clamp(center, min, max)) <= radius * radius;

    static bool SphereTouchesSegment(Vector3 center, float radius, Vector3 origin, Vector3 dir, float length)
    {
        float along = Math.Clamp(Vector3.Dot(center - origin, dir), 0f, length);
        return Vector3.DistanceSquared(origin + dir * along, center) <= radius * radius;
    }

    /// <summary>A group whose shapes are out of the simulation and whose sphere may touch the query.</summary>
    static bool OutOfSim(HitBoxGroup g) => !g.stepped && g.members.Count > 0;

    /// <summary>Poses a member from its object, if the object moved since it was last posed.</summary>
    void Pose(Collider c)
    {
        int v = c.Transform.Version;
        if (v == c.syncedVersion) return;
        c.syncedVersion = v;
        c.GetFrame(out c.posePosition, out c.poseRotation);
        var g = c.group;
        if (g == null) return;
        float d = Vector3.Distance(c.posePosition, g.Transform.Position) + c.extent;
        if (d > g.radius) g.radius = d + GroupMargin;
        if (c.Transform.LossyScale != c.syncedScale) g.rescale = true;
    }

    /// <summary>World box of a collider's shapes at a pose.</summary>
    static BoundingBox ShapeBox(Collider c, Vector3 p, Quaternion r)
    {
        if (c.shapes.Count == 0) return new BoundingBox(p, p);
        JQuaternion q = r;
        JVector at = p;
        ShapeHelper.CalculateBoundingBox(c.shapes[0], in q, in at, out var box);
        Vector3 min = box.Min, max = box.Max;
        for (int i = 1; i < c.shapes.Count; i++)
        {
            ShapeHelper.CalculateBoundingBox(c.shapes[i], in q, in at, out var b);
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return new BoundingBox(min, max);
    }

    /// <summary>The box of a member out of the simulation, where its object is now.</summary>
    internal BoundingBox PosedBounds(Collider c)
    {
        Pose(c);
        return ShapeBox(c, c.posePosition, c.poseRotation);
    }

    /// <summary>A ray against one posed shape, in its own space so the library's exact test is kept.</summary>
    static bool RayShape(RigidBodyShape s, Vector3 p, Quaternion r, Vector3 origin, Vector3 dir, out Vector3 normal, out float lambda)
    {
        var inv = Quaternion.Conjugate(r);
        JVector lo = Vector3.Transform(origin - p, inv), ld = Vector3.Transform(dir, inv);
        if (!s.LocalRayCast(in lo, in ld, out var n, out lambda))
        {
            normal = default;
            return false;
        }
        normal = Vector3.Transform((Vector3)n, r);
        return true;
    }

    /// <summary>A ray against one member out of the simulation (for <see cref="Collider.Raycast"/>).</summary>
    internal bool RayMember(Collider c, Vector3 origin, Vector3 dir, float maxDistance, out RayHit hit)
    {
        hit = default;
        Pose(c);
        float best = float.MaxValue;
        foreach (var s in c.shapes)
        {
            if (!RayShape(s, c.posePosition, c.poseRotation, origin, dir, out var n, out float lambda)) continue;
            if (n == Vector3.Zero || lambda > maxDistance || lambda >= best) continue;
            best = lambda;
            hit = new RayHit(c, origin + dir * lambda, n, lambda, -1);
        }
        return best != float.MaxValue;
    }

    /// <summary>Rays: the nearest hit among the groups' members (nearer than <paramref name="maxDistance"/>), or
    /// every hit into <paramref name="all"/>. Uses the query's filter.</summary>
    bool RayGroups(Vector3 origin, Vector3 dir, float maxDistance, ref RayHit nearest, List<RayHit>? all)
    {
        bool found = false;
        for (int k = 0; k < groups.Count; k++)
        {
            var g = groups[k];
            if (!OutOfSim(g) || !SphereTouchesSegment(g.Transform.Position, g.radius, origin, dir, maxDistance)) continue;
            foreach (var c in g.members)
            {
                if (!AcceptCollider(c)) continue;
                Pose(c);
                if (!SphereTouchesSegment(c.posePosition, c.extent, origin, dir, maxDistance)) continue;
                foreach (var s in c.shapes)
                {
                    if (!RayShape(s, c.posePosition, c.poseRotation, origin, dir, out var n, out float lambda)) continue;
                    if (n == Vector3.Zero || lambda > maxDistance) continue;
                    var hit = new RayHit(c, origin + dir * lambda, n, lambda, -1);
                    found |= Keep(hit, all, ref nearest, ref maxDistance);
                }
            }
        }
        return found;
    }

    /// <summary>A group member's hit: into <paramref name="all"/> by distance, or as the nearest so far (the
    /// search then only looks nearer). True when it became the nearest.</summary>
    static bool Keep(in RayHit hit, List<RayHit>? all, ref RayHit nearest, ref float maxDistance)
    {
        if (all != null)
        {
            InsertByDistance(all, hit);
            return false;
        }
        maxDistance = hit.Distance;
        nearest = hit;
        return true;
    }

    /// <summary>Sweeps of a convex shape (a sphere, the mover's capsule) against the groups' members: the nearest
    /// hit nearer than <paramref name="maxDistance"/>, or every hit into <paramref name="all"/>. A member the
    /// shape starts overlapping is skipped, as the simulation's casts do.</summary>
    bool SweepGroups<T>(in T support, JQuaternion orientation, Vector3 origin, Vector3 dir, float maxDistance, float reach,
        ref RayHit nearest, List<RayHit>? all) where T : ISupportMappable
    {
        bool found = false;
        JVector o = origin, d = dir, still = JVector.Zero;
        for (int k = 0; k < groups.Count; k++)
        {
            var g = groups[k];
            if (!OutOfSim(g) || !SphereTouchesSegment(g.Transform.Position, g.radius + reach, origin, dir, maxDistance)) continue;
            foreach (var c in g.members)
            {
                if (!AcceptCollider(c)) continue;
                Pose(c);
                if (!SphereTouchesSegment(c.posePosition, c.extent + reach, origin, dir, maxDistance)) continue;
                JQuaternion q = c.poseRotation;
                JVector at = c.posePosition;
                foreach (var s in c.shapes)
                {
                    if (!NarrowPhase.Sweep(support, s, in orientation, in q, in o, in at, in d, in still,
                            out _, out var pointB, out var n, out float lambda)) continue;
                    if (!(lambda > 0f) || lambda > maxDistance) continue;
                    var hit = new RayHit(c, pointB, SurfaceNormal(n, dir), lambda, -1);
                    found |= Keep(hit, all, ref nearest, ref maxDistance);
                }
            }
        }
        return found;
    }

    /// <summary>Overlaps against the groups' members, with the same rules as the simulation's candidates in
    /// <see cref="Overlap"/>.</summary>
    int OverlapGroups<T>(in T support, JQuaternion orientation, Vector3 position, in BoundingBox box, int mark,
        List<Collider>? results, bool stopAtFirst, List<PosedShape>? shapesOut) where T : ISupportMappable
    {
        int found = 0;
        JVector pos = position;
        for (int k = 0; k < groups.Count; k++)
        {
            var g = groups[k];
            if (!OutOfSim(g) || !SphereTouchesBox(g.Transform.Position, g.radius, box.Min, box.Max)) continue;
            foreach (var c in g.members)
            {
                if (!AcceptCollider(c)) continue;
                if (shapesOut == null && c.mark == mark) continue;
                Pose(c);
                if (!SphereTouchesBox(c.posePosition, c.extent, box.Min, box.Max)) continue;
                JQuaternion q = c.poseRotation;
                JVector at = c.posePosition;
                foreach (var s in c.shapes)
                {
                    if (!NarrowPhase.Overlap(support, s, orientation, q, pos, at)) continue;
                    found++;
                    if (shapesOut != null)
                    {
                        shapesOut.Add(new PosedShape(s, at, q, false));
                        continue;
                    }
                    c.mark = mark;
                    results?.Add(c);
                    if (stopAtFirst) return found;
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>Members a trigger shape overlaps, added to <paramref name="inside"/> once each.</summary>
    void TriggerGroups(Collider trigger, RigidBodyShape ts, JQuaternion tOri, JVector tPos, int mark, List<Collider> inside)
    {
        var wb = ts.WorldBoundingBox;
        var box = new BoundingBox(wb.Min, wb.Max);
        for (int k = 0; k < groups.Count; k++)
        {
            var g = groups[k];
            if (!OutOfSim(g) || !SphereTouchesBox(g.Transform.Position, g.radius, box.Min, box.Max)) continue;
            foreach (var other in g.members)
            {
                if (other.mark == mark) continue;
                if (!LayersCollide(trigger.Object.Layer, other.Object.Layer)) continue;
                if (trigger.ignoreCount != 0 && other.ignoreCount != 0 && IsIgnored(trigger, other)) continue;
                Pose(other);
                if (!SphereTouchesBox(other.posePosition, other.extent, box.Min, box.Max)) continue;
                JQuaternion q = other.poseRotation;
                JVector at = other.posePosition;
                foreach (var s in other.shapes)
                {
                    if (!NarrowPhase.Overlap(ts, s, tOri, q, tPos, at)) continue;
                    other.mark = mark;
                    inside.Add(other);
                    break;
                }
            }
        }
    }

    /// <summary>After a step: members whose object changed size since they were built get new shapes.</summary>
    void RescaleGroups()
    {
        for (int k = 0; k < groups.Count; k++)
        {
            var g = groups[k];
            if (!g.rescale) continue;
            g.rescale = false;
            for (int i = g.members.Count - 1; i >= 0; i--)
            {
                if (i >= g.members.Count) continue;
                var c = g.members[i];
                if (c.Transform.LossyScale != c.syncedScale) Rebuild(c);
            }
        }
    }
}

/// <summary>A shape with the pose to test it at: the simulation's own for its bodies' shapes, the object's for a
/// hit box out of the simulation.</summary>
internal readonly record struct PosedShape(RigidBodyShape Shape, JVector Position, JQuaternion Orientation, bool Dynamic);
