using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Tests.Physics;

namespace Strikepoint.Engine.Tests.Diagnostics;

public class FrameProfileTests
{
    // A clock that moves on by one tick each time it is read, and by a component's "work" when it runs.
    sealed class FakeClock
    {
        public long Now;
        public long Read() => ++Now;
    }

    sealed class Worker : Component, IFrameUpdate
    {
        public FakeClock Clock = null!;
        public long Cost;
        public void OnFrame() => Clock.Now += Cost;
    }

    sealed class OtherWorker : Component, IFrameUpdate
    {
        public FakeClock Clock = null!;
        public void OnFrame() => Clock.Now += 500;
    }

    [Fact]
    public void Each_component_type_gets_its_own_row_and_the_phase_sums_them()
    {
        var clock = new FakeClock();
        var world = new World(new Log(new MemoryLogSink())) { CatchComponentErrors = false };
        world.CreateObject("A").AddComponent<Worker>(w => { w.Clock = clock; w.Cost = 100; });
        world.CreateObject("B").AddComponent<Worker>(w => { w.Clock = clock; w.Cost = 300; });
        world.CreateObject("C").AddComponent<OtherWorker>(w => w.Clock = clock);
        world.Step(1);
        var profile = new FrameProfile(clock.Read, 1_000_000); // a tick is a microsecond
        world.Profile = profile;

        world.Step(10);
        var text = new StringWriter();
        profile.Write(text, minShare: 0);

        Assert.Equal(10, profile.Frames);
        // 100 + 300 and 500 of work a frame, and one tick for each read that closes a call.
        Assert.Equal(900 + 3, profile.PhaseMicros("frame calls"), 1e-6);
        string table = text.ToString();
        Assert.Matches(@"Worker\s+402\.0 µs.*2\.0 calls", table);
        Assert.Matches(@"OtherWorker\s+501\.0 µs.*1\.0 calls", table);
    }

    [Fact]
    public void Timings_measured_inside_a_phase_are_listed_under_it_without_counting_twice()
    {
        var world = new World(new Log(new MemoryLogSink())) { CatchComponentErrors = false };
        PhysicsFixture.Floor(world);
        world.Step(1);
        var clock = new FakeClock();
        var profile = new FrameProfile(clock.Read, 1_000_000);
        world.Profile = profile;

        world.Step(60); // fifty physics steps
        var text = new StringWriter();
        profile.Write(text, minShare: 0);

        // Reading the clock around the simulation's step is two ticks; its own stage timings (real milliseconds)
        // are rows under it and leave that total alone.
        Assert.Equal(50 * 1.0 / 60, profile.PhaseMicros("physics: Jitter2 step"), 1e-6);
        Assert.Equal(1.0, profile.WorstMicros("physics: Jitter2 step"), 1e-6);
        Assert.Contains("NarrowPhase", text.ToString());
    }
}
