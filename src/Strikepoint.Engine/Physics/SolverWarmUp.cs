using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JitterWorld = Jitter2.World;

namespace Strikepoint.Engine.Physics;

/// <summary>
/// Runs the simulation's step code once per process in a small throwaway world (boxes resting and colliding, a
/// sphere rolling, two bodies held by a ball joint with its cone and twist limits, as a ragdoll's are), so that the
/// compiler's first pass over the step, the contact solver and the joints is paid behind a level's loading bar
/// instead of in its first steps of play or at its first ragdoll. The level's own world is not touched.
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
        RigidBody Dynamic(RigidBodyShape shape, Vector3 at)
        {
            var b = sim.CreateRigidBody();
            b.AddShape(shape);
            b.Position = at;
            return b;
        }
        Dynamic(new BoxShape(1f), new Vector3(0f, 0.5f, 0f));
        Dynamic(new BoxShape(1f), new Vector3(0.2f, 1.6f, 0f));
        Dynamic(new SphereShape(0.3f), new Vector3(2f, 0.3f, 0f)).Velocity = new Vector3(1f, 0f, 0f);
        var upper = Dynamic(new CapsuleShape(0.15f, 0.5f), new Vector3(-2f, 1.2f, 0f));
        var lower = Dynamic(new CapsuleShape(0.12f, 0.4f), new Vector3(-2f, 0.5f, 0f));
        var socket = sim.CreateConstraint<BallSocket>(upper, lower);
        socket.Initialize(new Vector3(-2f, 0.85f, 0f));
        var cone = sim.CreateConstraint<ConeLimit>(upper, lower);
        cone.Initialize(Vector3.UnitY, AngularLimit.FromDegree(0f, 45f));
        var twist = sim.CreateConstraint<TwistAngle>(upper, lower);
        twist.Initialize(Vector3.UnitY, Vector3.UnitY, AngularLimit.FromDegree(-30f, 30f));
        for (int i = 0; i < 4; i++) sim.Step(1f / 60f, multiThread: false);
    }
}
