using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using JitterWorld = Jitter2.World;

namespace Strikepoint.Bench.Physics;

/// <summary>
/// One physics step with 200 dynamic boxes (a 10 × 10 grid of two-high crate stacks on a floor), kept awake so
/// every step solves every contact: our step (sync, forces, Jitter2, write-back to transforms, triggers, events)
/// beside a bare Jitter2 world of the same boxes with the same solver settings.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsStepBenchmarks
{
    [Params(false, true)]
    public bool WorkerThreads;

    [Params(1, 2)]
    public int Substeps;

    World world = null!;
    JitterWorld bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var physics = world.Physics;
        physics.AllowSleeping = false;
        physics.UseWorkerThreads = WorkerThreads;
        physics.WorkerThreadsFromAwakeBodies = 1;
        physics.Substeps = Substeps;
        physics.OneSubstepWithoutJoints = false;
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(100f, 1f, 100f));

        bare = new JitterWorld { SolveMode = Jitter2.SolveMode.Deterministic, AllowDeactivation = false, SubstepCount = Substeps };
        var bareFloor = bare.CreateRigidBody();
        bareFloor.MotionType = MotionType.Static;
        bareFloor.AddShape(new BoxShape(100f, 1f, 100f));
        bareFloor.Position = new JVector(0f, -0.5f, 0f);

        for (int i = 0; i < 200; i++)
        {
            var p = new Vector3((i % 10) * 2f - 9f, 0.5f + (i / 100) * 1.02f, ((i / 10) % 10) * 2f - 9f);
            var o = world.CreateObject($"Crate{i}");
            o.Transform.Position = p;
            o.AddComponent<BoxCollider>();
            o.AddComponent<PhysicsBody>(b => b.Mass = 10f);

            var b = bare.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            b.Position = p;
            b.SetMassInertia(10f);
        }
        physics.WarmUp();
        for (int i = 0; i < 100; i++)
        {
            world.Physics.Step(0.02f);
            bare.Step(0.02f, WorkerThreads);
        }
    }

    [Benchmark]
    public void Step_OurLayer() => world.Physics.Step(0.02f);

    [Benchmark]
    public void Step_Jitter2() => bare.Step(0.02f, WorkerThreads);
}
