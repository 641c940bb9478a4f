using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Strikepoint.Bench.Physics;

/// <summary>
/// What the deterministic solver (which replays rely on) costs: one 50 Hz step of the 200 awake boxes of the step
/// benchmark in a bare Jitter2 world, solved in the regular and in the deterministic mode, on one thread and with
/// worker threads, at the game's two substeps.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SolveModeBenchmarks
{
    [Params(Jitter2.SolveMode.Regular, Jitter2.SolveMode.Deterministic)]
    public Jitter2.SolveMode Mode;

    [Params(false, true)]
    public bool WorkerThreads;

    JitterWorld world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new JitterWorld { SolveMode = Mode, AllowDeactivation = false, SubstepCount = 2 };
        var floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.AddShape(new BoxShape(100f, 1f, 100f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        for (int i = 0; i < 200; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            b.Position = new JVector((i % 10) * 2f - 9f, 0.5f + (i / 100) * 1.02f, ((i / 10) % 10) * 2f - 9f);
            b.SetMassInertia(10f);
        }
        for (int i = 0; i < 100; i++) world.Step(0.02f, WorkerThreads);
    }

    [Benchmark]
    public void Step() => world.Step(0.02f, WorkerThreads);
}
