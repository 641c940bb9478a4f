/*
 * Measures the memory taken by routines started through RunRoutine, which gives the caller no
 * handle to hold. Two reusable bodies are restarted, run to their end and measured over several
 * rounds, and a last round stops one of them by name.
 */
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Routines;

/// <summary>Routines started without a handle reuse their records, so a reused body runs again and again without
/// allocating, each run whole and stoppable by name.</summary>
[Collection(AllocationChecks.Name)]
public class RoutineAllocationTests
{
    sealed class Host : Component { }

    /// <summary>A body that can be run again: waits a frame, then counts.</summary>
    sealed class Blink : IEnumerator<Wait>
    {
        /// <summary>
        /// −1 is idle or ended, 0 is ready to begin, and 1 is waiting out its frame.
        /// </summary>
        int state = -1;
        public int Done, Disposed;
        public bool Running => state >= 0;
        public void Restart() => state = 0;
        public Wait Current => Wait.Frame;
        object System.Collections.IEnumerator.Current => Current;
        /// <summary>
        /// The first call after Restart yields the frame wait, and the second counts and ends. On
        /// an idle body it returns false without counting.
        /// </summary>
        public bool MoveNext()
        {
            if (state == 0) { state = 1; return true; }
            if (state == 1) Done++;
            state = -1;
            return false;
        }
        public void Reset() => state = -1;
        public void Dispose() { Disposed++; state = -1; }
    }

    [Fact]
    public void Handle_free_runs_take_no_memory_once_warm_and_each_runs_whole_or_stops_by_name()
    {
        var world = new World { CatchComponentErrors = false };
        var host = world.CreateObject("Host").AddComponent<Host>();
        var a = new Blink();
        var b = new Blink();
        void RunBoth()
        {
            // Restart has to come before RunRoutine, or the idle body would end at once and Done
            // would stay behind.
            a.Restart();
            host.RunRoutine("a", a);
            b.Restart();
            host.RunRoutine("b", b);
            world.Step(2);
        }
        // The first round may allocate the records that later rounds reuse, so it stays outside
        // the measurement.
        RunBoth();

        long bytes = AllocationProbe.LeastOf(3, RunBoth);

        Assert.Equal(0, bytes);
        // One warming round and three measured ones make four.
        Assert.Equal((4, 4), (a.Done, b.Done));
        Assert.Equal(0, world.Routines.Count);

        a.Restart();
        host.RunRoutine("a", a);
        b.Restart();
        host.RunRoutine("b", b);
        host.StopRoutine("a");
        world.Step(2);
        // Stopping disposes the body before it can count, so a stays at 4. Disposed is 1, which
        // shows that the four runs that ended by themselves were not disposed.
        Assert.Equal((4, 1, 5), (a.Done, a.Disposed, b.Done));
        Assert.Equal(0, world.Routines.Count);
    }
}
