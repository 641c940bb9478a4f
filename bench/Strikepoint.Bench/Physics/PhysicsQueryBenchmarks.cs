/*
 * Compares three kinds of cast, nearest ray, all hits and swept sphere, each made once through the
 * engine's physics layer and once on the Jitter2 tree beneath it. Setup fills the world with
 * boxes, warms up the physics, takes the tree from that same simulation and then picks the rays.
 * Both sides of a pair therefore search the same boxes with the same origins and directions. Each
 * benchmark returns a hit count, which keeps the casts from being optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Bench.Physics;

/// <summary>
/// Casts through our layer beside the same cast made on Jitter2 directly, in a level of 2,000 static boxes spread
/// over 200 × 200 m. Each operation is one cast; 256 different casts run per invocation.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsQueryBenchmarks
{
    /// <summary>
    /// Sets both the number of stored rays and OperationsPerInvoke, which divides the measured
    /// time. A loop taking 256 microseconds is reported as 1 microsecond per cast.
    /// </summary>
    const int Casts = 256;
    const float Length = 100f;

    World world = null!;
    PhysicsWorld physics = null!;
    DynamicTree tree = null!;
    readonly Vector3[] origins = new Vector3[Casts];
    readonly Vector3[] directions = new Vector3[Casts];
    /// <summary>
    /// These three lists are reused between casts, so once they are large enough their growth adds
    /// no allocations to the results.
    /// </summary>
    readonly List<RayHit> hits = new(64);
    readonly List<IDynamicTreeProxy> candidates = new(256);
    readonly List<(float lambda, IDynamicTreeProxy proxy)> direct = new(64);

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        physics = world.Physics;
        var random = new GameRandom(7);
        for (int i = 0; i < 2000; i++)
        {
            var o = world.CreateObject($"Box{i}");
            var size = new Vector3(random.Range(1f, 6f), random.Range(1f, 8f), random.Range(1f, 6f));
            // Half the height as the centre's y makes each box stand on y = 0, whatever its size.
            o.Transform.Position = new Vector3(random.Range(-100f, 100f), size.Y * 0.5f, random.Range(-100f, 100f));
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, MathF.PI));
            o.AddComponent<BoxCollider>(c => c.Size = size);
        }
        physics.WarmUp();
        tree = physics.Simulation.DynamicTree;
        for (int i = 0; i < Casts; i++)
        {
            // Start in the open (not inside a box), head off roughly level.
            Vector3 p;
            // Redraws until the point is free, so the level must leave open room. The 0.35 m
            // clearance is wider than the 0.3 m sphere cast later, so those sweeps don't begin in
            // contact with a box.
            do p = new Vector3(random.Range(-90f, 90f), random.Range(0.5f, 3f), random.Range(-90f, 90f));
            while (physics.CheckSphere(p, 0.35f, PhysicsLayers.All));
            float yaw = random.Range(0f, MathF.Tau);
            float pitch = random.Range(-0.1f, 0.1f);
            origins[i] = p;
            // The pitch is a vertical component, not an angle: 0.1 against a horizontal length of
            // 1 is a slope of about 5.7 degrees. Normalising makes distances along the ray metres,
            // so Length means the same to both sides.
            directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(yaw), pitch, MathF.Sin(yaw)));
        }
    }

    [Benchmark(OperationsPerInvoke = Casts)]
    public int NearestRay_OurLayer()
    {
        int n = 0;
        for (int i = 0; i < Casts; i++)
            if (physics.Raycast(origins[i], directions[i], Length, PhysicsLayers.All, out _)) n++;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Casts)]
    public int NearestRay_Jitter2()
    {
        int n = 0;
        // The null arguments leave out the optional filters, to match the PhysicsLayers.All mask
        // on the other side.
        for (int i = 0; i < Casts; i++)
            if (tree.RayCast(origins[i], directions[i], Length, null, null, out _, out _, out _)) n++;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Casts)]
    public int AllHitsRay_OurLayer()
    {
        int n = 0;
        for (int i = 0; i < Casts; i++) n += physics.RaycastAll(origins[i], directions[i], Length, PhysicsLayers.All, hits);
        return n;
    }

    /// <summary>Jitter2 has no all-hits cast: the direct way is its ray query for candidates, then each shape's own
    /// ray test, then a sort.</summary>
    [Benchmark(OperationsPerInvoke = Casts)]
    public int AllHitsRay_Jitter2()
    {
        int n = 0;
        for (int i = 0; i < Casts; i++)
        {
            // Both lists must be emptied for each ray, or earlier hits would be tested and counted
            // again.
            candidates.Clear();
            direct.Clear();
            var sink = new Sink(candidates);
            JVector o = origins[i], d = directions[i];
            // The query receives no length and compares the ray with bounding boxes only, so it
            // can return shapes that are too far away or not really hit.
            tree.Query(ref sink, o, d);
            foreach (var proxy in candidates)
            {
                // The shape's own test removes false candidates, and the lambda check removes hits
                // beyond 100 m. The cast relies on the tree holding only rigid body shapes, as it
                // does in this level of box colliders.
                if (((RigidBodyShape)proxy).RayCast(o, d, out _, out float lambda) && lambda <= Length) direct.Add((lambda, proxy));
            }
            direct.Sort(ByLambda.Instance);
            n += direct.Count;
        }
        return n;
    }

    [Benchmark(OperationsPerInvoke = Casts)]
    public int SphereCast_OurLayer()
    {
        int n = 0;
        for (int i = 0; i < Casts; i++)
            if (physics.SphereCast(origins[i], 0.3f, directions[i], Length, PhysicsLayers.All, out _)) n++;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Casts)]
    public int SphereCast_Jitter2()
    {
        int n = 0;
        for (int i = 0; i < Casts; i++)
        {
            JVector o = origins[i], d = directions[i];
            // Uses the same radius, rays and length as SphereCast_OurLayer, and discards the hit
            // details because only the count is kept.
            if (tree.SweepCastSphere(0.3f, o, d, Length, null, null, out _, out _, out _, out _, out _)) n++;
        }
        return n;
    }

    /// <summary>
    /// The struct holds a reference to the caller's list, so what the query adds shows up in
    /// candidates even though the sink itself is a short-lived value.
    /// </summary>
    struct Sink(List<IDynamicTreeProxy> items) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => items.Add(item);
    }

    sealed class ByLambda : IComparer<(float lambda, IDynamicTreeProxy proxy)>
    {
        /// <summary>
        /// The comparer has no state, so one shared instance serves every sort without allocating
        /// per cast.
        /// </summary>
        public static readonly ByLambda Instance = new();

        /// <summary>
        /// Orders by distance along the ray, nearest first; the proxy takes no part, so equal
        /// distances have no defined order.
        /// </summary>
        public int Compare((float lambda, IDynamicTreeProxy proxy) x, (float lambda, IDynamicTreeProxy proxy) y) => x.lambda.CompareTo(y.lambda);
    }
}
