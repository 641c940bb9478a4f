using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Strikepoint.Engine.Physics;

/// <summary>
/// Runs the simulation's step code once per process in a small throwaway world, so that the compiler's first pass
/// over it is paid behind a level's loading bar instead of in its first steps of play or at its first ragdoll: boxes
/// resting and colliding on a box floor and on a floor of triangles (as level meshes are), a sphere rolling, an offset
/// shape, two bodies held by a ball joint with its cone and twist limits and two by a hinge (as a ragdoll's are),
/// with one and with two solver passes; the top of a stack thrown clear, so its contacts are dropped and its island
/// splits; every body put to sleep and woken again. Each of these met cold in a level cost its step 2-8 ms. The
/// level's own world is not touched.
/// </summary>
internal static class SolverWarmUp
{
    static bool done;

    public static void RunOnce()
    {
        if (done) return;
        done = true;
        using var sim = new JitterWorld { SolveMode = Jitter2.SolveMode.Deterministic, SubstepCount = 2 };
        var floor = sim.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.Position = new Vector3(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;

        // A patch of triangle floor beside it, a little higher, so what stands there touches triangles only.
        Vector3[] corners = [new(10f, 0.1f, -4f), new(18f, 0.1f, -4f), new(18f, 0.1f, 4f), new(10f, 0.1f, 4f)];
        int[] quad = [0, 2, 1, 0, 3, 2];
        var mesh = TriangleMesh.Create<Vector3>(corners, quad, ignoreDegenerated: true);
        var ground = sim.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < mesh.Indices.Length; i++) ground.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);

        RigidBody Dynamic(RigidBodyShape shape, Vector3 at)
        {
            var b = sim.CreateRigidBody();
            b.AddShape(shape);
            b.Position = at;
            // Short, so the sleep and wake below come within a few steps.
            b.DeactivationTime = TimeSpan.FromSeconds(0.05);
            return b;
        }
        Dynamic(new BoxShape(1f), new Vector3(0f, 0.5f, 0f));
        var thrown = Dynamic(new BoxShape(1f), new Vector3(0.2f, 1.5f, 0f));
        Dynamic(new SphereShape(0.3f), new Vector3(2f, 0.3f, 0f)).Velocity = new Vector3(1f, 0f, 0f);
        Dynamic(new CapsuleShape(0.2f, 0.6f), new Vector3(12f, 0.4f, 0f));
        Dynamic(new BoxShape(0.5f), new Vector3(14f, 0.4f, 0f));
        Dynamic(new TransformedShape(new BoxShape(0.4f), new JVector(0f, 0.2f, 0f), JMatrix.Identity), new Vector3(16f, 0.2f, 0f));

        var upper = Dynamic(new CapsuleShape(0.15f, 0.5f), new Vector3(-2f, 1.2f, 0f));
        var lower = Dynamic(new CapsuleShape(0.12f, 0.4f), new Vector3(-2f, 0.5f, 0f));
        var socket = sim.CreateConstraint<BallSocket>(upper, lower);
        socket.Initialize(new Vector3(-2f, 0.85f, 0f));
        var cone = sim.CreateConstraint<ConeLimit>(upper, lower);
        cone.Initialize(Vector3.UnitY, AngularLimit.FromDegree(0f, 45f));
        var twist = sim.CreateConstraint<TwistAngle>(upper, lower);
        twist.Initialize(Vector3.UnitY, Vector3.UnitY, AngularLimit.FromDegree(-30f, 30f));
        var arm = Dynamic(new CapsuleShape(0.1f, 0.3f), new Vector3(-4f, 1.2f, 0f));
        var forearm = Dynamic(new CapsuleShape(0.08f, 0.3f), new Vector3(-4f, 0.6f, 0f));
        sim.CreateConstraint<HingeAngle>(arm, forearm).Initialize(Vector3.UnitX, AngularLimit.FromDegree(-90f, 0f));
        sim.CreateConstraint<BallSocket>(arm, forearm).Initialize(new Vector3(-4f, 0.9f, 0f));

        for (int i = 0; i < 4; i++) sim.Step(1f / 60f, multiThread: false);
        // The top box thrown clear: its contacts end and are dropped, and the stack's island splits.
        thrown.Velocity = new Vector3(0f, 8f, 0f);
        sim.SubstepCount = 1;
        for (int i = 0; i < 4; i++) sim.Step(1f / 60f, multiThread: false);
        // Still and asleep, then woken.
        foreach (var b in sim.RigidBodies)
        {
            if (b.MotionType != MotionType.Dynamic) continue;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.AffectedByGravity = false;
            b.SetActivationState(false);
        }
        for (int i = 0; i < 2; i++) sim.Step(1f / 60f, multiThread: false);
        foreach (var b in sim.RigidBodies)
        {
            if (b.MotionType != MotionType.Dynamic) continue;
            b.AffectedByGravity = true;
            b.SetActivationState(true);
        }
        sim.SubstepCount = 2;
        for (int i = 0; i < 2; i++) sim.Step(1f / 60f, multiThread: false);
    }
}
