using BenchmarkDotNet.Attributes;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Bench.Core;

/// <summary>One frame of a world with many quiet objects: the cost the loop itself adds.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameBenchmarks
{
    sealed class Ticker : Component, IFrameUpdate
    {
        public int Count;
        public void OnFrame() => Count++;
    }

    sealed class Waiter : Component
    {
        protected override void OnStarted()
        {
            StartRoutine(Loop());
            StartRoutine(Loop());
        }

        IEnumerator<Wait> Loop()
        {
            while (true) yield return Wait.Seconds(0.3f);
        }
    }

    World world = null!;
    World empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        for (int i = 0; i < 10_000; i++)
        {
            var o = world.CreateObject("O" + i);
            o.AddComponent<Ticker>();
            if (i < 500) o.AddComponent<Waiter>();
        }
        world.Step(10); // starts, routines running (1,000 live)
        empty = new World();
        empty.CreateObject("One").AddComponent<Ticker>();
        empty.Step(2);
    }

    /// <summary>10,000 objects with a per-frame component each and 1,000 live routines.</summary>
    [Benchmark]
    public void Frame_10k_objects_1k_routines() => world.Step(World.DefaultFrameDelta);

    /// <summary>The loop with one per-frame component: its fixed overhead.</summary>
    [Benchmark]
    public void Frame_single_component() => empty.Step(World.DefaultFrameDelta);
}
