using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Routines;

/// <summary>A running timed routine: a C# iterator resumed by the world at its waits.</summary>
public sealed class Routine
{
    internal IEnumerator<Wait>? body;
    internal Wait wait;
    internal double wakeAt;      // game or real seconds, depending on the wait
    internal long yieldFrame;    // frame in which the wait began
    internal int slot = -1;
    // A record of a routine started without a handle (RunRoutine), given back to the scheduler when it ends.
    internal bool pooled, free;

    internal Routine(Component owner, string? name, IEnumerator<Wait> body)
    {
        Owner = owner;
        Name = name;
        this.body = body;
    }

    public Component Owner { get; private set; }

    /// <summary>The name it was started under, if any.</summary>
    public string? Name { get; private set; }

    /// <summary>A pooled record taken again for a new run.</summary>
    internal void Reuse(Component owner, string? name, IEnumerator<Wait> body)
    {
        Owner = owner;
        Name = name;
        this.body = body;
        wait = default;
        wakeAt = 0;
        yieldFrame = 0;
        slot = -1;
        free = false;
    }

    public bool IsDone => body == null;

    /// <summary>Ends the routine now; it never resumes.</summary>
    public void Stop()
    {
        if (body == null) return;
        var b = body;
        body = null;
        try { b.Dispose(); } catch (Exception) { /* a finally block that throws must not take the world down */ }
    }

    public override string ToString() => $"{Name ?? "routine"} of {Owner}";
}
