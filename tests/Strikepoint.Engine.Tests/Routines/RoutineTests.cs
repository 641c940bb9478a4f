/*
 * Checks when routines begin, resume and end. Steps is the common body: it writes to a journal
 * when it begins and after each wait, and the Host component writes its own frame calls to the
 * same list, so one comparison shows the order between them. The tests start routines on a host,
 * advance the world by frames or seconds, and then read the journal and the returned handle.
 */
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tests.Routines;

public class RoutineTests
{
    sealed class Host : Component, IFrameUpdate, IAfterFrameUpdate
    {
        public List<string> Journal = new();
        public void OnFrame() => Journal.Add("frame");
        public void OnAfterFrame() => Journal.Add("after");
    }

    static (World, Host) NewHost()
    {
        var world = new World { CatchComponentErrors = false };
        var host = world.CreateObject("Host").AddComponent<Host>();
        return (world, host);
    }

    /// <summary>
    /// An iterator's body does not run until it is first advanced, so the begin entry marks the
    /// real start of the routine and not this call.
    /// </summary>
    static IEnumerator<Wait> Steps(List<string> journal, string name, Wait wait, int repeats = 1)
    {
        journal.Add($"{name}:begin");
        for (int i = 0; i < repeats; i++)
        {
            yield return wait;
            journal.Add($"{name}:resumed");
        }
    }

    [Fact]
    public void Starting_runs_the_routine_inside_the_call_up_to_its_first_wait()
    {
        var (world, host) = NewHost();
        var r = host.StartRoutine(Steps(host.Journal, "r", Wait.Seconds(1)));
        Assert.Equal(new[] { "r:begin" }, host.Journal);
        Assert.False(r.IsDone);
        // The extra 0.02 s lets the frame in which the second runs out complete.
        world.RunFor(1.02f);
        Assert.Contains("r:resumed", host.Journal);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Stopping_by_name_ends_every_instance_and_only_those()
    {
        var (world, host) = NewHost();
        // Two routines share a name on purpose: a name stands for a group, not for a single
        // routine.
        host.StartRoutine("Reload", Steps(host.Journal, "a", Wait.Seconds(0.5f)));
        host.StartRoutine("Reload", Steps(host.Journal, "b", Wait.Seconds(0.5f)));
        host.StartRoutine("FireOneShot", Steps(host.Journal, "c", Wait.Seconds(0.5f)));
        Assert.True(host.IsRoutineRunning("Reload"));
        host.StopRoutine("Reload");
        Assert.False(host.IsRoutineRunning("Reload"));
        world.RunFor(1f);
        Assert.DoesNotContain("a:resumed", host.Journal);
        Assert.DoesNotContain("b:resumed", host.Journal);
        Assert.Contains("c:resumed", host.Journal);
    }

    /// <summary>
    /// At speed zero the game clock stands still, so game seconds never run out and no physics step
    /// comes, while frames and real time go on.
    /// </summary>
    [Theory]
    [InlineData(WaitKind.GameSeconds, false)]
    [InlineData(WaitKind.RealSeconds, true)]
    [InlineData(WaitKind.PhysicsStep, false)]
    [InlineData(WaitKind.NextFrame, true)]
    [InlineData(WaitKind.EndOfFrame, true)]
    public void At_game_speed_zero_only_real_time_and_frame_waits_resume(WaitKind kind, bool resumes)
    {
        var (world, host) = NewHost();
        world.Clock.TimeScale = 0f;
        var wait = kind switch
        {
            WaitKind.GameSeconds => Wait.Seconds(0.5f),
            WaitKind.RealSeconds => Wait.RealSeconds(0.5f),
            WaitKind.PhysicsStep => Wait.PhysicsStep,
            WaitKind.NextFrame => Wait.Frame,
            _ => Wait.EndOfFrame,
        };
        var r = host.StartRoutine(Steps(host.Journal, "r", wait));
        // Twice the 0.5 s wait, so a routine still unfinished is held by the game speed and not by
        // too short a run.
        world.RunFor(1f);
        Assert.Equal(resumes, r.IsDone);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_after_frame_calls_of_the_same_frame()
    {
        var (world, host) = NewHost();
        // Gets the host's first frame out of the way.
        world.Step(1);
        host.Journal.Clear();
        host.StartRoutine(Steps(host.Journal, "eof", Wait.EndOfFrame, repeats: 2));
        // Drops the begin entry, which was written inside StartRoutine.
        host.Journal.Clear();
        world.Step(1);
        Assert.Equal(new[] { "frame", "after", "eof:resumed" }, host.Journal);
        // The second wait was yielded at the end of the previous frame; it must hold until the end
        // of this one and not resume twice in the same frame.
        world.Step(1);
        Assert.Equal(new[] { "frame", "after", "eof:resumed", "frame", "after", "eof:resumed" }, host.Journal);
    }

    [Fact]
    public void Frame_waits_resume_once_per_frame_after_the_frame_calls()
    {
        var (world, host) = NewHost();
        world.Step(1);
        // Three waits over two frames leave the routine unfinished, so each frame shows one
        // resume, between the frame and after-frame calls.
        host.StartRoutine(Steps(host.Journal, "f", Wait.Frame, repeats: 3));
        host.Journal.Clear();
        world.Step(2);
        Assert.Equal(new[] { "frame", "f:resumed", "after", "frame", "f:resumed", "after" }, host.Journal);
    }

    [Fact]
    public void Routines_die_with_their_object_but_survive_disabling_the_component()
    {
        var (world, host) = NewHost();
        var survivor = host.StartRoutine(Steps(host.Journal, "s", Wait.Seconds(0.2f)));
        // Disabling the component leaves its object active, and it is the object that routines
        // depend on.
        host.Enabled = false;
        world.RunFor(0.3f);
        Assert.True(survivor.IsDone);
        Assert.Contains("s:resumed", host.Journal);

        var victim = host.StartRoutine(Steps(host.Journal, "v", Wait.Seconds(0.2f)));
        host.Object.SetActive(false);
        // Deactivation ends the routine inside the call, with no step between. Reactivating the
        // object does not bring it back.
        Assert.True(victim.IsDone);
        host.Object.SetActive(true);
        world.RunFor(0.3f);
        Assert.DoesNotContain("v:resumed", host.Journal);

        var removed = host.StartRoutine(Steps(host.Journal, "x", Wait.Seconds(0.2f)));
        host.Object.Remove();
        // Remove waits for a frame, so the handle is checked after the world has run.
        world.RunFor(0.3f);
        Assert.True(removed.IsDone);
        Assert.DoesNotContain("x:resumed", host.Journal);
    }

    [Fact]
    public void Condition_and_routine_waits_resume_when_satisfied()
    {
        var (world, host) = NewHost();
        bool gate = false;
        var inner = host.StartRoutine(Steps(host.Journal, "inner", Wait.Until(() => gate)));
        // A chain: the gate frees the inner routine, and the end of the inner one frees the outer.
        var outer = host.StartRoutine(Steps(host.Journal, "outer", Wait.For(inner)));
        world.Step(5);
        Assert.False(outer.IsDone);
        gate = true;
        // Two frames leave room for the outer routine to resume one frame after the inner has
        // ended.
        world.Step(2);
        Assert.True(inner.IsDone);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended_when_errors_are_caught()
    {
        // This world keeps its default error handling, so the exception ends the routine instead
        // of failing the test.
        var world = new World();
        var host = world.CreateObject("H").AddComponent<Host>();
        var r = host.StartRoutine(Boom());
        world.Step(2);
        Assert.True(r.IsDone);

        static IEnumerator<Wait> Boom()
        {
            // Waiting first makes the exception come from a frame and not from inside
            // StartRoutine.
            yield return Wait.Frame;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Starting_on_an_inactive_object_runs_nothing()
    {
        var (world, host) = NewHost();
        host.Object.SetActive(false);
        var r = host.StartRoutine(Steps(host.Journal, "r", Wait.Frame));
        // The caller still gets a handle, but one already done, and not even the begin entry is
        // written.
        Assert.True(r.IsDone);
        Assert.Empty(host.Journal);
        _ = world;
    }
}
