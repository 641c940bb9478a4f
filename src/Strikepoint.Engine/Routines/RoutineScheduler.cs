using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Routines;

/// <summary>
/// Resumes every live routine at its waits. Routines live in one list; each phase of the frame walks it once,
/// resuming those whose wait is over. A routine started during a phase has already run up to its first wait.
/// </summary>
public sealed class RoutineScheduler
{
    readonly World world;
    readonly List<Routine?> routines = new();
    int holes;

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>Routines currently alive.</summary>
    public int Count => routines.Count - holes;

    internal Routine Start(Component owner, string? name, IEnumerator<Wait> body) => Begin(new Routine(owner, name, body));

    // Records of routines started without a handle, free for the next such start.
    readonly Stack<Routine> spare = new();

    /// <summary>Starts a routine nobody keeps a handle to: its record comes from the scheduler's spares and goes
    /// back when the routine ends, so a body that is itself reused starts without allocating.</summary>
    internal void Run(Component owner, string? name, IEnumerator<Wait> body)
    {
        Routine r;
        if (spare.Count > 0)
        {
            r = spare.Pop();
            r.Reuse(owner, name, body);
        }
        else r = new Routine(owner, name, body) { pooled = true };
        Begin(r);
    }

    Routine Begin(Routine r)
    {
        var owner = r.Owner;
        if (owner.Object == null || !owner.Object.ActiveInHierarchy || owner.IsRemoved || owner.Object.IsRemoved)
        {
            world.Log.Warning($"Routine '{r.Name ?? r.body!.GetType().Name}' not started: '{owner.Object?.Name}' is inactive or removed");
            r.body = null;
            GiveBack(r);
            return r;
        }
        // Runs at once, inside this call, up to its first wait.
        if (Advance(r))
        {
            r.slot = routines.Count;
            routines.Add(r);
        }
        else GiveBack(r);
        return r;
    }

    void GiveBack(Routine r)
    {
        if (!r.pooled || r.free) return;
        r.free = true;
        r.body = null;
        spare.Push(r);
    }

    internal void Stop(Component owner, string name)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r != null && r.Owner == owner && r.Name == name) Kill(i, r);
        }
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r != null && r.Owner == owner) Kill(i, r);
        }
    }

    internal bool IsRunning(Component owner, string name)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r != null && !r.IsDone && r.Owner == owner && r.Name == name) return true;
        }
        return false;
    }

    void Kill(int index, Routine r)
    {
        r.Stop();
        routines[index] = null;
        holes++;
        GiveBack(r);
    }

    /// <summary>Routine phase after the frame calls: time, real time, frame and condition waits.</summary>
    internal void ResumeFramePhase() => ResumeWhere(Phase.Frame);

    internal void ResumeEndOfFrame() => ResumeWhere(Phase.EndOfFrame);

    internal void ResumePhysicsStep() => ResumeWhere(Phase.Physics);

    enum Phase { Frame, EndOfFrame, Physics }

    void ResumeWhere(Phase phase)
    {
        int count = routines.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r == null) continue;
            if (r.IsDone) { routines[i] = null; holes++; GiveBack(r); continue; }
            if (!Ready(r, phase)) continue;
            if (!Advance(r) && routines[i] == r)
            {
                routines[i] = null;
                holes++;
                GiveBack(r);
            }
        }
        if (holes > 64 && holes > routines.Count / 2) Compact();
    }

    bool Ready(Routine r, Phase phase)
    {
        var clock = world.Clock;
        switch (r.wait.Kind)
        {
            case WaitKind.EndOfFrame: return phase == Phase.EndOfFrame;
            case WaitKind.PhysicsStep: return phase == Phase.Physics;
            case WaitKind.NextFrame: return phase == Phase.Frame && clock.FrameCount > r.yieldFrame;
            case WaitKind.GameSeconds: return phase == Phase.Frame && clock.TimeAsDouble >= r.wakeAt;
            case WaitKind.RealSeconds: return phase == Phase.Frame && clock.UnscaledTimeAsDouble >= r.wakeAt;
            case WaitKind.Until:
                if (phase != Phase.Frame) return false;
                try { return r.wait.Condition == null || r.wait.Condition(); }
                catch (Exception e) { world.ReportError(r.Owner, e); r.Stop(); return false; }
            case WaitKind.Routine: return phase == Phase.Frame && (r.wait.Other == null || r.wait.Other.IsDone);
            default: return true;
        }
    }

    /// <summary>Runs the routine to its next wait; false when it has finished.</summary>
    bool Advance(Routine r)
    {
        var body = r.body;
        if (body == null) return false;
        bool more;
        try { more = body.MoveNext(); }
        catch (Exception e)
        {
            world.ReportError(r.Owner, e);
            more = false;
        }
        if (r.body == null) return false; // stopped from inside itself
        if (!more)
        {
            r.body = null;
            return false;
        }
        var w = body.Current;
        r.wait = w;
        r.yieldFrame = world.Clock.FrameCount;
        if (w.Kind == WaitKind.GameSeconds) r.wakeAt = world.Clock.TimeAsDouble + w.Duration;
        else if (w.Kind == WaitKind.RealSeconds) r.wakeAt = world.Clock.UnscaledTimeAsDouble + w.Duration;
        return true;
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r == null) continue;
            r.slot = w;
            routines[w++] = r;
        }
        routines.RemoveRange(w, routines.Count - w);
        holes = 0;
    }

    internal void Clear()
    {
        foreach (var r in routines) r?.Stop();
        routines.Clear();
        holes = 0;
    }
}
