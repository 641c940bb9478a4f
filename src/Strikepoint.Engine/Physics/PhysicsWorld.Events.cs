using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Physics;

public sealed partial class PhysicsWorld
{
    enum EventKind : byte
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
    }

    /// <summary>A queued event. For triggers A is the trigger; for contacts the normal points from B toward A.
    /// Stamps catch colliders that left (or left and came back) before delivery: such events are dropped.</summary>
    struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public int StampA, StampB;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    // Room for a busy step's events (a blast among props, a pile of corpses) taken with the world, so a fight does not
    // grow the lists the first time a step meets more (8, then 16 events cost 536 B and 1 KB in stress60).
    const int EventRoom = 64;
    readonly List<PhysicsEvent> stepEvents = new(EventRoom);
    readonly List<PhysicsEvent> contactEvents = new(EventRoom);
    readonly List<PhysicsEvent> pendingExits = new(EventRoom);
    readonly List<PhysicsEvent> dispatching = new(EventRoom);
    readonly HashSet<Arbiter> seenArbiters = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly Collision collisionArgs = new();
    readonly Action<Arbiter> onBeginCollide;

    struct ProxySink(List<IDynamicTreeProxy> items) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => items.Add(item);
    }

    /// <summary>The simulation saw a new touching pair. Called on the stepping thread; only recorded here, delivered
    /// after the step when handlers may change the world freely.</summary>
    void OnBeginCollide(Arbiter arbiter)
    {
        // Both bodies of a pair announce it.
        if (!seenArbiters.Add(arbiter)) return;
        ref var data = ref arbiter.Handle.Data;
        if (!shapesById.TryGetValue(data.Key.Key1, out var s1) || !shapesById.TryGetValue(data.Key.Key2, out var s2)) return;
        var first = arbiter.Body1;
        var second = arbiter.Body2;
        // The contact normal points from the first body toward the second; make A the collider on the second body.
        var a = s2.Owner;
        var b = s1.Owner;
        if (((RigidBodyShape)s1).RigidBody == second) (a, b) = (b, a);
        Vector3 point, normal;
        if ((data.UsageMask & 0xF) != 0)
        {
            ref var contact = ref FirstContact(ref data);
            point = (Vector3)first.Position + (Vector3)contact.RelativePosition1;
            normal = contact.Normal;
        }
        else
        {
            // A predicted contact (continuous collision) that has not touched yet.
            point = ((Vector3)first.Position + (Vector3)second.Position) * 0.5f;
            normal = Direction(second.Position - first.Position);
        }
        contactEvents.Add(new PhysicsEvent
        {
            Kind = EventKind.CollisionEnter,
            A = a,
            B = b,
            StampA = a.stamp,
            StampB = b.stamp,
            Point = point,
            Normal = normal,
            RelativeVelocity = (Vector3)second.Velocity - (Vector3)first.Velocity,
        });
    }

    static Vector3 Direction(JVector v)
    {
        Vector3 x = v;
        float l = x.Length();
        return l > 1e-9f ? x / l : Vector3.UnitY;
    }

    static ref ContactData.Contact FirstContact(ref ContactData data)
    {
        uint m = data.UsageMask;
        if ((m & ContactData.MaskContact0) != 0) return ref data.Contact0;
        if ((m & ContactData.MaskContact1) != 0) return ref data.Contact1;
        if ((m & ContactData.MaskContact2) != 0) return ref data.Contact2;
        return ref data.Contact3;
    }

    /// <summary>Finds what each trigger overlaps now and queues enter, stay and exit against what it held before.</summary>
    void UpdateTriggers()
    {
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var next = trigger.insideNext!;
            next.Clear();
            int mark = NextMark();
            foreach (var ts in trigger.shapes)
            {
                var tb = ts.RigidBody;
                if (tb == null) continue;
                candidates.Clear();
                var sink = new ProxySink(candidates);
                var box = ts.WorldBoundingBox;
                sim.DynamicTree.Query(ref sink, in box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not IColliderShape cs) continue;
                    var other = cs.Owner;
                    if (other == trigger || other.mark == mark) continue;
                    // Two triggers meet only on opted-in layers, and the pair is kept once, by the one with the
                    // lower id, so each side hears one enter, stay and exit.
                    if (other.liveTrigger && (other.id < trigger.id || !TriggersMeet(trigger.Object.Layer, other.Object.Layer))) continue;
                    if (other.body != null && other.body == trigger.body) continue;
                    if (!LayersCollide(trigger.Object.Layer, other.Object.Layer)) continue;
                    if (trigger.ignoreCount != 0 && other.ignoreCount != 0 && IsIgnored(trigger, other)) continue;
                    var os = (RigidBodyShape)proxy;
                    var ob = os.RigidBody;
                    if (ob == null) continue;
                    var tOri = tb.Orientation;
                    var oOri = ob.Orientation;
                    var tPos = tb.Position;
                    var oPos = ob.Position;
                    if (!NarrowPhase.Overlap(ts, os, tOri, oOri, tPos, oPos)) continue;
                    other.mark = mark;
                    next.Add(other);
                }
                if (groups.Count > 0) TriggerGroups(trigger, ts, tb.Orientation, tb.Position, mark, next);
            }
            // Sorting a span with a cached comparison allocates nothing (List.Sort with a comparer wraps it in a delegate).
            CollectionsMarshal.AsSpan(next).Sort(ById);
            var before = trigger.inside!;
            int i = 0, k = 0;
            while (i < before.Count || k < next.Count)
            {
                int cmp = i >= before.Count ? 1 : k >= next.Count ? -1 : before[i].id.CompareTo(next[k].id);
                if (cmp < 0) { QueueTrigger(stepEvents, EventKind.TriggerExit, trigger, before[i]); i++; }
                else if (cmp > 0) { QueueTrigger(stepEvents, EventKind.TriggerEnter, trigger, next[k]); k++; }
                else { QueueTrigger(stepEvents, EventKind.TriggerStay, trigger, next[k]); i++; k++; }
            }
            trigger.inside = next;
            trigger.insideNext = before;
        }
    }

    static void QueueTrigger(List<PhysicsEvent> into, EventKind kind, Collider trigger, Collider other)
        => into.Add(new PhysicsEvent { Kind = kind, A = trigger, B = other, StampA = trigger.stamp, StampB = other.stamp });

    /// <summary>A collider leaves the world (or stops being a trigger): every overlap it was part of ends, and the
    /// exits are delivered at the next step.</summary>
    void EndOverlaps(Collider c)
    {
        if (c.liveTrigger && c.inside != null)
        {
            foreach (var other in c.inside) QueueTrigger(pendingExits, EventKind.TriggerExit, c, other);
            c.inside.Clear();
        }
        if (c.liveTrigger && !anyTriggerPairs) return;
        foreach (var trigger in triggers)
        {
            var list = trigger.inside;
            if (list == null) continue;
            int at = list.IndexOf(c);
            if (at < 0) continue;
            list.RemoveAt(at);
            QueueTrigger(pendingExits, EventKind.TriggerExit, trigger, c);
        }
    }

    /// <summary>Two colliders start ignoring each other: an overlap between them ends quietly.</summary>
    void ForgetOverlap(Collider a, Collider b)
    {
        if (a.liveTrigger && a.inside != null && a.inside.Remove(b)) QueueTrigger(pendingExits, EventKind.TriggerExit, a, b);
        if (b.liveTrigger && b.inside != null && b.inside.Remove(a)) QueueTrigger(pendingExits, EventKind.TriggerExit, b, a);
    }

    void Dispatch()
    {
        // Exits of colliders that left first, then this step's trigger events, then new contacts in a fixed order.
        dispatching.Clear();
        dispatching.AddRange(pendingExits);
        pendingExits.Clear();
        dispatching.AddRange(stepEvents);
        stepEvents.Clear();
        if (contactEvents.Count > 1) CollectionsMarshal.AsSpan(contactEvents).Sort(ByPair);
        dispatching.AddRange(contactEvents);
        contactEvents.Clear();
        if (dispatching.Count == 0) return;

        foreach (var e in dispatching)
        {
            if (e.Kind == EventKind.CollisionEnter)
            {
                if (!IsCurrent(e.A, e.StampA) || !IsCurrent(e.B, e.StampB)) continue;
                DeliverContact(e.A, e.B, e.Point, e.Normal, e.RelativeVelocity);
                if (!IsCurrent(e.A, e.StampA) || !IsCurrent(e.B, e.StampB)) continue;
                DeliverContact(e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity);
            }
            else if (e.Kind == EventKind.TriggerExit)
            {
                // Exits reach whichever side is still listening, including after the other side was removed.
                DeliverTrigger(e.A, e.B, EventKind.TriggerExit);
                DeliverTrigger(e.B, e.A, EventKind.TriggerExit);
            }
            else
            {
                if (!IsCurrent(e.A, e.StampA) || !IsCurrent(e.B, e.StampB)) continue;
                DeliverTrigger(e.A, e.B, e.Kind);
                if (!IsCurrent(e.A, e.StampA) || !IsCurrent(e.B, e.StampB)) continue;
                DeliverTrigger(e.B, e.A, e.Kind);
            }
        }
        dispatching.Clear();
    }

    bool IsCurrent(Collider c, int stamp) => c.world == this && c.stamp == stamp;

    void DeliverTrigger(Collider to, Collider other, EventKind kind)
    {
        if (to.Object == null) return;
        DeliverTriggerTo(to.Object, other, kind);
        var root = to.body?.Object;
        if (root != null && root != to.Object) DeliverTriggerTo(root, other, kind);
    }

    void DeliverTriggerTo(SceneObject o, Collider other, EventKind kind)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ITriggerHandler h || !c.IsActiveAndEnabled || !c.started) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: h.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: h.OnTriggerStay(other); break;
                    default: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) when (World.CatchComponentErrors)
            {
                World.ReportError(c, ex);
            }
        }
    }

    void DeliverContact(Collider to, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (to.Object == null) return;
        DeliverContactTo(to.Object, to, other, point, normal, relativeVelocity);
        var root = to.body?.Object;
        if (root != null && root != to.Object) DeliverContactTo(root, to, other, point, normal, relativeVelocity);
    }

    void DeliverContactTo(SceneObject o, Collider to, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ICollisionHandler h || !c.IsActiveAndEnabled || !c.started) continue;
            var args = collisionArgs;
            args.Collider = to;
            args.Other = other;
            args.Point = point;
            args.Normal = normal;
            args.RelativeVelocity = relativeVelocity;
            try
            {
                h.OnCollisionEnter(args);
            }
            catch (Exception ex) when (World.CatchComponentErrors)
            {
                World.ReportError(c, ex);
            }
        }
    }

    static readonly Comparison<Collider> ById = static (x, y) => x.id.CompareTo(y.id);

    static readonly Comparison<PhysicsEvent> ByPair = static (x, y) =>
    {
        int xa = Math.Min(x.A.id, x.B.id), ya = Math.Min(y.A.id, y.B.id);
        if (xa != ya) return xa.CompareTo(ya);
        return Math.Max(x.A.id, x.B.id).CompareTo(Math.Max(y.A.id, y.B.id));
    };
}
