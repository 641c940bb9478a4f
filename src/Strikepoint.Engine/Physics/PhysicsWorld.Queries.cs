/*
 * Answers ray, sphere and capsule casts and overlap questions for the physics world. A cast checks
 * its input, stores the filter, asks the dynamic tree for shapes, then searches the groups
 * separately, clears the filter and records the query for debugging. The nearest-hit casts leave
 * the walk to the tree, while the "All" casts walk its nodes here to gather and sort hits.
 * Overlaps share one generic method that turns a box query into exact shape tests. The filter,
 * node stack and candidate list are fields reused from query to query, so one query must finish
 * before another begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Physics;

// Casts and overlaps. Rules shared by all of them:
// - a zero, infinite or NaN direction, a NaN or non-positive distance, or a mask of 0 finds nothing (never throws);
// - trigger volumes are skipped unless the query asks for them;
// - a cast does not hit a collider it starts inside (a ray) or overlapping (a sphere), so a character's eye ray
//   does not hit its own head and a probe can start inside one floor to find the next one below;
// - "All" queries and overlaps clear the caller's list and fill it; nothing is allocated per query.
// Queries are for the main thread; they share the filter state below.
public sealed partial class PhysicsWorld
{
    /// <summary>Longest distance a cast travels; longer (or infinite) requests are cut to this.</summary>
    public const float MaxCastDistance = 100_000f;

    /// <summary>
    /// Filter delegates are kept in readonly fields so that casts pass the same instances and
    /// create none per call. The "pre" ones decide whether a shape is tested, the "post" ones
    /// whether its result counts.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    /// <summary>
    /// Filled by the tree query in Overlap and emptied again before it returns. A nested overlap
    /// would change the list while the outer one is still enumerating it.
    /// </summary>
    readonly List<IDynamicTreeProxy> overlapCandidates = new();
    /// <summary>
    /// Node indices still to visit in the "All" casts. Push doubles it when full and the larger
    /// array is kept, so later walks do not pay for the growth again.
    /// </summary>
    int[] stack = new int[64];

    /// <summary>
    /// One bit per layer. This and the next three fields are written by SetFilter and read by
    /// AcceptCollider while a query runs.
    /// </summary>
    int queryMask;
    bool queryTriggers;
    Collider? queryExclude;
    /// <summary>
    /// Colliders below this transform are skipped, which lets a mover made of several colliders
    /// ignore all of them.
    /// </summary>
    Transform? queryExcludeTree;

    // ---- rays ----

    /// <summary>The nearest hit along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RayHit hit, bool includeTriggers = false)
    {
        hit = default;
        if (!PrepareCast(origin, direction, ref maxDistance, out var dir) || mask == 0)
        {
            // A refused cast is still recorded, with the direction as the caller gave it because
            // there may be no unit direction.
            Record(CastKind.Ray, origin, direction, maxDistance, 0f, false, default);
            return false;
        }
        SetFilter(mask, includeTriggers, null, null);
        JVector o = origin, d = dir;
        // With a unit direction, lambda is a distance in world units. Direction (0, 0, 5) becomes
        // (0, 0, 1), so a lambda of 3 puts the hit point 3 units from the origin.
        bool found = sim.DynamicTree.RayCast(o, d, maxDistance, rayPre, rayPost, out var proxy, out var normal, out float lambda);
        if (found)
        {
            var shape = (IColliderShape)proxy!;
            hit = new RayHit(shape.Owner, origin + dir * lambda, normal, lambda, shape.TriangleIndex);
        }
        // The distance already found becomes the limit for the groups, so only something nearer is
        // asked for. With a tree hit at 3 on a 50 unit ray they are searched up to 3. A miss here
        // leaves found as it was.
        if (groups.Count > 0 && RayGroups(origin, dir, found ? lambda : maxDistance, ref hit, null)) found = true;
        ClearFilter();
        Record(CastKind.Ray, origin, dir, maxDistance, 0f, found, hit.Point);
        return found;
    }

    /// <summary>Whether anything lies along the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = MaxCastDistance, int mask = PhysicsLayers.All)
        => Raycast(origin, direction, maxDistance, mask, out _);

    /// <summary>Every collider along the ray, nearest first, one hit per collider.</summary>
    /// <returns>The number of hits.</returns>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, List<RayHit> results, bool includeTriggers = false)
    {
        // Cleared before the input check, so a refused query leaves an empty list and not the hits
        // of an earlier one.
        results.Clear();
        if (!PrepareCast(origin, direction, ref maxDistance, out var dir) || mask == 0)
        {
            Record(CastKind.RayAll, origin, direction, maxDistance, 0f, false, default);
            return 0;
        }
        SetFilter(mask, includeTriggers, null, null);
        // The segment carries the full length, unlike d, so the box test rejects nodes beyond the
        // end of the cast.
        JVector o = origin, d = dir, segment = dir * maxDistance;
        var tree = sim.DynamicTree;
        // The node array is fetched once and nodes are read by reference, so the tree must not
        // change during the walk. Push may replace the stack array but does not touch this one.
        var nodes = tree.Nodes;
        int sp = 0;
        if (tree.Root != DynamicTree.NullNode) stack[sp++] = tree.Root;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[stack[--sp]];
            if (!node.ExpandedBox.SegmentIntersect(o, segment)) continue;
            var proxy = node.Proxy;
            // A node without a proxy is an inner node: its box was crossed, so both children have
            // to be looked at.
            if (proxy == null)
            {
                Push(ref sp, node.Left);
                Push(ref sp, node.Right);
                continue;
            }
            if (!AcceptCandidate(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.RayCast(o, d, out var n, out float lambda)) continue;
            // The shape test knows no maximum distance, and a crossed box does not mean the
            // surface is in reach: on a 10 unit ray a surface at 10.5 is dropped here. A zero
            // normal means the ray began inside the shape.
            if ((n.X == 0f && n.Y == 0f && n.Z == 0f) || lambda > maxDistance) continue;
            var owned = (IColliderShape)proxy;
            InsertByDistance(results, new RayHit(owned.Owner, origin + dir * lambda, n, lambda, owned.TriangleIndex));
        }
        if (groups.Count > 0)
        {
            // Group hits go into the results list, so the single-hit argument is only there to
            // satisfy the signature.
            RayHit unused = default;
            RayGroups(origin, dir, maxDistance, ref unused, results);
        }
        ClearFilter();
        Record(CastKind.RayAll, origin, dir, maxDistance, 0f, results.Count > 0, results.Count > 0 ? results[0].Point : default);
        return results.Count;
    }

    /// <summary>The nearest hit on the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, int mask, out RayHit hit, bool includeTriggers = false)
    {
        // The difference serves as both direction and length, so the cast ends at the second
        // point, or at MaxCastDistance if that comes first. Two equal points give a zero
        // direction, which Raycast refuses.
        var d = to - from;
        return Raycast(from, d, d.Length(), mask, out hit, includeTriggers);
    }

    /// <summary>Whether anything lies between two points.</summary>
    public bool Linecast(Vector3 from, Vector3 to, int mask = PhysicsLayers.All) => Linecast(from, to, mask, out _);

    // ---- spheres ----

    /// <summary>The nearest hit of a sphere moved along a direction. A radius of 0 or less is a ray cast.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, out RayHit hit, bool includeTriggers = false)
    {
        hit = default;
        // The negated comparison also catches NaN, which returns false without casting. Zero and
        // negative radii go on to Raycast.
        if (!(radius > 0f)) return !float.IsNaN(radius) && Raycast(origin, direction, maxDistance, mask, out hit, includeTriggers);
        if (!PrepareCast(origin, direction, ref maxDistance, out var dir) || mask == 0 || !float.IsFinite(radius))
        {
            Record(CastKind.Sphere, origin, direction, maxDistance, radius, false, default);
            return false;
        }
        SetFilter(mask, includeTriggers, null, null);
        JVector o = origin, d = dir;
        // Lambda is how far the centre travels, not how far away the contact point is. A sphere of
        // radius 1 starting 5 above a floor and moving down reports 4, with the point on the
        // floor.
        bool found = sim.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        if (found)
        {
            var shape = (IColliderShape)proxy!;
            hit = new RayHit(shape.Owner, pointB, SurfaceNormal(normal, dir), lambda, shape.TriangleIndex);
        }
        // The sphere is swept again against the groups, only as far as the tree's hit. The extra
        // radius argument gives the reach of the shape around its centre.
        if (groups.Count > 0
            && SweepGroups(new SupportPrimitives.Sphere(radius), JQuaternion.Identity, origin, dir, found ? lambda : maxDistance, radius, ref hit, null))
            found = true;
        ClearFilter();
        Record(CastKind.Sphere, origin, dir, maxDistance, radius, found, hit.Point);
        return found;
    }

    /// <summary>Every collider a moving sphere touches, nearest first, one hit per collider.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, List<RayHit> results, bool includeTriggers = false)
    {
        if (!(radius > 0f))
        {
            results.Clear();
            return float.IsNaN(radius) ? 0 : RaycastAll(origin, direction, maxDistance, mask, results, includeTriggers);
        }
        results.Clear();
        if (!PrepareCast(origin, direction, ref maxDistance, out var dir) || mask == 0 || !float.IsFinite(radius))
        {
            Record(CastKind.SphereAll, origin, direction, maxDistance, radius, false, default);
            return 0;
        }
        SetFilter(mask, includeTriggers, null, null);
        var sphere = new SupportPrimitives.Sphere(radius);
        var identity = JQuaternion.Identity;
        // Growing each box by the radius lets the path of the centre stand in for the whole
        // sphere. With radius 0.5, a box starting at x = 2 is tested as if it started at 1.5.
        JVector o = origin, d = dir, segment = dir * maxDistance, grow = new JVector(radius);
        var tree = sim.DynamicTree;
        var nodes = tree.Nodes;
        int sp = 0;
        if (tree.Root != DynamicTree.NullNode) stack[sp++] = tree.Root;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[stack[--sp]];
            // A copy, so growing it leaves the tree's own box unchanged.
            var box = node.ExpandedBox;
            box.Min -= grow;
            box.Max += grow;
            if (!box.SegmentIntersect(o, segment)) continue;
            var proxy = node.Proxy;
            if (proxy == null)
            {
                Push(ref sp, node.Left);
                Push(ref sp, node.Right);
                continue;
            }
            if (!AcceptCandidate(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.Sweep(sphere, identity, o, d, out _, out var pointB, out var n, out float lambda)) continue;
            // The sweep is not given a maximum, so hits past the end are dropped here. The first
            // test drops shapes already overlapped at the start, where lambda is 0.
            if (!(lambda > 0f) || lambda > maxDistance) continue;
            var owned = (IColliderShape)proxy;
            InsertByDistance(results, new RayHit(owned.Owner, pointB, SurfaceNormal(n, dir), lambda, owned.TriangleIndex));
        }
        if (groups.Count > 0)
        {
            RayHit unused = default;
            SweepGroups(sphere, identity, origin, dir, maxDistance, radius, ref unused, results);
        }
        ClearFilter();
        Record(CastKind.SphereAll, origin, dir, maxDistance, radius, results.Count > 0, results.Count > 0 ? results[0].Point : default);
        return results.Count;
    }

    // ---- overlaps ----

    /// <summary>Colliders overlapping a sphere, each once.</summary>
    public int OverlapSphere(Vector3 center, float radius, int mask, List<Collider> results, bool includeTriggers = false)
    {
        results.Clear();
        // Zero is allowed as a radius, while negative, NaN and infinite ones find nothing. A
        // refused overlap is not recorded.
        if (!Collider.IsFiniteVector(center) || !(radius >= 0f) || !float.IsFinite(radius) || mask == 0) return 0;
        // A zero radius becomes a tiny sphere, so the query works as a point test with a shape
        // that still has some size.
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-4f));
        var box = BoxAround(center, new Vector3(radius));
        int n = Overlap(sphere, JQuaternion.Identity, center, box, mask, includeTriggers, null, null, results, false, false);
        Record(CastKind.OverlapSphere, center, Vector3.Zero, 0f, radius, n > 0, center);
        return n;
    }

    /// <summary>Colliders overlapping a box (half extents, turned by <paramref name="rotation"/>), each once.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int mask, List<Collider> results, bool includeTriggers = false)
    {
        results.Clear();
        if (!Collider.IsFiniteVector(center) || !Collider.IsFiniteVector(halfExtents) || mask == 0) return 0;
        // Signs are dropped and flat sides get a minimum thickness: (-1, 0, 2) becomes (1, 0.0001,
        // 2).
        var he = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        var q = SafeRotation(rotation);
        var support = new SupportPrimitives.Box(he);
        var box = BoxAround(center, RotatedExtents(he, q));
        int n = Overlap(support, q, center, box, mask, includeTriggers, null, null, results, false, false);
        // The direction slot carries the half extents for a box. The rotation is not recorded.
        Record(CastKind.OverlapBox, center, he, 0f, 0f, n > 0, center);
        return n;
    }

    /// <summary>Whether anything overlaps a sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int mask, bool includeTriggers = false)
    {
        if (!Collider.IsFiniteVector(center) || !(radius >= 0f) || !float.IsFinite(radius) || mask == 0) return false;
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-4f));
        // Without a result list and with stopAtFirst set, the search ends at the first overlap, so
        // the count only says whether there was one. This check is not recorded.
        return Overlap(sphere, JQuaternion.Identity, center, BoxAround(center, new Vector3(radius)), mask, includeTriggers, null, null, null, true, false) > 0;
    }

    /// <summary>Whether anything overlaps the capsule around the segment <paramref name="start"/>–<paramref name="end"/>.</summary>
    public bool CheckCapsule(Vector3 start, Vector3 end, float radius, int mask, bool includeTriggers = false)
        => CheckCapsule(start, end, radius, mask, includeTriggers, null, null);

    /// <summary>
    /// Also leaves out one collider, those it ignores, and everything below a transform. A radius
    /// of 0 finds nothing here, unlike in CheckSphere; equal end points are allowed and act as a
    /// sphere.
    /// </summary>
    internal bool CheckCapsule(Vector3 start, Vector3 end, float radius, int mask, bool includeTriggers, Collider? exclude, Transform? excludeTree)
    {
        if (!Collider.IsFiniteVector(start) || !Collider.IsFiniteVector(end) || !(radius > 0f) || !float.IsFinite(radius) || mask == 0) return false;
        CapsuleFrame(start, end, out var center, out var q, out float half);
        var capsule = new SupportPrimitives.Capsule(radius, half);
        // Both end points grown by the radius enclose the capsule at any tilt. From (0, 0, 0) to
        // (0, 2, 0) with radius 0.5, the box runs from (-0.5, -0.5, -0.5) to (0.5, 2.5, 0.5).
        var box = new BoundingBox(Vector3.Min(start, end) - new Vector3(radius), Vector3.Max(start, end) + new Vector3(radius));
        return Overlap(capsule, q, center, box, mask, includeTriggers, exclude, excludeTree, null, true, false) > 0;
    }

    // ---- for the capsule mover ----

    /// <summary>Sweeps an upright capsule (centre, radius, half length of its straight part); skips shapes it starts in.</summary>
    internal bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 dir, float distance, int mask, Collider? exclude, Transform? excludeTree, out RayHit hit)
    {
        // There is no PrepareCast here, so the caller must pass a finite unit direction and a
        // usable distance; lambda is taken as a distance along it. Triggers are left out by the
        // filter below.
        hit = default;
        SetFilter(mask, false, exclude, excludeTree);
        JVector c = center, d = dir;
        var identity = JQuaternion.Identity;
        bool found = sim.DynamicTree.SweepCastCapsule(radius, halfLength, identity, c, d, distance, sweepPre, sweepPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        if (found)
        {
            var shape = (IColliderShape)proxy!;
            hit = new RayHit(shape.Owner, pointB, SurfaceNormal(normal, dir), lambda, shape.TriangleIndex);
        }
        // The reach is the distance from the centre to a tip: radius 0.4 and half length 0.5 give
        // 0.9.
        if (groups.Count > 0
            && SweepGroups(new SupportPrimitives.Capsule(radius, halfLength), identity, center, dir, found ? lambda : distance, radius + halfLength, ref hit, null))
            found = true;
        ClearFilter();
        Record(CastKind.Capsule, center, dir, distance, radius, found, hit.Point);
        return found;
    }

    /// <summary>Shapes (not colliders) overlapping an upright capsule, for pushing the mover out of them.</summary>
    internal void OverlapCapsuleShapes(Vector3 center, float radius, float halfLength, int mask, Collider? exclude, Transform? excludeTree, List<PosedShape> into)
    {
        into.Clear();
        var capsule = new SupportPrimitives.Capsule(radius, halfLength);
        var box = BoxAround(center, new Vector3(radius, radius + halfLength, radius));
        // Overlap's own result list holds colliders, so the shape list is handed over through this
        // field. It must be set before the call, because Overlap uses it without a null check, and
        // is reset afterwards so the caller's list is not held on to.
        shapesInto = into;
        Overlap(capsule, JQuaternion.Identity, center, box, mask, false, exclude, excludeTree, null, false, true);
        shapesInto = null;
    }

    /// <summary>
    /// Where Overlap puts shapes when collectShapes is set; null outside OverlapCapsuleShapes.
    /// </summary>
    List<PosedShape>? shapesInto;

    /// <summary>
    /// Gathers proxies whose boxes meet the given box, filters them, then tests the real shapes. It
    /// returns the number of colliders found, or of shapes when collectShapes is set. The box must
    /// enclose the support shape at its pose, since anything outside it is not tested.
    /// </summary>
    int Overlap<T>(in T support, JQuaternion orientation, Vector3 position, in BoundingBox box, int mask, bool includeTriggers,
        Collider? exclude, Transform? excludeTree, List<Collider>? results, bool stopAtFirst, bool collectShapes)
        where T : ISupportMappable
    {
        overlapCandidates.Clear();
        var sink = new ProxySink(overlapCandidates);
        var jbox = new JBoundingBox(box.Min, box.Max);
        sim.DynamicTree.Query(ref sink, in jbox);
        SetFilter(mask, includeTriggers, exclude, excludeTree);
        // A collider carrying this query's mark has already been counted, which removes duplicates
        // without a set. The mark is given only after a real overlap, so a collider whose first
        // shape misses still gets its other shapes tested.
        int mark = NextMark();
        int found = 0;
        JVector pos = position;
        foreach (var proxy in overlapCandidates)
        {
            if (!AcceptCandidate(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var owner = ((IColliderShape)proxy).Owner;
            // Does not apply when collecting shapes: the mover has to be pushed out of each one,
            // even if several belong to the same collider.
            if (!collectShapes && owner.mark == mark) continue;
            var rb = shape.RigidBody;
            // The pose comes from the body, so a shape without one cannot be placed.
            if (rb == null) continue;
            var ori = rb.Orientation;
            var bodyPos = rb.Position;
            if (!NarrowPhase.Overlap(support, shape, orientation, ori, pos, bodyPos)) continue;
            found++;
            if (collectShapes)
            {
                shapesInto!.Add(new PosedShape(shape, bodyPos, ori, rb.MotionType == MotionType.Dynamic));
                continue;
            }
            owner.mark = mark;
            results?.Add(owner);
            // Leaves only the loop, so the filter and the candidate list are still cleared below.
            if (stopAtFirst) break;
        }
        // Skipped when one hit was enough and is already found. The groups get the same mark, so
        // both searches share one record of what has been counted.
        if (groups.Count > 0 && !(stopAtFirst && found > 0))
            found += OverlapGroups(support, orientation, position, box, mark, results, stopAtFirst, collectShapes ? shapesInto : null);
        ClearFilter();
        overlapCandidates.Clear();
        return found;
    }

    // ---- shared pieces ----

    internal static bool PrepareCast(Vector3 origin, Vector3 direction, ref float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!Collider.IsFiniteVector(origin) || !Collider.IsFiniteVector(direction)) return false;
        float len = direction.Length();
        // The length can overflow even when each component is finite: (1e30, 0, 0) squares to
        // infinity. Such a direction is refused, as is one too short to divide by.
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        if (!(maxDistance > 0f)) return false; // also NaN
        // An infinite distance is cut too, which keeps direction times distance finite for the
        // segment tests.
        if (maxDistance > MaxCastDistance) maxDistance = MaxCastDistance;
        // For example, (3, 0, 4) has length 5 and becomes (0.6, 0, 0.8).
        dir = direction / len;
        return true;
    }

    /// <summary>
    /// Overwrites all four values, so nothing carries over from the query before. It has to run
    /// before any candidate is judged.
    /// </summary>
    void SetFilter(int mask, bool includeTriggers, Collider? exclude, Transform? excludeTree)
    {
        queryMask = mask;
        queryTriggers = includeTriggers;
        queryExclude = exclude;
        queryExcludeTree = excludeTree;
    }

    /// <summary>
    /// Drops only the references, so the world does not keep a collider or transform alive between
    /// queries. The mask and trigger flag are plain values that the next SetFilter replaces.
    /// </summary>
    void ClearFilter()
    {
        queryExclude = null;
        queryExcludeTree = null;
    }

    /// <summary>
    /// Refusing proxies that are not collider shapes is what allows the callers to cast to
    /// IColliderShape without a check.
    /// </summary>
    bool AcceptCandidate(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && AcceptCollider(shape.Owner);

    bool AcceptCollider(Collider c)
    {
        // Layer 3 is tested with the bit of value 8, so a mask of 9 lets layers 0 and 3 through.
        if ((queryMask & (1 << c.Object.Layer)) == 0) return false;
        if (c.liveTrigger && !queryTriggers) return false;
        var ex = queryExclude;
        // Two colliders can only ignore each other if both have a non-zero ignoreCount, so the
        // pair lookup is skipped for the rest.
        if (ex != null && (c == ex || (ex.ignoreCount != 0 && c.ignoreCount != 0 && IsIgnored(ex, c)))) return false;
        var tree = queryExcludeTree;
        if (tree != null && c.Transform.IsChildOf(tree)) return false;
        return true;
    }

    // A ray that starts inside a shape reports it with a zero normal: skip it and look further.
    static bool RejectStartInside(DynamicTree.RayCastResult result)
        => result.Normal.X != 0f || result.Normal.Y != 0f || result.Normal.Z != 0f;

    // A sweep that starts overlapping reports a time of zero: skip it and look further.
    static bool RejectStartOverlap(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    /// <summary>The library reports the sweep normal from the moving shape toward the target; we report the surface's.</summary>
    static Vector3 SurfaceNormal(JVector towardTarget, Vector3 dir)
    {
        Vector3 n = -(Vector3)towardTarget;
        float l = n.Length();
        // A normal too short to normalise is replaced by one facing the motion: a downward sweep
        // then reports straight up.
        return l > 1e-9f ? n / l : -dir;
    }

    /// <summary>
    /// Keeps the list sorted by distance with one hit per collider, and relies on both already
    /// holding when it is called.
    /// </summary>
    static void InsertByDistance(List<RayHit> results, in RayHit hit)
    {
        // A collider with a single shape can turn up only once per walk, so the search for an
        // earlier hit is skipped.
        if (hit.Collider.shapes.Count > 1)
        {
            // Several triangles of one mesh: keep the nearest.
            for (int i = 0; i < results.Count; i++)
            {
                if (results[i].Collider != hit.Collider) continue;
                if (results[i].Distance <= hit.Distance) return;
                // The farther hit is taken out first, so the nearer one can be placed in order
                // like any new hit.
                results.RemoveAt(i);
                break;
            }
        }
        // Searching from the back puts equal distances after those already there. Into 2, 5, 5 a
        // hit at 4 goes after the 2, and another 5 goes last.
        int at = results.Count;
        while (at > 0 && results[at - 1].Distance > hit.Distance) at--;
        results.Insert(at, hit);
    }

    /// <summary>
    /// Missing children are ignored. Growing replaces the array in the field, so a walk must read
    /// the field each time and not keep its own reference to it.
    /// </summary>
    void Push(ref int sp, int node)
    {
        if (node == DynamicTree.NullNode) return;
        if (sp == stack.Length) Array.Resize(ref stack, stack.Length * 2);
        stack[sp++] = node;
    }

    static BoundingBox BoxAround(Vector3 center, Vector3 half) => new(center - half, center + half);

    /// <summary>
    /// Half extents of the upright box around a turned one: each world axis sums the absolute share
    /// of the three local axes. A quarter turn about Y makes (1, 2, 3) into (3, 2, 1).
    /// </summary>
    static Vector3 RotatedExtents(Vector3 he, Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * he.X + MathF.Abs(m.M21) * he.Y + MathF.Abs(m.M31) * he.Z,
            MathF.Abs(m.M12) * he.X + MathF.Abs(m.M22) * he.Y + MathF.Abs(m.M32) * he.Z,
            MathF.Abs(m.M13) * he.X + MathF.Abs(m.M23) * he.Y + MathF.Abs(m.M33) * he.Z);
    }

    /// <summary>
    /// Zero, nearly zero and non-finite quaternions become no rotation, since normalising them
    /// would give no usable result. Others are scaled to unit length.
    /// </summary>
    static Quaternion SafeRotation(Quaternion q)
    {
        float l = q.LengthSquared();
        return float.IsFinite(l) && l > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>Centre, turn (local Y onto the segment) and half length of a capsule around a segment.</summary>
    static void CapsuleFrame(Vector3 start, Vector3 end, out Vector3 center, out JQuaternion orientation, out float halfLength)
    {
        center = (start + end) * 0.5f;
        var axis = end - start;
        float len = axis.Length();
        halfLength = len * 0.5f;
        // Equal end points have no axis to divide by, so they keep the identity turn and a half
        // length of 0. From (0, 0, 0) to (4, 0, 0) the centre is (2, 0, 0), the half length 2, and
        // local Y is turned onto X.
        orientation = len > 1e-6f ? JQuaternion.CreateFromToRotation(JVector.UnitY, axis / len) : JQuaternion.Identity;
    }

    /// <summary>
    /// Does nothing unless debugging is enabled, so queries can call it unconditionally. What
    /// direction and radius mean depends on the kind of query.
    /// </summary>
    void Record(CastKind kind, Vector3 origin, Vector3 direction, float length, float radius, bool hit, Vector3 point)
    {
        if (Debug.Enabled) Debug.Record(kind, origin, direction, length, radius, hit, point);
    }
}
