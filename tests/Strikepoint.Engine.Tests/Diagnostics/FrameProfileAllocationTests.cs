using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Diagnostics;

/// <summary>The profile names the component type that makes garbage in a frame, and only that one.</summary>
[Collection(AllocationChecks.Name)]
public class FrameProfileAllocationTests
{
    sealed class Litterer : Component, IFrameUpdate
    {
        public object? Last;
        public void OnFrame() => Last = new byte[1000];
    }

    sealed class Tidy : Component, IFrameUpdate
    {
        public int Frames;
        public void OnFrame() => Frames++;
    }

    [Fact]
    public void The_table_shows_the_bytes_of_the_type_that_allocates_and_none_for_the_others()
    {
        var world = new World(new Log(new MemoryLogSink())) { CatchComponentErrors = false };
        world.CreateObject("A").AddComponent<Litterer>();
        world.CreateObject("B").AddComponent<Tidy>();
        world.Step(2);
        var profile = new FrameProfile(System.Diagnostics.Stopwatch.GetTimestamp, System.Diagnostics.Stopwatch.Frequency);
        world.Profile = profile;

        world.Step(10);
        var text = new StringWriter();
        profile.Write(text, minShare: 1.0);

        // A 1,000-byte array is 1,024 bytes with its header; the frame-calls phase is those and nothing else.
        Assert.Equal(10 * 1024, profile.PhaseBytes("frame calls"));
        string table = text.ToString();
        Assert.Matches(@"Litterer\s.*allocated 10240 B in 10 calls", table);
        Assert.DoesNotContain("Tidy", table);
    }
}
